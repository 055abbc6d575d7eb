/*
 * Paints sprites, plain rectangles and raw textures through IDraw2D, in screen rectangles whose
 * origin is the top left. Image.Paint works out the colour, leaves early when nothing would show,
 * may shrink the rectangle to the sprite's shape, and then picks one drawing path. Nine-slicing
 * and partial fills have their own paths; other cases are drawn whole, unless a BaseMeshEffect or
 * an enabled GraphicEffect on the same object recolours them. A missing sprite is accepted by each
 * path except nine-slicing, which is chosen only with one.
 */
namespace Brakmoor.Platform.UI;

/// <summary>A sprite (or a plain rectangle without one), drawn whole, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    public Sprite? sprite;
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    /// <summary>Where filling starts: for horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 = bottom, then clockwise sides.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    public float pixelsPerUnitMultiplier = 1f;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    private Sprite? Shown => overrideSprite ?? sprite;
    public override Texture2D? mainTexture => Shown?.texture;
    public bool hasBorder => Shown is { } s && s.border != default;

    internal override Vector2 PreferredSize => Shown is { } s ? new Vector2(s.rect.width, s.rect.height) : new Vector2(-1, -1);

    public override void SetNativeSize()
    {
        if (Shown is { } s) rectTransform.sizeDelta = new Vector2(s.rect.width, s.rect.height);
    }

    internal override void Paint(UiPaint p, ScreenQuad q)
    {
        var c = DrawColor(p);
        if (c.a <= 0) return;
        var s = Shown;
        var r = q.Rect;
        // The pattern after "is" covers both types, so the sprite and preserveAspect tests guard
        // Filled as well as Simple. A square sprite in a 200 by 100 rectangle gets an area of 100
        // by 100.
        if (s is not null && preserveAspect && type is Type.Simple or Type.Filled)
            r = NineSlice.Fit(r, (int)s.rect.width, (int)s.rect.height, ScaleMode.ScaleToFit).Dest;
        switch (type)
        {
            case Type.Sliced when s is not null && s.border != default:
                DrawSliced(p.Draw, s, r, c);
                break;
            // A fill of exactly 1 takes the default path, the only one that looks for effects.
            case Type.Filled when _fillAmount < 1f:
                DrawFilled(p.Draw, s, r, c);
                break;
            default:
                if (GetComponent<BaseMeshEffect>() is not null) Meshed(p.Draw, s, r, c);
                else if (GetComponent<GraphicEffect>() is { enabled: true } fx) Striped(p.Draw, s, r, c, fx);
                else Whole(p.Draw, s, r, c);
                break;
        }
    }

    private static void Whole(IDraw2D d, Sprite? s, Rect r, Color c)
    {
        if (s is null) d.FillRect(r, c);
        else d.DrawTexture(s.texture, r, s.uvTopLeft, c);
    }

    [ThreadStatic] private static VertexHelper? _vh;

    // The quad's four vertices go through every mesh effect on the object, in component order, then are drawn with
    // their own colours.
    private void Meshed(IDraw2D d, Sprite? s, Rect r, Color c)
    {
        var vh = _vh ??= new VertexHelper();
        vh.FillQuad(rectTransform.rect, c);
        foreach (var fx in GetComponents<BaseMeshEffect>()) fx.ModifyMesh(vh);
        var uv = s?.uvTopLeft ?? new Rect(0, 0, 1, 1);
        // Only the colours of vertices 0 to 3 are read back; the area drawn is r, whatever an
        // effect does to vertex positions.
        d.DrawQuad(s?.texture, r, uv, vh[1].color, vh[2].color, vh[3].color, vh[0].color);
    }

    private static void Striped(IDraw2D d, Sprite? s, Rect r, Color c, GraphicEffect fx)
    {
        // At least one strip keeps the divisions below valid, and the cap of 256 bounds the draw
        // calls.
        var n = Math.Clamp(fx.strips, 1, 256);
        var uv = s?.uvTopLeft ?? new Rect(0, 0, 1, 1);
        for (var i = 0; i < n; i++)
        {
            // Neighbouring strips compute the same shared edge, so they meet without a gap. The
            // colour is taken at the middle: with 4 strips, strip 0 spans 0 to 0.25 and has mid
            // 0.125, which the vertical case turns into v 0.875.
            float a = (float)i / n, b = (float)(i + 1) / n, mid = (a + b) / 2;
            Rect dest, part;
            Color col;
            if (fx.horizontal)
            {
                dest = Rect.MinMaxRect(r.x + r.width * a, r.y, r.x + r.width * b, r.yMax);
                part = Rect.MinMaxRect(uv.x + uv.width * a, uv.y, uv.x + uv.width * b, uv.yMax);
                col = fx.ColorAt(mid, 0.5f, c);
            }
            else
            {
                // Strip i counts down from the top on screen; v runs up.
                dest = Rect.MinMaxRect(r.x, r.y + r.height * a, r.xMax, r.y + r.height * b);
                part = Rect.MinMaxRect(uv.x, uv.y + uv.height * a, uv.xMax, uv.y + uv.height * b);
                col = fx.ColorAt(0.5f, 1 - mid, c);
            }
            if (s is null) d.FillRect(dest, col); else d.DrawTexture(s.texture, dest, part, col);
        }
    }

    private void DrawSliced(IDraw2D d, Sprite s, Rect r, Color c)
    {
        var uv = s.uvTopLeft;
        // A multiplier of 2 halves the borders on screen; zero or less leaves them at their own
        // size.
        var scale = pixelsPerUnitMultiplier <= 0 ? 1 : 1 / pixelsPerUnitMultiplier;
        // The sprite's top border is the top on screen.
        Span<NineSlice.Part> parts = stackalloc NineSlice.Part[9];
        var n = NineSlice.Compute(r, (int)s.rect.width, (int)s.rect.height, s.border.left * scale, s.border.right * scale, s.border.top * scale, s.border.bottom * scale, parts);
        foreach (var part in parts[..n])
        {
            // Part coordinates are fractions of the sprite, so they are mapped into the sprite's
            // own area of the texture: with uv.x 0.5 and uv.width 0.25, 0.2 becomes 0.55.
            var pu = new Rect(uv.x + part.Uv.x * uv.width, uv.y + part.Uv.y * uv.height, part.Uv.width * uv.width, part.Uv.height * uv.height);
            var centre = part.Uv.x > 0 && part.Uv.xMax < 1 && part.Uv.y > 0 && part.Uv.yMax < 1;
            if (centre && !fillCenter) continue;
            d.DrawTexture(s.texture, part.Dest, pu, c);
        }
    }

    private void DrawFilled(IDraw2D d, Sprite? s, Rect r, Color c)
    {
        var f = _fillAmount;
        if (f <= 0) return;
        var uv = s?.uvTopLeft ?? new Rect(0, 0, 1, 1);
        if (fillMethod == FillMethod.Horizontal)
        {
            var fromRight = fillOrigin == 1;
            // Rectangle and texture area are cut by the same share, so the picture is uncovered
            // rather than squeezed. At 0.25 from the right, a 200 wide rectangle draws its last
            // 50.
            var dest = new Rect(fromRight ? r.xMax - r.width * f : r.x, r.y, r.width * f, r.height);
            var u = new Rect(fromRight ? uv.xMax - uv.width * f : uv.x, uv.y, uv.width * f, uv.height);
            if (s is null) d.FillRect(dest, c); else d.DrawTexture(s.texture, dest, u, c);
            return;
        }
        if (fillMethod == FillMethod.Vertical)
        {
            var fromTop = fillOrigin == 1;
            // Screen y grows downwards, so a fill from the bottom starts part way down: 100 high
            // at 0.3 starts 70 below the top.
            var dest = new Rect(r.x, fromTop ? r.y : r.yMax - r.height * f, r.width, r.height * f);
            var u = new Rect(uv.x, fromTop ? uv.y : uv.yMax - uv.height * f, uv.width, uv.height * f);
            if (s is null) d.FillRect(dest, c); else d.DrawTexture(s.texture, dest, u, c);
            return;
        }
        DrawRadial(d, s, r, c, f);
    }

    // The drawer has no triangles: a radial fill is swept as thin spokes from the centre, clipped to the rectangle.
    private void DrawRadial(IDraw2D d, Sprite? s, Rect r, Color c, float f)
    {
        var sweep = fillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f } * f;
        var start = fillMethod == FillMethod.Radial360 ? fillOrigin switch { 1 => 180f, 2 => 90f, 3 => 0f, _ => 270f } : 90f + fillOrigin * 90f;
        var centre = r.center;
        // Half the diagonal lets the spokes reach the corners: 60 by 80 gives 50. What sticks out
        // past the sides is cut by the clip, which must be popped again after the loop.
        var radius = MathF.Sqrt(r.width * r.width + r.height * r.height) / 2f;
        // Steps are about 1.5 degrees apart: Radial180 at 0.5 sweeps 90 degrees in 60 steps. The
        // minimum of 4 keeps the division by steps valid for tiny fills.
        var steps = Math.Max(4, (int)(sweep / 1.5f));
        d.PushClip(r);
        // A line has one flat colour, so a sprite contributes a single texel rather than its
        // picture.
        var tintColor = s is null ? c : c * Average(s);
        for (var i = 0; i <= steps; i++)
        {
            var a = (start + (fillClockwise ? 1 : -1) * sweep * i / steps) * Mathf.Deg2Rad;
            // Screen y grows downwards, so a clockwise sweep on screen adds to the angle.
            var end = new Vector2(centre.x + MathF.Cos(a) * radius, centre.y + MathF.Sin(a) * radius);
            d.DrawLine(centre, end, 2.5f, tintColor);
        }
        d.PopClip();
    }

    private static Color Average(Sprite s)
    {
        var t = s.texture;
        var px = t.GetPixel(t.width / 2, t.height / 2);
        return px;
    }
}

/// <summary>A texture drawn as it is, or a part of it chosen by uvRect (origin bottom-left).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    public override Texture2D? mainTexture => texture;
    internal override Vector2 PreferredSize => texture is null ? new Vector2(-1, -1) : new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);

    internal override void Paint(UiPaint p, ScreenQuad q)
    {
        var c = DrawColor(p);
        if (c.a <= 0) return;
        if (texture is null) { p.Draw.FillRect(q.Rect, c); return; }
        // uvRect counts from the bottom and the drawer from the top, so y is flipped: y 0 with
        // height 0.25 becomes 0.75.
        p.Draw.DrawTexture(texture, q.Rect, new Rect(uvRect.x, 1 - uvRect.y - uvRect.height, uvRect.width, uvRect.height), c);
    }
}
