namespace Brakmoor.Platform;

/// <summary>Splits a texture into nine parts whose corners keep their pixel size while the edges and centre stretch.</summary>
public static class NineSlice
{
    public readonly record struct Part(Rect Dest, Rect Uv);

    /// <summary>
    /// Parts for drawing a texture of texW × texH with fixed edges (left, right, top, bottom, in texture pixels) into dest.
    /// Edges wider than the destination shrink in proportion; empty parts are left out. Uv origin is top-left.
    /// </summary>
    public static List<Part> Compute(Rect dest, int texW, int texH, float left, float right, float top, float bottom)
    {
        Span<Part> parts = stackalloc Part[9];
        var n = Compute(dest, texW, texH, left, right, top, bottom, parts);
        var list = new List<Part>(n);
        foreach (var p in parts[..n]) list.Add(p);
        return list;
    }

    /// <summary>The same parts into a span of at least nine, without making garbage; returns how many there are.</summary>
    public static int Compute(Rect dest, int texW, int texH, float left, float right, float top, float bottom, Span<Part> into)
    {
        if (left + right <= 0 && top + bottom <= 0) { into[0] = new Part(dest, new Rect(0, 0, 1, 1)); return 1; }
        var sx = left + right > dest.width && left + right > 0 ? dest.width / (left + right) : 1f;
        var sy = top + bottom > dest.height && top + bottom > 0 ? dest.height / (top + bottom) : 1f;
        Span<float> xs = [dest.xMin, dest.xMin + left * sx, dest.xMax - right * sx, dest.xMax];
        Span<float> ys = [dest.yMin, dest.yMin + top * sy, dest.yMax - bottom * sy, dest.yMax];
        Span<float> us = [0, left / texW, 1 - right / texW, 1];
        Span<float> vs = [0, top / texH, 1 - bottom / texH, 1];
        var n = 0;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var d = Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                if (d.width <= 0 || d.height <= 0) continue;
                into[n++] = new Part(d, Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]));
            }
        return n;
    }

    public static void Draw(IDraw2D draw, Texture2D tex, Rect dest, float left, float right, float top, float bottom, Color tint)
    {
        if (left + right <= 0 && top + bottom <= 0) { draw.DrawTexture(tex, dest, new Rect(0, 0, 1, 1), tint); return; }
        Span<Part> parts = stackalloc Part[9];
        var n = Compute(dest, tex.width, tex.height, left, right, top, bottom, parts);
        foreach (var p in parts[..n]) draw.DrawTexture(tex, p.Dest, p.Uv, tint);
    }

    /// <summary>Destination and uv of a texture drawn into a rectangle with a scale mode; aspect 0 uses the texture's.</summary>
    public static (Rect Dest, Rect Uv) Fit(Rect rect, int texW, int texH, ScaleMode mode, float aspect = 0)
    {
        if (aspect <= 0) aspect = texH == 0 ? 1 : (float)texW / texH;
        var rectAspect = rect.height == 0 ? 1 : rect.width / rect.height;
        switch (mode)
        {
            case ScaleMode.ScaleToFit:
                if (rectAspect > aspect)
                {
                    var w = rect.height * aspect;
                    return (new Rect(rect.x + (rect.width - w) / 2, rect.y, w, rect.height), new Rect(0, 0, 1, 1));
                }
                var h = rect.width / aspect;
                return (new Rect(rect.x, rect.y + (rect.height - h) / 2, rect.width, h), new Rect(0, 0, 1, 1));
            case ScaleMode.ScaleAndCrop:
                if (rectAspect > aspect)
                {
                    var v = aspect / rectAspect;
                    return (rect, new Rect(0, (1 - v) / 2, 1, v));
                }
                var u = rectAspect / aspect;
                return (rect, new Rect((1 - u) / 2, 0, u, 1));
            default:
                return (rect, new Rect(0, 0, 1, 1));
        }
    }
}
