namespace Brakmoor.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<int> _found = new();
    private readonly Dictionary<Collider, int> _perCollider = new(ReferenceEqualityComparer.Instance);

    internal bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Accept(Collider c, int mask, bool triggers)
        => c.Queryable && (mask & (1 << c.Layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// Casts a ray (radius 0) or a sphere. With <paramref name="all"/> every collider met is listed once
    /// (its nearest shape), otherwise only the nearest hit. Shapes the cast starts inside are not met.
    /// </summary>
    internal void Cast(Vector3 origin, Vector3 dir, float maxDist, float radius, int mask, bool triggers, bool all, List<RaycastHit> into)
    {
        into.Clear();
        if (float.IsNaN(maxDist) || maxDist < 0f) return;
        dir = dir.normalized;
        if (dir.sqrMagnitude < 0.5f) return;
        Sync();
        _perCollider.Clear();
        var best = maxDist;

        float Visit(Collider c, int sub, float maxT)
        {
            bool ok;
            float t; Vector3 n, p;
            if (radius <= 0f)
            {
                ok = c.RayPrim(sub, origin, dir, maxT, out t, out n);
                p = origin + dir * t;
            }
            else ok = c.SweepSpherePrim(sub, origin, dir, radius, maxT, out t, out n, out p);
            if (!ok || t > maxT) return maxT;
            var hit = new RaycastHit { point = p, normal = n, distance = t, collider = c };
            if (!all)
            {
                if (into.Count == 0) into.Add(hit); else into[0] = hit;
                best = t;
                return t;
            }
            if (_perCollider.TryGetValue(c, out var at)) { if (t < into[at].distance) into[at] = hit; }
            else { _perCollider[c] = into.Count; into.Add(hit); }
            return maxT;
        }

        var prims = _tree.Prims;
        _tree.Ray(origin, dir, maxDist, radius, (i, maxT) =>
        {
            ref var prim = ref prims[i];
            var c = prim.collider;
            return c.inTree && Accept(c, mask, triggers) ? Visit(c, prim.sub, maxT) : maxT;
        });
        var inv = Bvh.Inverse(dir);
        foreach (var c in triggers ? _loose : LooseSolids())
        {
            if (!Accept(c, mask, triggers)) continue;
            c.Refresh();
            for (var s = 0; s < c.PrimCount; s++)
            {
                var b = c.PrimBounds(s);
                b.Expand(radius * 2f);
                if (!Geometry.AabbRay(b, origin, inv, all ? maxDist : best)) continue;
                Visit(c, s, all ? maxDist : best);
            }
        }
        if (all) into.Sort((a, b) => a.distance.CompareTo(b.distance));
    }

    /// <summary>Colliders whose shapes come within the sphere, each once.</summary>
    internal void OverlapSphere(Vector3 center, float radius, int mask, bool triggers, List<Collider> into)
    {
        into.Clear();
        Sync();
        var box = new Bounds(center, Vector3.one * (radius * 2f));
        _found.Clear();
        _tree.Overlap(box, _found);
        var prims = _tree.Prims;
        _perCollider.Clear();
        foreach (var i in _found)
        {
            var c = prims[i].collider;
            if (!c.inTree || _perCollider.ContainsKey(c) || !Accept(c, mask, triggers)) continue;
            if (!c.OverlapSpherePrim(prims[i].sub, center, radius)) continue;
            _perCollider[c] = 0;
            into.Add(c);
        }
        foreach (var c in triggers ? _loose : LooseSolids())
        {
            if (!Accept(c, mask, triggers)) continue;
            c.Refresh();
            for (var s = 0; s < c.PrimCount; s++)
                if (c.PrimBounds(s).Intersects(box) && c.OverlapSpherePrim(s, center, radius)) { into.Add(c); break; }
        }
    }

    /// <summary>Candidates near a box: every live collider whose shape boxes touch it, with the shape index.</summary>
    /// <summary>Which colliders a broad-phase gather wants: triggers for trigger contacts, solids for moves and bodies.</summary>
    internal enum Gather { Triggers, Solids }

    /// <summary>
    /// The queryable colliders of one kind whose shapes may touch a box. The kind is checked before a moving collider's
    /// shape is brought up to date: each soldier's controller asks every fixed step, and most movers are of the other kind.
    /// </summary>
    internal void Nearby(Bounds box, List<(Collider Collider, int Sub)> into, Gather kind)
    {
        into.Clear();
        Sync();
        _found.Clear();
        var triggers = kind == Gather.Triggers;
        var tree = triggers ? _triggerTree : _tree;
        tree.Overlap(box, _found);
        var prims = tree.Prims;
        foreach (var i in _found)
        {
            var c = prims[i].collider;
            if (c.isTrigger == triggers && c.inTree && c.Queryable) into.Add((c, prims[i].sub));
        }
        foreach (var c in triggers ? LooseTriggers() : LooseSolids())
        {
            if (c.isTrigger != triggers || !c.Queryable) continue;
            c.Refresh();
            for (var s = 0; s < c.PrimCount; s++)
                if (c.PrimBounds(s).Intersects(box)) into.Add((c, s));
        }
    }
}
