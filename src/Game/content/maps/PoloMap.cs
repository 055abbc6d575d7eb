/*
 * Builds the city square once, in the static initializer of Data, and describes it as boxes,
 * water, lamps and markers collected by a MapKit. Build works from the ground up: paving and road
 * paint, the blocks that shape the streets, then the fountain, street furniture and the two sites.
 * k.Map closes it with the look and the spawn, grenade and waypoint markers. Heights and edges are
 * repeated as literals, so a changed terrace or roof must be carried through to what stands on or
 * under it.
 */
namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// A city square at noon: a fountain in the middle of a paved plaza, a ring road round it and avenues out to the
/// spawns. Site A is the market arcade on the east side, site B the church terrace on the west, up its steps.
/// </summary>
public static class PoloMap
{
    private static readonly Color Asphalt = new(0.42f, 0.42f, 0.44f);
    private static readonly Color Stone = new(0.8f, 0.77f, 0.72f);
    private static readonly Color Marking = new(0.95f, 0.95f, 0.92f);
    /// <summary>
    /// Taken in turn by the city blocks, while the arcade uses entry 2 directly, so keep at least
    /// three and mind the order.
    /// </summary>
    private static readonly Color[] Facades =
    [
        new(0.95f, 0.85f, 0.75f), new(0.85f, 0.9f, 0.95f), new(1f, 0.92f, 0.7f), new(0.9f, 0.78f, 0.72f), new(0.8f, 0.88f, 0.8f),
    ];

    /// <summary>
    /// Must stay below the colours, because static initializers run in textual order and Build
    /// indexes Facades, which would still be null.
    /// </summary>
    public static MapData Data { get; } = Build();

    private static MapData Build()
    {
        var k = new MapKit();
        k.Ground(Surface.Concrete, Asphalt, -52f, -52f, 52f, 52f);
        // Paving is a sheet 0.03 high. MapMesher draws only the top of flat Deco boxes up to 0.05,
        // and MapScenery puts what ends at 0.1 or lower into the ground's meshes, drawn last.
        k.Deco(Surface.Tiles, Stone, -16f, 0f, -16f, 16f, 0.03f, 16f);
        k.Deco(Surface.Tiles, Stone, -24f, 0f, -46f, 24f, 0.03f, -36f);
        k.Deco(Surface.Tiles, Stone, -24f, 0f, 36f, 24f, 0.03f, 46f);
        // Lane dashes round the ring road and zebra crossings where the avenues meet it.
        for (var a = -22f; a <= 22f; a += 4f)
        {
            // Dashes are 2 long with gaps of 2, twelve to a side. The lines cross at 20, inside
            // the gap between the dashes ending at 19 and starting at 21, so the corners stay
            // clear.
            k.Deco(Surface.Plaster, Marking, a - 1f, 0f, -20.1f, a + 1f, 0.02f, -19.9f);
            k.Deco(Surface.Plaster, Marking, a - 1f, 0f, 19.9f, a + 1f, 0.02f, 20.1f);
            k.Deco(Surface.Plaster, Marking, -20.1f, 0f, a - 1f, -19.9f, 0.02f, a + 1f);
            k.Deco(Surface.Plaster, Marking, 19.9f, 0f, a - 1f, 20.1f, 0.02f, a + 1f);
        }
        // Eight bars 0.6 wide with gaps of 0.4, filling the avenue between the blocks at x -4 and
        // 4.
        for (var x = -3.5f; x <= 3.5f; x += 1f)
        {
            k.Deco(Surface.Plaster, Marking, x - 0.3f, 0f, -23.5f, x + 0.3f, 0.02f, -16.5f);
            k.Deco(Surface.Plaster, Marking, x - 0.3f, 0f, 16.5f, x + 0.3f, 0.02f, 23.5f);
        }

        // City blocks (x0, z0, x1, z1, height, surface).
        var n = 0;
        // The blocks leave the ring road between 16 and 24, and openings at z -4 to 16 east and
        // west for the sites. Only one branch below runs per block, so n rises by one and ten
        // blocks use each of the five colours twice. Brick keeps 30 percent of the colour: (0.95,
        // 0.85, 0.75) becomes (0.985, 0.955, 0.925).
        foreach (var (x0, z0, x1, z1, h, s) in new (float, float, float, float, float, Surface)[]
        {
            (-52f, -52f, 52f, -46f, 12f, Surface.Brick), (-52f, 46f, 52f, 52f, 12f, Surface.Brick),
            (-52f, -46f, -24f, -4f, 11f, Surface.Plaster), (24f, -46f, 52f, -4f, 10f, Surface.Brick),
            (-52f, 16f, -24f, 46f, 10f, Surface.Brick), (24f, 16f, 52f, 46f, 11f, Surface.Plaster),
            (-16f, -36f, -4f, -24f, 9f, Surface.Plaster), (4f, -36f, 16f, -24f, 9f, Surface.Brick),
            (-16f, 24f, -4f, 36f, 9f, Surface.Brick), (4f, 24f, 16f, 36f, 9f, Surface.Plaster),
        })
            k.Building(x0, z0, x1, z1, h, s == Surface.Brick ? Color.Lerp(Color.white, Facades[n++ % Facades.Length], 0.3f) : Facades[n++ % Facades.Length], s);

        // The fountain: a rim round the water and a figure on a column.
        k.Box(Surface.Tiles, Stone, -4f, 0f, -4f, 4f, 0.6f, -3.6f); k.Box(Surface.Tiles, Stone, -4f, 0f, 3.6f, 4f, 0.6f, 4f);
        // The side rims stop at 3.6, where the two long ones begin, so the corners are not built
        // twice.
        k.Box(Surface.Tiles, Stone, -4f, 0f, -3.6f, -3.6f, 0.6f, 3.6f); k.Box(Surface.Tiles, Stone, 3.6f, 0f, -3.6f, 4f, 0.6f, 3.6f);
        k.Deco(Surface.Tiles, new Color(0.55f, 0.75f, 0.8f), -3.6f, 0f, -3.6f, 3.6f, 0.05f, 3.6f);
        // MapScenery draws water 0.12 below the top of its volume, here at 0.43, which keeps it
        // under the 0.6 rim.
        k.Pool(-3.6f, -3.6f, 3.6f, 3.6f, 0f, 0.55f);
        k.Column(Surface.Concrete, Stone, 0f, 0f, 0f, 3.2f, 0.6f);
        k.Column(Surface.Metal, new Color(0.35f, 0.5f, 0.45f), 0f, 0f, 3.2f, 5f, 0.35f, BoxKind.Deco);
        k.Turned(Surface.Metal, new Color(0.35f, 0.5f, 0.45f), new Vector3(0f, 5.4f, 0f), new Vector3(0.5f, 0.6f, 0.5f), 45f, BoxKind.Deco);

        // Plaza trees, benches and lamps.
        foreach (var (x, z) in new[] { (-12f, -12f), (12f, -12f), (-12f, 12f), (12f, 12f) })
        {
            k.Box(Surface.Concrete, Stone, x - 1.2f, 0f, z - 1.2f, x + 1.2f, 0.45f, z + 1.2f);
            k.Tree(x, z, 6.5f, new Color(0.3f, 0.52f, 0.25f));
        }
        // The benches come in pairs, the second being the first turned half round the fountain:
        // both coordinates negated and 180 added to the yaw.
        k.Bench(-8f, -14.5f, 0f); k.Bench(8f, 14.5f, 180f); k.Bench(-14.5f, 6f, 90f); k.Bench(14.5f, -6f, 270f);
        foreach (var (x, z) in new[] { (-16.5f, -16.5f), (16.5f, -16.5f), (-16.5f, 16.5f), (16.5f, 16.5f), (-16.5f, 0f), (16.5f, 0f) })
            k.StreetLamp(x, z, 5f, new Color(1f, 0.95f, 0.8f), lit: false);

        // Traffic: parked cars, a bus shelter and a kiosk.
        k.Car(-22.5f, -28f, 0f, new Color(0.7f, 0.12f, 0.1f)); k.Car(22.5f, -14f, 180f, new Color(0.15f, 0.3f, 0.6f));
        k.Car(-6f, 22.5f, 90f, new Color(0.9f, 0.9f, 0.88f)); k.Car(10f, -20f, 270f, new Color(0.2f, 0.2f, 0.22f));
        k.Car(22.5f, 30f, 0f, new Color(0.85f, 0.7f, 0.2f));
        k.Box(Surface.Metal, new Color(0.3f, 0.32f, 0.35f), -10f, 0f, -45.5f, -4f, 2.6f, -45f);
        // The roof rests on the 2.6 wall and reaches forward to z -43.6, over the waiting space.
        k.Deco(Surface.Metal, new Color(0.4f, 0.55f, 0.7f), -10.2f, 2.6f, -46f, -3.8f, 2.75f, -43.6f);
        k.Box(Surface.Wood, new Color(0.3f, 0.5f, 0.35f), 18f, 0f, 42f, 21f, 2.8f, 45f);
        k.Deco(Surface.Plaster, new Color(0.9f, 0.3f, 0.25f), 17.6f, 2.8f, 41.6f, 21.4f, 3f, 45.4f);

        // Site A: the market arcade, columns under a roof, stalls and crates between them.
        k.Box(Surface.Plaster, Facades[2], 26f, 5f, -4f, 46f, 6.2f, 16f);
        k.Deco(Surface.Plaster, Color.Lerp(Facades[2], Color.white, 0.4f), 25.7f, 6.2f, -4.3f, 46.3f, 6.6f, 16.3f);
        k.Building(46f, -4f, 52f, 16f, 12f, Facades[2]);
        // Five rows, at z -3, 1.5, 6, 10.5 and 15. The columns end at 5, the underside of the
        // arcade roof, so the two heights go together.
        for (var z = -3f; z <= 15f; z += 4.5f)
        {
            k.Column(Surface.Plaster, Stone, 26.8f, z, 0f, 5f, 0.4f);
            k.Column(Surface.Plaster, Stone, 36f, z, 0f, 5f, 0.4f);
        }
        foreach (var (x, z, c) in new[] { (31f, 1f, new Color(0.85f, 0.3f, 0.25f)), (31f, 10f, new Color(0.25f, 0.55f, 0.8f)), (41f, 5f, new Color(0.9f, 0.75f, 0.2f)) })
        {
            k.Box(Surface.Wood, new Color(0.75f, 0.6f, 0.42f), x - 1.5f, 0f, z - 0.8f, x + 1.5f, 1f, z + 0.8f);
            // At 0.1 thick and off the ground, the awning loses no faces in MapMesher.Visible and
            // can be seen from below.
            k.Deco(Surface.Plaster, c, x - 1.7f, 2.4f, z - 1f, x + 1.7f, 2.5f, z + 1f);
        }
        k.Crate(40f, 13f); k.Crate(41.3f, 13.2f, 0f, 1.2f, 15f); k.Crate(29f, -2f, 0f, 1.3f, 10f);
        k.FloorLetter('A', 31.5f, 6f, 0f, 3.5f, new Color(0.85f, 0.2f, 0.15f));
        k.Site("A", 26f, -4f, 46f, 16f);
        k.Lamp(36f, 4.5f, 6f, new Color(1f, 0.9f, 0.75f), 14f, 0.8f);

        // Site B: the church terrace up a flight of steps, the front and its tower behind.
        k.Box(Surface.Tiles, Stone, -44f, 0f, -4f, -30f, 1.5f, 16f);
        // The foot is at x -27 and yaw 270 climbs toward -x, reaching the terrace's edge at x -30
        // and its top at 1.5.
        k.Stairs(Surface.Tiles, Stone, new Vector3(-27f, 0f, 6f), 270f, 12f, 1.5f);
        k.Building(-52f, -4f, -44f, 16f, 14f, Stone, Surface.Concrete, windows: false);
        // The tower stands inside the front's outline and shows above its 14 roof, so its window
        // is set at 17.
        k.Building(-52f, 2f, -46f, 10f, 24f, Stone, Surface.Concrete, windows: false);
        // The door is centred on the wall face at x -44, so 0.1 of it stands out, and it starts at
        // the terrace's 1.5.
        k.Deco(Surface.Wood, new Color(0.42f, 0.26f, 0.16f), -44.1f, 1.5f, 4f, -43.9f, 5.5f, 8f);
        k.Window(false, -44f, 1f, 6f, 8f, 3f, 3f, new Color(0.3f, 0.35f, 0.6f), Stone);
        k.Window(false, -46f, 1f, 6f, 17f, 2f, 3f, new Color(0.2f, 0.2f, 0.25f), Stone);
        k.Column(Surface.Plaster, Stone, -31f, -2f, 1.5f, 6f, 0.45f); k.Column(Surface.Plaster, Stone, -31f, 14f, 1.5f, 6f, 0.45f);
        k.Crate(-40f, 12f, 1.5f); k.Crate(-36f, 0f, 1.5f, 1.4f); k.Crate(-34.6f, 0.2f, 1.5f, 1.2f, 20f);
        k.Box(Surface.Tiles, Stone, -41f, 1.5f, 5f, -38f, 2.4f, 7f);
        k.FloorLetter('B', -36f, 6f, 1.53f, 4f, new Color(0.85f, 0.2f, 0.15f));
        // Reaches past the terrace's edge at x -30 to x -26, so the steps belong to the site.
        k.Site("B", -44f, -4f, -26f, 16f);

        // Spawn rows run along x here, centred on 0: 4 points 4 apart from -6, 8 points 6 apart
        // from -21. TeamA stands in the north facing 180, TeamB in the south facing 0, so they
        // look at each other. Waypoints on the terrace carry its height of 1.5.
        return k.Map("Polo",
            new MapLook(
                Zenith: new Color(0.24f, 0.46f, 0.84f), Horizon: new Color(0.74f, 0.84f, 0.96f), Below: new Color(0.5f, 0.52f, 0.55f),
                Sun: new Color(1f, 0.97f, 0.9f), SunIntensity: 0.95f, SunPitch: 55f, SunYaw: 35f,
                Ambient: new Color(0.42f, 0.45f, 0.52f), Fog: new Color(0.74f, 0.82f, 0.94f), FogStart: 40f, FogEnd: 170f,
                Clouds: 0.32f),
            new MapMarker("WelcomeCamera", new Vector3(-2f, 11f, -30f), 12f, 14f),
            new MapMarker("C4Point", new Vector3(0f, 6f, 0f)),
            Markers.Named("Grenade", (0f, -41f), (0f, 41f), (-8f, 8f), (20f, -30f), (-20f, 30f)),
            Markers.Teams("Spawn", 4, new Vector3(-6f, 0f, 41f), 180f, new Vector3(-6f, 0f, -41f), 0f, 4f),
            Markers.Teams("Normal", 8, new Vector3(-21f, 0f, 39f), 180f, new Vector3(-21f, 0f, -39f), 0f, 6f),
            Markers.At("Waypoint", new(33f, 0f, 6f), new(30f, 0f, 14f), new(-36f, 1.5f, 6f), new(-38f, 1.5f, 13f),
                new(0f, 0f, -10f), new(-20f, 0f, -20f), new(20f, 0f, 20f), new(-20f, 0f, 30f), new(20f, 0f, -30f), new(0f, 0f, -40f),
                new(0f, 0f, 40f), new(-10f, 0f, 8f), new(10f, 0f, 10f)));
    }
}
