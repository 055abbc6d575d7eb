namespace Brakmoor.Platform;

public enum Draw2DKind { Fill, Texture, Text, Line }

/// <summary>One recorded draw call, in screen pixels (top-left origin), with the clip in force.</summary>
public readonly record struct Draw2DCall(Draw2DKind Kind, Rect Rect, Color Color, string? Text = null,
    Texture2D? Texture = null, Rect Uv = default, float Size = 0, Rect? Clip = null, float Rotation = 0, Vector2 Scale = default);

/// <summary>
/// An IDraw2D without a window: keeps every call for tests and measures text with a fixed
/// approximation (0.55 × size per character, lines 1.2 × size high).
/// </summary>
public sealed class RecordingDraw2D : IDraw2D
{
    private readonly Stack<Rect> _clips = new();
    private float _rotation;
    private Vector2 _scale = Vector2.one;

    public List<Draw2DCall> Calls { get; } = new();
    /// <summary>Keep calls only when true, so long headless runs do not grow without bound.</summary>
    public bool Recording { get; set; } = true;

    public const float CharWidth = 0.55f;
    public const float LineHeight = 1.2f;

    private Rect? Clip => _clips.Count > 0 ? _clips.Peek() : null;

    private void Add(Draw2DCall c)
    {
        if (!Recording) return;
        if (Calls.Count > 200_000) Calls.Clear();
        Calls.Add(c with { Clip = Clip, Rotation = _rotation, Scale = _scale });
    }

    public void FillRect(Rect rect, Color color) => Add(new Draw2DCall(Draw2DKind.Fill, rect, color));

    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint)
        => Add(new Draw2DCall(Draw2DKind.Texture, dest, tint, Texture: texture, Uv: uv));

    public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color)
    {
        if (!Recording) return;
        var m = MeasureText(font, text, size);
        Add(new Draw2DCall(Draw2DKind.Text, new Rect(topLeft, m), color, text, Size: size));
    }

    public Vector2 MeasureText(Font font, string text, float size)
    {
        int lines = 1, longest = 0, start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            longest = Math.Max(longest, i - start);
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(longest * CharWidth * size, lines * LineHeight * size);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
        => Add(new Draw2DCall(Draw2DKind.Line, Rect.MinMaxRect(a.x, a.y, b.x, b.y), color, Size: thickness));

    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0)
        {
            var c = _clips.Peek();
            rect = Rect.MinMaxRect(MathF.Max(c.xMin, rect.xMin), MathF.Max(c.yMin, rect.yMin),
                MathF.Min(c.xMax, rect.xMax), MathF.Min(c.yMax, rect.yMax));
            if (rect.width < 0) rect.width = 0;
            if (rect.height < 0) rect.height = 0;
        }
        _clips.Push(rect);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    public void SetTransform(float rotationDegrees, Vector2 pivot, Vector2 scale)
    {
        _rotation = rotationDegrees;
        _scale = scale;
    }

    public void Clear() => Calls.Clear();

    /// <summary>Text calls whose text equals or contains a fragment, in draw order.</summary>
    public IEnumerable<Draw2DCall> TextCalls(string fragment)
        => Calls.Where(c => c.Kind == Draw2DKind.Text && c.Text!.Contains(fragment, StringComparison.Ordinal));
}
