namespace Brakmoor.Platform;

/// <summary>Small generated pictures for the default skin: rounded, bordered panels and simple icons.</summary>
public static class SkinTextures
{
    /// <summary>A rounded rectangle with a border, anti-aliased at the corners; slice it with border = radius + 1.</summary>
    public static Texture2D RoundedBox(int w, int h, float radius, Color fill, Color border, float borderWidth = 1f, Color? topTint = null)
    {
        var tex = new Texture2D(w, h) { name = "rounded", filterMode = FilterMode.Bilinear };
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Distance inside the rounded outline (positive inside).
                var cx = Mathf.Clamp(x + 0.5f, radius, w - radius);
                var cy = Mathf.Clamp(y + 0.5f, radius, h - radius);
                var dx = x + 0.5f - cx; var dy = y + 0.5f - cy;
                var inside = radius - MathF.Sqrt(dx * dx + dy * dy);
                if (radius <= 0) inside = MathF.Min(MathF.Min(x + 0.5f, w - x - 0.5f), MathF.Min(y + 0.5f, h - y - 0.5f));
                var cover = Mathf.Clamp01(inside + 0.5f);
                var body = fill;
                if (topTint is { } t) body = Color.Lerp(fill, t, (float)y / Math.Max(1, h - 1));
                var c = inside < borderWidth ? Color.Lerp(body, border, Mathf.Clamp01(borderWidth - inside + 0.5f)) : body;
                c.a *= cover;
                px[y * w + x] = c;
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    /// <summary>A cross in a round disc, for closing windows.</summary>
    public static Texture2D CloseIcon(int w, int h, Color disc, Color cross, Color ring)
    {
        var tex = new Texture2D(w, h) { name = "close", filterMode = FilterMode.Bilinear };
        var px = new Color[w * h];
        var cx = w / 2f; var cy = h / 2f;
        var r = MathF.Min(w, h) / 2f - 1f;
        var arm = r * 0.5f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var fx = x + 0.5f - cx; var fy = y + 0.5f - cy;
                var d = MathF.Sqrt(fx * fx + fy * fy);
                var cover = Mathf.Clamp01(r - d + 0.5f);
                var c = d > r - 1.5f ? ring : disc;
                // Distance to either diagonal, limited to the arms' length.
                var along = MathF.Max(MathF.Abs(fx), MathF.Abs(fy));
                var dist = MathF.Min(MathF.Abs(fx - fy), MathF.Abs(fx + fy)) / MathF.Sqrt(2);
                if (along <= arm + 0.5f) c = Color.Lerp(c, cross, Mathf.Clamp01(1.9f - dist));
                c.a *= cover;
                px[y * w + x] = c;
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    /// <summary>A tick on a box, for toggles that are on.</summary>
    public static Texture2D Check(int size, Color fill, Color border, Color tick)
    {
        var tex = RoundedBox(size, size, 3, fill, border);
        var px = tex.GetPixels();
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Two strokes: from the left-middle down to the bottom third, then up to the top right (y up).
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var a = new Vector2(size * 0.22f, size * 0.52f); var b = new Vector2(size * 0.42f, size * 0.28f); var c = new Vector2(size * 0.78f, size * 0.74f);
                var d = MathF.Min(SegDist(p, a, b), SegDist(p, b, c));
                var k = Mathf.Clamp01(1.8f - d);
                if (k > 0) px[y * size + x] = Color.Lerp(px[y * size + x], tick, k);
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    private static float SegDist(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.sqrMagnitude);
        return (p - (a + ab * t)).magnitude;
    }
}
