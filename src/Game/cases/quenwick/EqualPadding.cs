using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases.Quenwick;

/// <summary>Spreads a grid's cells evenly across its width: the space left after the cells that fit is shared by every gap.</summary>
public sealed class EqualPadding : Behaviour
{
    private Vector2 lastResolution;

    public override void Awake()
    {
        lastResolution = new Vector2(Screen.width, Screen.height);
        ApplyEqualPadding();
    }

    public override void Update()
    {
        if (Screen.width == (int)lastResolution.x && Screen.height == (int)lastResolution.y) return;
        ApplyEqualPadding();
        lastResolution = new Vector2(Screen.width, Screen.height);
    }

    public void ApplyEqualPadding()
    {
        if (GetComponent<GridLayoutGroup>() is not { } grid) return;
        var (padding, spacing) = Compute(GetComponent<RectTransform>()?.rect.width ?? 0f, grid.cellSize.x);
        grid.padding = new RectOffset(padding, padding, padding, padding);
        grid.spacing = new Vector2(spacing, spacing);
    }

    /// <summary>
    /// Padding and spacing for a row of width <paramref name="width"/> and cells <paramref name="cell"/> wide. The gap
    /// is (W − n·C)/(n + 1), which is what (W/C − n)·C/(n + 1) means but without its rounding error (1000 and 300 give 25,
    /// not 24.999994).
    /// </summary>
    public static (int Padding, float Spacing) Compute(float width, float cell)
    {
        if (width <= 0f || cell <= 0f) return (0, 0f);
        var n = (int)MathF.Floor(width / cell);
        var p = (width - n * cell) / (n + 1);
        return ((int)MathF.Floor(p), p);
    }
}
