namespace Brakmoor.Platform.Tests.Physics;

/// <summary>
/// Loose colliders under one root are passed as a group when a scan misses a box about the root: whatever moved,
/// turned, grew or changed parents while nobody looked, the shapes must still be met where they are now.
/// </summary>
public class ShapeGroupTests
{
    /// <summary>A figure like a soldier's: a controller on the root and trigger zones on a child, all loose.</summary>
    private static (Transform Root, Transform Zones, BoxCollider Head, BoxCollider Hand) Figure(PhysicsScene s)
    {
        var root = new SceneObject("figure");
        var body = root.AddComponent<CharacterController>();
        body.height = 2f; body.radius = 0.3f; body.center = new Vector3(0, 1, 0);
        var zones = new SceneObject("zones", root.transform);
        BoxCollider Zone(string name, Vector3 at, float size)
        {
            var go = new SceneObject(name, zones.transform);
            go.transform.localPosition = at;
            var c = go.AddComponent<BoxCollider>();
            c.size = Vector3.one * size;
            c.isTrigger = true;
            return c;
        }
        var head = Zone("head", new Vector3(0, 1.8f, 0), 0.3f);
        var hand = Zone("hand", new Vector3(0.6f, 1.5f, 0), 0.2f);
        // Moving the figure after the first index makes its zones loose movers, as a walking soldier's are.
        s.Host.Step(0.02f);
        root.transform.position = new Vector3(0, 0, 0.01f);
        s.Host.Step(0.02f);
        root.transform.position = Vector3.zero;
        s.Host.Step(0.02f);
        Assert.NotNull(hand.group);
        Assert.Same(hand.group, body.group);
        return (root.transform, zones.transform, head, hand);
    }

    public static TheoryData<string, Vector3, bool> Changes => new()
    {
        { "root moved", new Vector3(10.6f, 1.5f, -3f), true },
        { "root turned", new Vector3(-0.6f, 1.5f, 0f), true },
        { "root scaled", new Vector3(1.8f, 4.5f, 0f), true },
        { "zone moved on its parent", new Vector3(5f, 1.5f, 0f), true },
        { "parent of the zones moved", new Vector3(0.6f, 1.5f, 6f), true },
        { "parent of the zones scaled unevenly", new Vector3(2.4f, 1.5f, 0f), true },
        { "zone grown", new Vector3(3.4f, 1.5f, 0f), false },
        { "zone centre moved", new Vector3(0.6f, 1.5f, 5f), true },
        { "zone moved to another root", new Vector3(20.6f, 1.5f, 0f), true },
    };

    private static void Change(string how, Transform root, Transform zones, BoxCollider hand)
    {
        switch (how)
        {
            case "root moved": root.position = new Vector3(10, 0, -3); break;
            case "root turned": root.rotation = Quaternion.Euler(0, 180, 0); break;
            case "root scaled": root.localScale = Vector3.one * 3f; break;
            case "zone moved on its parent": hand.transform.localPosition = new Vector3(5f, 1.5f, 0); break;
            case "parent of the zones moved": zones.localPosition = new Vector3(0, 0, 6); break;
            case "parent of the zones scaled unevenly": zones.localScale = new Vector3(4, 1, 1); break;
            case "zone grown": hand.size = new Vector3(6f, 0.2f, 0.2f); break;
            case "zone centre moved": hand.center = new Vector3(0, 0, 5); break;
            default:
                var other = new SceneObject("other");
                other.transform.position = new Vector3(20, 0, 0);
                hand.transform.SetParent(other.transform, false);
                break;
        }
    }

    [Theory, MemberData(nameof(Changes))]
    public void A_zone_changed_while_nobody_looked_is_met_where_it_is_now(string how, Vector3 now, bool leftOldPlace)
    {
        using var s = new PhysicsScene();
        var (root, zones, _, hand) = Figure(s);
        var was = new Vector3(0.6f, 1.5f, 0f);
        Assert.Same(hand, Down(was));
        Change(how, root, zones, hand);

        Assert.Same(hand, Down(now));
        if (leftOldPlace) Assert.NotSame(hand, Down(was));
        Assert.Contains(hand, Brakmoor.Platform.Physics.OverlapSphere(now, 0.05f));

        // A mover that listens, placed on the zone's new place, enters it in the next trigger pass.
        var walker = s.Controller(now - new Vector3(0, 0.1f, 0), height: 0.2f, radius: 0.05f);
        var log = walker.gameObject.AddComponent<ContactLog>();
        s.Host.Step(0.02f);
        Assert.Contains("enter hand", log.Log);
    }

    private static Collider? Down(Vector3 at)
        => Brakmoor.Platform.Physics.Raycast(at + Vector3.up * 0.5f, Vector3.down, out var hit, 1f) ? hit.collider : null;

    [Fact]
    public void A_mover_hears_zones_of_several_figures_in_the_order_they_were_added()
    {
        using var s = new PhysicsScene();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var order = new[] { (a, "a1"), (b, "b1"), (a, "a2"), (b, "b2") };
        foreach (var (root, name) in order)
        {
            var go = new SceneObject(name, root.transform);
            go.transform.localPosition = new Vector3(0, 1, 0);
            go.AddComponent<BoxCollider>().isTrigger = true;
        }
        s.Host.Step(0.02f);
        a.transform.position = b.transform.position = new Vector3(0, 0, 0.5f);
        s.Host.Step(0.02f);
        var walker = s.Controller(new Vector3(0, 0.5f, 0.5f), height: 1f, radius: 0.2f);
        var log = walker.gameObject.AddComponent<ContactLog>();
        s.Host.Step(0.02f);
        Assert.Equal(["enter a1", "enter b1", "enter a2", "enter b2"], log.Log);
    }

    [Fact]
    public void A_figure_made_after_one_was_destroyed_is_met_where_it_stands_and_the_old_one_nowhere()
    {
        using var s = new PhysicsScene();
        var (root, _, _, hand) = Figure(s);
        var was = new Vector3(0.6f, 1.5f, 0f);
        Assert.Same(hand, Down(was));
        EngineObject.DestroyImmediate(root.gameObject);
        // The next figure is made where no query looked since, far from the first, and is searched loose like it.
        var (next, _, _, nextHand) = Figure(s);
        next.position = new Vector3(-8f, 0f, 4f);
        var now = new Vector3(-7.4f, 1.5f, 4f);
        Assert.Null(Down(was));
        Assert.Same(nextHand, Down(now));
        Assert.Contains(nextHand, Brakmoor.Platform.Physics.OverlapSphere(now, 0.05f));
        var near = new List<(Collider, int)>();
        s.World.Nearby(new Bounds(now, Vector3.one * 0.1f), near, PhysicsWorld.Gather.Triggers);
        Assert.Equal([(nextHand, 0)], near);
        s.World.Nearby(new Bounds(was, Vector3.one * 0.1f), near, PhysicsWorld.Gather.Triggers);
        Assert.Empty(near);
    }

    // Every shape kind under chains of turned, moved and unevenly (even negatively) scaled parts, under a root that is
    // itself turned and scaled: the group's box must hold each member's box, and a ray or sphere must never meet a
    // member before it enters the group's bound, or a scan could pass a shape it meets. An evenly scaled root gets a
    // ball about the shapes, an unevenly scaled one a box about the root.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void A_group_bound_holds_every_member_shape(int seed, bool even)
    {
        using var s = new PhysicsScene();
        var rng = new System.Random(seed);
        float F(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 V(float lo, float hi) => new(F(lo, hi), F(lo, hi), F(lo, hi));
        Vector3 Scale() => new(F(0.3f, 3f) * (rng.Next(4) == 0 ? -1 : 1), F(0.3f, 3f), F(0.3f, 3f));
        Quaternion Turn() => Quaternion.Euler(F(-180, 180), F(-180, 180), F(-180, 180));

        // One shape per root, so no other member's reach can cover for a short one.
        var tops = new List<(Transform Top, Transform Root)>();
        var members = new List<Collider>();
        for (var i = 0; i < 40; i++)
        {
            var top = new SceneObject("top");
            var root = new SceneObject("root", top.transform);
            tops.Add((top.transform, root.transform));
            var parent = root.transform;
            for (var depth = rng.Next(4); depth > 0; depth--)
            {
                var part = new SceneObject("part", parent);
                part.transform.localPosition = V(-2, 2);
                part.transform.localRotation = Turn();
                part.transform.localScale = Scale();
                parent = part.transform;
            }
            var go = parent.gameObject;
            switch (i % 5)
            {
                case 0: { var c = go.AddComponent<BoxCollider>(); c.center = V(-1, 1); c.size = V(0.1f, 2f); members.Add(c); break; }
                case 1: { var c = go.AddComponent<SphereCollider>(); c.center = V(-1, 1); c.radius = F(0.1f, 1f); members.Add(c); break; }
                case 2:
                case 3:
                {
                    var c = go.AddComponent<CapsuleCollider>();
                    c.center = V(-1, 1); c.radius = F(0.1f, 0.6f); c.height = F(0.1f, 3f); c.direction = rng.Next(3);
                    members.Add(c);
                    break;
                }
                default:
                {
                    var c = go.AddComponent<CharacterController>();
                    c.center = V(-1, 1); c.radius = F(0.1f, 0.6f); c.height = F(0.1f, 3f);
                    members.Add(c);
                    break;
                }
            }
        }
        for (var round = 0; round < 5; round++)
        {
            foreach (var (top, root) in tops)
            {
                top.SetPositionAndRotation(V(-500, 500), Turn());
                top.localScale = even ? Vector3.one * F(0.3f, 3f) * (rng.Next(4) == 0 ? -1 : 1) : Scale();
                root.localPosition = V(-3, 3);
                root.localRotation = Turn();
                root.localScale = even ? Vector3.one * F(0.3f, 3f) : Scale();
            }
            s.World.queryId++;
            s.World.chainEdits = s.Device.shapeChainEdits;
            foreach (var c in members)
            {
                Assert.NotNull(c.group);
                Assert.True(c.group!.Box(out var box));
                Assert.Equal(even, c.group.round);
                var shape = c.bounds;
                Assert.True(box.Contains(shape.min) && box.Contains(shape.max), $"{c.GetType().Name} {shape} outside {box}");
            }
            // Rays and spheres from every side aimed at points of each shape's box, so many only graze the shape.
            foreach (var c in members)
            {
                var shape = c.bounds;
                for (var k = 0; k < 12; k++)
                {
                    var dir = V(-1, 1).normalized;
                    var aim = shape.center + Vector3.Scale(shape.extents, V(-1, 1));
                    var from = aim - dir * 40f;
                    var radius = k % 3 == 0 ? F(0.05f, 1f) : 0f;
                    var point = Vector3.zero;
                    var met = radius > 0f ? c.SweepSpherePrim(0, from, dir, radius, 80f, out var t, out _, out point) : c.RayPrim(0, from, dir, 80f, out t, out _);
                    s.World.queryId++;
                    var entry = c.group!.Entry(from, dir, Bvh.Inverse(dir), radius, 80f);
                    if (!met) continue;
                    Assert.True(entry <= t, $"{c.GetType().Name} met at {t} before the bound at {entry}");
                    // A box or a ball about the point met, however small, comes near the group.
                    if (radius == 0f) point = from + dir * t;
                    var near = new Bounds(point, Vector3.one * 1e-3f);
                    s.World.queryId++;
                    Assert.True(c.group.Near(near), $"{c.GetType().Name} met at {point} outside the bound");
                    s.World.queryId++;
                    Assert.True(c.group.NearBall(point, 1e-3f), $"{c.GetType().Name} met at {point} outside the balls");
                    if (!even) continue;
                    // The member's own ball, by which a scan near the group passes the others.
                    var i = c.group.members.IndexOf(c);
                    Assert.True(c.group.MemberEntry(i, from, dir, radius, 80f) <= t, $"{c.GetType().Name} met at {t} before its ball");
                    Assert.True(c.group.MemberNear(i, near) && c.group.MemberNearBall(i, point, 1e-3f), $"{c.GetType().Name} met at {point} outside its ball");
                }
            }
        }
    }
}

/// <summary>A scan passes a group with no member it could meet; a member that becomes one must be met at once.</summary>
public class ShapeGroupLivenessTests
{
    [Theory]
    [InlineData("enabled")]
    [InlineData("active")]
    [InlineData("made solid")]
    [InlineData("layer")]
    public void A_member_that_becomes_queryable_is_met_by_the_next_scan(string how) => MetOnceQueryable(how, sibling: false);

    /// <summary>A member beside one that stays queryable: the group is live throughout, so only the member's own state tells.</summary>
    [Theory]
    [InlineData("enabled")]
    [InlineData("active")]
    [InlineData("made solid")]
    [InlineData("layer")]
    public void A_member_beside_a_live_one_that_becomes_queryable_is_met_by_the_next_scan(string how) => MetOnceQueryable(how, sibling: true);

    private static void MetOnceQueryable(string how, bool sibling)
    {
        using var s = new PhysicsScene();
        var root = new SceneObject("figure");
        if (sibling)
        {
            // A solid and a trigger of every kind the scans ask for, on the layer they ask for, beside the zone's path.
            foreach (var trigger in new[] { false, true })
            {
                var other = new SceneObject("other", root.transform);
                other.transform.localPosition = new Vector3(0.6f, 1, 5);
                var c = other.AddComponent<BoxCollider>();
                c.size = Vector3.one * 0.2f;
                c.isTrigger = trigger;
            }
        }
        var go = new SceneObject("zone", root.transform);
        go.transform.localPosition = new Vector3(0, 1, 5);
        var zone = go.AddComponent<BoxCollider>();
        s.Host.Step(0.02f);
        root.transform.position = new Vector3(0, 0, 0.01f);
        s.Host.Step(0.02f);
        switch (how)
        {
            case "enabled": zone.enabled = false; break;
            case "active": go.SetActive(false); break;
            case "layer": go.layer = 2; break;
            default: zone.isTrigger = true; break;
        }
        bool Solid() => Brakmoor.Platform.Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, out var h, 20f, Brakmoor.Platform.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && h.collider == zone;
        Assert.NotNull(zone.group);
        Assert.False(Solid());
        Assert.Empty(Brakmoor.Platform.Physics.OverlapSphere(new Vector3(0, 1, 5.01f), 0.2f, Brakmoor.Platform.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        switch (how)
        {
            case "enabled": zone.enabled = true; break;
            case "active": go.SetActive(true); break;
            case "layer": go.layer = 0; break;
            default: zone.isTrigger = false; break;
        }
        Assert.True(Solid());
        Assert.Contains(zone, Brakmoor.Platform.Physics.OverlapSphere(new Vector3(0, 1, 5.01f), 0.2f, Brakmoor.Platform.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        var near = new List<(Collider, int)>();
        s.World.Nearby(new Bounds(new Vector3(0, 1, 5), Vector3.one * 0.2f), near, PhysicsWorld.Gather.Solids);
        Assert.Contains((zone, 0), near);
        if (!sibling) return;
        // Turned a trigger, it is a trigger mover's to meet from then on, and no longer a move's.
        zone.isTrigger = true;
        s.World.Nearby(new Bounds(new Vector3(0, 1, 5), Vector3.one * 0.2f), near, PhysicsWorld.Gather.Triggers);
        Assert.Contains((zone, 0), near);
        s.World.Nearby(new Bounds(new Vector3(0, 1, 5), Vector3.one * 0.2f), near, PhysicsWorld.Gather.Solids);
        Assert.DoesNotContain((zone, 0), near);
    }
}
