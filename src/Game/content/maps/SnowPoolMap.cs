namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// A heated outdoor pool at a ski lodge on a snowy afternoon, closed in by firs and low cloud. The attackers come
/// up from the car park in the south, the defenders from the chalets in the north-east. Site A is the lodge and
/// its raised terrace; site B the hot tubs and the sauna by the east fence.
/// </summary>
public static class SnowPoolMap
{
    private static readonly Color SnowWhite = new(0.86f, 0.88f, 0.92f);
    private static readonly Color Path = new(0.5f, 0.5f, 0.52f);
    private static readonly Color Logs = new(0.62f, 0.45f, 0.3f);
    private static readonly Color DarkLogs = new(0.45f, 0.32f, 0.22f);
    private static readonly Color PoolTile = new(0.4f, 0.7f, 0.75f);
    private static readonly Color Rim = new(0.72f, 0.74f, 0.76f);

    public static MapData Data { get; } = Build();

    /// <summary>A roof of snow over a building's roof slab.</summary>
    private static void SnowCap(MapKit k, float x0, float z0, float x1, float z1, float y)
        => k.Deco(Surface.Snow, Color.white, x0 - 0.3f, y, z0 - 0.3f, x1 + 0.3f, y + 0.35f, z1 + 0.3f);

    private static MapData Build()
    {
        var k = new MapKit();
        // Snow all round, down to the pool's floor, with the pool cut out of it.
        k.Box(Surface.Snow, SnowWhite, -42f, -2.4f, -44f, 42f, 0f, -6f);
        k.Box(Surface.Snow, SnowWhite, -42f, -2.4f, 6f, 42f, 0f, 44f);
        k.Box(Surface.Snow, SnowWhite, -42f, -2.4f, -6f, -8f, 0f, 6f);
        k.Box(Surface.Snow, SnowWhite, 8f, -2.4f, -6f, 42f, 0f, 6f);
        // Cleared paths and the tiled edge of the pool.
        k.Deco(Surface.Tiles, Rim, -10f, 0f, -8f, 10f, 0.04f, -6f); k.Deco(Surface.Tiles, Rim, -10f, 0f, 6f, 10f, 0.04f, 8f);
        k.Deco(Surface.Tiles, Rim, -10f, 0f, -6f, -8f, 0.04f, 6f); k.Deco(Surface.Tiles, Rim, 8f, 0f, -6f, 10f, 0.04f, 6f);
        k.Deco(Surface.Concrete, Path, -2f, 0f, -40f, 2f, 0.03f, -8f);
        k.Deco(Surface.Concrete, Path, 10f, 0f, -2f, 30f, 0.03f, 2f);
        k.Deco(Surface.Concrete, Path, -2f, 0f, 8f, 2f, 0.03f, 14f);
        k.Box(Surface.Tiles, PoolTile, -8f, -2.4f, -6f, 8f, -1.4f, 6f);
        // Tiles over the cut faces of the snow, which are the pool's walls.
        k.Deco(Surface.Tiles, PoolTile, -8f, -1.4f, -6f, 8f, 0f, -5.98f); k.Deco(Surface.Tiles, PoolTile, -8f, -1.4f, 5.98f, 8f, 0f, 6f);
        k.Deco(Surface.Tiles, PoolTile, -8f, -1.4f, -6f, -7.98f, 0f, 6f); k.Deco(Surface.Tiles, PoolTile, 7.98f, -1.4f, -6f, 8f, 0f, 6f);
        k.Pool(-8f, -6f, 8f, 6f, -1.4f, -0.25f);
        k.Stairs(Surface.Tiles, PoolTile, new Vector3(5f, -1.4f, -2f), 90f, 3f, 1.4f);
        k.Ladder(new Vector3(-8f, -1.4f, 2f), 90f, 1.4f);

        // The fence round the grounds, firs and snowbanks along it.
        foreach (var (x0, z0, x1, z1) in new[] { (-42f, -44f, 42f, -43f), (-42f, 43f, 42f, 44f), (-42f, -43f, -41f, 43f), (41f, -43f, 42f, 43f) })
        {
            k.Box(Surface.Wood, DarkLogs, x0, 0f, z0, x1, 2.2f, z1);
            k.Clip(x0, 2.2f, z0, x1, 10f, z1);
        }
        foreach (var (x, z, h) in new[] { (-38f, -38f, 9f), (-36f, -20f, 8f), (-38f, 0f, 10f), (-37f, 22f, 8.5f), (-30f, 39f, 9f), (-12f, 39f, 8f), (38f, 38f, 9f),
                     (38f, -38f, 8.5f), (24f, -38f, 9f), (38f, 20f, 8f), (-22f, -10f, 7f), (22f, 14f, 7.5f), (-16f, -30f, 6.5f), (12f, -22f, 7f) })
            k.Pine(x, z, h, snow: true);
        k.Box(Surface.Snow, SnowWhite, -40f, 0f, -16f, -34f, 2f, 12f);
        k.Ramp(Surface.Snow, SnowWhite, new Vector3(-31f, 0f, -2f), 270f, 4f, 3f, 2f);

        // Changing huts south of the pool, in a row.
        foreach (var x in new[] { -12f, -7f, 7f, 12f })
        {
            k.Box(Surface.Wood, Logs, x - 1.6f, 0f, -16f, x + 1.6f, 2.6f, -13f);
            k.Box(Surface.Wood, DarkLogs, x - 1.9f, 2.6f, -16.3f, x + 1.9f, 2.9f, -12.7f);
            SnowCap(k, x - 1.9f, -16.3f, x + 1.9f, -12.7f, 2.9f);
            k.Deco(Surface.Wood, DarkLogs, x - 0.5f, 0f, -12.98f, x + 0.5f, 2f, -12.9f);
        }

        // The lifeguard chair at the pool's west side, up a ladder.
        foreach (var (x, z) in new[] { (-12f, -1f), (-12f, 1f), (-10.2f, -1f), (-10.2f, 1f) }) k.Box(Surface.Wood, Logs, x - 0.12f, 0f, z - 0.12f, x + 0.12f, 3.2f, z + 0.12f);
        k.Box(Surface.Wood, Logs, -12.3f, 3.2f, -1.3f, -9.9f, 3.4f, 1.3f);
        k.Deco(Surface.Wood, new Color(0.85f, 0.2f, 0.15f), -12.3f, 3.4f, -1.3f, -12.1f, 4.4f, 1.3f);
        k.Box(Surface.Wood, Logs, -13f, 0f, -0.6f, -12.4f, 3.2f, 0.6f);
        k.Ladder(new Vector3(-13f, 0f, 0f), 270f, 3.4f);

        // Site A: the lodge, its door onto a raised terrace with steps, a hearth and tables inside.
        k.Hollow(-22f, 18f, 6f, 32f, 5f, Surface.Wood, Logs, 0.5f, true, ('S', 8f, 3f), ('S', 20f, 3f), ('E', 7f, 3f), ('W', 7f, 3f));
        SnowCap(k, -22.2f, 17.8f, 6.2f, 32.2f, 5.5f);
        k.Box(Surface.Wood, DarkLogs, -22f, 0f, 18f, 6f, 0.5f, 32f);
        k.Box(Surface.Brick, new Color(0.8f, 0.7f, 0.65f), -12f, 0.5f, 30f, -8f, 7.5f, 31.5f);
        k.Neon(new Color(1f, 0.55f, 0.2f), -11f, 0.8f, 29.95f, -9f, 1.8f, 30f);
        k.Lamp(-10f, 2f, 28.5f, new Color(1f, 0.6f, 0.3f), 10f, 1.3f);
        foreach (var (x, z) in new[] { (-16f, 24f), (-4f, 22f), (0f, 27f) })
        {
            k.Box(Surface.Wood, Logs, x - 1f, 0.5f, z - 0.6f, x + 1f, 1.35f, z + 0.6f);
            k.Box(Surface.Wood, DarkLogs, x - 0.9f, 0.5f, z - 1.5f, x + 0.9f, 0.95f, z - 1.1f);
        }
        k.Box(Surface.Wood, Logs, -22f, 0f, 11f, 6f, 0.5f, 18f);
        k.Stairs(Surface.Wood, Logs, new Vector3(0f, 0f, 10f), 0f, 4f, 0.5f);
        k.Stairs(Surface.Wood, Logs, new Vector3(-14f, 0f, 10f), 0f, 4f, 0.5f);
        k.Stairs(Surface.Wood, Logs, new Vector3(7f, 0f, 25f), 270f, 3f, 0.5f);
        k.Stairs(Surface.Wood, Logs, new Vector3(-23f, 0f, 25f), 90f, 3f, 0.5f);
        k.Deco(Surface.Wood, DarkLogs, -22f, 0.5f, 10.9f, -16.2f, 1.4f, 11.1f);
        k.Deco(Surface.Wood, DarkLogs, -11.8f, 0.5f, 10.9f, -2.2f, 1.4f, 11.1f);
        k.Crate(-19f, 14f, 0.5f, 1.2f); k.Crate(3f, 15.5f, 0.5f, 1.3f, 15f); k.Crate(-8f, 16.5f, 0.5f, 1.1f, 30f);
        k.Windows(true, 32f, 1f, -21f, 5f, 4f, 1.5f, 1.2f, 1.5f, new Color(0.95f, 0.75f, 0.4f), DarkLogs);
        k.FloorLetter('A', -7f, 13.5f, 0.5f, 3f, new Color(0.85f, 0.2f, 0.15f));
        k.Site("A", -22f, 10f, 6f, 32f);

        // Site B: two steaming tubs in timber surrounds and the sauna hut.
        foreach (var (x, z) in new[] { (22f, -6f), (30f, -6f) })
        {
            k.Box(Surface.Wood, Logs, x - 2.5f, 0f, z - 2.5f, x + 2.5f, 0.7f, z - 2.1f); k.Box(Surface.Wood, Logs, x - 2.5f, 0f, z + 2.1f, x + 2.5f, 0.7f, z + 2.5f);
            k.Box(Surface.Wood, Logs, x - 2.5f, 0f, z - 2.1f, x - 2.1f, 0.7f, z + 2.1f); k.Box(Surface.Wood, Logs, x + 2.1f, 0f, z - 2.1f, x + 2.5f, 0.7f, z + 2.1f);
            k.Deco(Surface.Tiles, PoolTile, x - 2.1f, 0f, z - 2.1f, x + 2.1f, 0.05f, z + 2.1f);
            k.Pool(x - 2.1f, z - 2.1f, x + 2.1f, z + 2.1f, 0f, 0.6f);
        }
        k.Hollow(24f, 6f, 34f, 13f, 3.2f, Surface.Wood, DarkLogs, 0.4f, true, ('W', 3.5f, 2f));
        SnowCap(k, 23.8f, 5.8f, 34.2f, 13.2f, 3.7f);
        k.Box(Surface.Wood, Logs, 30f, 0f, 7f, 33.5f, 0.9f, 12.5f);
        k.Crate(16f, 4f, 0f, 1.3f); k.Crate(17.3f, 4.2f, 0f, 1.2f, 20f); k.Crate(36f, -14f, 0f, 1.4f); k.Barrel(20f, -12f, new Color(0.3f, 0.35f, 0.45f));
        k.FloorLetter('B', 26f, -13f, 0f, 3f, new Color(0.85f, 0.2f, 0.15f));
        k.Site("B", 16f, -16f, 38f, 14f);

        // The car park and the chalets behind the spawns.
        k.Car(-20f, -36f, 90f, new Color(0.6f, 0.15f, 0.15f)); k.Car(14f, -37f, 270f, new Color(0.2f, 0.3f, 0.45f));
        foreach (var (x, z) in new[] { (14f, 36f), (30f, 36f) })
        {
            k.Building(x - 4f, z, x + 4f, z + 6f, 4f, Logs, Surface.Wood);
            SnowCap(k, x - 4f, z, x + 4f, z + 6f, 4.5f);
        }
        k.StreetLamp(-6f, -30f, 4.5f, new Color(1f, 0.85f, 0.6f), lit: false);
        k.StreetLamp(22f, 24f, 4.5f, new Color(1f, 0.85f, 0.6f), lit: false);

        return k.Map("SnowPool",
            new MapLook(
                Zenith: new Color(0.55f, 0.6f, 0.68f), Horizon: new Color(0.82f, 0.85f, 0.9f), Below: new Color(0.75f, 0.78f, 0.82f),
                Sun: new Color(1f, 0.95f, 0.9f), SunIntensity: 0.5f, SunPitch: 25f, SunYaw: 200f,
                Ambient: new Color(0.6f, 0.63f, 0.7f), Fog: new Color(0.82f, 0.85f, 0.9f), FogStart: 18f, FogEnd: 115f,
                Clouds: 0.8f, CloudColor: new Color(0.84f, 0.85f, 0.9f)),
            new MapMarker("WelcomeCamera", new Vector3(-10f, 10f, -26f), 25f, 16f),
            new MapMarker("C4Point", new Vector3(0f, 5f, 0f)),
            Markers.Named("Grenade", (0f, -36f), (22f, 32f), (-14f, 4f), (14f, -4f), (-26f, -24f)),
            Markers.Teams("Spawn", 4, new Vector3(16f, 0f, 31f), 200f, new Vector3(-8f, 0f, -34f), 0f, 3.5f),
            Markers.Teams("Normal", 8, new Vector3(10f, 0f, 28.5f), 200f, new Vector3(-12f, 0f, -39f), 0f, 3f),
            Markers.At("Waypoint", new(-8f, 0.5f, 13.5f), new(-6f, 0.5f, 25f), new(26f, 0f, -11f), new(28f, 0f, 9f),
                new(0f, 0f, -10f), new(-24f, 0f, -26f), new(24f, 0f, -26f), new(-16f, 0f, 2f), new(14f, 0f, 0f), new(0f, 0f, -36f),
                new(20f, 0f, 28f), new(-28f, 0f, 20f), new(-36f, 2f, -2f), new(0f, -1.4f, 2f)));
    }
}
