namespace Brakmoor.Game.Lobby;

/// <summary>The splash card's generated pictures: a dusk sky over a city skyline, and the crosshair-on-shield emblem.</summary>
internal static class SplashArt
{
    private sealed class Set
    {
        public readonly Sprite Backdrop = Sprite.FromTexture(BackdropTexture());
        public readonly Sprite Emblem = Sprite.FromTexture(EmblemTexture());
    }

    private static readonly DeviceLocal<Set> All = new(() => new Set());

    public static Sprite Backdrop => All.Value.Backdrop;
    public static Sprite Emblem => All.Value.Emblem;

    private static readonly Color Zenith = new(0.03f, 0.04f, 0.09f, 1f);
    private static readonly Color Dusk = new(0.20f, 0.11f, 0.20f, 1f);
    private static readonly Color Glow = new(0.95f, 0.45f, 0.14f, 1f);
    private static readonly Color Ridge = new(0.11f, 0.08f, 0.13f, 1f);
    private static readonly Color City = new(0.035f, 0.035f, 0.055f, 1f);
    private static readonly Color Window = new(1f, 0.70f, 0.32f, 1f);

    /// <summary>Sky, a far ridge and a near skyline with a few lit windows, under a vignette and a little grain.</summary>
    private static Texture2D BackdropTexture()
    {
        const int w = 512, h = 256, horizon = 70;
        var rng = new System.Random(7);
        var skyline = Skyline(rng, w, horizon);
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            var v = y / (h - 1f);
            var sky = v < 0.45f ? Color.Lerp(Glow, Dusk, Mathf.SmoothStep(0f, 1f, (v - 0.26f) / 0.19f)) : Color.Lerp(Dusk, Zenith, Mathf.SmoothStep(0f, 1f, (v - 0.45f) / 0.55f));
            for (var x = 0; x < w; x++)
            {
                var u = x / (w - 1f);
                // The sun has just set behind the city, a little right of centre.
                float sx = (u - 0.6f) * 2.2f, sy = (v - 0.27f) * 1.6f;
                var sun = MathF.Exp(-(sx * sx + sy * sy) * 3f);
                var c = Color.Lerp(sky, new Color(1f, 0.78f, 0.45f, 1f), sun * 0.55f);
                var ridge = horizon + 8f + 9f * MathF.Sin(u * 9.1f + 1.3f) + 5f * MathF.Sin(u * 23.7f) + 2.5f * MathF.Sin(u * 61f + 2f);
                if (y < ridge) c = Color.Lerp(Ridge, c, 0.35f);
                if (y < skyline[x].Top) c = skyline[x].Lit(y) ? Window : City;
                float dx = u - 0.5f, dy = v - 0.5f;
                var shade = 1f - 0.6f * Mathf.Clamp01((dx * dx + dy * dy * 1.4f) * 2.2f);
                var grain = (float)rng.NextDouble() * 0.03f - 0.015f;
                pixels[y * w + x] = new Color(c.r * shade + grain, c.g * shade + grain, c.b * shade + grain, 1f);
            }
        }
        var tex = new Texture2D(w, h) { name = "splash backdrop", wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    private readonly record struct Column(float Top, int Left, int Width, int Seed)
    {
        /// <summary>Windows two pixels wide every three, a row every four; about one in eight lit.</summary>
        public bool Lit(int y)
        {
            var col = (Left + 1) % 3;
            if (Width < 6 || col == 0 || y % 4 != 1 || y > Top - 4 || y < 4) return false;
            var cell = (Left / 3) * 31 + (y / 4) * 17 + Seed;
            return unchecked((uint)cell * 2654435761u) >> 28 < 2;
        }
    }

    /// <summary>Block heights per column: blocks of random widths, taller near the middle, the odd mast.</summary>
    private static Column[] Skyline(System.Random rng, int w, int horizon)
    {
        var cols = new Column[w];
        var x = 0;
        while (x < w)
        {
            var width = rng.Next(10, 34);
            var centre = 1f - MathF.Abs((x + width / 2f) / w - 0.5f) * 1.2f;
            var top = horizon * 0.45f + (float)rng.NextDouble() * 48f * centre + (rng.Next(6) == 0 ? 30f * centre : 0f);
            var seed = rng.Next(1000);
            var mast = rng.Next(4) == 0 ? x + width / 2 : -1;
            for (var i = 0; i < width && x + i < w; i++)
            {
                var t = x + i == mast ? top + 18f : top;
                cols[x + i] = new Column(t, i, width, seed);
            }
            x += width + (rng.Next(3) == 0 ? rng.Next(1, 4) : 0);
        }
        for (var i = 0; i < w; i++) if (cols[i].Width == 0) cols[i] = new Column(horizon * 0.35f, 0, 0, 0);
        return cols;
    }

    /// <summary>A dark shield with a bright rim, a crosshair ring and four ticks inside it.</summary>
    private static Texture2D EmblemTexture()
    {
        const int n = 128;
        var accent = new Color(1f, 0.62f, 0.15f, 1f);
        var pixels = new Color32[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float px = (x + 0.5f) / n * 2f - 1f, py = (y + 0.5f) / n * 2f - 1f;
                var d = ShieldDistance(px, py) * n / 2f;
                var inside = Mathf.Clamp01(0.5f - d);
                var rim = Mathf.Clamp01(1f - MathF.Abs(d + 3f) / 2f);
                var r = MathF.Sqrt(px * px + (py - 0.08f) * (py - 0.08f)) * n / 2f;
                var ring = Mathf.Clamp01(1.6f - MathF.Abs(r - 28f) / 1.6f);
                var ax = MathF.Abs(px) * n / 2f;
                var ay = MathF.Abs(py - 0.08f) * n / 2f;
                var tick = (ax < 2f && ay > 16f && ay < 40f) || (ay < 2f && ax > 16f && ax < 40f) ? 1f : 0f;
                var dot = Mathf.Clamp01(3f - r);
                var mark = Math.Max(Math.Max(ring, tick), dot) * inside;
                var body = Color.Lerp(new Color(0.08f, 0.09f, 0.12f, 0.92f), new Color(0.16f, 0.17f, 0.21f, 0.92f), (py + 1f) / 2f);
                var c = Color.Lerp(body, accent, Math.Max(rim, mark));
                c.a = Math.Max(body.a, Math.Max(rim, mark)) * inside;
                pixels[y * n + x] = c;
            }
        }
        var tex = new Texture2D(n, n) { name = "splash emblem" };
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Rough signed distance (in half-widths) to a shield: flat top, straight sides, a point at the bottom.</summary>
    private static float ShieldDistance(float x, float y)
    {
        var ax = MathF.Abs(x);
        var top = y - 0.9f;
        var side = ax - 0.78f;
        // Below the shoulder the sides curve in to the point.
        var taper = y < 0.1f ? ax - 0.78f * MathF.Sqrt(Mathf.Clamp01((y + 0.95f) / 1.05f)) : side;
        return Math.Max(top, Math.Max(side, taper));
    }
}
