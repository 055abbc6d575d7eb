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

    /// <summary>
    /// A rectangle with one colour per corner, blended across it, optionally textured (uv as in DrawTexture).
    /// Drawers without per-vertex colours get a grid of cells, each in the blended colour at its middle.
    /// </summary>
    void DrawQuad(Texture2D? texture, Rect dest, Rect uv, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft)
    {
        const int n = 8;
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                float u = (i + 0.5f) / n, v = (j + 0.5f) / n;
                var c = Color.Lerp(Color.Lerp(topLeft, topRight, u), Color.Lerp(bottomLeft, bottomRight, u), v);
                var cell = new Rect(dest.x + dest.width * i / n, dest.y + dest.height * j / n, dest.width / n, dest.height / n);
                if (texture is null) FillRect(cell, c);
                else DrawTexture(texture, cell, new Rect(uv.x + uv.width * i / n, uv.y + uv.height * j / n, uv.width / n, uv.height / n), c);
            }
    }
}
