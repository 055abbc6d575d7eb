namespace Brakmoor.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<int> _found = new();
    private readonly Dictionary<Collider, int> _perCollider = new(ReferenceEqualityComparer.Instance);

    internal bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Accept(Collider c, int mask, bool triggers)
        => c.Queryable && (mask & (1 << c.Layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>Set by a nearest cast with a filter: another collider was met at the very distance of the nearest hit.</summary>
    internal bool lastCastTied;

    /// <summary>
    /// Casts a ray (radius 0) or a sphere. With <paramref name="all"/> every collider met is listed once
    /// (its nearest shape), otherwise only the nearest hit. Shapes the cast starts inside are not met. A nearest cast
    /// given <paramref name="skip"/> passes over the colliders it names and keeps the first shape met at the nearest
    /// distance, as the listing does, telling in <see cref="lastCastTied"/> whether another collider lay at that distance.
    /// </summary>
    internal void Cast(Vector3 origin, Vector3 dir, float maxDist, float radius, int mask, bool triggers, bool all, List<RaycastHit> into,
        Func<Collider, bool>? skip = null)
    {
        into.Clear();
        lastCastTied = false;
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
            if (skip is not null)
            {
                if (into.Count == 0 || t < into[0].distance)
                {
                    if (into.Count == 0) into.Add(hit); else into[0] = hit;
                    lastCastTied = false;
                }
                else if (t == into[0].distance && into[0].collider != c) lastCastTied = true;
                best = into[0].distance;
                return best;
            }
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
            return c.inTree && Accept(c, mask, triggers) && (skip is null || !skip(c)) ? Visit(c, prim.sub, maxT) : maxT;
        });
        var inv = Bvh.Inverse(dir);
        NextQuery();
        foreach (var c in triggers ? _loose : LooseSolids())
        {
            if (!Accept(c, mask, triggers) || (skip is not null && skip(c))) continue;
            if (c.group is { } g && g.Entry(origin, inv, radius, maxDist) > (all ? maxDist : best)) continue;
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
        NextQuery();
        foreach (var c in triggers ? _loose : LooseSolids())
        {
            if (!Accept(c, mask, triggers) || (c.group is { } g && !g.Near(box))) continue;
            c.Refresh();
            for (var s = 0; s < c.PrimCount; s++)
                if (c.PrimBounds(s).Intersects(box) && c.OverlapSpherePrim(s, center, radius)) { into.Add(c); break; }
        }
    }

    /// <summary>Which colliders a broad-phase gather wants: triggers for trigger contacts, solids for moves and bodies.</summary>
    internal enum Gather { Triggers, Solids }

    /// <summary>
    /// The queryable colliders of one kind whose shapes may touch a box, the indexed ones first, then the loose ones in
    /// their list's order. The kind is checked before a moving collider's shape is brought up to date, and a group of
    /// colliders the box does not come near is passed whole. With <paramref name="listenersOnly"/> only colliders whose
    /// objects carry a behaviour taking trigger callbacks are wanted (a deaf mover keeps no other contact).
    /// </summary>
    internal void Nearby(Bounds box, List<(Collider Collider, int Sub)> into, Gather kind, bool listenersOnly = false)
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
            if (c.isTrigger == triggers && c.inTree && c.Queryable && (!listenersOnly || TakesTriggers(c.gameObject))) into.Add((c, prims[i].sub));
        }
        var loose = into.Count;
        var grouped = false;
        NextQuery();
        foreach (var unit in LooseUnits(triggers))
        {
            if (unit.Group is { } g)
            {
                if (!g.Near(box)) continue;
                grouped = true;
                foreach (var m in g.members)
                {
                    if (!Wanted(m, triggers, listenersOnly)) continue;
                    m.Refresh();
                    if (m.PrimBounds(0).Intersects(box)) into.Add((m, 0));
                }
                continue;
            }
            var c = unit.Collider!;
            if (!Wanted(c, triggers, listenersOnly)) continue;
            c.Refresh();
            for (var s = 0; s < c.PrimCount; s++)
                if (c.PrimBounds(s).Intersects(box)) into.Add((c, s));
        }
        // A group's members are listed where it first came; the list's order is what a scan of each collider gives.
        if (grouped) SortBySlot(into, loose);
    }

    private static bool Wanted(Collider c, bool triggers, bool listenersOnly)
        => c.isTrigger == triggers && c.Queryable && (!listenersOnly || TakesTriggers(c.gameObject));

    private static void SortBySlot(List<(Collider Collider, int Sub)> list, int from)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = from + 1; i < span.Length; i++)
        {
            var item = span[i];
            var j = i - 1;
            while (j >= from && Before(item, span[j])) { span[j + 1] = span[j]; j--; }
            span[j + 1] = item;
        }
    }

    private static bool Before((Collider Collider, int Sub) a, (Collider Collider, int Sub) b)
        => a.Collider.looseSlot < b.Collider.looseSlot || (a.Collider.looseSlot == b.Collider.looseSlot && a.Sub < b.Sub);
}
