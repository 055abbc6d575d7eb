namespace Brakmoor.Platform;

/// <summary>
/// The loose colliders under one root, with a bound about the root known to hold every one of their shapes: a scan that
/// misses it passes them all without bringing their shapes up to date, so a soldier far from every ray, mover and
/// trigger pass costs one test instead of a refresh of each hit zone (which would also keep its parts' poses read).
/// The bound needs only the root's pose; where the shapes lie about the root is worked out from the local poses between
/// them, again only after one of those poses, a shape setting or the members changed. Under an evenly scaled root it is
/// a ball about the middle of the shapes (a soldier's zones lie within about a metre of its waist); otherwise a box
/// about the root as wide as the farthest shape may reach.
/// </summary>
internal sealed class ShapeGroup
{
    internal readonly Transform anchor;
    internal readonly List<Collider> members = new();
    private readonly PhysicsWorld _world;
    private float _reach;
    /// <summary>
    /// Each member's middle about the root, in the root's space and units of its scale: the part turned with the root and
    /// the part along the world axes (a controller's centre), with how far its shape reaches from there.
    /// </summary>
    internal readonly List<(Vector3 Turned, Vector3 Along, float Extent)> spots = new();
    // The ball about the members' middles for the query under way.
    private bool _round;
    private Vector3 _centre;
    private float _radius;
    private bool _stale = true;
    private int _reachAt;
    // The answer for the query under way: whether its box comes near, or where its ray enters.
    private int _askedAt = -1;
    private bool _near;
    private float _entry;
    private int _boxAt = -1;
    private Bounds _box;
    private bool _boxGood;
    private int _boxVersion;

    internal ShapeGroup(PhysicsWorld world, Transform anchor)
    {
        _world = world;
        this.anchor = anchor;
    }

    internal void Stale() => _stale = true;

    /// <summary>Whether the bound of the last query was the ball about the shapes.</summary>
    internal bool round => _round;

    internal const int Solids = 1, Triggers = 2, Both = 4;
    private int _listedSplit = -1, _listedKinds;

    /// <summary>True the first time a split of the loose list meets this group in a list of the kinds (one bit).</summary>
    internal bool ListOnce(int kinds, int split)
    {
        if (_listedSplit != split) { _listedSplit = split; _listedKinds = 0; }
        if ((_listedKinds & kinds) != 0) return false;
        _listedKinds |= kinds;
        return true;
    }

    /// <summary>Whether the query's box may touch a member's shape.</summary>
    internal bool Near(in Bounds query)
    {
        if (_askedAt == _world.queryId) return _near;
        _askedAt = _world.queryId;
        if (!Box(out var b)) return _near = true;
        return _near = b.Intersects(query) && (!_round || BallTouches(query));
    }

    private bool BallTouches(in Bounds query)
    {
        Vector3 lo = query.min, hi = query.max;
        double dx = Gap(_centre.x, lo.x, hi.x), dy = Gap(_centre.y, lo.y, hi.y), dz = Gap(_centre.z, lo.z, hi.z);
        return dx * dx + dy * dy + dz * dz <= (double)_radius * _radius;
    }

    private static double Gap(float v, float lo, float hi) => v < lo ? (double)lo - v : v > hi ? (double)v - hi : 0d;

    /// <summary>
    /// Where a ray (or a sphere of the radius) first enters the bound within maxT, infinity if it misses it: a member
    /// whose own box the ray meets within a limit is never entered later than that.
    /// </summary>
    internal float Entry(Vector3 origin, Vector3 dir, Vector3 inv, float radius, float maxT)
    {
        if (_askedAt == _world.queryId) return _entry;
        _askedAt = _world.queryId;
        if (!Box(out var b)) return _entry = float.NegativeInfinity;
        b.Expand(radius * 2f);
        var entry = Geometry.AabbRayEntry(b, origin, inv, maxT);
        if (!_round || float.IsPositiveInfinity(entry)) return _entry = entry;
        // Worked in doubles: a ray passing a ball far away keeps the few digits that tell a graze from a miss.
        double r = (double)_radius + radius;
        double ox = (double)_centre.x - origin.x, oy = (double)_centre.y - origin.y, oz = (double)_centre.z - origin.z;
        var along = ox * dir.x + oy * dir.y + oz * dir.z;
        var across = ox * ox + oy * oy + oz * oz - along * along;
        if (across > r * r) return _entry = float.PositiveInfinity;
        var half = Math.Sqrt(r * r - Math.Max(across, 0d));
        if (along + half < 0d) return _entry = float.PositiveInfinity;
        var at = Math.Max(along - half, 0d);
        return _entry = at > maxT ? float.PositiveInfinity : MathF.Max(entry, (float)at);
    }

    /// <summary>The box about the bound; false when it cannot be trusted to hold the shapes (never culled then).</summary>
    internal bool Box(out Bounds box)
    {
        if (_boxAt != _world.queryId)
        {
            // The bound stands while the shapes' places about the root and the root's pose do (a body's sub-steps ask many
            // times in between).
            var edits = _world.chainEdits;
            var version = anchor.version;
            if (_stale || _reachAt != edits)
            {
                _reach = _world.ReachOf(this);
                _reachAt = edits;
                _stale = false;
                _boxVersion = version - 1;
            }
            if (version != _boxVersion) _boxGood = BoxNow(out _box);
            _boxVersion = version;
            _boxAt = _world.queryId;
        }
        box = _box;
        return _boxGood;
    }

    private bool BoxNow(out Bounds box)
    {
        var p = anchor.position;
        var s = anchor.lossyScale;
        if (s.x == s.y && s.y == s.z && float.IsFinite(_reach) && Ball(p, anchor.rotation, s.x, out box)) return _round = true;
        _round = false;
        var r = Collider.MaxAbs(s) * _reach;
        // Room for the rounding of the shapes' own arithmetic, which grows with the distance from the origin.
        r += r * 1e-4f + 1e-4f + 1e-5f * Collider.MaxAbs(p);
        box = new Bounds(p, Vector3.one * (r * 2f));
        return float.IsFinite(r) && float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z);
    }

    /// <summary>
    /// The ball about the members' middles placed as an evenly scaled root places them now: much tighter than the box
    /// about the root when the shapes sit away from it (a soldier's zones lie within about a metre of its waist).
    /// </summary>
    private bool Ball(Vector3 p, Quaternion turn, float scale, out Bounds box)
    {
        Vector3 lo = Vector3.one * float.PositiveInfinity, hi = -lo;
        var a = MathF.Abs(scale);
        foreach (var (turned, along, extent) in spots)
        {
            var at = p + turn * (turned * scale) + along * scale;
            var e = Vector3.one * (extent * a);
            lo = Vector3.Min(lo, at - e);
            hi = Vector3.Max(hi, at + e);
        }
        var c = (lo + hi) * 0.5f;
        var r = 0f;
        foreach (var (turned, along, extent) in spots)
            r = MathF.Max(r, (p + turn * (turned * scale) + along * scale - c).magnitude + extent * a);
        // Room for the rounding of the poses between and of the shapes' own arithmetic, as for the box.
        r += (r + (c - p).magnitude) * 1e-4f + 1e-4f + 1e-5f * Collider.MaxAbs(c);
        _centre = c;
        _radius = r;
        box = new Bounds(c, Vector3.one * (r * 2f));
        return float.IsFinite(r) && float.IsFinite(c.x) && float.IsFinite(c.y) && float.IsFinite(c.z);
    }
}

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Transform, ShapeGroup> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _chain = new();
    private readonly List<Collider> _strays = new();
    /// <summary>Numbers each scan, so a group answers it once for all its members.</summary>
    internal int queryId;
    /// <summary>The device's count of writes to the poses between grouped shapes and their roots, as the scan began.</summary>
    internal int chainEdits;

    /// <summary>Starts a scan of the loose colliders.</summary>
    private void NextQuery()
    {
        queryId++;
        chainEdits = Device.shapeChainEdits;
    }

    /// <summary>Puts a collider in the loose list, in the group of its root if its kind of shape can be grouped.</summary>
    private void AddLoose(Collider c)
    {
        _loose.Add(c);
        _looseEdits++;
        Join(c);
    }

    private void Join(Collider c)
    {
        // Only shapes of one part: the trigger pass files each grouped shape as one box.
        if (c.group is not null || c.PrimCount != 1 || float.IsNaN(c.Reach(Vector3.one))) return;
        var root = c.transform.root;
        if (!_groups.TryGetValue(root, out var g)) _groups[root] = g = new ShapeGroup(this, root);
        g.members.Add(c);
        g.Stale();
        c.group = g;
    }

    /// <summary>A collider left the loose list.</summary>
    private void Leave(Collider c)
    {
        if (c.group is not { } g) return;
        c.group = null;
        g.members.RemoveReference(c);
        g.Stale();
        if (g.members.Count == 0) _groups.Remove(g.anchor);
    }

    /// <summary>
    /// How far the members' shapes may reach from the root, in units of the root's largest world scale. Each part
    /// between adds its offset scaled by the scales above it; turns never lengthen an offset. The members' middles about
    /// the root are placed on the way, as the poses between place them. A member no longer under the root moves to its
    /// new root's group.
    /// </summary>
    internal float ReachOf(ShapeGroup g)
    {
        var reach = 0f;
        g.spots.Clear();
        foreach (var c in g.members)
        {
            _chain.Clear();
            var t = c.transform;
            for (; t is not null && !ReferenceEquals(t, g.anchor); t = t.parent) _chain.Add(t);
            if (t is null)
            {
                // Scanned with this group, never culled, until the next split of the loose list moves it.
                _strays.Add(c);
                _looseEdits++;
                reach = float.PositiveInfinity;
                continue;
            }
            var offset = 0f;
            var scale = Vector3.one;
            var at = Vector3.zero;
            var turn = Quaternion.identity;
            for (var i = _chain.Count - 1; i >= 0; i--)
            {
                var part = _chain[i];
                part.shapeChain = true;
                var local = part.localPosition;
                offset += Collider.MaxAbs(scale) * local.magnitude;
                at += turn * Vector3.Scale(scale, local);
                turn *= part.localRotation;
                scale = Vector3.Scale(scale, part.localScale);
            }
            reach = MathF.Max(reach, offset + c.Reach(scale));
            if (float.IsNaN(reach)) reach = float.PositiveInfinity;
            var middle = Vector3.Scale(scale, c.Middle);
            g.spots.Add(c.MiddleTurns ? (at + turn * middle, Vector3.zero, c.Extent(scale)) : (at, middle, c.Extent(scale)));
        }
        return reach;
    }

    /// <summary>Colliders found no longer under their group's root join their new root's group.</summary>
    private void Regroup()
    {
        foreach (var c in _strays)
        {
            if (c.group is null) continue;
            Leave(c);
            Join(c);
        }
        _strays.Clear();
    }
}
