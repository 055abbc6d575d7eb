namespace Brakmoor.Platform;

/// <summary>Draw calls held back until the frame's layers are sorted by depth; measuring goes straight to the target.</summary>
internal sealed class CommandBuffer : IDraw2D
{
    private readonly List<Action<IDraw2D>> _ops = new();
    private readonly Func<IDraw2D> _measurer;
    private int _clipDepth;

    public CommandBuffer(Func<IDraw2D> measurer) => _measurer = measurer;

    public int Count => _ops.Count;

    public void FillRect(Rect rect, Color color) => _ops.Add(d => d.FillRect(rect, color));
    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint) => _ops.Add(d => d.DrawTexture(texture, dest, uv, tint));
    public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color) => _ops.Add(d => d.DrawText(font, text, topLeft, size, color));
    public Vector2 MeasureText(Font font, string text, float size) => _measurer().MeasureText(font, text, size);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => _ops.Add(d => d.DrawLine(a, b, thickness, color));
    public void PushClip(Rect rect) { _clipDepth++; _ops.Add(d => d.PushClip(rect)); }
    public void PopClip() { if (_clipDepth == 0) return; _clipDepth--; _ops.Add(d => d.PopClip()); }
    public void SetTransform(float rotationDegrees, Vector2 pivot, Vector2 scale) => _ops.Add(d => d.SetTransform(rotationDegrees, pivot, scale));

    /// <summary>Plays the calls into the target, closing any clip left open and resetting the transform.</summary>
    public void Replay(IDraw2D target)
    {
        foreach (var op in _ops) op(target);
        for (var i = 0; i < _clipDepth; i++) target.PopClip();
        target.SetTransform(0, Vector2.zero, Vector2.one);
    }
}
