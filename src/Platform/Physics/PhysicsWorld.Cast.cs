namespace Brakmoor.Platform;

public sealed partial class PhysicsWorld
{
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
        var cast = new CastVisit(this, origin, dir, maxDist, radius, mask, triggers, all, skip, into);
        _tree.Ray(origin, dir, maxDist, radius, ref cast);

        var inv = Bvh.Inverse(dir);
        NextQuery();
        // A group whose box the cast enters no nearer than the hit it holds is passed whole, its members not even looked at:
        // the scan below would pass each of them too. The rest are scanned in the loose list's order, as ties need.
        var kinds = triggers ? ShapeGroup.Any : ShapeGroup.Solids;
        foreach (var unit in ScanUnits(triggers))
        {
            if (unit.Card < 0) { Mark(unit.Collider!); continue; }
            ref var card = ref cards[unit.Card];
            if (card.Live(this, kinds, mask) && card.Entry(this, origin, dir, inv, radius, maxDist) <= cast.Limit)
                MarkMembersOnRay(cardGroups[unit.Card]!, kinds, mask, origin, dir, radius, cast.Limit);
        }
        Span<ulong> taken = _marks.Length <= 16 ? stackalloc ulong[_marks.Length] : new ulong[_marks.Length];
        foreach (var c in TakeMarked(taken))
        {
            if (!Accept(c, mask, triggers) || (skip is not null && skip(c))) continue;
            if (c.group is { } g && g.Entry(origin, dir, inv, radius, maxDist) > cast.Limit) continue;
            c.Refresh();
            for (var s = 0; s < c.PrimCount; s++)
            {
                var b = c.PrimBounds(s);
                b.Expand(radius * 2f);
                if (!Geometry.AabbRay(b, origin, inv, cast.Limit)) continue;
                cast.Hit(c, s, cast.Limit);
            }
        }
        lastCastTied = cast.tied;
        if (all) into.Sort(ByDistance);
    }

    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>The live members of a group the cast came near whose own balls it enters within the limit.</summary>
    private void MarkMembersOnRay(ShapeGroup group, int kinds, int mask, Vector3 origin, Vector3 dir, float radius, float limit)
    {
        var members = group.members;
        var round = group.round;
        for (var i = 0; i < members.Count; i++)
            if (group.MemberLive(i, kinds, mask) && (!round || group.MemberEntry(i, origin, dir, radius, limit) <= limit)) Mark(members[i]);
    }

    /// <summary>The live members of a group a ball came near that its ball may touch.</summary>
    private void MarkMembersNear(ShapeGroup group, int kinds, int mask, Vector3 centre, float radius)
    {
        var members = group.members;
        var round = group.round;
        for (var i = 0; i < members.Count; i++)
            if (group.MemberLive(i, kinds, mask) && (!round || group.MemberNearBall(i, centre, radius))) Mark(members[i]);
    }

    // The colliders a scan will look at, one bit each by place in the loose list: read out in order, they are scanned
    // as the list orders them whichever groups they came with (the order ties and listings depend on).
    private ulong[] _marks = new ulong[4];

    private void Mark(Collider c) => _marks[c.looseIndex >> 6] |= 1UL << c.looseIndex;

    /// <summary>
    /// The marked colliders in the loose list's order, read from a copy of the marks into <paramref name="taken"/>
    /// (as long as the marks), which are cleared: a callback during the scan may start another.
    /// </summary>
    private MarkedColliders TakeMarked(Span<ulong> taken)
    {
        var words = (_loose.Count + 63) >> 6;
        _marks.AsSpan(0, words).CopyTo(taken);
        _marks.AsSpan(0, words).Clear();
        return new MarkedColliders(taken[..words], _loose);
    }

    private ref struct MarkedColliders(Span<ulong> words, List<Collider> loose)
    {
        private readonly Span<ulong> _words = words;
        private int _word;
        public Collider Current { get; private set; } = null!;

        public readonly MarkedColliders GetEnumerator() => this;

        public bool MoveNext()
        {
            for (; _word < _words.Length; _word++)
            {
                ref var bits = ref _words[_word];
                if (bits == 0) continue;
                Current = loose[(_word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits)];
                bits &= bits - 1;
                return true;
            }
            return false;
        }
    }

    /// <summary>The state of one cast, walked through the tree without a closure and on over the loose colliders.</summary>
    private struct CastVisit : Bvh.IRayVisitor
    {
        private readonly PhysicsWorld _world;
        private readonly Prim[] _prims;
        private readonly Vector3 _origin, _dir;
        private readonly float _maxDist, _radius;
        private readonly int _mask;
        private readonly bool _triggers, _all;
        private readonly Func<Collider, bool>? _skip;
        private readonly List<RaycastHit> _into;
        private float _best;
        internal bool tied;

        internal CastVisit(PhysicsWorld world, Vector3 origin, Vector3 dir, float maxDist, float radius, int mask, bool triggers, bool all,
            Func<Collider, bool>? skip, List<RaycastHit> into)
        {
            _world = world;
            _prims = world._tree.Prims;
            _origin = origin; _dir = dir;
            _maxDist = _best = maxDist;
            _radius = radius; _mask = mask; _triggers = triggers; _all = all; _skip = skip; _into = into;
            tied = false;
        }

        /// <summary>How far a shape may lie and still count: the whole length when listing, else the nearest hit so far.</summary>
        internal readonly float Limit => _all ? _maxDist : _best;

        public float Visit(int prim, float maxT)
        {
            ref var p = ref _prims[prim];
            var c = p.collider;
            return c.inTree && Accept(c, _mask, _triggers) && (_skip is null || !_skip(c)) ? Hit(c, p.sub, maxT) : maxT;
        }

        /// <summary>Tests one shape of a collider; returns the new maximum distance.</summary>
        internal float Hit(Collider c, int sub, float maxT)
        {
            bool ok;
            float t; Vector3 n, p;
            if (_radius <= 0f)
            {
                ok = c.RayPrim(sub, _origin, _dir, maxT, out t, out n);
                p = _origin + _dir * t;
            }
            else ok = c.SweepSpherePrim(sub, _origin, _dir, _radius, maxT, out t, out n, out p);
            if (!ok || t > maxT) return maxT;
            var hit = new RaycastHit { point = p, normal = n, distance = t, collider = c };
            var into = _into;
            if (_skip is not null)
            {
                if (into.Count == 0 || t < into[0].distance)
                {
                    if (into.Count == 0) into.Add(hit); else into[0] = hit;
                    tied = false;
                }
                else if (t == into[0].distance && into[0].collider != c) tied = true;
                _best = into[0].distance;
                return _best;
            }
            if (!_all)
            {
                if (into.Count == 0) into.Add(hit); else into[0] = hit;
                _best = t;
                return t;
            }
            var perCollider = _world._perCollider;
            if (perCollider.TryGetValue(c, out var at)) { if (t < into[at].distance) into[at] = hit; }
            else { perCollider[c] = into.Count; into.Add(hit); }
            return maxT;
        }
    }
}
