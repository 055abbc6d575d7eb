namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// An open-air pool on a hot day. The attackers arrive at the south gate behind the pool house, the defenders by
/// the north lawn. The big pool lies in the middle with steps, a ladder and a diving tower; site A is the raised
/// bar terrace in the north-east, site B the slide tower and the paddling pool in the west.
/// </summary>
public static class PoolDayMap
{
    private static readonly Color Deck = new(0.72f, 0.75f, 0.78f);
    private static readonly Color PoolTile = new(0.55f, 0.8f, 0.92f);
    private static readonly Color WhiteWall = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Timber = new(0.78f, 0.6f, 0.42f);
    private static readonly Color Lawn = new(0.48f, 0.72f, 0.36f);
    private static readonly Color[] Cloths = [new(0.95f, 0.35f, 0.3f), new(0.2f, 0.55f, 0.9f), new(1f, 0.8f, 0.2f), new(0.3f, 0.75f, 0.5f)];

    public static MapData Data { get; } = Build();

    private static MapData Build()
    {
        var k = new MapKit();
        // The deck round the big pool, solid down to the pool's floor so its sides are the pool's walls.
        k.Box(Surface.Tiles, Deck, -46f, -2.6f, -46f, 46f, 0f, -8f);
        k.Box(Surface.Tiles, Deck, -46f, -2.6f, 8f, 46f, 0f, 46f);
        k.Box(Surface.Tiles, Deck, -46f, -2.6f, -8f, -12f, 0f, 8f);
        k.Box(Surface.Tiles, Deck, 12f, -2.6f, -8f, 46f, 0f, 8f);
        k.Box(Surface.Tiles, PoolTile, -12f, -2.6f, -8f, 12f, -1.6f, 8f);
        k.Pool(-12f, -8f, 12f, 8f, -1.6f, -0.25f);
        for (var x = -10f; x <= 10f; x += 4f) k.Deco(Surface.Tiles, new Color(0.2f, 0.35f, 0.7f), x - 0.12f, -1.6f, -7f, x + 0.12f, -1.58f, 7f);
        k.Deco(Surface.Tiles, new Color(0.95f, 0.95f, 0.95f), -12.3f, 0f, -8.3f, 12.3f, 0.06f, -8f);
        k.Deco(Surface.Tiles, new Color(0.95f, 0.95f, 0.95f), -12.3f, 0f, 8f, 12.3f, 0.06f, 8.3f);
        k.Stairs(Surface.Tiles, PoolTile, new Vector3(-8.5f, -1.6f, -3f), 270f, 4f, 1.6f);
        k.Ladder(new Vector3(12f, -1.6f, 3f), 270f, 1.6f);
        k.Ladder(new Vector3(-6f, -1.6f, 8f), 180f, 1.6f);

        // Lawns along the north and the far corners.
        k.Deco(Surface.Snow, Lawn, -44f, 0f, 30f, 16f, 0.03f, 44f);
        k.Deco(Surface.Snow, Lawn, 20f, 0f, -44f, 44f, 0.03f, -20f);

        // The boundary wall, with palms inside it.
        k.Box(Surface.Plaster, WhiteWall, -46f, 0f, -46f, 46f, 3.5f, -45f); k.Box(Surface.Plaster, WhiteWall, -46f, 0f, 45f, 46f, 3.5f, 46f);
        k.Box(Surface.Plaster, WhiteWall, -46f, 0f, -45f, -45f, 3.5f, 45f); k.Box(Surface.Plaster, WhiteWall, 45f, 0f, -45f, 46f, 3.5f, 45f);
        k.Clip(-46f, 3.5f, -46f, 46f, 10f, -45f); k.Clip(-46f, 3.5f, 45f, 46f, 10f, 46f);
        k.Clip(-46f, 3.5f, -45f, -45f, 10f, 45f); k.Clip(45f, 3.5f, -45f, 46f, 10f, 45f);
        foreach (var (x, z) in new[] { (-42f, -42f), (42f, -42f), (-42f, 42f), (42f, 42f), (-20f, 42f), (16f, -42f), (43f, 0f), (-43f, 28f), (-16f, 14f), (16f, -14f) })
            k.Palm(x, z, 6f + (x + z) % 2f);

        // Round the big pool: loungers and umbrellas, and the diving tower at its north end.
        var n = 0;
        for (var x = -9f; x <= 9f; x += 3f)
        {
            k.Lounger(x, -11f, 0f, Cloths[n++ % Cloths.Length]);
            if ((int)x % 6 == 0) k.Umbrella(x + 1.5f, -12.5f, Cloths[n % Cloths.Length]);
        }
        foreach (var (x, z) in new[] { (-3f, 9.5f), (3f, 9.5f), (-3f, 12.5f), (3f, 12.5f) }) k.Box(Surface.Metal, WhiteWall, x - 0.2f, 0f, z - 0.2f, x + 0.2f, 4.3f, z + 0.2f);
        k.Box(Surface.Tiles, Deck, -3.2f, 4.3f, 9.3f, 3.2f, 4.5f, 12.7f);
        k.Deco(Surface.Metal, WhiteWall, -3.2f, 4.5f, 12.6f, 3.2f, 5.5f, 12.7f);
        k.Box(Surface.Wood, new Color(0.2f, 0.5f, 0.85f), -0.5f, 4.4f, 6f, 0.5f, 4.5f, 9.3f);
        k.Box(Surface.Metal, WhiteWall, -0.6f, 0f, 12.7f, 0.6f, 4.3f, 13f);
        k.Ladder(new Vector3(0f, 0f, 13f), 0f, 4.5f);

        // The pool house between the attackers' gate and the pool: lockers and benches inside.
        k.Hollow(-14f, -32f, 14f, -22f, 4.5f, Surface.Plaster, WhiteWall, 0.5f, true, ('S', 14f, 4f), ('N', 14f, 4f), ('W', 5f, 3f), ('E', 5f, 3f));
        for (var x = -12f; x <= -4f; x += 1.1f) k.Box(Surface.Metal, new Color(0.35f, 0.6f, 0.75f), x, 0f, -31.5f, x + 1f, 2.2f, -31f);
        for (var x = 4f; x <= 12f; x += 1.1f) k.Box(Surface.Metal, new Color(0.95f, 0.55f, 0.3f), x, 0f, -31.5f, x + 1f, 2.2f, -31f);
        k.Bench(-8f, -25f, 180f); k.Bench(8f, -25f, 180f);
        k.Deco(Surface.Plaster, new Color(0.2f, 0.55f, 0.85f), -14.3f, 3.6f, -32.3f, 14.3f, 4.1f, -32f);

        // Site A: the bar terrace, a deck up a few steps with a counter under a pergola.
        k.Box(Surface.Wood, Timber, 20f, 0f, 14f, 40f, 0.75f, 34f);
        k.Stairs(Surface.Wood, Timber, new Vector3(30f, 0f, 12.5f), 0f, 6f, 0.75f);
        k.Stairs(Surface.Wood, Timber, new Vector3(18.5f, 0f, 24f), 90f, 6f, 0.75f);
        k.Box(Surface.Wood, new Color(0.55f, 0.38f, 0.25f), 29f, 0.75f, 29f, 38f, 1.9f, 30.5f);
        k.Deco(Surface.Tiles, new Color(0.95f, 0.95f, 0.95f), 28.9f, 1.9f, 28.9f, 38.1f, 1.98f, 30.6f);
        k.Box(Surface.Wood, new Color(0.5f, 0.35f, 0.22f), 29f, 0.75f, 33f, 38f, 3.2f, 33.8f);
        foreach (var (x, z) in new[] { (21f, 15f), (39f, 15f), (21f, 33f), (39f, 33f) })
            k.Column(Surface.Wood, Timber, x, z, 0.75f, 4f, 0.18f);
        for (var z = 15f; z <= 33f; z += 2f) k.Deco(Surface.Wood, Timber, 20.5f, 4f, z - 0.1f, 39.5f, 4.2f, z + 0.1f);
        foreach (var (x, z) in new[] { (24f, 20f), (33f, 21f), (25f, 28f) })
        {
            k.Box(Surface.Wood, WhiteWall, x - 0.6f, 0.75f, z - 0.6f, x + 0.6f, 1.55f, z + 0.6f);
            k.Crate(x + 1.6f, z, 0.75f, 0.9f, 20f, new Color(0.9f, 0.9f, 0.85f));
        }
        k.FloorLetter('A', 30f, 23.5f, 0.75f, 3.5f, new Color(0.9f, 0.25f, 0.2f));
        k.Site("A", 18f, 12f, 40f, 34f);

        // Site B: the slide tower with its stairs and chute, and the paddling pool.
        var plastic = new Color(1f, 0.75f, 0.15f);
        k.Box(Surface.Metal, new Color(0.25f, 0.55f, 0.85f), -36f, 0f, 4f, -30f, 3f, 10f);
        k.Stairs(Surface.Metal, plastic, new Vector3(-24f, 0f, 7f), 270f, 2.5f, 3f);
        k.Ramp(Surface.Metal, plastic, new Vector3(-33f, 0f, 20f), 180f, 2.4f, 10f, 3f);
        k.Deco(Surface.Metal, new Color(0.25f, 0.55f, 0.85f), -34.3f, 0f, 10f, -34.2f, 3.6f, 20f);
        k.Deco(Surface.Metal, new Color(0.25f, 0.55f, 0.85f), -31.8f, 0f, 10f, -31.7f, 3.6f, 20f);
        k.Box(Surface.Tiles, Deck, -42f, 0f, -8f, -30f, 0.45f, -7.6f); k.Box(Surface.Tiles, Deck, -42f, 0f, -0.4f, -30f, 0.45f, 0f);
        k.Box(Surface.Tiles, Deck, -42f, 0f, -7.6f, -41.6f, 0.45f, -0.4f); k.Box(Surface.Tiles, Deck, -30.4f, 0f, -7.6f, -30f, 0.45f, -0.4f);
        k.Deco(Surface.Tiles, PoolTile, -41.6f, 0f, -7.6f, -30.4f, 0.05f, -0.4f);
        k.Pool(-41.6f, -7.6f, -30.4f, -0.4f, 0f, 0.4f);
        k.Umbrella(-26f, -4f, Cloths[0]); k.Umbrella(-38f, 14f, Cloths[2]);
        k.Crate(-26f, 16f, 0f, 1.2f, 0f, new Color(0.9f, 0.9f, 0.85f)); k.Crate(-24.8f, 16.3f, 0f, 1.1f, 20f, new Color(0.9f, 0.9f, 0.85f));
        k.FloorLetter('B', -26f, 3f, 0f, 3.5f, new Color(0.9f, 0.25f, 0.2f));
        k.Site("B", -44f, -8f, -20f, 22f);

        // Cabanas along the east side.
        foreach (var z in new[] { -16f, -8f, 0f })
        {
            k.Box(Surface.Wood, Timber, 38f, 0f, z - 2f, 44f, 2.6f, z - 1.8f);
            k.Box(Surface.Wood, Timber, 43.8f, 0f, z - 2f, 44f, 2.6f, z + 2f);
            k.Deco(Surface.Plaster, Cloths[(int)MathF.Abs(z) % 4], 37.6f, 2.6f, z - 2.3f, 44.2f, 2.8f, z + 2.3f);
            k.Lounger(41f, z + 0.2f, 270f, Cloths[1]);
        }

        return k.Map("PoolDay",
            new MapLook(
                Zenith: new Color(0.16f, 0.42f, 0.88f), Horizon: new Color(0.66f, 0.84f, 1f), Below: new Color(0.5f, 0.55f, 0.6f),
                Sun: new Color(1f, 0.96f, 0.88f), SunIntensity: 0.95f, SunPitch: 62f, SunYaw: 150f,
                Ambient: new Color(0.44f, 0.48f, 0.55f), Fog: new Color(0.7f, 0.85f, 1f), FogStart: 50f, FogEnd: 180f,
                Clouds: 0.18f),
            new MapMarker("WelcomeCamera", new Vector3(-20f, 14f, -18f), 40f, 24f),
            new MapMarker("C4Point", new Vector3(0f, 6f, 10f)),
            Markers.Named("Grenade", (0f, -38f), (0f, 39f), (-16f, 0f), (16f, 10f), (30f, -30f)),
            Markers.Teams("Spawn", 4, new Vector3(-6f, 0f, 38f), 180f, new Vector3(-6f, 0f, -37f), 0f, 4f),
            Markers.Teams("Normal", 8, new Vector3(-10.5f, 0f, 40.5f), 180f, new Vector3(-10.5f, 0f, -40f), 0f, 3f),
            Markers.At("Waypoint", new(27f, 0.75f, 22f), new(35f, 0.75f, 26f), new(-26f, 0f, 4f), new(-33f, 3f, 7f),
                new(0f, 0f, -16f), new(-20f, 0f, -20f), new(20f, 0f, -18f), new(0f, 0f, -27f), new(0f, 0f, -38f), new(0f, 0f, 38f),
                new(-20f, 0f, 30f), new(16f, 0f, 20f), new(0f, -1.6f, 0f)));
    }
}
