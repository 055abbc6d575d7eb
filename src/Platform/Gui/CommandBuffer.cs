namespace Brakmoor.Platform;

/// <summary>Draw calls held back until the frame's layers are sorted by depth; measuring goes straight to the target.</summary>
internal sealed class CommandBuffer : IDraw2D
{
    internal enum Kind : byte { Fill, Texture, Text, Line, PushClip, PopClip, Transform, Kept }

    // One flat record per call keeps a frame of GUI free of per-call closures.
    internal readonly record struct Op(Kind Kind, Rect A, Rect B, Color Color, object? Asset, string? Text, float Size);

    private readonly List<Op> _ops = new();
    private readonly Func<IDraw2D> _measurer;
    private int _clipDepth;

    public CommandBuffer(Func<IDraw2D> measurer) => _measurer = measurer;

    public int Count => _ops.Count;
    internal int ClipDepth => _clipDepth;

    public void Clear()
    {
        _ops.Clear();
        _clipDepth = 0;
    }

    /// <summary>Whether the calls from <paramref name="start"/> on set a transform (the GUI matrix was changed).</summary>
    internal bool SetsTransformFrom(int start)
    {
        for (var i = start; i < _ops.Count; i++)
            if (_ops[i].Kind == Kind.Transform) return true;
        return false;
    }

    /// <summary>The calls from <paramref name="start"/> on, in an array of their own that is never changed.</summary>
    internal Op[] Copy(int start) => _ops.GetRange(start, _ops.Count - start).ToArray();

    /// <summary>Plays kept calls (leaving the clips as they found them) here, without copying them.</summary>
    internal void AppendKept(Op[] ops) => _ops.Add(new Op(Kind.Kept, default, default, default, ops, null, 0));

    public void FillRect(Rect rect, Color color) => _ops.Add(new Op(Kind.Fill, rect, default, color, null, null, 0));
    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint) => _ops.Add(new Op(Kind.Texture, dest, uv, tint, texture, null, 0));
    public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color) => _ops.Add(new Op(Kind.Text, new Rect(topLeft, Vector2.zero), default, color, font, text, size));
    public Vector2 MeasureText(Font font, string text, float size) => _measurer().MeasureText(font, text, size);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => _ops.Add(new Op(Kind.Line, new Rect(a, b), default, color, null, null, thickness));
    public void PushClip(Rect rect) { _clipDepth++; _ops.Add(new Op(Kind.PushClip, rect, default, default, null, null, 0)); }
    public void PopClip() { if (_clipDepth == 0) return; _clipDepth--; _ops.Add(new Op(Kind.PopClip, default, default, default, null, null, 0)); }
    public void SetTransform(float rotationDegrees, Vector2 pivot, Vector2 scale)
        => _ops.Add(new Op(Kind.Transform, new Rect(pivot, scale), default, default, null, null, rotationDegrees));

    /// <summary>Plays the calls into the target, closing any clip left open and resetting the transform.</summary>
    public void Replay(IDraw2D target)
    {
        foreach (var op in _ops) Play(target, op);
        for (var i = 0; i < _clipDepth; i++) target.PopClip();
        target.SetTransform(0, Vector2.zero, Vector2.one);
    }

    private static void Play(IDraw2D target, in Op op)
    {
        switch (op.Kind)
        {
            case Kind.Fill: target.FillRect(op.A, op.Color); break;
            case Kind.Texture: target.DrawTexture((Texture2D)op.Asset!, op.A, op.B, op.Color); break;
            case Kind.Text: target.DrawText((Font)op.Asset!, op.Text!, op.A.position, op.Size, op.Color); break;
            case Kind.Line: target.DrawLine(op.A.position, op.A.size, op.Size, op.Color); break;
            case Kind.PushClip: target.PushClip(op.A); break;
            case Kind.PopClip: target.PopClip(); break;
            case Kind.Transform: target.SetTransform(op.Size, op.A.position, op.A.size); break;
            case Kind.Kept:
                foreach (var kept in (Op[])op.Asset!) Play(target, kept);
                break;
        }
    }
}
