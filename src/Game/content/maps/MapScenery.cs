namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// What a map looks like, without any of its play: a merged mesh per surface (the ground's apart), the water, the
/// sky, the sun, lamps, ambient light and fog. A map picture can be taken of this alone.
/// </summary>
public static class MapScenery
{
    private static readonly Dictionary<string, (Surface Surface, Mesh Mesh)[]> Meshes = new(StringComparer.Ordinal);

    /// <summary>Builds the looks of <paramref name="map"/> under <paramref name="parent"/> and sets the scene's light and fog.</summary>
    public static void Build(MapData map, Transform? parent)
    {
        foreach (var (surface, mesh) in MergedMeshes(map))
        {
            var go = new SceneObject("Surface" + surface, parent);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = Surfaces.Material(surface);
            if (surface == Surface.Water) go.AddComponent<WaterFlow>();
        }
        Light(map.Look);
        foreach (var lamp in map.Lamps)
        {
            var go = new SceneObject("Lamp", parent);
            go.transform.position = lamp.Position;
            var l = go.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = lamp.Color;
            l.range = lamp.Range;
            l.intensity = lamp.Intensity;
        }
    }

    /// <summary>
    /// The map's meshes, one per surface in use and one more per surface of the ground, in drawing order; built once
    /// per process and shared by every device.
    /// </summary>
    public static IReadOnlyList<(Surface Surface, Mesh Mesh)> MergedMeshes(MapData map)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(map.Name, out var built)) return built;
            // The ground in meshes of its own, drawn after everything standing on it: what stands in front of the
            // ground hides it, and pixels already hidden cost a software rasteriser nothing more.
            var builders = new Dictionary<(bool Ground, Surface Surface), MeshBuilder>();
            MeshBuilder For(Surface s, bool ground = false) => builders.TryGetValue((ground, s), out var b) ? b : builders[(ground, s)] = new MeshBuilder();
            foreach (var box in map.Boxes)
                if (box.Drawn) MapMesher.Add(For(box.Surface, box.Center.y + box.Size.y / 2f <= 0.1f), box);
            foreach (var w in map.Water)
            {
                var top = w.Center.y + w.Size.y / 2f - 0.12f;
                var h = w.Size * 0.5f;
                var tile = Surfaces.Tile(Surface.Water);
                Vector2 Uv(float x, float z) => new(x / tile, -z / tile);
                float x0 = w.Center.x - h.x, x1 = w.Center.x + h.x, z0 = w.Center.z - h.z, z1 = w.Center.z + h.z;
                var c = Color.white;
                For(Surface.Water).AddQuad(new(x0, top, z1), new(x0, top, z0), new(x1, top, z0), new(x1, top, z1), Vector3.up,
                    c, c, c, c, Uv(x0, z1), Uv(x0, z0), Uv(x1, z0), Uv(x1, z1));
            }
            built = builders.OrderBy(p => p.Key.Ground).ThenBy(p => p.Key.Surface)
                .Select(p => (p.Key.Surface, p.Value.Build(map.Name + p.Key.Surface + (p.Key.Ground ? "Ground" : "")))).ToArray();
            Meshes[map.Name] = built;
            return built;
        }
    }

    private static void Light(MapLook look)
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = look.Sun;
        light.intensity = look.SunIntensity;
        sun.transform.rotation = Quaternion.Euler(MathF.Abs(look.SunPitch), look.SunYaw, 0f);
        RenderSettings.ambientLight = look.Ambient;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = look.Fog;
        RenderSettings.fogStartDistance = look.FogStart;
        RenderSettings.fogEndDistance = look.FogEnd;
        RenderSettings.skybox = new Material(Color.white)
        {
            name = "Sky",
            mainTexture = SkyPainter.Texture(look),
            unlit = true,
            fog = false,
            transparent = look.Storm,
        };
    }
}

/// <summary>Slides the water's texture slowly, so the surface moves.</summary>
public sealed class WaterFlow : Behaviour
{
    public Vector2 speed = new(0.03f, 0.018f);

    public override void Update()
    {
        if (GetComponent<MeshRenderer>() is not { } r) return;
        var m = r.sharedMaterial;
        m.mainTextureOffset = new Vector2((m.mainTextureOffset.x + speed.x * Time.deltaTime) % 1f, (m.mainTextureOffset.y + speed.y * Time.deltaTime) % 1f);
    }
}
