namespace Brakmoor.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<int> _found = new();
    private readonly Dictionary<Collider, int> _perCollider = new(ReferenceEqualityComparer.Instance);

    internal bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Accept(Collider c, int mask, bool triggers)
        => c.Queryable && (mask & (1 << c.Layer)) != 0 && (triggers || !c.isTrigger);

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
        var kinds = triggers ? ShapeGroup.Any : ShapeGroup.Solids;
        foreach (var unit in ScanUnits(triggers))
        {
            if (unit.Card < 0) { Mark(unit.Collider!); continue; }
            ref var card = ref cards[unit.Card];
            if (card.Live(this, kinds, mask) && card.NearBall(this, center, radius)) MarkMembersNear(cardGroups[unit.Card]!, kinds, mask, center, radius);
        }
        Span<ulong> taken = _marks.Length <= 16 ? stackalloc ulong[_marks.Length] : new ulong[_marks.Length];
        foreach (var c in TakeMarked(taken))
        {
            if (!Accept(c, mask, triggers) || (c.group is { } g && !g.NearBall(center, radius))) continue;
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
        var kinds = triggers ? ShapeGroup.Triggers : ShapeGroup.Solids;
        foreach (var unit in LooseUnits(triggers))
        {
            if (unit.Card >= 0)
            {
                ref var card = ref cards[unit.Card];
                if (!card.Live(this, kinds, ~0) || !card.Near(this, box)) continue;
                grouped = true;
                var g = cardGroups[unit.Card]!;
                var round = card.round;
                var members = g.members;
                for (var i = 0; i < members.Count; i++)
                {
                    // A member whose ball's box misses the query's has a box that misses it too.
                    if (!g.MemberLive(i, kinds, ~0) || (round && !g.MemberNear(i, box))) continue;
                    var m = members[i];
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
