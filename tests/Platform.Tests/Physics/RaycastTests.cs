/*
 * Tests the physics queries on small scenes whose distances can be worked out by hand: rays,
 * sphere casts, overlaps and line casts, with the layer, trigger and template rules that decide
 * what they meet. Most tests build a PhysicsScene, look along +z from the origin and compare the
 * hit with the near face of a shape. Others change shapes between queries and step the host, to
 * show that the index follows them. The last test compares a large random field with a loop over
 * its boxes.
 */
namespace Brakmoor.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Each row holds the kind, the distance to its surface from the origin along +z, and the
    /// normal there. The turned box is centred at (0.25, 0, 5) and its corner lies √0.5 nearer, at
    /// z = 4.293. The ray passes 0.25 beside that corner and meets the 45 degree face 0.25 later,
    /// at 5.25 - √0.5 = 4.543. The capsule along z is 2 long, so its tip is at 4.
    /// </summary>
    public static TheoryData<string, float, Vector3> Kinds => new()
    {
        { "box", 4.5f, new Vector3(0, 0, -1) },
        { "turned box", 5.25f - MathF.Sqrt(0.5f), new Vector3(-MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)) },
        { "sphere", 4.5f, new Vector3(0, 0, -1) },
        { "upright capsule", 4.5f, new Vector3(0, 0, -1) },
        { "capsule along z", 4f, new Vector3(0, 0, -1) },
        { "map", 4.5f, new Vector3(0, 0, -1) },
        { "controller", 4.5f, new Vector3(0, 0, -1) },
    };

    private static Collider Make(PhysicsScene s, string kind)
    {
        var at = new Vector3(0, 0, 5);
        switch (kind)
        {
            case "box": return s.Box(at, Vector3.one);
            // Shifted sideways so the ray meets one face and not the corner edge, where the normal
            // would be ambiguous.
            case "turned box": return s.Box(at + new Vector3(0.25f, 0, 0), Vector3.one, yaw: 45f);
            case "sphere": return s.Sphere(at, 0.5f);
            case "upright capsule":
            case "capsule along z":
            {
                var go = new SceneObject(kind);
                go.transform.position = at;
                var c = go.AddComponent<CapsuleCollider>();
                // Direction 1 lays the capsule along y and 2 along z, so the ray meets its side in
                // one case and its tip in the other.
                c.radius = 0.5f; c.height = 2f; c.direction = kind == "upright capsule" ? 1 : 2;
                return c;
            }
            case "map":
            {
                var go = new SceneObject("map");
                var m = go.AddComponent<MapCollider>();
                // The box to be met is added between one beside the ray and one behind it, so the
                // map must pick the right one of its parts.
                m.AddBox(new Vector3(3, 0, 5), Vector3.one);
                m.AddBox(at, Vector3.one);
                m.AddBox(new Vector3(0, 0, 9), Vector3.one);
                return m;
            }
            // With the feet at y = -1 and a height of 2, the ray at y = 0 meets the controller
            // halfway up, on its straight side.
            default: return s.Controller(new Vector3(0, -1, 5));
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_ray_meets_each_kind_of_collider_at_its_surface(string kind, float distance, Vector3 normal)
    {
        using var s = new PhysicsScene();
        var target = Make(s, kind);
        Assert.True(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 100f));
        Assert.Same(target, hit.collider);
        Assert.Equal(distance, hit.distance, 3);
        Assert.True((hit.point - new Vector3(0, 0, distance)).magnitude < 1e-3f);
        Assert.True((hit.normal - normal).magnitude < 1e-3f, kind + " normal " + hit.normal);
        // A range that ends 0.01 before the surface must miss, and so must a ray the other way.
        Assert.False(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, distance - 0.01f));
        Assert.False(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.back, 100f));
    }

    /// <summary>
    /// Rows pair a layer with a mask, then a trigger with a query setting. Layer 2 is not in the
    /// default mask. Ignore and Collide overrule the global switch, while UseGlobal follows it: the
    /// same trigger is met with the switch on and missed with it off.
    /// </summary>
    [Theory]
    [InlineData(0, Brakmoor.Platform.Physics.DefaultRaycastLayers, false, QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(2, Brakmoor.Platform.Physics.DefaultRaycastLayers, false, QueryTriggerInteraction.UseGlobal, true, false)]
    [InlineData(8, 1 << 8, false, QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(8, 1 << 9, false, QueryTriggerInteraction.UseGlobal, true, false)]
    [InlineData(0, Brakmoor.Platform.Physics.DefaultRaycastLayers, true, QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(0, Brakmoor.Platform.Physics.DefaultRaycastLayers, true, QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(0, Brakmoor.Platform.Physics.DefaultRaycastLayers, true, QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(0, Brakmoor.Platform.Physics.DefaultRaycastLayers, true, QueryTriggerInteraction.Collide, false, true)]
    public void Layer_masks_and_triggers_decide_what_a_ray_meets(int layer, int mask, bool trigger, QueryTriggerInteraction q, bool globalTriggers, bool hits)
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0, 0, 5), Vector3.one);
        box.gameObject.layer = layer;
        box.isTrigger = trigger;
        // Set in each case before the queries, so that the UseGlobal rows do not rest on a
        // default.
        Brakmoor.Platform.Physics.queriesHitTriggers = globalTriggers;
        Assert.Equal(hits, Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, out _, 100f, mask, q));
        // The sphere cast must apply the same layer and trigger rules as the ray.
        Assert.Equal(hits, Brakmoor.Platform.Physics.SphereCast(Vector3.zero, 0.2f, Vector3.forward, out _, 100f, mask, q));
    }

    [Fact]
    public void A_ray_from_inside_a_wall_passes_it_and_meets_what_lies_behind()
    {
        using var s = new PhysicsScene();
        var wall = s.Box(new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f), "wall");
        var behind = s.Sphere(new Vector3(0, 0, 20), 1f);
        Assert.True(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, out var first, 500f));
        Assert.Same(wall, first.collider);
        // The wall reaches from z = 4.9 to 5.1, so a start 0.001 past the first hit is inside it.
        // The wall is then not reported, neither at its start nor at its far face, and the
        // sphere's front at 20 - 1 = 19 is next.
        Assert.True(Brakmoor.Platform.Physics.Raycast(first.point + Vector3.forward * 0.001f, Vector3.forward, out var second, 250f));
        Assert.Same(behind, second.collider);
        Assert.Equal(19f, second.point.z, 3);
    }

    [Fact]
    public void RaycastAll_lists_each_collider_once_nearest_first()
    {
        using var s = new PhysicsScene();
        // Added farthest first and with the map last, so the expected order can come only from the
        // distances.
        var far = s.Box(new Vector3(0, 0, 9), Vector3.one, "far");
        var near = s.Sphere(new Vector3(0, 0, 3), 0.5f);
        var go = new SceneObject("map");
        var map = go.AddComponent<MapCollider>();
        map.AddBox(new Vector3(0, 0, 6), Vector3.one);
        // The ray also crosses this second box, from 6.5 on, but the map is listed once, with its
        // nearest hit at 5.5.
        map.AddBox(new Vector3(0, 0, 7), Vector3.one);
        var hits = Brakmoor.Platform.Physics.RaycastAll(Vector3.zero, Vector3.forward, 100f);
        Assert.Equal([near, map, far], hits.Select(h => h.collider).ToArray());
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.distance, 3)).ToArray());
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_met_and_moved_ones_are_met_where_they_are()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0, 0, 5), Vector3.one);
        // The fillers stand at x = 50 and beyond, clear of the ray, and give the index more to
        // hold than the one box.
        for (var i = 0; i < 20; i++) s.Box(new Vector3(50 + i * 2, 0, 0), Vector3.one, "filler");
        Assert.True(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, 100f));
        box.enabled = false;
        // No host step comes between the change and the query: switching a collider or its object
        // off or on must count at once.
        Assert.False(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, 100f));
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.False(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, 100f));
        box.gameObject.SetActive(true);
        // The box is moved between two steps, so the query that follows runs on a scene that has
        // taken up the move.
        s.Host.Step(0.02f);
        box.transform.position = new Vector3(0, 0, 12);
        s.Host.Step(0.02f);
        Assert.True(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 100f));
        Assert.Equal(11.5f, hit.distance, 3);
        // Immediate destruction must also count without a step.
        EngineObject.DestroyImmediate(box.gameObject);
        Assert.False(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, 100f));
    }

    // Still shapes sit in the tree, which is looked at again only once one of them is marked moved or edited: a move of
    // an ancestor, an edit of the shape, and a second shape on an object whose first one left the tree by an edit.
    [Theory]
    [InlineData("move ancestor", 11.5f)]
    [InlineData("grow", 3f)]
    [InlineData("edit one of two, then move", 11.5f)]
    public void Shapes_indexed_in_the_tree_are_met_where_they_are_after_moves_and_edits(string how, float distance)
    {
        using var s = new PhysicsScene();
        var root = new SceneObject("root").transform;
        // The box hangs two levels below the root, so moving the root changes its place without
        // touching its own transform.
        var holder = new SceneObject("holder", root).transform;
        var go = new SceneObject("box", holder);
        go.transform.position = new Vector3(0, 0, 5);
        var box = go.AddComponent<BoxCollider>();
        box.size = Vector3.one;
        var second = go.AddComponent<SphereCollider>();
        second.radius = 0.5f;
        // The sphere takes part only in the edit case; in the others it stays disabled, so the box
        // alone gives the distance.
        second.enabled = how.StartsWith("edit", StringComparison.Ordinal);
        for (var i = 0; i < 20; i++) s.Box(new Vector3(50 + i * 2, 0, 0), Vector3.one, "filler");
        // Frames pass without a change, so the shapes are at rest before they are moved or edited.
        s.Host.RunFrames(3);
        Assert.True(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, out var before, 100f));
        Assert.Equal(4.5f, before.distance, 3);
        switch (how)
        {
            case "move ancestor":
                // The root stood at the origin, so this shifts the box from z = 5 to 12 and its
                // front to 11.5.
                root.position = new Vector3(0, 0, 7);
                break;
            case "grow":
                // Half of 4 taken from the centre at 5 puts the front at 3.
                box.size = new Vector3(4, 4, 4);
                break;
            default:
                // Shrinking the box leaves the sphere's front at 4.5 as the nearest. The query
                // after it lets the edit be taken up before the move.
                box.size = new Vector3(0.2f, 0.2f, 0.2f);
                s.Host.RunFrames(3);
                Assert.True(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, 100f));
                root.position = new Vector3(0, 0, 7);
                // With the box off, only the sphere can give the hit at 12 - 0.5 = 11.5, so it
                // must have followed the root although the box was the shape edited.
                box.enabled = false;
                break;
        }
        s.Host.RunFrames(3);
        Assert.True(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 100f));
        Assert.Equal(distance, hit.distance, 3);
    }

    /// <summary>
    /// An expected value below zero means a miss. At x = 0.9 the box's edge at x = 0.5 is 0.4 to
    /// the side, so the centre stops √(0.25 - 0.16) = 0.3 before z = 4.5, at 4.2. At 1.01 the gap
    /// is 0.51, more than the radius.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]     // face
    [InlineData(0.9f, 4.2f)] // rounded edge: the sphere touches the box's vertical edge
    [InlineData(1.01f, -1f)] // passes beside it
    public void SphereCast_sweeps_a_sphere_and_rounds_box_edges(float offsetX, float expected)
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, 0, 5), Vector3.one);
        var hit = Brakmoor.Platform.Physics.SphereCast(new Vector3(offsetX, 0, 0), 0.5f, Vector3.forward, out var info, 100f);
        Assert.Equal(expected >= 0, hit);
        if (hit) Assert.Equal(expected, info.distance, 3);
    }

    [Fact]
    public void SphereCast_ignores_what_it_overlaps_at_the_start()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ceiling = s.Box(new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4), "ceiling");
        // The sphere starts 0.55 deep in the floor, which must not count as a hit. The ceiling's
        // underside is at y = 2, reached after 2 - 0.55 = 1.45, just within the range of 1.5.
        Assert.True(Brakmoor.Platform.Physics.SphereCast(Vector3.zero, 0.55f, Vector3.up, out var hit, 1.5f));
        Assert.Same(ceiling, hit.collider);
        Assert.Equal(2f, hit.point.y, 3);
    }

    [Fact]
    public void OverlapSphere_covers_all_layers_and_triggers_and_Linecast_stops_at_its_end()
    {
        using var s = new PhysicsScene();
        var a = s.Sphere(new Vector3(3, 0, 0), 0.5f);
        a.gameObject.layer = 2;
        var b = s.Box(new Vector3(0, 0, 3.4f), Vector3.one);
        b.isTrigger = true;
        s.Box(new Vector3(0, 0, 30), Vector3.one);
        // The sphere on layer 2 comes within 2.5 of the origin and the trigger box within 2.9, so
        // a radius of 3 reaches both if neither layer nor trigger leaves one out.
        var found = Brakmoor.Platform.Physics.OverlapSphere(Vector3.zero, 3f);
        Assert.Equal(2, found.Length);
        Assert.Contains(a, found);
        Assert.Contains(b, found);
        // At 2.8 the box is out of reach and the sphere is not, so the false answer shows that
        // CheckSphere leaves out layer 2 by default, unlike OverlapSphere.
        Assert.False(Brakmoor.Platform.Physics.CheckSphere(Vector3.zero, 2.8f));
        // The box's front is at z = 29.5: a line ending at 29 stops short of it, one ending at
        // 29.6 meets it.
        Assert.False(Brakmoor.Platform.Physics.Linecast(new Vector3(0, 0, 10), new Vector3(0, 0, 29)));
        Assert.True(Brakmoor.Platform.Physics.Linecast(new Vector3(0, 0, 10), new Vector3(0, 0, 29.6f)));
    }

    [Fact]
    public void Layer_names_and_the_collision_matrix()
    {
        using var s = new PhysicsScene();
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing"));
        LayerMask.SetLayerName(8, "Soldier");
        Assert.Equal((1 << 0) | (1 << 5) | (1 << 8), LayerMask.GetMask("Default", "UI", "Soldier"));
        // Set with the layers in one order and read in the other, since the matrix must be
        // symmetric; the same goes for clearing it.
        Brakmoor.Platform.Physics.IgnoreLayerCollision(2, 8);
        Assert.True(Brakmoor.Platform.Physics.GetIgnoreLayerCollision(8, 2));
        Brakmoor.Platform.Physics.IgnoreLayerCollision(8, 2, false);
        Assert.False(Brakmoor.Platform.Physics.GetIgnoreLayerCollision(2, 8));
    }

    [Fact]
    public void Copies_of_a_template_are_met_where_they_are_placed_and_the_template_is_not()
    {
        using var s = new PhysicsScene();
        var template = SceneObject.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        Assert.False(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, 100f));
        var copy = EngineObject.Instantiate(template, new Vector3(0, 0, 7), Quaternion.identity);
        Assert.True(Brakmoor.Platform.Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 100f));
        // The hit must be on the copy's own collider. Its size was never set, and the distance of
        // 7 - 0.5 = 6.5 shows a default of one unit along z.
        Assert.Same(copy.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(6.5f, hit.distance, 3);
    }

    [Fact]
    public void Primitives_get_their_matching_colliders()
    {
        using var s = new PhysicsScene();
        // No collider is added here, so the ones found must come from CreatePrimitive itself.
        Assert.NotNull(SceneObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<BoxCollider>());
        Assert.NotNull(SceneObject.CreatePrimitive(PrimitiveType.Sphere).GetComponent<SphereCollider>());
        Assert.NotNull(SceneObject.CreatePrimitive(PrimitiveType.Capsule).GetComponent<CapsuleCollider>());
    }

    [Fact]
    public void A_map_of_thousands_of_boxes_answers_like_a_plain_search()
    {
        using var s = new PhysicsScene();
        var rng = new System.Random(7);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 2000; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 200 - 100, (float)rng.NextDouble() * 20, (float)rng.NextDouble() * 200 - 100);
            var size = new Vector3(0.5f + (float)rng.NextDouble() * 4, 0.5f + (float)rng.NextDouble() * 4, 0.5f + (float)rng.NextDouble() * 4);
            boxes.Add(s.Box(p, size, "b" + i, (float)rng.NextDouble() * 90));
        }
        for (var k = 0; k < 200; k++)
        {
            var o = new Vector3((float)rng.NextDouble() * 200 - 100, (float)rng.NextDouble() * 20, (float)rng.NextDouble() * 200 - 100);
            // Normalized so that t from the plain search is a distance and can be compared with
            // hit.distance.
            var d = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f).normalized;
            var expected = float.PositiveInfinity;
            foreach (var b in boxes)
            {
                // The loop reads obb directly instead of going through a query, so it refreshes
                // the box first.
                b.Refresh();
                if (Geometry.RayObb(b.obb, o, d, 300f, out var t, out _) && t < expected) expected = t;
            }
            var got = Brakmoor.Platform.Physics.Raycast(o, d, out var hit, 300f);
            // Infinity left over means that the plain search met no box, and then the query must
            // miss too.
            Assert.Equal(!float.IsPositiveInfinity(expected), got);
            // Only distances are compared, with three decimals, not which box was hit.
            if (got) Assert.Equal(expected, hit.distance, 3);
        }
    }
}
