namespace Brakmoor.Platform;

/// <summary>
/// Flat drawing in logical screen pixels (origin top-left, y down), used by the canvas UI and the immediate-mode GUI.
/// The window backend draws it; the headless backend records or ignores it.
/// </summary>
public interface IDraw2D
{
    void FillRect(Rect rect, Color color);
    /// <summary>Draws the part <paramref name="uv"/> (0..1, origin top-left) of a texture into a rectangle, tinted.</summary>
    void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint);
    void DrawText(Font font, string text, Vector2 topLeft, float size, Color color);
    Vector2 MeasureText(Font font, string text, float size);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>Limits drawing to a rectangle (intersected with the current one) until the matching pop.</summary>
    void PushClip(Rect rect);
    void PopClip();
    /// <summary>Rotation about a pivot and scale, for rotated GUI; identity when not set.</summary>
    void SetTransform(float rotationDegrees, Vector2 pivot, Vector2 scale);
}
