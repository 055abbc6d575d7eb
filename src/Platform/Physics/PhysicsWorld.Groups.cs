namespace Brakmoor.Platform;

/// <summary>
/// The loose colliders under one root, with a box about the root known to hold every one of their shapes: a scan that
/// misses the box passes them all without bringing their shapes up to date, so a soldier far from every ray, mover and
/// trigger pass costs one test instead of a refresh of each hit zone (which would also keep its parts' poses read).
/// The box needs only the root's pose; how far the shapes reach from the root is worked out from the local poses between
/// them, again only after one of those poses, a shape setting or the members changed.
/// </summary>
internal sealed class ShapeGroup
{
    internal readonly Transform anchor;
    internal readonly List<Collider> members = new();
    private readonly PhysicsWorld _world;
    private float _reach;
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
        return _near = !Box(out var b) || b.Intersects(query);
    }

    /// <summary>
    /// Where a ray (or a sphere of the radius) first enters the box within maxT, infinity if it misses it: a member
    /// whose own box the ray meets within a limit is never entered later than that.
    /// </summary>
    internal float Entry(Vector3 origin, Vector3 inv, float radius, float maxT)
    {
        if (_askedAt == _world.queryId) return _entry;
        _askedAt = _world.queryId;
        if (!Box(out var b)) return _entry = float.NegativeInfinity;
        b.Expand(radius * 2f);
        return _entry = Geometry.AabbRayEntry(b, origin, inv, maxT);
    }

    /// <summary>The box about the root; false when it cannot be trusted to hold the shapes (never culled then).</summary>
    internal bool Box(out Bounds box)
    {
        if (_boxAt != _world.queryId)
        {
            // The box stands while the reach and the root's pose do (a body's sub-steps ask many times in between).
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
        var r = Collider.MaxAbs(anchor.lossyScale) * _reach;
        // Room for the rounding of the shapes' own arithmetic, which grows with the distance from the origin.
        r += r * 1e-4f + 1e-4f + 1e-5f * Collider.MaxAbs(p);
        box = new Bounds(p, Vector3.one * (r * 2f));
        return float.IsFinite(r) && float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z);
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
    /// between adds its offset scaled by the scales above it; turns never lengthen an offset. A member no longer under
    /// the root moves to its new root's group.
    /// </summary>
    internal float ReachOf(ShapeGroup g)
    {
        var reach = 0f;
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
            for (var i = _chain.Count - 1; i >= 0; i--)
            {
                var part = _chain[i];
                part.shapeChain = true;
                offset += Collider.MaxAbs(scale) * part.localPosition.magnitude;
                scale = Vector3.Scale(scale, part.localScale);
            }
            reach = MathF.Max(reach, offset + c.Reach(scale));
            if (float.IsNaN(reach)) reach = float.PositiveInfinity;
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
