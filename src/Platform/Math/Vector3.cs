/*
 * Provides the three-component vector that the rotation, matrix and navigation code builds on,
 * with products, projections, angles and smoothing. Static methods return new values, while the
 * instance methods Normalize, Set and Scale change the vector in place. The == operator accepts
 * points closer than about 1E-05, whereas Equals and the hash code compare components exactly.
 * Implicit conversions connect it with Vector2, dropping z one way and filling in 0 the other.
 */
using System.Globalization;

namespace Brakmoor.Platform;

/// <summary>A point or direction: y up, +z forward, x right.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x, y, z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0, 0, 0);
    public static Vector3 one => new(1, 1, 1);
    public static Vector3 up => new(0, 1, 0);
    public static Vector3 down => new(0, -1, 0);
    public static Vector3 left => new(-1, 0, 0);
    public static Vector3 right => new(1, 0, 0);
    public static Vector3 forward => new(0, 0, 1);
    public static Vector3 back => new(0, 0, -1);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: x = value; break; case 1: y = value; break; case 2: z = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    public readonly Vector3 normalized
    {
        get
        {
            var m = magnitude;
            // Vectors of length 1E-05 or less become zero, so callers such as
            // Quaternion.LookRotation must expect a zero result.
            return m > 1E-05f ? this / m : zero;
        }
    }

    public void Normalize() => this = normalized;
    public void Set(float nx, float ny, float nz) { x = nx; y = ny; z = nz; }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// The order of arguments sets the sign: up × forward is right, and forward × up is left. The
    /// result is zero for parallel inputs, which LookRotation tests for.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b)
        => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static float Magnitude(Vector3 v) => v.magnitude;
    public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;
    public static Vector3 Normalize(Vector3 v) => v.normalized;
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public void Scale(Vector3 s) { x *= s.x; y *= s.y; z *= s.z; }
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    /// <summary>
    /// Clamps t and leaves the arithmetic to LerpUnclamped, which extrapolates outside 0 to 1.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var dist = d.magnitude;
        // Within one step the target itself is returned, so repeated calls settle on it exactly.
        // The zero test also keeps a negative step from dividing by zero.
        if (dist <= maxDistanceDelta || dist == 0f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>
    /// Tests squared lengths first, so a vector within the limit comes back unchanged and needs no
    /// square root.
    /// </summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        => v.sqrMagnitude > maxLength * maxLength ? v.normalized * maxLength : v;

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // Guards the division below: a zero-length input has no direction, and the result is 0.
        if (denom < 1E-15f) return 0f;
        // Keeps rounding from taking the cosine outside [-1, 1], where Acos would give NaN.
        var dot = Mathf.Clamp(Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        // The cross product points along axis when the turn is positive about it: forward to right
        // about up gives 90, and the reverse gives -90.
        var sign = MathF.Sign(Dot(axis, Cross(from, to)));
        // A sign of 0 counts as positive, so opposite vectors give 180 and not 0.
        return sign < 0 ? -angle : angle;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sqr = Dot(onNormal, onNormal);
        // Dividing by the squared length means onNormal need not be a unit vector; one that is
        // nearly zero gives zero.
        return sqr < Mathf.Epsilon ? zero : onNormal * (Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// Removes the part along the normal, leaving the part that lies in the plane.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);
    /// <summary>
    /// Expects a unit normal, since nothing here divides by its length. (1, -1, 0) against up has a
    /// dot product of -1 and becomes (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - 2f * Dot(inNormal, inDirection) * inNormal;

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The axes are smoothed independently, so maxSpeed is applied per axis and not to the
        // length of the movement.
        var vx = currentVelocity.x; var vy = currentVelocity.y; var vz = currentVelocity.z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.x, target.x, ref vx, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.y, target.y, ref vy, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.z, target.z, ref vz, smoothTime, maxSpeed, deltaTime));
        // Hands the updated speeds back; the caller must keep this value and pass it in again on
        // the next step for the motion to stay smooth.
        currentVelocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>
    /// Uses the current frame time and no speed limit.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    /// <summary>
    /// Compares the squared distance with a small tolerance; NaN in any component makes this false.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    /// <summary>
    /// Drops z silently, so going to Vector2 and back loses it.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => ToString("F2");
    public readonly string ToString(string format)
        => "(" + x.ToString(format, CultureInfo.InvariantCulture) + ", " + y.ToString(format, CultureInfo.InvariantCulture) + ", " + z.ToString(format, CultureInfo.InvariantCulture) + ")";
}
