namespace Brakmoor.Platform;

internal static partial class Geometry
{
    /// <summary>Penetration of a capsule into a box; false when they are apart.</summary>
    public static bool CapsuleObb(in Capsule cap, in Obb box, out Contact contact)
    {
        contact = default;
        var h = box.h;
        var d2 = ClosestCapsuleObb(cap, box, out var s, out var q);
        if (d2 >= cap.r * cap.r) return false;
        var delta = s - q;
        Vector3 ln;
        if (d2 > 1e-10f)
        {
            var dist = MathF.Sqrt(d2);
            ln = delta / dist;
            contact.depth = cap.r - dist;
            var faceAxes = 0;
            for (var i = 0; i < 3; i++) if (MathF.Abs(q[i]) >= h[i] - 1e-4f) faceAxes++;
            contact.onFace = faceAxes <= 1;
        }
        else
        {
            // The core segment is inside the box: leave through the nearest face.
            var axis = 0; var best = float.PositiveInfinity;
            for (var i = 0; i < 3; i++)
            {
                var gap = h[i] - MathF.Abs(s[i]);
                if (gap < best) { best = gap; axis = i; }
            }
            ln = default;
            ln[axis] = s[axis] >= 0 ? 1f : -1f;
            contact.depth = best + cap.r;
            q = s; q[axis] = ln[axis] * h[axis];
            contact.onFace = true;
        }
        contact.normal = box.DirToWorld(ln);
        contact.point = box.ToWorld(q);
        return true;
    }

    /// <summary>Whether a capsule and a box overlap: the test of <see cref="CapsuleObb"/> without its contact.</summary>
    public static bool CapsuleTouchesObb(in Capsule cap, in Obb box) => ClosestCapsuleObb(cap, box, out _, out _) < cap.r * cap.r;

    // The closest pair of the capsule's core segment and the box, in the box's space, and its squared distance.
    private static float ClosestCapsuleObb(in Capsule cap, in Obb box, out Vector3 s, out Vector3 q)
    {
        var a = box.ToLocal(cap.a);
        var b = box.ToLocal(cap.b);
        var h = box.h;
        // Alternating projections between the segment and the box converge on the closest pair.
        s = (a + b) * 0.5f;
        q = Obb.Clamp(s, h);
        for (var i = 0; i < 6; i++)
        {
            var ns = ClosestOnSegment(a, b, q);
            var nq = Obb.Clamp(ns, h);
            var moved = (ns - s).sqrMagnitude;
            s = ns; q = nq;
            if (moved < 1e-10f) break;
        }
        return (s - q).sqrMagnitude;
    }

    /// <summary>Penetration of capsule x into capsule y (spheres included); the normal points from y to x.</summary>
    public static bool CapsuleCapsule(in Capsule x, in Capsule y, out Contact contact)
    {
        contact = default;
        ClosestSegmentSegment(x.a, x.b, y.a, y.b, out var px, out var py);
        var delta = px - py;
        var rs = x.r + y.r;
        var d2 = delta.sqrMagnitude;
        if (d2 >= rs * rs) return false;
        var dist = MathF.Sqrt(d2);
        contact.normal = dist > 1e-6f ? delta / dist : Vector3.up;
        contact.depth = rs - dist;
        contact.point = py + contact.normal * y.r;
        contact.onFace = true;
        return true;
    }

    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        var a = Vector3.Dot(d1, d1); var e = Vector3.Dot(d2, d2); var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Mathf.Clamp01(f / e); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Mathf.Clamp01(-c / a); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Mathf.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathf.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static bool SphereOverlapsObb(Vector3 c, float r, in Obb box) => (box.ClosestPoint(c) - c).sqrMagnitude <= r * r;

    public static bool SphereOverlapsCapsule(Vector3 c, float r, in Capsule cap)
    {
        var rs = r + cap.r;
        return (ClosestOnSegment(cap.a, cap.b, c) - c).sqrMagnitude <= rs * rs;
    }

    public static bool AabbRay(in Bounds b, Vector3 o, Vector3 invDir, float maxT)
    {
        Slabs(b, o, invDir, out var tmin, out var tmax);
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT;
    }

    /// <summary>
    /// Where a ray enters a box if it meets it within maxT (what <see cref="AabbRay"/> asks), else infinity. The test is
    /// monotonic: a ray that meets a box within a limit enters any box holding it no later.
    /// </summary>
    public static float AabbRayEntry(in Bounds b, Vector3 o, Vector3 invDir, float maxT)
    {
        Slabs(b, o, invDir, out var tmin, out var tmax);
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT ? tmin : float.PositiveInfinity;
    }

    private static void Slabs(in Bounds b, Vector3 o, Vector3 invDir, out float tmin, out float tmax)
    {
        var lo = b.min; var hi = b.max;
        float t1 = (lo.x - o.x) * invDir.x, t2 = (hi.x - o.x) * invDir.x;
        tmin = MathF.Min(t1, t2); tmax = MathF.Max(t1, t2);
        t1 = (lo.y - o.y) * invDir.y; t2 = (hi.y - o.y) * invDir.y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (lo.z - o.z) * invDir.z; t2 = (hi.z - o.z) * invDir.z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
    }

    /// <summary>Separating-axis test between two boxes.</summary>
    public static bool ObbObb(in Obb a, in Obb b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.ax; axes[1] = a.ay; axes[2] = a.az; axes[3] = b.ax; axes[4] = b.ay; axes[5] = b.az;
        var n = 6;
        Span<Vector3> aa = [a.ax, a.ay, a.az];
        Span<Vector3> ba = [b.ax, b.ay, b.az];
        foreach (var u in aa)
            foreach (var v in ba)
            {
                var c = Vector3.Cross(u, v);
                if (c.sqrMagnitude > 1e-8f) axes[n++] = c;
            }
        var d = b.c - a.c;
        for (var i = 0; i < n; i++)
        {
            var l = axes[i];
            var ra = a.h.x * MathF.Abs(Vector3.Dot(a.ax, l)) + a.h.y * MathF.Abs(Vector3.Dot(a.ay, l)) + a.h.z * MathF.Abs(Vector3.Dot(a.az, l));
            var rb = b.h.x * MathF.Abs(Vector3.Dot(b.ax, l)) + b.h.y * MathF.Abs(Vector3.Dot(b.ay, l)) + b.h.z * MathF.Abs(Vector3.Dot(b.az, l));
            if (MathF.Abs(Vector3.Dot(d, l)) > ra + rb) return false;
        }
        return true;
    }
}
