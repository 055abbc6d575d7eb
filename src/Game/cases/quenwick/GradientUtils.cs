using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases.Quenwick;

/// <summary>The maths of the two gradient effects.</summary>
public static class GradientUtils
{
    public readonly struct Matrix2x3
    {
        public readonly float m00, m01, m02, m10, m11, m12;

        public Matrix2x3(float m00, float m01, float m02, float m10, float m11, float m12)
        {
            this.m00 = m00; this.m01 = m01; this.m02 = m02;
            this.m10 = m10; this.m11 = m11; this.m12 = m12;
        }

        public static Vector2 operator *(Matrix2x3 m, Vector2 v) => new(m.m00 * v.x - m.m01 * v.y + m.m02, m.m10 * v.x + m.m11 * v.y + m.m12);
    }

    private static readonly Vector2[] ms_verticesPositions = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

    /// <summary>The unit square's corners: top-left, top-right, bottom-right, bottom-left.</summary>
    public static Vector2[] VerticePositions => ms_verticesPositions;

    /// <summary>Maps a point of <paramref name="rect"/> into the direction's frame; the second row gives the gradient's position.</summary>
    public static Matrix2x3 LocalPositionMatrix(Rect rect, Vector2 dir)
    {
        float c = dir.x, s = dir.y;
        var ax = rect.xMin / rect.width + 0.5f;
        var ay = rect.yMin / rect.height + 0.5f;
        return new Matrix2x3(c / rect.width, s / rect.height, -(ax * c - ay * s - 0.5f),
            s / rect.width, c / rect.height, -(ax * s + ay * c - 0.5f));
    }

    public static Vector2 RotationDir(float angle)
    {
        var rad = angle * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    /// <summary>Bends a direction by the rectangle's height-to-width ratio, so the gradient keeps its angle on screen.</summary>
    public static Vector2 CompensateAspectRatio(Rect rect, Vector2 dir)
    {
        var v = new Vector2(dir.x * rect.height / rect.width, dir.y);
        var length = MathF.Sqrt(v.x * v.x + v.y * v.y);
        return length <= 1e-5f ? Vector2.zero : new Vector2(v.x / length, v.y / length);
    }

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : (v - a) / (b - a);

    /// <summary>Two-way blend of four colours with no clamping, so points outside the square extrapolate.</summary>
    public static Color Bilerp(Color a1, Color a2, Color b1, Color b2, Vector2 t)
        => Unclamped(Unclamped(a1, a2, t.x), Unclamped(b1, b2, t.x), t.y);

    public static void Lerp(UIVertex a, UIVertex b, float t, ref UIVertex c)
    {
        c.position = a.position + (b.position - a.position) * t;
        c.uv0 = a.uv0 + (b.uv0 - a.uv0) * t;
        c.color = new Color32(Channel(a.color.r, b.color.r, t), Channel(a.color.g, b.color.g, t), Channel(a.color.b, b.color.b, t), Channel(a.color.a, b.color.a, t));

        static byte Channel(byte x, byte y, float k) => (byte)(x + (y - x) * k);
    }

    private static Color Unclamped(Color p, Color q, float k) => new(p.r + (q.r - p.r) * k, p.g + (q.g - p.g) * k, p.b + (q.b - p.b) * k, p.a + (q.a - p.a) * k);

    /// <summary>A vertex colour times a colour, written back to 8 bits with halves rounded to even (127.5 gives 128).</summary>
    internal static Color32 Multiply(Color32 vertex, Color g)
        => new(Byte(vertex.r / 255f * g.r), Byte(vertex.g / 255f * g.g), Byte(vertex.b / 255f * g.b), Byte(vertex.a / 255f * g.a));

    private static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
