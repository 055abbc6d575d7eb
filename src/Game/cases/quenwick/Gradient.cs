/*
 * Tints a UI graphic by multiplying a colour into its existing vertices, adding none. Both effects
 * pass the graphic's rectangle to Apply, where GradientUtils turns vertex positions into fractions
 * of it that choose the colour.
 */
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases.Quenwick;

/// <summary>Two colours along a direction over a graphic, multiplied into its vertex colours: color1 on top at angle 0.</summary>
public sealed class Gradient : BaseMeshEffect
{
    public Color color1 = Color.white;
    public Color color2 = Color.white;
    /// <summary>
    /// In degrees; at 90 color1 lies on the right edge and color2 on the left.
    /// </summary>
    public float angle;
    public bool ignoreRatio;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!enabled || graphic is not { } g) return;
        Apply(vh, g.rectTransform.rect);
    }

    internal void Apply(VertexHelper vh, Rect rect)
    {
        var d = GradientUtils.RotationDir(angle);
        // At 45 degrees on a 200 by 100 rectangle, (0.71, 0.71) becomes (0.45, 0.89), weighing x
        // and y units equally.
        if (!ignoreRatio) d = GradientUtils.CompensateAspectRatio(rect, d);
        var m = GradientUtils.LocalPositionMatrix(rect, d);
        var v = default(UIVertex);
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var s = (m * new Vector2(v.position.x, v.position.y)).y;
            // Slanted directions overshoot: (0.71, 0.71) puts the top-right corner at 1.21, held
            // here at color1.
            var k = Math.Clamp(s, 0f, 1f);
            var c = color2 + (color1 - color2) * k;
            v.color = GradientUtils.Multiply(v.color, c);
            vh.SetUIVertex(v, i);
        }
    }
}

/// <summary>Four corner colours blended over a graphic, extrapolated outside it.</summary>
public sealed class CornersGradient : BaseMeshEffect
{
    /// <summary>
    /// Clear corners multiply alpha to 0, hiding the graphic until colours are set.
    /// </summary>
    public Color topLeftColor = Color.clear;
    public Color topRightColor = Color.clear;
    public Color bottomLeftColor = Color.clear;
    public Color bottomRightColor = Color.clear;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!enabled || graphic is not { } g) return;
        Apply(vh, g.rectTransform.rect);
    }

    internal void Apply(VertexHelper vh, Rect rect)
    {
        // Unrotated, so bottom-left maps to (0, 0) and top-right to (1, 1).
        var m = GradientUtils.LocalPositionMatrix(rect, new Vector2(1, 0));
        var v = default(UIVertex);
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var uv = m * new Vector2(v.position.x, v.position.y);
            // Extrapolated channels may leave 0 to 1; Multiply clamps them.
            var c = GradientUtils.Bilerp(bottomLeftColor, bottomRightColor, topLeftColor, topRightColor, uv);
            v.color = GradientUtils.Multiply(v.color, c);
            vh.SetUIVertex(v, i);
        }
    }
}
