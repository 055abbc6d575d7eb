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
    /// <summary>The place of this group's card in the world's array (see <see cref="GroupCard"/>).</summary>
    internal readonly int slot;

    // Each member's middle about the root, in the root's space and units of its scale (the part turned with the root and
    // the part along the world axes), with how far its shape reaches from there; one per member, in the members' order.
    private readonly List<(Vector3 Turned, Vector3 Along, float Extent)> _spots = new();
    // The members' balls in the world for the root's pose on the card, each placed once a scan near the group asks for
    // it (mostly for the few live members), with the root's axes worked out once per pose.
    private Vector3[] _middles = [];
    private float[] _extents = [];
    private int[] _placedPose = [];
    private int _axesPose;
    private Vector3 _x, _y, _z;
    // Each member's layer's bit while it is a queryable solid (low half) or trigger (high half), in the members' order,
    // counted with the card's layers: a scan near the group passes the members it could never meet without looking at
    // them (most of a remote soldier's hit zones are off).
    private ulong[] _memberLayers = [];

    internal ShapeGroup(PhysicsWorld world, Transform anchor)
    {
        _world = world;
        this.anchor = anchor;
        slot = world.TakeCard(this);
    }

    /// <summary>This group's card; taken afresh at each use, as the world's array of them may grow.</summary>
    internal ref GroupCard Card => ref _world.cards[slot];

    internal void Stale()
    {
        ref var c = ref Card;
        c.stale = c.liveStale = true;
    }

    /// <summary>A member's kind, enabled or active state changed.</summary>
    internal void LiveChanged() => Card.liveStale = true;

    /// <summary>Counts the layers of the queryable solids and triggers onto the card, and each member's.</summary>
    internal void CountLayers(ref GroupCard card)
    {
        uint solid = 0, trigger = 0;
        if (_memberLayers.Length < members.Count) _memberLayers = new ulong[members.Count];
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            ulong bits = 0;
            if (m.Queryable)
            {
                var layer = 1u << m.Layer;
                if (m.isTrigger) { trigger |= layer; bits = (ulong)layer << 32; }
                else { solid |= layer; bits = layer; }
            }
            _memberLayers[i] = bits;
        }
        card.solidLayers = solid;
        card.triggerLayers = trigger;
    }

    /// <summary>
    /// Whether a member may be a queryable collider of the kinds on a layer of the mask, as the <see cref="GroupCard.Live"/> this
    /// scan asked first found it; false only for members the scan would pass anyway.
    /// </summary>
    internal bool MemberLive(int i, int kinds, int mask)
    {
        var bits = _memberLayers[i];
        var live = ((kinds & Solids) != 0 ? (uint)bits : 0) | ((kinds & Triggers) != 0 ? (uint)(bits >> 32) : 0);
        return (live & (uint)mask) != 0;
    }

    /// <summary>Whether the bound of the query under way is the balls, so members can be passed one by one too.</summary>
    internal bool round => Card.round;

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

    internal bool Near(in Bounds query) => Card.Near(_world, query);

    internal bool NearBall(Vector3 centre, float radius) => Card.NearBall(_world, centre, radius);

    internal float Entry(Vector3 origin, Vector3 dir, Vector3 inv, float radius, float maxT) => Card.Entry(_world, origin, dir, inv, radius, maxT);

    internal bool Box(out Bounds box) => Card.Box(_world, out box);

    // One member's ball, for a query that came near the bound (only while round).

    internal float MemberEntry(int i, Vector3 origin, Vector3 dir, float radius, float maxT)
    {
        var (c, r) = MemberBall(i);
        return GroupCard.BallEntry(c, r + radius, origin, dir, maxT);
    }

    internal bool MemberNearBall(int i, Vector3 centre, float radius)
    {
        var (c, r) = MemberBall(i);
        return GroupCard.Touch(c, r, centre, radius);
    }

    /// <summary>Whether the box about a member's ball, which holds the member's box, meets the query's box.</summary>
    internal bool MemberNear(int i, in Bounds query)
    {
        var (c, r) = MemberBall(i);
        return new Bounds(c, Vector3.one * (r * 2f)).Intersects(query);
    }

    private (Vector3 Centre, float Radius) MemberBall(int i)
    {
        ref var card = ref Card;
        if (_axesPose != card.pose) PlaceAxes(ref card);
        if (_placedPose[i] != card.pose) Place(ref card, i);
        return (_middles[i], _extents[i]);
    }

    /// <summary>The root's axes for its pose, so each member's ball is placed without a turn of its own.</summary>
    private void PlaceAxes(ref GroupCard card)
    {
        var n = _spots.Count;
        if (_middles.Length < n) { _middles = new Vector3[n]; _extents = new float[n]; _placedPose = new int[n]; }
        var s = card.scale;
        (_x, _y, _z) = (card.turn * new Vector3(s, 0f, 0f), card.turn * new Vector3(0f, s, 0f), card.turn * new Vector3(0f, 0f, s));
        _axesPose = card.pose;
    }

    /// <summary>Places a member's ball for the root's pose.</summary>
    private void Place(ref GroupCard card, int i)
    {
        var s = card.scale;
        var (turned, along, extent) = _spots[i];
        var c = card.at + _x * turned.x + _y * turned.y + _z * turned.z + along * s;
        _middles[i] = c;
        _extents[i] = card.Grow(MathF.Abs(s) * extent, c);
        _placedPose[i] = card.pose;
    }

    /// <summary>Draws the two balls in the root's space about the members' middles (none while a member strayed).</summary>
    internal void Settle(ref GroupCard card)
    {
        card.turnedRadius = card.mixedRadius = -1f;
        if (!float.IsFinite(card.reach) || _spots.Count != members.Count) return;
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
        var turnedMiddle = card.turnedMiddle = (lo + hi) * 0.5f;
        var mixedTurned = card.mixedTurned = (loT + hiT) * 0.5f;
        var mixedAlong = card.mixedAlong = (loA + hiA) * 0.5f;
        float turnedRadius = -1f, mixedRadius = -1f;
        foreach (var (turned, along, extent) in _spots)
        {
            if (along == Vector3.zero) turnedRadius = MathF.Max(turnedRadius, (turned - turnedMiddle).magnitude + extent);
            else mixedRadius = MathF.Max(mixedRadius, (turned - mixedTurned).magnitude + (along - mixedAlong).magnitude + extent);
        }
        if (float.IsNaN(turnedRadius) || float.IsNaN(mixedRadius)) turnedRadius = mixedRadius = -1f;
        card.turnedRadius = turnedRadius;
        card.mixedRadius = mixedRadius;
    }
}
