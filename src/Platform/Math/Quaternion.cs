/*
 * Represents rotations as quaternions and converts them from and to angle and axis, Euler angles,
 * look directions and basis vectors. Products apply the right operand first, and rotating a vector
 * assumes unit length, which is why the blending and basis code normalises. A quaternion and its
 * negation are the same rotation, so Angle and the interpolators settle the sign before they
 * measure or blend. Slerp falls back on LerpUnclamped for close rotations, and RotateTowards
 * combines Angle with SlerpUnclamped.
 */
using System.Globalization;

namespace Brakmoor.Platform;

/// <summary>A rotation. Euler angles apply z, then x, then y, in degrees.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0, 0, 0, 1);

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        // The axis may have any usable length, since it is normalised here; the angle is in
        // degrees and is halved because a quaternion stores half angles.
        var n = axis.normalized;
        var half = angle * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z)
        => AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            // The formulas below hold for unit quaternions, so a scaled one is normalised first.
            var q = Normalize(this);
            // This is the sine of the x angle, read from the rotation matrix that Euler's y, x, z
            // product gives.
            var sx = 2f * (q.w * q.x - q.y * q.z);
            float ex, ey, ez;
            // Near ±90° of pitch the y and z turns share one axis and can't be told apart, and
            // rounding could push sx past 1, where Asin gives NaN. The whole turn is then reported
            // as y with z at 0: Euler(90, 30, 10) reads back as about (90, 20, 0).
            if (MathF.Abs(sx) > 0.99999f)
            {
                ex = MathF.CopySign(90f, sx);
                ey = MathF.Atan2(-2f * (q.x * q.z - q.w * q.y), 1f - 2f * (q.y * q.y + q.z * q.z)) * Mathf.Rad2Deg;
                ez = 0f;
            }
            else
            {
                ex = MathF.Asin(sx) * Mathf.Rad2Deg;
                ey = MathF.Atan2(2f * (q.x * q.z + q.w * q.y), 1f - 2f * (q.x * q.x + q.y * q.y)) * Mathf.Rad2Deg;
                ez = MathF.Atan2(2f * (q.x * q.y + q.w * q.z), 1f - 2f * (q.x * q.x + q.z * q.z)) * Mathf.Rad2Deg;
            }
            return new Vector3(Wrap360(ex), Wrap360(ey), Wrap360(ez));
        }
        set => this = Euler(value);
    }

    private static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so -90 stays -90 and needs the 360 added to become
        // 270. Values a hair under 360 snap to 0, so a tiny negative angle from rounding does not
        // read as a full turn.
        a %= 360f;
        if (a < 0f) a += 360f;
        return a >= 359.9999f ? 0f : a;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = forward.normalized;
        // A zero or nearly zero direction has no facing, so the result is the identity.
        if (f.sqrMagnitude < 1e-10f) return identity;
        // The cross product vanishes when upwards is zero or parallel to f, which the next test
        // catches.
        var r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-10f)
        {
            // Looking straight along the up axis: any right vector orthogonal to it serves.
            r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.forward, f);
            if (r.sqrMagnitude < 1e-10f) r = Vector3.right;
        }
        r = r.normalized;
        // Recomputing up from f and r makes the basis perpendicular even when upwards was tilted;
        // forward is kept exactly and upwards only sets the roll.
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // Columns r, u, f of the rotation matrix.
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        // The inputs must be unit vectors at right angles with r × u = f. The branches solve for
        // the largest component first, which keeps the divisor s at about 2 or more and avoids
        // dividing by a value near zero.
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            // Here s is four times w; in the other branches it is four times x, y or z.
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            // A half turn about y lands here: the diagonal is (-1, 1, -1), s is 4 and the result
            // is (0, 1, 0, 0).
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.normalized; var b = to.normalized;
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        // Opposite vectors have a zero cross product and so no axis of their own. Any
        // perpendicular axis gives a valid half turn; up is used when a lies along right.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        var c = Vector3.Cross(a, b);
        // Adding 1 to the dot product gives the half-angle quaternion once normalised, without
        // trigonometry. Right to up gives (0, 0, 1, 1), which normalises to 90° about z.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    public static Quaternion Inverse(Quaternion q)
    {
        var n = Dot(q, q);
        // Dividing the conjugate by the squared length gives a true inverse for non-unit input
        // too; a zero quaternion gives the identity.
        return n > 0f ? new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n) : identity;
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs treats q and -q as the same rotation, and Min keeps rounding from pushing the value
        // past 1, where Acos gives NaN.
        var d = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        // Angles under about 0.16° read as exactly 0, which RotateTowards relies on to finish at
        // its target.
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Normalize(Quaternion q)
    {
        var m = MathF.Sqrt(Dot(q, q));
        // A length below Mathf.Epsilon gives the identity instead of a division by almost zero.
        return m < Mathf.Epsilon ? identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public readonly Quaternion normalized => Normalize(this);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a); b = Normalize(b);
        var d = Dot(a, b);
        // Negating b picks the shorter way round without changing the rotation it stands for.
        if (d < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); d = -d; }
        // With nearly equal rotations sin(theta) approaches 0 and the weights below lose
        // precision, so a normalised straight blend takes over.
        if (d > 0.9995f) return LerpUnclamped(a, b, t);
        var theta = MathF.Acos(d);
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        // The share of the angle to cover is capped at 1 so the turn can't overshoot: 90° apart
        // with a step of 30° gives t = 1/3. An angle of 0 returns early and avoids dividing by it.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // Expands the unit quaternion into its rotation matrix, sharing the doubled products,
        // which costs less than two quaternion products.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>
    /// Tolerant comparison meant for unit quaternions. The sign counts, so q and -q differ here
    /// although Angle between them is 0; Equals compares the components exactly.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"({x:F5}, {y:F5}, {z:F5}, {w:F5})");
}
