namespace Brakmoor.Platform;

/// <summary>
/// What a scan reads of a shape group to pass it or to come near it, kept with the other groups' in the world's array
/// instead of on the group: the layers of its live members, its bound for the root's pose with the shape about the root
/// it is drawn from, and the answer for the query under way. A scan walks the cards of every soldier one after another
/// and reads the group, its members and their spots only once it comes near or a member's shapes moved about the root.
/// </summary>
// No references, so the fields lie in the order written: those a scan reads to pass the group come first, together.
internal struct GroupCard
{
    // The layers of the group's queryable solids and triggers: kept until the members, their kinds, enabled or active
    // states (liveStale), or any object's layer change.
    internal int liveLayersAt;
    internal uint solidLayers, triggerLayers;

    // The answer for the query under way: whether its box comes near, or where its ray enters.
    internal int askedAt;
    internal float entry;

    // The bound: worked out for the query boxAt, standing while the shapes' places about the root (stale, reachAt) and
    // the root's pose (boxVersion) do; the box about the balls in the world, then the balls.
    internal int boxAt, boxVersion, reachAt;
    /// <summary>The place of this card, and of its group and root in the world's arrays beside it.</summary>
    internal int slot;
    internal bool liveStale, near, stale, boxGood, round;
    internal Bounds box;
    internal Vector3 turnedCentre, mixedCentre;
    internal float turnedBall, mixedBall;

    // The shape about the root: how far it reaches, and the two balls in the root's space (a radius below zero for a
    // ball with no member); the root's pose the world balls were placed for.
    internal float reach, turnedRadius, mixedRadius;
    internal Vector3 turnedMiddle, mixedTurned, mixedAlong;
    internal Vector3 at;
    internal Quaternion turn;
    internal float scale;
    /// <summary>Counts the poses the balls were placed for, so the group places a member's ball once per pose.</summary>
    internal int pose;

    internal GroupCard(int slot)
    {
        this.slot = slot;
        liveStale = stale = true;
        boxAt = askedAt = -1;
    }

    /// <summary>Whether a queryable member of the kinds (Solids, Triggers or both) is on a layer of the mask.</summary>
    internal bool Live(PhysicsWorld w, int kinds, int mask)
    {
        var layers = w.Device.layerEdits;
        if (liveStale || liveLayersAt != layers)
        {
            w.cardGroups[slot]!.CountLayers(ref this);
            liveLayersAt = layers;
            liveStale = false;
        }
        var live = ((kinds & ShapeGroup.Solids) != 0 ? solidLayers : 0) | ((kinds & ShapeGroup.Triggers) != 0 ? triggerLayers : 0);
        return (live & (uint)mask) != 0;
    }

    /// <summary>Whether the query's box may touch a member's box (the box about the bound holds every one).</summary>
    internal bool Near(PhysicsWorld w, in Bounds query)
    {
        if (askedAt == w.queryId) return near;
        askedAt = w.queryId;
        return near = !Box(w, out var b) || b.Intersects(query);
    }

    /// <summary>Whether a ball may touch a member's shape.</summary>
    internal bool NearBall(PhysicsWorld w, Vector3 centre, float radius)
    {
        if (askedAt == w.queryId) return near;
        askedAt = w.queryId;
        if (!Box(w, out var b)) return near = true;
        if (!b.Intersects(new Bounds(centre, Vector3.one * (radius * 2f)))) return near = false;
        if (!round) return near = true;
        return near = Touch(turnedCentre, turnedBall, centre, radius) || Touch(mixedCentre, mixedBall, centre, radius);
    }

    /// <summary>
    /// Where a ray (or a sphere of the radius) first enters the bound within maxT, infinity if it misses it: a member
    /// whose own box the ray meets within a limit is never entered later than that.
    /// </summary>
    internal float Entry(PhysicsWorld w, Vector3 origin, Vector3 dir, Vector3 inv, float radius, float maxT)
    {
        if (askedAt == w.queryId) return entry;
        askedAt = w.queryId;
        if (!Box(w, out var b)) return entry = float.NegativeInfinity;
        // The box about the bound first: most rays pass far from most groups, and it is the cheaper test.
        b.Expand(radius * 2f);
        var e = Geometry.AabbRayEntry(b, origin, inv, maxT);
        if (!round || float.IsPositiveInfinity(e)) return entry = e;
        return entry = MathF.Min(BallEntry(turnedCentre, turnedBall + radius, origin, dir, maxT),
            BallEntry(mixedCentre, mixedBall + radius, origin, dir, maxT));
    }

    /// <summary>The box about the bound; false when it cannot be trusted to hold the shapes (never culled then).</summary>
    internal bool Box(PhysicsWorld w, out Bounds b)
    {
        if (boxAt != w.queryId)
        {
            // The bound stands while the shapes' places about the root and the root's pose do (a body's sub-steps ask
            // many times in between).
            var edits = w.chainEdits;
            var anchor = w.cardAnchors[slot]!;
            var version = anchor.version;
            if (stale || reachAt != edits)
            {
                var group = w.cardGroups[slot]!;
                reach = w.ReachOf(group);
                group.Settle(ref this);
                reachAt = edits;
                stale = false;
                boxVersion = version - 1;
            }
            if (version != boxVersion) boxGood = BoxNow(anchor, out box);
            boxVersion = version;
            boxAt = w.queryId;
        }
        b = box;
        return boxGood;
    }

    private bool BoxNow(Transform anchor, out Bounds b)
    {
        var p = anchor.position;
        var s = anchor.lossyScale;
        b = default;
        round = s.x == s.y && s.y == s.z && (turnedRadius >= 0f || mixedRadius >= 0f) && Balls(p, anchor.rotation, s.x, out b);
        if (round) return true;
        var r = Collider.MaxAbs(s) * reach;
        // Room for the rounding of the shapes' own arithmetic, which grows with the distance from the origin.
        r += r * 1e-4f + 1e-4f + 1e-5f * Collider.MaxAbs(p);
        b = new Bounds(p, Vector3.one * (r * 2f));
        return float.IsFinite(r) && float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z);
    }

    /// <summary>The two balls as an evenly scaled root places them now, and the box about both.</summary>
    private bool Balls(Vector3 p, Quaternion t, float sc, out Bounds b)
    {
        (at, turn, scale) = (p, t, sc);
        pose++;
        var a = MathF.Abs(sc);
        b = default;
        var any = false;
        turnedBall = mixedBall = float.NegativeInfinity;
        if (turnedRadius >= 0f)
        {
            turnedCentre = p + t * (turnedMiddle * sc);
            turnedBall = Grow(a * turnedRadius, turnedCentre);
            Include(ref b, ref any, turnedCentre, turnedBall);
        }
        if (mixedRadius >= 0f)
        {
            // Mostly a controller on the root, whose middle needs no turn.
            mixedCentre = (mixedTurned == Vector3.zero ? p : p + t * (mixedTurned * sc)) + mixedAlong * sc;
            mixedBall = Grow(a * mixedRadius, mixedCentre);
            Include(ref b, ref any, mixedCentre, mixedBall);
        }
        Vector3 lo = b.min, hi = b.max;
        return float.IsFinite(lo.x + lo.y + lo.z + hi.x + hi.y + hi.z);
    }

    private static void Include(ref Bounds box, ref bool any, Vector3 c, float r)
    {
        var b = new Bounds(c, Vector3.one * (r * 2f));
        if (any) box.Encapsulate(b); else box = b;
        any = true;
    }

    /// <summary>A radius with room for the rounding of the poses between and of the shapes' own arithmetic.</summary>
    internal readonly float Grow(float r, Vector3 c) => r + (r + (c - at).magnitude) * 1e-4f + 1e-4f + 1e-5f * Collider.MaxAbs(c);

    internal static bool Touch(Vector3 a, float ra, Vector3 b, float rb)
    {
        if (float.IsNegativeInfinity(ra)) return false;
        double dx = (double)a.x - b.x, dy = (double)a.y - b.y, dz = (double)a.z - b.z, r = (double)ra + rb;
        return dx * dx + dy * dy + dz * dz <= r * r;
    }

    /// <summary>Where a ray first enters a ball within maxT (0 when it starts inside), infinity if it misses it.</summary>
    internal static float BallEntry(Vector3 c, float radius, Vector3 origin, Vector3 dir, float maxT)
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
