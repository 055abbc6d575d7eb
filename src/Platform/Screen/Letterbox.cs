namespace Brakmoor.Platform;

/// <summary>
/// Where the logical surface sits in a window: scaled uniformly to fit, centred, with bars on the two spare sides.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int LogicalWidth, int LogicalHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        var lw = Math.Max(1, logicalWidth);
        var lh = Math.Max(1, logicalHeight);
        var s = Math.Min(Math.Max(1, windowWidth) / (float)lw, Math.Max(1, windowHeight) / (float)lh);
        return new Letterbox(s, (windowWidth - lw * s) * 0.5f, (windowHeight - lh * s) * 0.5f, lw, lh);
    }

    /// <summary>The logical surface's rectangle in window pixels (top-left origin).</summary>
    public Rect Destination => new(OffsetX, OffsetY, LogicalWidth * Scale, LogicalHeight * Scale);

    /// <summary>Window pixels (top-left origin, y down) to logical pixels (top-left origin, y down); may fall outside the surface.</summary>
    public Vector2 WindowToLogical(Vector2 window) => new((window.x - OffsetX) / Scale, (window.y - OffsetY) / Scale);

    public Vector2 LogicalToWindow(Vector2 logical) => new(logical.x * Scale + OffsetX, logical.y * Scale + OffsetY);

    /// <summary>Window pixels to the engine's screen position: logical pixels from the lower-left corner, y up.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var l = WindowToLogical(window);
        return new Vector2(l.x, LogicalHeight - l.y);
    }

    public Vector2 ScreenToWindow(Vector2 screen) => LogicalToWindow(new Vector2(screen.x, LogicalHeight - screen.y));

    /// <summary>A movement in window pixels as logical pixels, y up.</summary>
    public Vector2 WindowDeltaToScreen(Vector2 delta) => new(delta.x / Scale, -delta.y / Scale);

    public bool Contains(Vector2 window) => Destination.Contains(window);
}
