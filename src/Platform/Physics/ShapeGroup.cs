namespace Brakmoor.Platform;

/// <summary>
/// The loose colliders under one root, with a bound known to hold every one of their shapes: a scan that misses it
/// passes them all without bringing their shapes up to date, so a soldier far from every ray, mover and trigger pass
/// costs one test instead of a refresh of each hit zone (which would also keep its parts' poses read). The bound needs
/// only the root's pose; where the shapes lie about the root is worked out from the local poses between them, again only
/// after one of those poses, a shape setting or the members changed. Under an evenly scaled root the bound is two balls
/// about the shapes' middles (those turning with the root, and those offset along the world axes like a controller's),
/// and a scan that comes near it still passes each member whose own ball it misses; otherwise it is a box about the root
/// as wide as the farthest shape may reach.
/// </summary>
internal sealed class ShapeGroup
{
    internal readonly Transform anchor;
    internal readonly List<Collider> members = new();
    private readonly PhysicsWorld _world;
    private float _reach;
    private bool _stale = true;
    private int _reachAt;

    // Each member's middle about the root, in the root's space and units of its scale (the part turned with the root and
    // the part along the world axes), with how far its shape reaches from there; one per member, in the members' order.
    private readonly List<(Vector3 Turned, Vector3 Along, float Extent)> _spots = new();
    // The two balls in the root's space; a radius below zero for a ball with no member.
    private Vector3 _turnedMiddle, _mixedTurned, _mixedAlong;
    private float _turnedRadius, _mixedRadius;

    // The bound for the query under way: the root's pose, and the balls or the box in the world.
    private int _boxAt = -1;
    private int _boxVersion;
    private Bounds _box;
    private bool _boxGood, _round;
    private Vector3 _at;
    private Quaternion _turn;
    private float _scale;
    private Vector3 _turnedCentre, _mixedCentre;
    private float _turnedBall, _mixedBall;
    // The members' balls in the world for that pose, placed once the first scan came near it.
    private Vector3[] _middles = [];
    private float[] _extents = [];
    private bool _placed;

    // The answer for the query under way: whether its box comes near, or where its ray enters.
    private int _askedAt = -1;
    private bool _near;
    private float _entry;

    internal ShapeGroup(PhysicsWorld world, Transform anchor)
    {
        _world = world;
        this.anchor = anchor;
    }

    internal void Stale() => _stale = _liveStale = true;

    // The layers of the group's queryable solids and triggers (a remote soldier's controller is on a layer most rays
    // mask out, so a scan for solids passes its group without placing its bound): kept until the members, their kinds,
    // enabled or active states, or any object's layer change.
    private bool _liveStale = true;
    private int _liveLayersAt;
    private uint _solidLayers, _triggerLayers;
    // The same for each member, in the members' order: its layer's bit while it is a queryable solid (low half) or
    // trigger (high half), so a scan near the group passes the members it could never meet without looking at them
    // (most of a remote soldier's hit zones are off).
    private ulong[] _memberLayers = [];

    /// <summary>A member's kind, enabled or active state changed.</summary>
    internal void LiveChanged() => _liveStale = true;

    /// <summary>Whether a queryable member of the kinds (Solids, Triggers or both) is on a layer of the mask.</summary>
    internal bool Live(int kinds, int mask)
    {
        // The world's device is the anchor's: asking it spares a read of the anchor's object.
        var layers = _world.Device.layerEdits;
        if (_liveStale || _liveLayersAt != layers)
        {
            _solidLayers = _triggerLayers = 0;
            if (_memberLayers.Length < members.Count) _memberLayers = new ulong[members.Count];
            for (var i = 0; i < members.Count; i++)
            {
                var m = members[i];
                ulong bits = 0;
                if (m.Queryable)
                {
                    var layer = 1u << m.Layer;
                    if (m.isTrigger) { _triggerLayers |= layer; bits = (ulong)layer << 32; }
                    else { _solidLayers |= layer; bits = layer; }
                }
                _memberLayers[i] = bits;
            }
            _liveLayersAt = layers;
            _liveStale = false;
        }
        var live = ((kinds & Solids) != 0 ? _solidLayers : 0) | ((kinds & Triggers) != 0 ? _triggerLayers : 0);
        return (live & (uint)mask) != 0;
    }

    /// <summary>
    /// Whether a member may be a queryable collider of the kinds on a layer of the mask, as the <see cref="Live"/> this
    /// scan asked first found it; false only for members the scan would pass anyway.
    /// </summary>
    internal bool MemberLive(int i, int kinds, int mask)
    {
        var bits = _memberLayers[i];
        var live = ((kinds & Solids) != 0 ? (uint)bits : 0) | ((kinds & Triggers) != 0 ? (uint)(bits >> 32) : 0);
        return (live & (uint)mask) != 0;
    }

    /// <summary>Whether the bound of the query under way is the balls, so members can be passed one by one too.</summary>
    internal bool round => _round;

    internal const int Solids = 1, Triggers = 2, Both = 4, Any = Solids | Triggers;
    private int _listedSplit = -1, _listedKinds;

    /// <summary>True the first time a split of the loose list meets this group in a list of the kinds (one bit).</summary>
    internal bool ListOnce(int kinds, int split)
    {
        if (_listedSplit != split) { _listedSplit = split; _listedKinds = 0; }
        if ((_listedKinds & kinds) != 0) return false;
        _listedKinds |= kinds;
        return true;
    }

    internal void ClearSpots() => _spots.Clear();

    internal void AddSpot(Vector3 turned, Vector3 along, float extent) => _spots.Add((turned, along, extent));

    /// <summary>Whether the query's box may touch a member's box (the box about the bound holds every one).</summary>
    internal bool Near(in Bounds query)
    {
        if (_askedAt == _world.queryId) return _near;
        _askedAt = _world.queryId;
        return _near = !Box(out var b) || b.Intersects(query);
    }

    /// <summary>Whether a ball may touch a member's shape.</summary>
    internal bool NearBall(Vector3 centre, float radius)
    {
        if (_askedAt == _world.queryId) return _near;
        _askedAt = _world.queryId;
        if (!Box(out var b)) return _near = true;
        if (!b.Intersects(new Bounds(centre, Vector3.one * (radius * 2f)))) return _near = false;
        if (!_round) return _near = true;
        return _near = Touch(_turnedCentre, _turnedBall, centre, radius) || Touch(_mixedCentre, _mixedBall, centre, radius);
    }

    /// <summary>
    /// Where a ray (or a sphere of the radius) first enters the bound within maxT, infinity if it misses it: a member
    /// whose own box the ray meets within a limit is never entered later than that.
    /// </summary>
    internal float Entry(Vector3 origin, Vector3 dir, Vector3 inv, float radius, float maxT)
    {
        if (_askedAt == _world.queryId) return _entry;
        _askedAt = _world.queryId;
        if (!Box(out var b)) return _entry = float.NegativeInfinity;
        // The box about the bound first: most rays pass far from most groups, and it is the cheaper test.
        b.Expand(radius * 2f);
        var entry = Geometry.AabbRayEntry(b, origin, inv, maxT);
        if (!_round || float.IsPositiveInfinity(entry)) return _entry = entry;
        return _entry = MathF.Min(BallEntry(_turnedCentre, _turnedBall + radius, origin, dir, maxT),
            BallEntry(_mixedCentre, _mixedBall + radius, origin, dir, maxT));
    }

    // One member's ball, for a query that came near the bound (only while round).

    internal float MemberEntry(int i, Vector3 origin, Vector3 dir, float radius, float maxT)
    {
        var (c, r) = MemberBall(i);
        return BallEntry(c, r + radius, origin, dir, maxT);
    }

    internal bool MemberNearBall(int i, Vector3 centre, float radius)
    {
        var (c, r) = MemberBall(i);
        return Touch(c, r, centre, radius);
    }

    /// <summary>Whether the box about a member's ball, which holds the member's box, meets the query's box.</summary>
    internal bool MemberNear(int i, in Bounds query)
    {
        var (c, r) = MemberBall(i);
        return new Bounds(c, Vector3.one * (r * 2f)).Intersects(query);
    }

    private (Vector3 Centre, float Radius) MemberBall(int i)
    {
        if (!_placed) Place();
        return (_middles[i], _extents[i]);
    }

    /// <summary>Places every member's ball for the root's pose, turning by the root's axes rather than once per member.</summary>
    private void Place()
    {
        var n = _spots.Count;
        if (_middles.Length < n) { _middles = new Vector3[n]; _extents = new float[n]; }
        var s = _scale;
        Vector3 x = _turn * new Vector3(s, 0f, 0f), y = _turn * new Vector3(0f, s, 0f), z = _turn * new Vector3(0f, 0f, s);
        var a = MathF.Abs(s);
        for (var i = 0; i < n; i++)
        {
            var (turned, along, extent) = _spots[i];
            var c = _at + x * turned.x + y * turned.y + z * turned.z + along * s;
            _middles[i] = c;
            _extents[i] = Grow(a * extent, c);
        }
        _placed = true;
    }

    /// <summary>The box about the bound; false when it cannot be trusted to hold the shapes (never culled then).</summary>
    internal bool Box(out Bounds box)
    {
        if (_boxAt != _world.queryId)
        {
            // The bound stands while the shapes' places about the root and the root's pose do (a body's sub-steps ask
            // many times in between).
            var edits = _world.chainEdits;
            var version = anchor.version;
            if (_stale || _reachAt != edits)
            {
                _reach = _world.ReachOf(this);
                Settle();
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

    /// <summary>Draws the two balls in the root's space about the members' middles (none while a member strayed).</summary>
    private void Settle()
    {
        _turnedRadius = _mixedRadius = -1f;
        if (!float.IsFinite(_reach) || _spots.Count != members.Count) return;
        Vector3 inf = Vector3.one * float.PositiveInfinity, lo = inf, hi = -inf, loT = inf, hiT = -inf, loA = inf, hiA = -inf;
        foreach (var (turned, along, extent) in _spots)
        {
            if (along == Vector3.zero)
            {
                lo = Vector3.Min(lo, turned - Vector3.one * extent);
                hi = Vector3.Max(hi, turned + Vector3.one * extent);
                continue;
            }
            loT = Vector3.Min(loT, turned); hiT = Vector3.Max(hiT, turned);
            loA = Vector3.Min(loA, along); hiA = Vector3.Max(hiA, along);
        }
        _turnedMiddle = (lo + hi) * 0.5f;
        _mixedTurned = (loT + hiT) * 0.5f;
        _mixedAlong = (loA + hiA) * 0.5f;
        foreach (var (turned, along, extent) in _spots)
        {
            if (along == Vector3.zero) _turnedRadius = MathF.Max(_turnedRadius, (turned - _turnedMiddle).magnitude + extent);
            else _mixedRadius = MathF.Max(_mixedRadius, (turned - _mixedTurned).magnitude + (along - _mixedAlong).magnitude + extent);
        }
        if (float.IsNaN(_turnedRadius) || float.IsNaN(_mixedRadius)) _turnedRadius = _mixedRadius = -1f;
    }

    private bool BoxNow(out Bounds box)
    {
        var p = anchor.position;
        var s = anchor.lossyScale;
        box = default;
        _round = s.x == s.y && s.y == s.z && (_turnedRadius >= 0f || _mixedRadius >= 0f) && Balls(p, anchor.rotation, s.x, out box);
        if (_round) return true;
        var r = Collider.MaxAbs(s) * _reach;
        // Room for the rounding of the shapes' own arithmetic, which grows with the distance from the origin.
        r += r * 1e-4f + 1e-4f + 1e-5f * Collider.MaxAbs(p);
        box = new Bounds(p, Vector3.one * (r * 2f));
        return float.IsFinite(r) && float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z);
    }

    /// <summary>The two balls as an evenly scaled root places them now, and the box about both.</summary>
    private bool Balls(Vector3 p, Quaternion turn, float scale, out Bounds box)
    {
        (_at, _turn, _scale) = (p, turn, scale);
        _placed = false;
        var a = MathF.Abs(scale);
        box = default;
        var any = false;
        _turnedBall = _mixedBall = float.NegativeInfinity;
        if (_turnedRadius >= 0f)
        {
            _turnedCentre = p + turn * (_turnedMiddle * scale);
            _turnedBall = Grow(a * _turnedRadius, _turnedCentre);
            Include(ref box, ref any, _turnedCentre, _turnedBall);
        }
        if (_mixedRadius >= 0f)
        {
            // Mostly a controller on the root, whose middle needs no turn.
            _mixedCentre = (_mixedTurned == Vector3.zero ? p : p + turn * (_mixedTurned * scale)) + _mixedAlong * scale;
            _mixedBall = Grow(a * _mixedRadius, _mixedCentre);
            Include(ref box, ref any, _mixedCentre, _mixedBall);
        }
        Vector3 lo = box.min, hi = box.max;
        return float.IsFinite(lo.x + lo.y + lo.z + hi.x + hi.y + hi.z);
    }

    private static void Include(ref Bounds box, ref bool any, Vector3 c, float r)
    {
        var b = new Bounds(c, Vector3.one * (r * 2f));
        if (any) box.Encapsulate(b); else box = b;
        any = true;
    }

    /// <summary>A radius with room for the rounding of the poses between and of the shapes' own arithmetic.</summary>
    private float Grow(float r, Vector3 c) => r + (r + (c - _at).magnitude) * 1e-4f + 1e-4f + 1e-5f * Collider.MaxAbs(c);

    private static bool Touch(Vector3 a, float ra, Vector3 b, float rb)
    {
        if (float.IsNegativeInfinity(ra)) return false;
        double dx = (double)a.x - b.x, dy = (double)a.y - b.y, dz = (double)a.z - b.z, r = (double)ra + rb;
        return dx * dx + dy * dy + dz * dz <= r * r;
    }

    /// <summary>Where a ray first enters a ball within maxT (0 when it starts inside), infinity if it misses it.</summary>
    private static float BallEntry(Vector3 c, float radius, Vector3 origin, Vector3 dir, float maxT)
    {
        if (float.IsNegativeInfinity(radius)) return float.PositiveInfinity;
        // Worked in doubles: a ray passing a ball far away keeps the digits that tell a graze from a miss.
        double r = radius;
        double ox = (double)c.x - origin.x, oy = (double)c.y - origin.y, oz = (double)c.z - origin.z;
        var along = ox * dir.x + oy * dir.y + oz * dir.z;
        var across = ox * ox + oy * oy + oz * oz - along * along;
        if (across > r * r) return float.PositiveInfinity;
        var half = Math.Sqrt(r * r - Math.Max(across, 0d));
        if (along + half < 0d) return float.PositiveInfinity;
        var at = Math.Max(along - half, 0d);
        return at > maxT ? float.PositiveInfinity : (float)at;
    }
}
