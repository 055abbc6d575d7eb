namespace Brakmoor.Platform.UI;

/// <summary>
/// A hook that recolours a graphic across its rectangle (a gradient, a fade). The drawer has no per-vertex colours,
/// so an image with an effect is drawn as thin strips, each in the colour the effect gives at its middle.
/// </summary>
public abstract class GraphicEffect : Behaviour
{
    /// <summary>Strips drawn across the rectangle.</summary>
    public int strips = 24;
    /// <summary>Strips run across the width when true (colour varies left to right), else across the height.</summary>
    public bool horizontal;

    /// <summary>The colour at a point of the rectangle (u right, v up, both 0..1), given the graphic's own colour.</summary>
    public abstract Color ColorAt(float u, float v, Color baseColor);
}

/// <summary>A two-colour gradient over a graphic, multiplied into its colour.</summary>
public sealed class GradientEffect : GraphicEffect
{
    public Color color1 = Color.white;
    public Color color2 = Color.black;

    public override Color ColorAt(float u, float v, Color baseColor) => baseColor * Color.Lerp(color2, color1, horizontal ? 1 - u : v);
}
