using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Lobby;

/// <summary>
/// Draws through the window's own drawer and keeps each call, its text measured with the window's real font, to find
/// a text a later fill or picture (a button drawn beside a label) covers.
/// </summary>
internal sealed class CoveredTextRecorder(IDraw2D inner) : IDraw2D
{
    public List<Draw2DCall> Calls { get; } = new();

    /// <summary>Each of <paramref name="texts"/> drawn that a later, smaller-than-the-screen fill or picture overlaps.</summary>
    public IEnumerable<string> Covered(ICollection<string> texts, float screenWidth)
    {
        for (var i = 0; i < Calls.Count; i++)
        {
            var t = Calls[i];
            if (t.Kind != Draw2DKind.Text || !texts.Contains(t.Text!)) continue;
            var over = Calls.Skip(i + 1).Where(c => c.Kind is Draw2DKind.Fill or Draw2DKind.Texture && c.Color.a > 0
                && c.Rect.width < screenWidth / 2 && Overlap(c.Rect, t.Rect) > 0).Select(c => (Rect?)c.Rect).FirstOrDefault();
            if (over is { } r) yield return "\"" + t.Text + "\" at " + t.Rect + " under " + r;
        }
    }

    private static float Overlap(Rect a, Rect b)
        => MathF.Min(MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin), MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin));

    public void FillRect(Rect rect, Color color)
    {
        Calls.Add(new Draw2DCall(Draw2DKind.Fill, rect, color));
        inner.FillRect(rect, color);
    }

    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint)
    {
        Calls.Add(new Draw2DCall(Draw2DKind.Texture, dest, tint, Texture: texture, Uv: uv));
        inner.DrawTexture(texture, dest, uv, tint);
    }

    public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color)
    {
        Calls.Add(new Draw2DCall(Draw2DKind.Text, new Rect(topLeft, inner.MeasureText(font, text, size)), color, text, Size: size));
        inner.DrawText(font, text, topLeft, size, color);
    }

    public Vector2 MeasureText(Font font, string text, float size) => inner.MeasureText(font, text, size);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => inner.DrawLine(a, b, thickness, color);
    public void PushClip(Rect rect) => inner.PushClip(rect);
    public void PopClip() => inner.PopClip();
    public void SetTransform(float rotationDegrees, Vector2 pivot, Vector2 scale) => inner.SetTransform(rotationDegrees, pivot, scale);
}
