namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// A desert town under a thunderstorm. The attackers start in the south square; three ways lead north: the long
/// street on the east to the raised site A, the middle lane with its doors, and the roofed tunnel on the west to
/// the courtyard of site B. The defenders start between the sites.
/// </summary>
public static class Dust2Map
{
    private static readonly Color Sandstone = new(0.93f, 0.80f, 0.60f);
    private static readonly Color Ochre = new(0.88f, 0.70f, 0.48f);
    private static readonly Color Pale = new(0.96f, 0.90f, 0.78f);
    private static readonly Color Paving = new(1f, 0.88f, 0.7f);
    private static readonly Color Paint = new(0.85f, 0.25f, 0.12f);

    public static MapData Data { get; } = Build();

    private static MapData Build()
    {
        var k = new MapKit();
        k.Ground(Surface.Sand, Color.white, -52f, -60f, 52f, 58f);

        // Paving in the two spawns and on site A.
        k.Deco(Surface.Concrete, Paving, -14f, 0f, 36f, 14f, 0.02f, 52f);
        k.Deco(Surface.Concrete, Paving, -14f, 0f, -54f, 14f, 0.02f, -40f);
        k.Deco(Surface.Concrete, Paving, 18f, 0f, 16f, 44f, 0.02f, 44f);

        // Blocks that make the streets (x0, z0, x1, z1, height, tint).
        foreach (var (x0, z0, x1, z1, h, c) in new (float, float, float, float, float, Color)[]
        {
            (-36f, -42f, -14f, -20f, 7f, Sandstone), (-14f, -40f, -4f, -20f, 6f, Ochre),
            (14f, -42f, 34f, -20f, 7f, Ochre), (4f, -40f, 14f, -20f, 6f, Sandstone),
            (-36f, -20f, -6f, 14f, 6f, Pale), (6f, -20f, 34f, 6f, 6.5f, Sandstone), (22f, 6f, 34f, 16f, 5f, Ochre),
            (-18f, 14f, -6f, 22f, 5f, Ochre), (-18f, 28f, -4f, 36f, 5.5f, Sandstone),
            (6f, 12f, 18f, 20f, 5f, Pale), (4f, 20f, 18f, 36f, 6f, Ochre),
            (-52f, 44f, -14f, 58f, 8f, Sandstone), (14f, 44f, 52f, 58f, 8f, Pale), (-14f, 52f, 14f, 58f, 7f, Ochre),
            (-52f, -60f, 52f, -54f, 7f, Sandstone), (-52f, -54f, -14f, -50f, 7f, Ochre), (14f, -54f, 52f, -50f, 7f, Pale),
            (-52f, -50f, -44f, 14f, 8f, Sandstone), (-52f, 14f, -46f, 44f, 8f, Ochre), (44f, -50f, 52f, 44f, 8f, Sandstone),
        })
            k.Building(x0, z0, x1, z1, h, c);

        // Long doors across the east street and the double doors of the middle lane.
        k.Wall(Surface.Plaster, Ochre, 34f, -20f, 44f, -20f, 0f, 5f, 0.8f, (5f, 4f));
        k.Deco(Surface.Wood, new Color(0.55f, 0.36f, 0.2f), 36.2f, 0f, -20.5f, 37f, 3f, -19.5f);
        k.Wall(Surface.Plaster, Pale, -6f, 14f, 6f, 14f, 0f, 4.5f, 0.8f, (6f, 3f));
        k.Turned(Surface.Wood, new Color(0.5f, 0.32f, 0.18f), new Vector3(2.6f, 1.5f, 15f), new Vector3(0.12f, 3f, 1.6f), 20f);

        // The tunnel to B: a low roof with lamps.
        k.Box(Surface.Concrete, Ochre, -44f, 3.6f, -30f, -36f, 4.4f, 4f);
        k.Deco(Surface.Wood, new Color(0.45f, 0.3f, 0.18f), -44f, 3.3f, -29f, -36f, 3.6f, -28.5f);
        k.Deco(Surface.Wood, new Color(0.45f, 0.3f, 0.18f), -44f, 3.3f, -12f, -36f, 3.6f, -11.5f);
        k.Lamp(-40f, 3f, -22f, new Color(1f, 0.75f, 0.45f), 12f, 1.2f);
        k.Lamp(-40f, 3f, -3f, new Color(1f, 0.75f, 0.45f), 12f, 1.2f);

        // Site A: a raised square with a ramp from the long street and steps from the short way.
        k.Box(Surface.Plaster, Pale, 26f, 0f, 26f, 40f, 1.5f, 38f);
        k.Deco(Surface.Concrete, Paving, 26.05f, 1.5f, 26.05f, 39.95f, 1.52f, 37.95f);
        k.Ramp(Surface.Concrete, Paving, new Vector3(34f, 0f, 22f), 0f, 5f, 4f, 1.5f);
        k.Stairs(Surface.Plaster, Pale, new Vector3(23f, 0f, 31f), 90f, 4f, 1.5f);
        k.Crate(30f, 33f, 1.5f); k.Crate(31.3f, 33f, 1.5f, 1.2f, 10f); k.Crate(30.6f, 33f, 2.8f, 1.1f, 30f);
        k.Crate(37f, 28f, 1.5f, 1.4f); k.Crate(21f, 20f); k.Crate(42f, 42f, 0f, 1.4f, 15f); k.Crate(40.5f, 42.3f);
        k.Barrel(20f, 40f, new Color(0.45f, 0.5f, 0.35f)); k.Barrel(20.9f, 40.6f, new Color(0.6f, 0.3f, 0.2f));
        k.FloorLetter('A', 33f, 31f, 1.52f, 4f, Paint);
        k.Site("A", 20f, 18f, 44f, 42f);

        // Site B: a courtyard with a wrecked car, crates and a raised back step.
        k.Box(Surface.Plaster, Sandstone, -44f, 0f, 36f, -32f, 1.25f, 42f);
        k.Stairs(Surface.Plaster, Sandstone, new Vector3(-38f, 0f, 33.5f), 0f, 4f, 1.25f);
        k.Car(-28f, 26f, 35f, new Color(0.45f, 0.52f, 0.58f));
        k.Crate(-40f, 20f); k.Crate(-40f, 21.3f, 0f, 1.2f, 15f); k.Crate(-40f, 20.6f, 1.3f);
        k.Crate(-22f, 38f, 0f, 1.4f); k.Crate(-36f, 39f, 1.25f); k.Barrel(-20f, 16f, new Color(0.5f, 0.45f, 0.3f));
        k.FloorLetter('B', -32f, 28f, 0f, 4f, Paint);
        k.Site("B", -46f, 14f, -18f, 44f);

        // Cover on the ways.
        k.Crate(0f, -30f, 0f, 1.4f); k.Crate(-2f, 4f, 0f, 1.3f, 20f); k.Crate(3f, -8f); k.Crate(39f, -34f, 0f, 1.4f);
        k.Crate(40f, 4f); k.Crate(41.3f, 4.3f, 0f, 1.2f, 25f); k.Crate(10f, 9f); k.Crate(-40f, -36f); k.Crate(-16f, 23.2f);
        k.Barrel(-3f, -36f, new Color(0.5f, 0.3f, 0.2f)); k.Barrel(36f, -46f, new Color(0.35f, 0.45f, 0.5f));
        k.Car(22f, -46f, 95f, new Color(0.75f, 0.7f, 0.55f));

        // Palms and awnings.
        k.Palm(-10f, 48f, 6.5f); k.Palm(10f, 40f, 5.5f); k.Palm(43f, 18f, 6f); k.Palm(-10f, -44f, 6f); k.Palm(-45f, 17f, 5f);
        k.Deco(Surface.Wood, new Color(0.7f, 0.25f, 0.2f), 14.3f, 3f, -30f, 15.8f, 3.1f, -24f);
        k.Deco(Surface.Wood, new Color(0.25f, 0.45f, 0.6f), -6f, 3.2f, -14f, -4.6f, 3.3f, -6f);

        return k.Map("Dust2",
            new MapLook(
                Zenith: new Color(0.20f, 0.22f, 0.27f), Horizon: new Color(0.58f, 0.50f, 0.42f), Below: new Color(0.4f, 0.34f, 0.28f),
                Sun: new Color(1f, 0.86f, 0.66f), SunIntensity: 0.95f, SunPitch: 35f, SunYaw: 65f,
                Ambient: new Color(0.38f, 0.36f, 0.35f), Fog: new Color(0.58f, 0.50f, 0.42f), FogStart: 30f, FogEnd: 150f,
                Clouds: 0.6f, CloudColor: new Color(0.36f, 0.36f, 0.40f), Storm: true),
            new MapMarker("WelcomeCamera", new Vector3(-2f, 12f, -52f), 12f, 13f),
            new MapMarker("C4Point", new Vector3(33f, 4f, 31f)),
            Markers.Named("Grenade", (0f, -46f), (0f, 46f), (0f, -2f), (39f, -8f), (-40f, -16f)),
            Markers.Teams("Spawn", 4, new Vector3(-6f, 0f, 46f), 180f, new Vector3(-6f, 0f, -47f), 0f, 4f),
            Markers.Teams("Normal", 8, new Vector3(-10.5f, 0f, 43f), 180f, new Vector3(-10.5f, 0f, -50f), 0f, 3f),
            Markers.At("Waypoint", new(33f, 1.5f, 31f), new(24f, 0f, 22f), new(-34f, 0f, 26f), new(-38f, 1.25f, 39f),
                new(0f, 0f, 0f), new(39f, 0f, -20f), new(39f, 0f, 8f), new(-40f, 0f, -10f), new(0f, 0f, -46f), new(0f, 0f, 44f),
                new(12f, 0f, 9f), new(-12f, 0f, 25f), new(16f, 0f, 40f), new(-16f, 0f, 40f)));
    }
}
