namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// A walled neon arena under a night sky: a south hall for the attackers, a north hall for the defenders with a
/// site in each corner, and three lanes between two pairs of glowing towers, with a raised stage in the middle.
/// Short sight lines everywhere.
/// </summary>
public static class SonicMap
{
    private static readonly Color Cyan = new(0.1f, 0.9f, 1f);
    private static readonly Color Magenta = new(1f, 0.2f, 0.75f);
    private static readonly Color Violet = new(0.55f, 0.3f, 1f);
    private static readonly Color Amber = new(1f, 0.7f, 0.15f);
    private static readonly Color Wall = new(0.36f, 0.37f, 0.44f);
    private static readonly Color Tower = new(0.30f, 0.31f, 0.38f);
    private static readonly Color Floor = new(0.34f, 0.36f, 0.44f);

    public static MapData Data { get; } = Build();

    /// <summary>A block with glowing edges: a strip along the top rim and one up each corner.</summary>
    private static void Glowing(MapKit k, float x0, float z0, float x1, float z1, float h, Color glow, float y = 0f)
    {
        k.Box(Surface.Concrete, Tower, x0, y, z0, x1, y + h, z1);
        var top = y + h;
        const float t = 0.08f;
        k.Neon(glow, x0 - t, top - 0.15f, z0 - t, x1 + t, top, z0);
        k.Neon(glow, x0 - t, top - 0.15f, z1, x1 + t, top, z1 + t);
        k.Neon(glow, x0 - t, top - 0.15f, z0, x0, top, z1);
        k.Neon(glow, x1, top - 0.15f, z0, x1 + t, top, z1);
        foreach (var (cx, cz) in new[] { (x0, z0), (x0, z1), (x1, z0), (x1, z1) })
            k.Neon(glow, cx - t, y, cz - t, cx + t, top, cz + t);
        k.Neon(Color.Lerp(glow, Color.white, 0.3f), x0 - t, y + 1.2f, z0 - t, x1 + t, y + 1.28f, z0);
        k.Neon(Color.Lerp(glow, Color.white, 0.3f), x0 - t, y + 1.2f, z1, x1 + t, y + 1.28f, z1 + t);
        // Screens on the long faces, glowing dimly in the tower's colour, with a bright frame.
        var screen = MapKit.Shade(glow, 0.3f);
        foreach (var (plane, o) in new[] { (x0, -1f), (x1, 1f) })
        {
            var mid = (z0 + z1) / 2f;
            k.Deco(Surface.Concrete, new Color(0.45f, 0.46f, 0.55f), plane + o * 0.02f, y + 2.1f, mid - 3.3f, plane + o * 0.1f, y + 4.9f, mid + 3.3f);
            k.Neon(screen, plane + o * 0.1f, y + 2.3f, mid - 3f, plane + o * 0.14f, y + 4.7f, mid + 3f);
            k.Neon(glow, plane + o * 0.14f, y + 3.4f, mid - 2.2f, plane + o * 0.16f, y + 3.55f, mid + 0.8f);
        }
    }

    private static MapData Build()
    {
        var k = new MapKit();
        k.Ground(Surface.Tiles, Floor, -36f, -40f, 36f, 40f);

        // The arena wall, with bands of light on its inner face.
        k.Box(Surface.Concrete, Wall, -36f, 0f, -40f, -32f, 9f, 40f);
        k.Box(Surface.Concrete, Wall, 32f, 0f, -40f, 36f, 9f, 40f);
        k.Box(Surface.Concrete, Wall, -32f, 0f, -40f, 32f, 9f, -36f);
        k.Box(Surface.Concrete, Wall, -32f, 0f, 36f, 32f, 9f, 40f);
        foreach (var (y, glow) in new[] { (2.4f, Cyan), (6.5f, Magenta) })
        {
            k.Neon(glow, -32f, y, -36f, -31.92f, y + 0.15f, 36f);
            k.Neon(glow, 31.92f, y, -36f, 32f, y + 0.15f, 36f);
            k.Neon(glow, -32f, y, -36f, 32f, y + 0.15f, -35.92f);
            k.Neon(glow, -32f, y, 35.92f, 32f, y + 0.15f, 36f);
        }
        k.Clip(-36f, 9f, -40f, 36f, 14f, -36f); k.Clip(-36f, 9f, 36f, 36f, 14f, 40f);
        k.Clip(-36f, 9f, -36f, -32f, 14f, 36f); k.Clip(32f, 9f, -36f, 36f, 14f, 36f);

        // Four towers make three lanes; each pair leaves a crossing in the middle.
        foreach (var (x0, z0, x1, z1, glow, crown) in new[]
        {
            (-18f, -22f, -7f, -4f, Cyan, Violet), (-18f, 4f, -7f, 22f, Magenta, Cyan),
            (7f, -22f, 18f, -4f, Magenta, Amber), (7f, 4f, 18f, 22f, Cyan, Magenta),
        })
        {
            Glowing(k, x0, z0, x1, z1, 6f, glow);
            Glowing(k, x0 + 2.5f, z0 + 3.5f, x1 - 2.5f, z1 - 3.5f, 2.5f, crown, 6f);
        }

        // The stage: a raised square with a ramp from each hall.
        k.Box(Surface.Metal, new Color(0.35f, 0.36f, 0.42f), -4.5f, 0f, -4.5f, 4.5f, 2f, 4.5f);
        k.Ramp(Surface.Metal, new Color(0.4f, 0.41f, 0.47f), new Vector3(0f, 0f, -10.5f), 0f, 4f, 6f, 2f);
        k.Ramp(Surface.Metal, new Color(0.4f, 0.41f, 0.47f), new Vector3(0f, 0f, 10.5f), 180f, 4f, 6f, 2f);
        k.Neon(Violet, -4.6f, 1.9f, -4.6f, 4.6f, 2.02f, -4.5f); k.Neon(Violet, -4.6f, 1.9f, 4.5f, 4.6f, 2.02f, 4.6f);
        k.Neon(Violet, -4.6f, 1.9f, -4.5f, -4.5f, 2.02f, 4.5f); k.Neon(Violet, 4.5f, 1.9f, -4.5f, 4.6f, 2.02f, 4.5f);
        k.Box(Surface.Metal, new Color(0.2f, 0.2f, 0.25f), -1.2f, 2f, -0.6f, 1.2f, 3.1f, 0.6f);
        k.Neon(Amber, -1.25f, 2.9f, -0.65f, 1.25f, 3f, 0.65f);

        // Lane cover: low glowing barriers and crates.
        foreach (var (x, z, glow) in new[] { (-25f, -12f, Cyan), (-24f, 4f, Magenta), (25f, -10f, Magenta), (24f, 6f, Cyan), (-1f, -18f, Amber), (1.5f, 17f, Amber) })
        {
            k.Box(Surface.Concrete, Tower, x - 2f, 0f, z - 0.4f, x + 2f, 1.1f, z + 0.4f);
            k.Neon(glow, x - 2.02f, 1.02f, z - 0.42f, x + 2.02f, 1.1f, z + 0.42f);
        }
        k.Crate(-28f, -2f, 0f, 1.3f, 0f, new Color(0.5f, 0.55f, 0.7f)); k.Crate(28f, -3f, 0f, 1.3f, 15f, new Color(0.5f, 0.55f, 0.7f));

        // Site A (north-east): a booth of light with stairs onto its deck and crates round it.
        k.Box(Surface.Metal, new Color(0.32f, 0.33f, 0.4f), 24f, 0f, 28f, 32f, 1.5f, 36f);
        k.Stairs(Surface.Metal, new Color(0.38f, 0.39f, 0.45f), new Vector3(28f, 0f, 25f), 0f, 3.5f, 1.5f);
        k.Neon(Cyan, 23.92f, 1.4f, 28f, 24f, 1.5f, 36f); k.Neon(Cyan, 24f, 1.4f, 27.92f, 32f, 1.5f, 28f);
        k.Crate(22f, 20f, 0f, 1.3f, 0f, new Color(0.55f, 0.6f, 0.8f)); k.Crate(23.3f, 20.4f, 0f, 1.2f, 20f, new Color(0.55f, 0.6f, 0.8f));
        k.Crate(27f, 33f, 1.5f, 1.2f, 0f, new Color(0.55f, 0.6f, 0.8f)); k.Crate(30f, 25f, 0f, 1.3f, 10f, new Color(0.55f, 0.6f, 0.8f));
        k.FloorLetter('A', 26f, 22f, 0f, 3.5f, Cyan with { r = 0.3f });
        k.Site("A", 18f, 18f, 32f, 36f);

        // Site B (north-west): a high ledge edged in magenta at its back, stacked crates in front.
        k.Box(Surface.Concrete, Tower, -32f, 0f, 32f, -22f, 2.2f, 36f);
        k.Neon(Magenta, -32f, 2.1f, 31.92f, -22f, 2.2f, 32f);
        k.Crate(-26f, 22f, 0f, 1.3f, 0f, new Color(0.7f, 0.5f, 0.7f)); k.Crate(-26f, 23.3f, 0f, 1.2f, 12f, new Color(0.7f, 0.5f, 0.7f));
        k.Crate(-26f, 22.6f, 1.3f, 1.1f, 30f, new Color(0.7f, 0.5f, 0.7f)); k.Crate(-20f, 30f, 0f, 1.3f, 0f, new Color(0.7f, 0.5f, 0.7f));
        k.Barrel(-30f, 20f, new Color(0.3f, 0.3f, 0.45f)); k.Barrel(-30.9f, 20.7f, new Color(0.45f, 0.3f, 0.45f));
        k.FloorLetter('B', -26f, 27f, 0f, 3.5f, Magenta with { b = 0.9f });
        k.Site("B", -32f, 18f, -18f, 32f);

        // Spawn halls: a glowing gate frame over each.
        k.Neon(Amber, -10f, 4.5f, -30f, 10f, 4.7f, -29.8f);
        k.Neon(Cyan, -10f, 4.5f, 29.8f, 10f, 4.7f, 30f);
        foreach (var x in new[] { -10f, 10f })
        {
            k.Box(Surface.Concrete, Tower, x - 0.4f, 0f, -30.3f, x + 0.4f, 4.7f, -29.5f);
            k.Box(Surface.Concrete, Tower, x - 0.4f, 0f, 29.5f, x + 0.4f, 4.7f, 30.3f);
        }

        // Guide lines along the floor of each lane, and two gantries of lights over the halls.
        foreach (var x in new[] { -31.5f, -18.5f, -6.5f, 6.5f, 18.5f, 31.5f })
            k.Neon(MapKit.Shade(Violet, 0.7f), x - 0.06f, 0f, -22f, x + 0.06f, 0.02f, 22f);
        foreach (var z in new[] { -26f, 26f })
        {
            k.Deco(Surface.Metal, new Color(0.3f, 0.3f, 0.34f), -32f, 7.6f, z - 0.3f, 32f, 8.2f, z + 0.3f);
            for (var x = -28f; x <= 28f; x += 8f)
            {
                k.Deco(Surface.Metal, new Color(0.25f, 0.25f, 0.28f), x - 0.3f, 7.1f, z - 0.3f, x + 0.3f, 7.6f, z + 0.3f);
                k.Neon(new Color(1f, 0.95f, 0.85f), x - 0.2f, 7f, z - 0.2f, x + 0.2f, 7.1f, z + 0.2f);
            }
        }

        k.Lamp(26f, 4f, 28f, Cyan, 14f, 1.2f);
        k.Lamp(-26f, 4f, 26f, Magenta, 14f, 1.2f);
        k.Lamp(0f, 5f, 0f, Violet, 14f, 1.2f);

        return k.Map("Sonic",
            new MapLook(
                Zenith: new Color(0.02f, 0.02f, 0.07f), Horizon: new Color(0.22f, 0.09f, 0.3f), Below: new Color(0.05f, 0.03f, 0.08f),
                Sun: new Color(0.55f, 0.6f, 0.9f), SunIntensity: 0.45f, SunPitch: 55f, SunYaw: -30f,
                Ambient: new Color(0.44f, 0.42f, 0.56f), Fog: new Color(0.14f, 0.07f, 0.2f), FogStart: 25f, FogEnd: 110f,
                Clouds: 0.2f, CloudColor: new Color(0.2f, 0.15f, 0.3f), Stars: true),
            new MapMarker("WelcomeCamera", new Vector3(-3f, 15f, -31f), 8f, 26f),
            new MapMarker("C4Point", new Vector3(0f, 4f, 0f)),
            Markers.Named("Grenade", (0f, -33f), (0f, 33f), (-25f, 0f), (25f, 0f), (0f, -12f)),
            Markers.Teams("Spawn", 4, new Vector3(-6f, 0f, 33f), 180f, new Vector3(-6f, 0f, -33f), 0f, 4f),
            Markers.Teams("Normal", 8, new Vector3(-10.5f, 0f, 31.5f), 180f, new Vector3(-10.5f, 0f, -33f), 0f, 3f),
            Markers.At("Waypoint", new(26f, 0f, 22f), new(28f, 1.5f, 31f), new(-26f, 0f, 26f), new(-20f, 0f, 20f),
                new(2.8f, 2f, 2.8f), new(-25f, 0f, -20f), new(25f, 0f, -20f), new(-12f, 0f, 0f), new(12f, 0f, 0f), new(0f, 0f, -32f),
                new(0f, 0f, 31f), new(-25f, 0f, 10f), new(25f, 0f, 12f)));
    }
}
