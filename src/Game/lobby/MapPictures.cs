using Brakmoor.Game.Content.Maps;

namespace Brakmoor.Game.Lobby;

/// <summary>
/// The pictures of the map list, rendered from each map's own looks: a preview seen from the map's welcome camera
/// under its sky, and an overview from straight above with the bomb sites and both teams' spawn points marked. A
/// new map in the list gets its pictures without anything drawn by hand. They are drawn once per process, on a
/// worker thread from the start of the game (the splash gives them time), and the lobby waits for any not done.
/// </summary>
public static class MapPictures
{
    public const int PreviewWidth = 480, PreviewHeight = 270, OverviewSize = 256;

    private static readonly Dictionary<MapData, (Task<Texture2D> Preview, Task<Texture2D> Overview)> Jobs = new();
    private static readonly Dictionary<MapData, (Sprite Preview, Sprite Overview)> Rendered = new();
    private static readonly Lock Gate = new();
    private static Sprite? _default;

    public static readonly Color32 SiteColor = new(230, 60, 50, 255);
    public static readonly Color32 TeamAColor = new(70, 140, 230, 255);
    public static readonly Color32 TeamBColor = new(250, 150, 20, 255);

    /// <summary>Starts drawing a map's pictures unless they are drawn or on their way; on the device's thread.</summary>
    public static void Prepare(MapData map)
    {
        lock (Gate)
        {
            if (Jobs.ContainsKey(map)) return;
            Jobs[map] = (Preview(map).RenderInBackground(map.Name + " preview"),
                Overview(map, out var mark).RenderInBackground(map.Name + " overview", mark));
        }
    }

    /// <summary>The preview and overview of a map, waiting for them if they are still being drawn.</summary>
    public static (Sprite Preview, Sprite Overview) For(MapData map)
    {
        Prepare(map);
        lock (Gate)
        {
            if (Rendered.TryGetValue(map, out var pair)) return pair;
            var (preview, overview) = Jobs[map];
            try { pair = (Sprite.FromTexture(preview.Result), Sprite.FromTexture(overview.Result)); }
            catch (AggregateException e)
            {
                Debug.LogError("The pictures of map " + map.Name + " could not be drawn: " + e.InnerException?.Message);
                pair = (Default, Default);
            }
            Rendered[map] = pair;
            return pair;
        }
    }

    /// <summary>The picture shown where a map has none.</summary>
    public static Sprite Default
    {
        get
        {
            lock (Gate) return _default ??= Sprite.FromTexture(DefaultPicture());
        }
    }

    /// <summary>The map's own looks (its surfaces with their textures) in a snapshot lit by the map's sun.</summary>
    private static MeshSnapshot Scene(MapData map)
    {
        var look = map.Look;
        var shot = new MeshSnapshot
        {
            lightDirection = Quaternion.Euler(MathF.Abs(look.SunPitch), look.SunYaw, 0f) * Vector3.forward,
            lightColor = look.Sun * look.SunIntensity,
            ambient = look.Ambient,
        };
        foreach (var (surface, mesh) in MapScenery.MergedMeshes(map)) shot.Add(mesh, Matrix4x4.identity, Surfaces.Material(surface));
        return shot;
    }

    private static MeshSnapshot Preview(MapData map)
    {
        var cam = map.WelcomeCamera;
        var look = map.Look;
        var shot = Scene(map);
        shot.width = PreviewWidth;
        shot.height = PreviewHeight;
        shot.position = cam.Position;
        shot.rotation = Quaternion.Euler(cam.Pitch, cam.Yaw, 0f);
        shot.fieldOfView = 60f;
        shot.fog = true;
        shot.fogColor = look.Fog;
        shot.fogStart = look.FogStart;
        shot.fogEnd = look.FogEnd;
        var sky = SkyPainter.Texture(look);
        shot.sky = dir => SkyColour(sky, look, dir);
        return shot;
    }

    /// <summary>The painted sky along a direction: u round the horizon, v from straight down to straight up.</summary>
    private static Color SkyColour(Texture2D sky, MapLook look, Vector3 dir)
    {
        var u = MathF.Atan2(dir.z, dir.x) / (2f * MathF.PI);
        u -= MathF.Floor(u);
        var v = MathF.Asin(Math.Clamp(dir.y, -1f, 1f)) / MathF.PI + 0.5f;
        var c = sky.GetPixel((int)(u * sky.width), (int)(v * sky.height));
        // A storm sky is see-through between its clouds; the horizon's colour shows there.
        var lit = Color.Lerp(look.Horizon, c, c.a);
        lit.a = 1f;
        return lit;
    }

    /// <summary>The overview from above, and the marks to paint on it once it is drawn.</summary>
    private static MeshSnapshot Overview(MapData map, out Action<Texture2D> mark)
    {
        var extent = map.Extent;
        var lo = extent.min;
        var hi = extent.max;
        var centre = new Vector3((lo.x + hi.x) / 2f, hi.y + 50f, (lo.z + hi.z) / 2f);
        var half = Math.Max(hi.x - lo.x, hi.z - lo.z) / 2f * 1.04f + 0.5f;
        var shot = Scene(map);
        shot.width = OverviewSize;
        shot.height = OverviewSize;
        shot.position = centre;
        shot.rotation = Quaternion.Euler(90f, 0f, 0f);
        shot.orthographic = true;
        shot.orthographicSize = half;
        shot.farClipPlane = hi.y - lo.y + 100f;
        shot.skyTop = shot.skyBottom = new Color(0.08f, 0.09f, 0.11f, 1f);
        // Seen from straight above, the light comes from above too, so roofs and ground part by their own colours.
        shot.lightDirection = new Vector3(0.35f, -1f, 0.25f);
        shot.ambient = new Color(0.5f, 0.5f, 0.52f, 1f);
        shot.outlineThreshold = 0.4f;
        shot.outlineDarken = 0.6f;
        mark = tex =>
        {
            var paint = new Painter(tex, centre, half);
            foreach (var box in map.Boxes)
            {
                if (!box.IsTrigger || box.Tag is not ("A" or "B")) continue;
                paint.Area(box.Center, box.Size, SiteColor, 0.35f);
                paint.Letter(box.Tag[0], box.Center, SiteColor);
            }
            foreach (var p in map.SpawnPoints.Concat(map.NormalSpawnPoints))
            {
                var teamA = p.Name.StartsWith("TeamA", StringComparison.Ordinal);
                if (teamA || p.Name.StartsWith("TeamB", StringComparison.Ordinal)) paint.Dot(p.Position, teamA ? TeamAColor : TeamBColor);
            }
            tex.Apply();
        };
        return shot;
    }

    /// <summary>Marks on an overview, placed by world position.</summary>
    private sealed class Painter(Texture2D tex, Vector3 centre, float half)
    {
        private (int X, int Y) Pixel(Vector3 world)
            => ((int)((world.x - centre.x) / half * 0.5f * tex.width + tex.width / 2f),
                (int)((world.z - centre.z) / half * 0.5f * tex.height + tex.height / 2f));

        private float Scale => tex.width / (2f * half);

        private void Blend(int x, int y, Color32 c, float alpha)
        {
            if ((uint)x >= (uint)tex.width || (uint)y >= (uint)tex.height) return;
            tex.SetPixel(x, y, Color.Lerp(tex.GetPixel(x, y), c, alpha));
        }

        public void Area(Vector3 at, Vector3 size, Color32 c, float alpha)
        {
            var (x0, y0) = Pixel(at - size / 2f);
            var (x1, y1) = Pixel(at + size / 2f);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    Blend(x, y, c, x == x0 || x == x1 || y == y0 || y == y1 ? 1f : alpha);
        }

        public void Dot(Vector3 at, Color32 c)
        {
            var (cx, cy) = Pixel(at);
            var r = Math.Max(2, (int)(Scale * 0.7f));
            for (var y = -r - 1; y <= r + 1; y++)
            {
                for (var x = -r - 1; x <= r + 1; x++)
                {
                    var d = MathF.Sqrt(x * x + y * y);
                    if (d <= r) Blend(cx + x, cy + y, c, 1f);
                    else if (d <= r + 1) Blend(cx + x, cy + y, new Color32(0, 0, 0, 255), 0.7f);
                }
            }
        }

        public void Letter(char letter, Vector3 at, Color32 c)
        {
            if (!Glyphs.TryGetValue(letter, out var rows)) return;
            var cell = Math.Max(2, (int)(Scale * 0.9f));
            var (cx, cy) = Pixel(at);
            int x0 = cx - cell * 5 / 2, y0 = cy + cell * 7 / 2;
            for (var row = 0; row < 7; row++)
                for (var col = 0; col < 5; col++)
                    if (rows[row][col] == '#')
                        for (var dy = 0; dy < cell; dy++)
                            for (var dx = 0; dx < cell; dx++)
                                Blend(x0 + col * cell + dx, y0 - row * cell - dy, new Color32(255, 255, 255, 255), 1f);
        }

        private static readonly Dictionary<char, string[]> Glyphs = new()
        {
            ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
            ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        };
    }

    private static Texture2D DefaultPicture()
    {
        const int w = PreviewWidth, h = PreviewHeight;
        var pixels = new Color32[w * h];
        var top = new Color(0.16f, 0.18f, 0.22f, 1f);
        var bottom = new Color(0.06f, 0.07f, 0.09f, 1f);
        for (var y = 0; y < h; y++)
        {
            var row = Color.Lerp(bottom, top, (float)y / (h - 1));
            for (var x = 0; x < w; x++)
            {
                var c = row;
                if ((x + y) % 24 < 2) c *= 1.25f;
                float dx = x - w / 2f, dy = y - h / 2f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // A target ring with a cross: "no picture", in the game's own look.
                if (MathF.Abs(d - 48f) < 2.5f || MathF.Abs(d - 20f) < 2f || (MathF.Abs(dx) < 1.5f || MathF.Abs(dy) < 1.5f) && d < 64f)
                    c = new Color(0.55f, 0.58f, 0.62f, 1f);
                c.a = 1f;
                pixels[y * w + x] = c;
            }
        }
        var tex = new Texture2D(w, h) { name = "no map picture" };
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }
}
