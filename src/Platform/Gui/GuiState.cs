namespace Brakmoor.Platform;

/// <summary>Tints, enabled flag, depth and matrix of the GUI calls running now; reset for every component's OnGUI.</summary>
internal static class GuiState
{
    private sealed class Values
    {
        public Color color = Color.white, backgroundColor = Color.white, contentColor = Color.white;
        public bool enabled = true, changed;
        public int depth;
        public Matrix4x4 matrix = Matrix4x4.identity;
        public Matrix4x4 inverse = Matrix4x4.identity;
    }

    private static readonly DeviceLocal<Values> State = new(() => new Values());
    // Touching the state first opens the calling component's layer, so values set before its first control count.
    private static Values V
    {
        get
        {
            if (Device.CurrentOrNull is { } d && d.TryGetSystem<GuiSystem>() is { InFrame: true } g) g.Layer();
            return State.Value;
        }
    }

    /// <summary>The tints and enabled flag together, for a control that reads them all (one look-up, not four).</summary>
    internal readonly record struct Tints(Color Color, Color Background, Color Content, bool Enabled);

    public static Tints Now
    {
        get
        {
            var v = V;
            return new Tints(v.color, v.backgroundColor, v.contentColor, v.enabled);
        }
    }

    /// <summary>Sets the tints and enabled flag together (as <see cref="Now"/> read them).</summary>
    public static void Set(Tints t)
    {
        var v = V;
        v.color = t.Color;
        v.backgroundColor = t.Background;
        v.contentColor = t.Content;
        v.enabled = t.Enabled;
    }

    public static Color color { get => V.color; set => V.color = value; }
    public static Color backgroundColor { get => V.backgroundColor; set => V.backgroundColor = value; }
    public static Color contentColor { get => V.contentColor; set => V.contentColor = value; }
    public static bool enabled { get => V.enabled; set => V.enabled = value; }
    public static bool changed { get => V.changed; set => V.changed = value; }
    public static int depth { get => V.depth; set => V.depth = value; }

    public static Matrix4x4 matrix
    {
        get => V.matrix;
        set
        {
            V.matrix = value;
            V.inverse = value.inverse;
            if (GuiSystem.Get() is { InFrame: true } g) ApplyTransform(g.Layer().Buffer);
        }
    }

    public static bool IsIdentity => IsIdentityMatrix(V.matrix);

    private static bool IsIdentityMatrix(Matrix4x4 m)
        => m.m00 == 1 && m.m11 == 1 && m.m01 == 0 && m.m10 == 0 && m.m03 == 0 && m.m13 == 0;

    /// <summary>Depth and matrix as every component's OnGUI starts with them (read without opening a layer).</summary>
    public static bool Untouched
    {
        get
        {
            var v = State.Value;
            return v.depth == 0 && IsIdentityMatrix(v.matrix);
        }
    }

    public static Font? SkinFont => Device.CurrentOrNull is { } d ? d.TryGetSystem<GuiSystem>()?.skin.font : null;

    public static void ResetForComponent()
    {
        if (Device.CurrentOrNull is null) return;
        var v = State.Value;
        v.color = v.backgroundColor = v.contentColor = Color.white;
        v.enabled = true;
        v.changed = false;
        v.depth = 0;
        v.matrix = v.inverse = Matrix4x4.identity;
    }

    public static Vector2 InverseMatrixPoint(Vector2 p)
    {
        if (IsIdentityMatrix(V.matrix)) return p;
        var q = V.inverse.MultiplyPoint3x4(new Vector3(p.x, p.y, 0));
        return new Vector2(q.x, q.y);
    }

    public static Rect MatrixBounds(Rect r)
    {
        if (IsIdentityMatrix(V.matrix)) return r;
        var m = V.matrix;
        Vector2 T(float x, float y) { var q = m.MultiplyPoint3x4(new Vector3(x, y, 0)); return new Vector2(q.x, q.y); }
        var a = T(r.xMin, r.yMin); var b = T(r.xMax, r.yMin); var c = T(r.xMin, r.yMax); var d = T(r.xMax, r.yMax);
        return Rect.MinMaxRect(MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)),
            MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)), MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)));
    }

    /// <summary>Expresses the matrix as rotation and scale about a pivot, which is what the drawer accepts.</summary>
    public static void ApplyTransform(IDraw2D d)
    {
        var m = V.matrix;
        if (IsIdentityMatrix(m)) { d.SetTransform(0, Vector2.zero, Vector2.one); return; }
        var sx = MathF.Sqrt(m.m00 * m.m00 + m.m10 * m.m10);
        var sy = MathF.Sqrt(m.m01 * m.m01 + m.m11 * m.m11);
        var angle = MathF.Atan2(m.m10, m.m00) * Mathf.Rad2Deg;
        // The pivot is the fixed point p = A p + t.
        float a = 1 - m.m00, b = -m.m01, c = -m.m10, e = 1 - m.m11;
        var det = a * e - b * c;
        var pivot = MathF.Abs(det) < 1e-6f ? Vector2.zero : new Vector2((m.m03 * e - b * m.m13) / det, (a * m.m13 - c * m.m03) / det);
        d.SetTransform(angle, pivot, new Vector2(sx, sy));
    }
}
