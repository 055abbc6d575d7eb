namespace Brakmoor.Platform;

/// <summary>A box in world space: centre, unit axes and half extents.</summary>
internal struct Obb
{
    public Vector3 c, ax, ay, az, h;

    public Obb(Vector3 center, Quaternion rotation, Vector3 half)
    {
        c = center; h = half;
        ax = rotation * Vector3.right; ay = rotation * Vector3.up; az = rotation * Vector3.forward;
    }

    public readonly Vector3 ToLocal(Vector3 p) { var r = p - c; return new Vector3(Vector3.Dot(r, ax), Vector3.Dot(r, ay), Vector3.Dot(r, az)); }
    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    public readonly Vector3 ToWorld(Vector3 l) => c + ax * l.x + ay * l.y + az * l.z;
    public readonly Vector3 DirToWorld(Vector3 l) => ax * l.x + ay * l.y + az * l.z;

    public readonly Bounds Aabb()
    {
        var e = new Vector3(
            MathF.Abs(ax.x) * h.x + MathF.Abs(ay.x) * h.y + MathF.Abs(az.x) * h.z,
            MathF.Abs(ax.y) * h.x + MathF.Abs(ay.y) * h.y + MathF.Abs(az.y) * h.z,
            MathF.Abs(ax.z) * h.x + MathF.Abs(ay.z) * h.y + MathF.Abs(az.z) * h.z);
        return new Bounds { center = c, extents = e };
    }

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var l = ToLocal(p);
        return ToWorld(Clamp(l, h));
    }

    public static Vector3 Clamp(Vector3 l, Vector3 h)
        => new(Mathf.Clamp(l.x, -h.x, h.x), Mathf.Clamp(l.y, -h.y, h.y), Mathf.Clamp(l.z, -h.z, h.z));
}

/// <summary>A segment with a radius in world space; a sphere has both ends equal.</summary>
internal struct Capsule
{
    public Vector3 a, b;
    public float r;
    public Capsule(Vector3 a, Vector3 b, float r) { this.a = a; this.b = b; this.r = r; }

    public readonly Bounds Aabb() => Bounds.FromMinMax(Vector3.Min(a, b) - Vector3.one * r, Vector3.Max(a, b) + Vector3.one * r);
}

/// <summary>The result of pushing a shape out of a collider.</summary>
internal struct Contact
{
    /// <summary>Points from the collider toward the shape.</summary>
    public Vector3 normal;
    public Vector3 point;
    public float depth;
    /// <summary>True when the touching part of a box is a face, false on an edge or corner.</summary>
    public bool onFace;
}

/// <summary>Ray, sweep and contact tests between the basic shapes.</summary>
internal static partial class Geometry
{
    public const float Eps = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var d = b - a;
        var dd = Vector3.Dot(d, d);
        if (dd < 1e-12f) return a;
        var t = Mathf.Clamp01(Vector3.Dot(p - a, d) / dd);
        return a + d * t;
    }

    /// <summary>Ray against a box; a ray starting inside the box does not hit it.</summary>
    public static bool RayObb(in Obb box, Vector3 p, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        var o = box.ToLocal(p);
        var d = box.DirToLocal(dir);
        if (!RayAabbLocal(o, d, box.h, out t, out var ln) || t > maxT) { normal = default; return false; }
        normal = box.DirToWorld(ln);
        return true;
    }

    /// <summary>Slab test in box space; false when the origin is inside or the box is behind.</summary>
    public static bool RayAabbLocal(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 normal)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var axis = -1; var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) { t = 0; normal = default; return false; }
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = i; sign = di > 0 ? -1f : 1f; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; normal = default; return false; }
        }
        t = tmin;
        normal = default;
        if (axis < 0 || tmin < 0f) return false;
        normal[axis] = sign;
        return true;
    }

    /// <summary>Ray against a sphere; a ray starting inside does not hit.</summary>
    public static bool RaySphere(Vector3 p, Vector3 dir, Vector3 c, float r, out float t)
    {
        var m = p - c;
        var b = Vector3.Dot(m, dir);
        var cc = Vector3.Dot(m, m) - r * r;
        t = 0;
        if (cc <= 0f || b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Ray against a capsule; a ray starting inside does not hit.</summary>
    public static bool RayCapsule(in Capsule cap, Vector3 p, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity; normal = default;
        var rr = cap.r * cap.r;
        if ((p - ClosestOnSegment(cap.a, cap.b, p)).sqrMagnitude <= rr) return false;
        var d = cap.b - cap.a;
        var dd = Vector3.Dot(d, d);
        var found = false;
        if (dd > 1e-12f)
        {
            var m = p - cap.a;
            var nd = Vector3.Dot(dir, d);
            var md = Vector3.Dot(m, d);
            var A = dd - nd * nd;
            if (A > 1e-9f)
            {
                var B = dd * Vector3.Dot(m, dir) - nd * md;
                var C = dd * (Vector3.Dot(m, m) - rr) - md * md;
                var disc = B * B - A * C;
                if (disc >= 0f)
                {
                    var tc = (-B - MathF.Sqrt(disc)) / A;
                    var s = md + tc * nd;
                    if (tc >= 0f && s >= 0f && s <= dd) { t = tc; found = true; }
                }
            }
        }
        if (RaySphere(p, dir, cap.a, cap.r, out var ta) && ta < t) { t = ta; found = true; }
        if (dd > 1e-12f && RaySphere(p, dir, cap.b, cap.r, out var tb) && tb < t) { t = tb; found = true; }
        if (!found || t > maxT) return false;
        var q = p + dir * t;
        normal = (q - ClosestOnSegment(cap.a, cap.b, q)).normalized;
        return true;
    }

    /// <summary>A sphere of radius r swept along a ray against a box; boxes it starts in are skipped.</summary>
    public static bool SweepSphereObb(in Obb box, Vector3 p, Vector3 dir, float r, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0; normal = default; point = default;
        var o = box.ToLocal(p);
        var h = box.h;
        if ((o - Obb.Clamp(o, h)).sqrMagnitude <= r * r) return false;
        var d = box.DirToLocal(dir);
        var he = h + Vector3.one * r;
        if (!RayAabbLocal(o, d, he, out var te, out var ln) || te > maxT) return false;
        var e = o + d * te;
        int outside = 0, mask = 0;
        for (var i = 0; i < 3; i++)
            if (MathF.Abs(e[i]) > h[i]) { outside++; mask |= 1 << i; }
        if (outside <= 1)
        {
            t = te;
            normal = box.DirToWorld(ln);
            point = box.ToWorld(e - ln * r);
            return true;
        }
        // Edge or corner region: the rounded box is made of capsules along the edges there.
        var best = float.PositiveInfinity; var bestN = Vector3.zero;
        var corner = new Vector3(MathF.CopySign(h.x, e.x), MathF.CopySign(h.y, e.y), MathF.CopySign(h.z, e.z));
        for (var k = 0; k < 3; k++)
        {
            if (outside == 2 && (mask & (1 << k)) != 0) continue;
            var a = corner; var b = corner;
            a[k] = -h[k]; b[k] = h[k];
            if (RayCapsule(new Capsule(a, b, r), o, d, maxT, out var tc, out var nc) && tc < best) { best = tc; bestN = nc; }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        normal = box.DirToWorld(bestN);
        point = box.ToWorld(o + d * best - bestN * r);
        return true;
    }

    /// <summary>A sphere swept against a capsule (or sphere); ones it starts in are skipped.</summary>
    public static bool SweepSphereCapsule(in Capsule cap, Vector3 p, Vector3 dir, float r, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        var grown = new Capsule(cap.a, cap.b, cap.r + r);
        point = default;
        if (!RayCapsule(grown, p, dir, maxT, out t, out normal)) return false;
        point = p + dir * t - normal * r;
        return true;
    }
}
