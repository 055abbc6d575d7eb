/*
 * Turns local settings such as centre, size and radius into one cached world shape per collider,
 * and answers ray, sweep, contact, overlap and closest-point queries by handing that shape to
 * Geometry. A setter only stores its value and calls Edited; the next Refresh sees the changed
 * edit count or transform version and calls UpdateShape. The query methods read the cache as it
 * stands, so Refresh has to run before them. Spheres and capsules share one set of queries because
 * both are stored as a segment with a radius.
 */
namespace Brakmoor.Platform;

/// <summary>A box around a local centre, scaled and turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.one;
    internal Obb obb;

    /// <summary>
    /// Setting the centre leaves obb stale until the next Refresh, as Edited only raises the edit
    /// count.
    /// </summary>
    public Vector3 center { get => _center; set { _center = value; Edited(); } }
    public Vector3 size { get => _size; set { _size = value; Edited(); } }

    internal override void UpdateShape()
    {
        var t = transform;
        // Abs keeps the half extents non-negative under mirrored scales or negative sizes, since
        // Obb.Clamp uses them as a range from -h to h; scale -3 with size 2 gives a half extent of
        // 3.
        obb = new Obb(t.TransformPoint(_center), t.rotation, Vector3.Scale(Abs(t.lossyScale), Abs(_size)) * 0.5f);
    }

    internal override Vector3 Middle => _center;
    /// <summary>
    /// Half the scaled diagonal, which reaches the corners however the box is turned; signs drop
    /// out in the magnitude.
    /// </summary>
    internal override float Extent(Vector3 s) => Vector3.Scale(s, _size).magnitude * 0.5f;

    internal override Bounds PrimBounds(int sub) => obb.Aabb();
    internal override bool RayPrim(int sub, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n) => Geometry.RayObb(obb, o, d, maxT, out t, out n);
    internal override bool SweepSpherePrim(int sub, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 n, out Vector3 p)
        => Geometry.SweepSphereObb(obb, o, d, r, maxT, out t, out n, out p);
    internal override bool CapsuleContactPrim(int sub, in Capsule cap, out Contact c) => Geometry.CapsuleObb(cap, obb, out c);
    internal override bool CapsuleTouchesPrim(int sub, in Capsule cap) => Geometry.CapsuleTouchesObb(cap, obb);
    internal override bool OverlapSpherePrim(int sub, Vector3 c, float r) => Geometry.SphereOverlapsObb(c, r, obb);
    internal override Vector3 ClosestPointPrim(int sub, Vector3 p) => obb.ClosestPoint(p);
}

/// <summary>Colliders whose world shape is a segment with a radius.</summary>
public abstract class RoundCollider : Collider
{
    internal Capsule cap;

    internal override Bounds PrimBounds(int sub) => cap.Aabb();
    internal override bool RayPrim(int sub, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n) => Geometry.RayCapsule(cap, o, d, maxT, out t, out n);
    internal override bool SweepSpherePrim(int sub, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 n, out Vector3 p)
        => Geometry.SweepSphereCapsule(cap, o, d, r, maxT, out t, out n, out p);
    /// <summary>
    /// The queried capsule goes first so that the normal points from this collider toward it, as
    /// Contact requires.
    /// </summary>
    internal override bool CapsuleContactPrim(int sub, in Capsule c, out Contact contact) => Geometry.CapsuleCapsule(c, cap, out contact);
    internal override bool OverlapSpherePrim(int sub, Vector3 c, float r) => Geometry.SphereOverlapsCapsule(c, r, cap);
    internal override Vector3 ClosestPointPrim(int sub, Vector3 p)
    {
        var s = Geometry.ClosestOnSegment(cap.a, cap.b, p);
        var d = p - s;
        // A point inside is returned unchanged; past this test d is longer than the radius, so it
        // is not zero when normalized.
        return d.sqrMagnitude <= cap.r * cap.r ? p : s + d.normalized * cap.r;
    }

    /// <summary>A capsule's reach from its middle whatever its axis: its ends and its round lie within the larger of its radius and half height.</summary>
    internal static float CapsuleExtent(Vector3 s, float radius, float height)
        => MaxAbs(s) * MathF.Max(MathF.Abs(radius), MathF.Abs(height) * 0.5f);

    /// <summary>World capsule of an upright-or-turned local capsule (direction 0 = x, 1 = y, 2 = z).</summary>
    internal static Capsule Build(Transform t, Vector3 center, float radius, float height, int direction)
    {
        var s = Abs(t.lossyScale);
        var axisScale = direction == 0 ? s.x : direction == 2 ? s.z : s.y;
        // A capsule has a single radius, so the larger of the two scales across the axis is used.
        var radScale = direction == 0 ? MathF.Max(s.y, s.z) : direction == 2 ? MathF.Max(s.x, s.y) : MathF.Max(s.x, s.z);
        var r = MathF.Abs(radius) * radScale;
        // Height includes the round ends, so the radius is taken off: height 2 and radius 0.5 at
        // scale 1 give 0.5. The floor at zero turns a capsule shorter than its diameter into a
        // sphere.
        var half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var axis = direction == 0 ? Vector3.right : direction == 2 ? Vector3.forward : Vector3.up;
        var c = t.TransformPoint(center);
        var a = t.rotation * axis * half;
        return new Capsule(c - a, c + a, r);
    }
}

public sealed class SphereCollider : RoundCollider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Edited(); } }
    public float radius { get => _radius; set { _radius = value; Edited(); } }

    internal override Vector3 Middle => _center;
    internal override float Extent(Vector3 s) => MaxAbs(s) * MathF.Abs(_radius);

    internal override void UpdateShape()
    {
        var c = transform.TransformPoint(_center);
        // Equal ends make a sphere, which stays round under uneven scale: radius 0.5 at scale (1,
        // 2, 3) becomes 1.5.
        cap = new Capsule(c, c, MathF.Abs(_radius) * MaxAbs(transform.lossyScale));
    }
}

public sealed class CapsuleCollider : RoundCollider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    /// <summary>
    /// The setter clamps this to 0 to 2, so 5 is stored as 2.
    /// </summary>
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; Edited(); } }
    public float radius { get => _radius; set { _radius = value; Edited(); } }
    public float height { get => _height; set { _height = value; Edited(); } }
    /// <summary>The axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); Edited(); } }

    internal override void UpdateShape() => cap = Build(transform, _center, _radius, _height, _direction);

    internal override Vector3 Middle => _center;
    internal override float Extent(Vector3 s) => CapsuleExtent(s, _radius, _height);
}
