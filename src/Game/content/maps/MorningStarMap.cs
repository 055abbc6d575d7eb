/*
 * Builds the freight yard once, in the static initializer of Data, which MapList then offers by
 * name. Build feeds a MapKit piece by piece and closes with k.Map, which adds the look and the
 * markers; MapScenery later merges the boxes into meshes. Positions are plain world numbers with
 * the ground at y 0, x growing toward the defenders and z toward site A. Pieces fit together only
 * because their numbers agree, so moving a wall, stack or floor means moving by hand whatever
 * leans on it.
 */
namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// A freight yard at dawn. The attackers come in at the west gate, the defenders hold the east end by the tank
/// farm. Site A is among the container stacks in the north, one stack climbed by a ladder; site B is inside the
/// south warehouse, with a loading dock, a ramp and a gallery reached by a ladder.
/// </summary>
public static class MorningStarMap
{
    private static readonly Color Yard = new(0.78f, 0.76f, 0.72f);
    private static readonly Color Shed = new(0.62f, 0.66f, 0.68f);
    private static readonly Color Brickwork = new(0.95f, 0.9f, 0.86f);
    private static readonly Color Stripe = new(0.95f, 0.75f, 0.15f);
    /// <summary>
    /// Container colours, taken in turn by a running index modulo the length. Entries can be added
    /// freely, but an empty array would make the modulo throw.
    /// </summary>
    private static readonly Color[] Paints =
    [
        new(0.72f, 0.22f, 0.16f), new(0.2f, 0.4f, 0.62f), new(0.25f, 0.5f, 0.32f), new(0.85f, 0.5f, 0.15f), new(0.6f, 0.6f, 0.62f),
    ];

    /// <summary>
    /// Must stay below the colours: static initializers run in textual order, and Build reads them.
    /// Placed above, it would find Paints null and the single colours at their defaults.
    /// </summary>
    public static MapData Data { get; } = Build();

    private static MapData Build()
    {
        var k = new MapKit();
        k.Ground(Surface.Concrete, Yard, -58f, -52f, 58f, 52f);
        // Painted lanes and bays on the yard.
        foreach (var z in new[] { -20f, 20f }) k.Deco(Surface.Plaster, Stripe, -40f, 0f, z - 0.1f, 40f, 0.02f, z + 0.1f);
        // Ten bay lines, x from -36 to 36 in steps of 8, each 0.16 wide.
        for (var x = -36f; x <= 36f; x += 8f) k.Deco(Surface.Plaster, new Color(0.92f, 0.92f, 0.9f), x - 0.08f, 0f, -18f, x + 0.08f, 0.02f, -14f);

        // The yard's edges: brick sheds along north and south, a concrete wall with fences at the ends.
        k.Building(-58f, 48f, 58f, 52f, 9f, Brickwork, Surface.Brick);
        k.Building(-58f, -52f, 58f, -48f, 9f, Brickwork, Surface.Brick);
        k.Building(-58f, -48f, -54f, 48f, 7f, new Color(0.8f, 0.8f, 0.78f), Surface.Concrete, windows: false);
        k.Building(54f, -48f, 58f, 48f, 7f, new Color(0.8f, 0.8f, 0.78f), Surface.Concrete, windows: false);
        // This shed and the next leave a lot between z -16 and 16. The gate posts start at those
        // walls and reach in to z -12 and 12, which leaves an opening 24 wide.
        k.Building(-54f, 16f, -30f, 48f, 8f, Shed, Surface.Metal, windows: false);
        k.Building(-54f, -48f, -30f, -16f, 8f, Shed, Surface.Metal, windows: false);
        k.Building(30f, -48f, 54f, -22f, 7f, Brickwork, Surface.Brick);
        k.Pipe(false, -29.6f, 18f, 46f, 5f, 0.35f, new Color(0.7f, 0.3f, 0.2f));
        k.Pipe(false, -29.2f, 18f, 46f, 3.8f, 0.25f, new Color(0.75f, 0.75f, 0.7f));
        k.Pipe(true, 47.4f, -28f, 28f, 6f, 0.4f, new Color(0.55f, 0.58f, 0.6f));

        // The west gate: two posts and a barrier, the attackers' lot behind it.
        k.Box(Surface.Concrete, Yard, -40.5f, 0f, -16f, -39.5f, 3.5f, -12f);
        k.Box(Surface.Concrete, Yard, -40.5f, 0f, 12f, -39.5f, 3.5f, 16f);
        k.Deco(Surface.Metal, Stripe, -40.2f, 1.1f, -12f, -39.8f, 1.3f, -5f);

        // The tank farm by the defenders' end.
        k.Tank(36f, 30f, 3f, 9f, new Color(0.85f, 0.85f, 0.82f));
        k.Tank(46f, 34f, 3.2f, 10f, new Color(0.85f, 0.85f, 0.82f));
        k.Tank(44f, -14f, 2.6f, 7f, new Color(0.8f, 0.4f, 0.2f));
        k.Pipe(true, 30f, 36f, 46f, 1.2f, 0.3f, new Color(0.6f, 0.6f, 0.6f), BoxKind.Solid);

        // The container yard: single boxes for cover in the middle, stacks at site A.
        var i = 0;
        foreach (var (x, z, yaw) in new[] { (-22f, 6f, 0f), (-14f, -8f, 90f), (-4f, 8f, 90f), (6f, -6f, 0f), (16f, 4f, 90f), (24f, -10f, 0f), (-28f, -30f, 90f), (30f, 12f, 0f) })
            k.Container(x, z, 0f, yaw, Paints[i++ % Paints.Length]);
        // The colour index runs on from the eight containers above, so this row starts at 8 % 5 =
        // 3. Adding or removing an entry recolours what follows it.
        foreach (var (x, z, yaw, high) in new[] { (2f, 34f, 0f, true), (10f, 42f, 90f, true), (18f, 32f, 0f, false), (-4f, 44f, 90f, false), (20f, 44f, 90f, false) })
        {
            k.Container(x, z, 0f, yaw, Paints[i++ % Paints.Length]);
            // The second container stands at 2.6, on top of the first. Its index is one higher, so
            // the two never share a paint.
            if (high) k.Container(x, z, 2.6f, yaw, Paints[i++ % Paints.Length]);
        }
        foreach (var (x, z, yaw, high) in new[] { (-10f, 14f, 0f, true), (8f, -15f, 90f, true), (-26f, -12f, 0f, false), (-2f, -12f, 0f, false), (20f, 14f, 0f, true), (-34f, 22f, 90f, false) })
        {
            k.Container(x, z, 0f, yaw, Paints[i++ % Paints.Length]);
            if (high) k.Container(x, z, 2.6f, yaw, Paints[i++ % Paints.Length]);
        }
        // Belongs to the double stack at (10, 42): z 40.78 is 1.22 out from its centre line, and
        // 5.2 is two containers of 2.6. Move or lower that stack and the ladder must follow.
        k.Ladder(new Vector3(8f, 0f, 40.78f), 180f, 5.2f);

        // A gantry crane over the middle rows, pallets, cable drums and a forklift.
        var steel = new Color(0.9f, 0.62f, 0.12f);
        foreach (var (x, z) in new[] { (-14f, -18f), (-14f, 18f), (14f, -18f), (14f, 18f) })
            k.Box(Surface.Metal, steel, x - 0.5f, 0f, z - 0.5f, x + 0.5f, 12f, z + 0.5f);
        // The girders start at 12, the top of the legs, and overhang them by 0.1. The trolley
        // below ends at 12.2, the underside of the cross beam.
        k.Deco(Surface.Metal, steel, -14.6f, 12f, -18.6f, -13.4f, 13.2f, 18.6f);
        k.Deco(Surface.Metal, steel, 13.4f, 12f, -18.6f, 14.6f, 13.2f, 18.6f);
        k.Deco(Surface.Metal, steel, -14.6f, 12.2f, 1f, 14.6f, 13f, 3f);
        k.Deco(Surface.Metal, new Color(0.3f, 0.32f, 0.35f), 4f, 10.5f, 0.8f, 7f, 12.2f, 3.2f);
        k.Pipe(false, 5.5f, 2f, 2f, 7f, 0.05f, new Color(0.15f, 0.15f, 0.15f));
        foreach (var (x, z) in new[] { (-20f, -2f), (12f, 10f), (28f, -2f), (-8f, 24f), (2f, -26f) })
        {
            // Two half-height boxes instead of one give the layers their own tones, since
            // MapMesher.Vary mixes y into its noise cell: at z -2 the centres 0.25 and 0.75 round
            // to cells -13 and -12.
            k.Box(Surface.Wood, new Color(0.8f, 0.68f, 0.5f), x - 0.6f, 0f, z - 0.6f, x + 0.6f, 0.5f, z + 0.6f);
            k.Box(Surface.Wood, new Color(0.8f, 0.68f, 0.5f), x - 0.6f, 0.5f, z - 0.6f, x + 0.6f, 1f, z + 0.6f);
        }
        // A cylinder turned 90 degrees about z lies on its side, so the 1.8 diameter becomes its
        // height and the centre at 0.9 lets the rim touch the ground. The 1.2 is then its width
        // along x.
        foreach (var (x, z) in new[] { (-30f, 8f), (26f, 24f) })
            k.Boxes.Add(new MapBox("Drum" + x, new Vector3(x, 0.9f, z), new Vector3(1.8f, 1.2f, 1.8f), Surface.Wood, new Color(0.7f, 0.55f, 0.35f),
                null, BoxKind.Solid, new Vector3(0f, 0f, 90f), BoxShape.Cylinder));
        k.Box(Surface.Metal, Stripe, -18f, 0f, 28f, -16.4f, 1.6f, 30.6f);
        k.Deco(Surface.Metal, new Color(0.2f, 0.2f, 0.22f), -17.8f, 1.6f, 30.6f, -16.6f, 3.4f, 30.8f);
        k.Deco(Surface.Metal, new Color(0.25f, 0.25f, 0.27f), -17.8f, 1.6f, 28.2f, -16.6f, 2.8f, 29f);
        k.Crate(6f, 27f); k.Crate(7.3f, 27.2f, 0f, 1.2f, 15f); k.Crate(14f, 38f, 0f, 1.4f);
        k.FloorLetter('A', 10f, 30f, 0f, 4f, Stripe);
        k.Site("A", -6f, 26f, 24f, 47f);

        // The warehouse of site B: doors to the west, the yard and the dock, a gallery along its back wall.
        k.Hollow(-10f, -46f, 22f, -24f, 8f, Surface.Metal, Shed, 0.5f, true, ('W', 11f, 5f), ('N', 10f, 5f), ('E', 8f, 4f));
        // The inside of the warehouse is its outline less the 0.5 walls: x -9.5 to 21.5, z -45.5
        // to -24.5. The floor, gallery and site rectangle repeat these numbers and must change
        // with the outline.
        k.Deco(Surface.Concrete, new Color(0.5f, 0.5f, 0.5f), -9.5f, 0f, -45.5f, 21.5f, 0.02f, -24.5f);
        k.Box(Surface.Metal, new Color(0.45f, 0.47f, 0.5f), -9.5f, 3.3f, -45.5f, 21.5f, 3.5f, -42.5f);
        k.Deco(Surface.Metal, Stripe, -9.5f, 3.5f, -42.6f, 21.5f, 4.4f, -42.5f);
        k.Box(Surface.Metal, new Color(0.4f, 0.42f, 0.45f), -1f, 0f, -43f, 1f, 3.3f, -42.5f);
        k.Ladder(new Vector3(0f, 0f, -42.5f), 0f, 3.5f);
        // The foot is at z -35.5 and yaw 180 climbs toward -z, meeting the gallery's edge at z
        // -42.5 and its top at 3.5.
        k.Stairs(Surface.Metal, new Color(0.45f, 0.47f, 0.5f), new Vector3(18f, 0f, -35.5f), 180f, 3f, 3.5f);
        k.Crate(-6f, -30f, 0f, 1.4f); k.Crate(-6f, -28.6f, 0f, 1.3f, 10f); k.Crate(-6f, -29.3f, 1.4f, 1.2f, 25f);
        k.Crate(12f, -34f, 0f, 1.4f); k.Crate(13.4f, -34.2f, 0f, 1.3f); k.Crate(16f, -28f, 0f, 1.2f, 30f);
        k.Barrel(4f, -40f, new Color(0.2f, 0.35f, 0.55f)); k.Barrel(4.9f, -40.5f, new Color(0.2f, 0.35f, 0.55f)); k.Barrel(-2f, -26f, new Color(0.6f, 0.2f, 0.15f));
        // Height 0.02 is the top of the floor sheet; site A's letter lies on the bare yard and
        // uses 0.
        k.FloorLetter('B', 4f, -34f, 0.02f, 4f, Stripe);
        k.Site("B", -9.5f, -45.5f, 21.5f, -24.5f);
        k.Lamp(0f, 7f, -35f, new Color(1f, 0.85f, 0.6f), 16f, 1.1f);
        k.Lamp(14f, 7f, -35f, new Color(1f, 0.85f, 0.6f), 16f, 1.1f);

        // The loading dock outside the east wall, with a ramp down to the yard.
        k.Box(Surface.Concrete, new Color(0.7f, 0.68f, 0.64f), 22f, 0f, -34f, 28f, 1.2f, -26f);
        // Climbs 6 from z -20 to the dock's edge at z -26, ending at its 1.2 top.
        k.Ramp(Surface.Concrete, new Color(0.7f, 0.68f, 0.64f), new Vector3(25f, 0f, -20f), 180f, 5f, 6f, 1.2f);
        k.Crate(26.5f, -32.5f, 1.2f, 1.4f); k.Crate(26.5f, -31.1f, 1.2f, 1.2f, 20f);

        // Spawn lots.
        k.Crate(-47f, -14f); k.Crate(-47f, 14f, 0f, 1.4f); k.Barrel(48f, 14f, new Color(0.3f, 0.4f, 0.3f));
        k.StreetLamp(-38f, 18f, 6f, new Color(1f, 0.8f, 0.55f), lit: false);
        k.StreetLamp(38f, -18f, 6f, new Color(1f, 0.8f, 0.55f), lit: false);

        // The name must be unique among the maps: MapList.Find compares it exactly and MapScenery
        // caches meshes under it. Spawn rows are centred on z 0 by starting at minus half their
        // length: 4 points 4 apart start at -6, 8 points 3 apart at -10.5. Waypoints carry the
        // height of their floor, such as 3.5 on the gallery and 1.2 on the dock, and Markers.At
        // lifts them by 0.1.
        return k.Map("MorningStar",
            new MapLook(
                Zenith: new Color(0.3f, 0.45f, 0.68f), Horizon: new Color(1f, 0.66f, 0.46f), Below: new Color(0.5f, 0.42f, 0.38f),
                Sun: new Color(1f, 0.72f, 0.48f), SunIntensity: 1.05f, SunPitch: 12f, SunYaw: -100f,
                Ambient: new Color(0.46f, 0.43f, 0.47f), Fog: new Color(0.9f, 0.68f, 0.55f), FogStart: 30f, FogEnd: 160f,
                Clouds: 0.35f, CloudColor: new Color(1f, 0.8f, 0.72f)),
            new MapMarker("WelcomeCamera", new Vector3(44f, 13f, 8f), 245f, 15f),
            new MapMarker("C4Point", new Vector3(4f, 5f, -34f)),
            Markers.Named("Grenade", (-46f, 0f), (46f, 0f), (0f, 0f), (10f, 30f), (4f, -30f)),
            Markers.Teams("Spawn", 4, new Vector3(47f, 0f, -6f), 270f, new Vector3(-47f, 0f, -6f), 90f, 4f, alongZ: true),
            Markers.Teams("Normal", 8, new Vector3(50f, 0f, -10.5f), 270f, new Vector3(-50f, 0f, -10.5f), 90f, 3f, alongZ: true),
            Markers.At("Waypoint", new(10f, 0f, 30f), new(-2f, 0f, 40f), new(4f, 0f, -34f), new(12f, 3.5f, -44f),
                new(0f, 0f, 0f), new(-34f, 0f, 0f), new(34f, 0f, 0f), new(-16f, 0f, -22f), new(25f, 1.2f, -30f), new(-46f, 0f, 0f),
                new(46f, 0f, 0f), new(26f, 0f, 22f), new(-20f, 0f, 24f)));
    }
}
