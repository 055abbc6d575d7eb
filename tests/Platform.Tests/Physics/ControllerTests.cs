/*
 * Checks how a CharacterController moves against walls, steps, slopes, ledges and ceilings, and
 * how rays and layers treat it. Most tests build a few boxes, drive the controller through Walk
 * and read its position, flags or grounded state. Walk calls Move directly and never steps the
 * scene, so a test that depends on frame time has to step s.Host itself. Box sizes are full
 * extents, and the expected positions follow from them.
 */
namespace Brakmoor.Platform.Tests.Physics;

public class ControllerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Walks like the soldier does: a small push down on the ground, gravity in the air.</summary>
    private static CollisionFlags Walk(CharacterController c, Vector3 horizontal, float seconds)
    {
        var fall = 0f;
        var flags = CollisionFlags.None;
        for (var t = 0f; t < seconds; t += Dt)
        {
            // The grounded state comes from the move before. On the ground, -0.75 m/s presses down
            // 0.0125 m per move, keeping contact; in the air each move adds about 0.33 m/s of
            // fall. The fall speed starts from zero at each call of Walk.
            fall = c.isGrounded ? -0.75f : fall - 20f * Dt;
            flags = c.Move(new Vector3(horizontal.x, fall, horizontal.z) * Dt);
        }
        // Flags of the last move only, so a touch earlier in the walk does not show.
        return flags;
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box(new Vector3(0, 1.5f, 3), new Vector3(40, 3, 0.2f), "wall");
        var c = s.Controller(Vector3.zero);
        var flags = Walk(c, new Vector3(4, 0, 4), 2f);
        var p = c.transform.position;
        // The wall's near face is at z 2.9, so the centre stops about half a metre short of it.
        // Along x, 4 m/s for 2 s would give 8 m unhindered, and sliding may cost at most 1 m of
        // that.
        Assert.InRange(p.z, 2.35f, 2.41f);
        Assert.InRange(p.x, 7f, 8.1f);
        Assert.InRange(p.y, 0f, 0.03f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides) && flags.HasFlag(CollisionFlags.Below));
    }

    private sealed class HitLog : Behaviour
    {
        public readonly List<ControllerColliderHit> Hits = new();
        public override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
    }

    [Fact]
    public void Behaviours_of_a_controller_hear_what_its_moves_run_into_while_enabled()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var wall = s.Box(new Vector3(0, 1.5f, 3), new Vector3(40, 3, 0.2f), "wall");
        var c = s.Controller(Vector3.zero);
        var log = c.gameObject.AddComponent<HitLog>();
        Walk(c, new Vector3(0, 0, 4), 1.5f);
        var onWall = log.Hits.Where(h => h.collider == wall).ToList();
        Assert.NotEmpty(onWall);
        // The normal has to point back at the walker, against its direction along z.
        Assert.All(onWall, h => Assert.True(h.normal.z < -0.9f && h.controller == c && h.moveLength > 0f));
        Assert.Contains(log.Hits, h => h.collider.name == "floor");

        // The walker is still at the wall, so the next walk keeps running into it; a disabled
        // behaviour must hear none of that.
        log.enabled = false;
        log.Hits.Clear();
        Walk(c, new Vector3(0, 0, 4), 0.5f);
        Assert.Empty(log.Hits);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.45f, false)]
    public void Steps_up_to_the_step_offset_are_climbed(float stepHeight, bool climbs)
    {
        using var s = new PhysicsScene();
        s.Floor();
        // The near side is at z 2 and the top at stepHeight. A blocked walker therefore ends near
        // z 1.5 at floor level, while a climbing one ends past z 4 at the height of the step.
        s.Box(new Vector3(0, stepHeight / 2, 7), new Vector3(10, stepHeight, 10), "step");
        var c = s.Controller(Vector3.zero);
        Walk(c, new Vector3(0, 0, 5), 1.5f);
        var p = c.transform.position;
        if (climbs)
        {
            Assert.True(p.z > 4f, "z " + p.z);
            Assert.InRange(p.y, stepHeight, stepHeight + 0.03f);
            Assert.True(c.isGrounded);
        }
        else
        {
            Assert.InRange(p.z, 1.4f, 1.55f);
            Assert.InRange(p.y, 0f, 0.03f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Slopes_steeper_than_the_limit_stop_the_walker(float angle, bool climbs)
    {
        using var s = new PhysicsScene();
        s.Floor();
        // A long slab tilted about x, its lower edge buried near z = 2.
        var ramp = s.Box(Vector3.zero, new Vector3(10, 0.5f, 20), "ramp");
        ramp.transform.rotation = Quaternion.Euler(-angle, 0, 0);
        // The centre is placed half the 20 m length up the slope from z 2. At 30 degrees that
        // gives y 4.75 and z about 10.66, which leaves the lower end below the floor, so the
        // walker meets the slope and not the slab's end.
        ramp.transform.position = new Vector3(0, MathF.Sin(angle * Mathf.Deg2Rad) * 10f - 0.25f, 2 + MathF.Cos(angle * Mathf.Deg2Rad) * 10f);
        var c = s.Controller(Vector3.zero);
        Walk(c, new Vector3(0, 0, 5), 2f);
        var p = c.transform.position;
        if (climbs) Assert.True(p.y > 2f, "y " + p.y);
        else Assert.True(p.y < 0.6f, "y " + p.y);
    }

    [Fact]
    public void Walking_off_a_ledge_falls()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "ledge");
        var c = s.Controller(Vector3.zero);
        s.Host.Step(Dt); // the velocity is measured over the frame time
        Walk(c, Vector3.zero, 0.2f);
        Assert.True(c.isGrounded);
        // The ledge ends at z 2 with no floor beyond. At 6 m/s the walker is past it with over
        // half a second left to fall, enough to exceed 5 m/s downwards.
        Walk(c, new Vector3(0, 0, 6), 1f);
        Assert.False(c.isGrounded);
        Assert.True(c.transform.position.y < -0.5f);
        Assert.True(c.velocity.y < -5f);
    }

    [Fact]
    public void Standing_half_over_a_box_edge_stays_still_and_grounded()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "block");
        // The block ends at x 2, so the walker's centre hangs 0.2 beyond the edge and only part of
        // it is supported.
        var c = s.Controller(new Vector3(2.2f, 0.05f, 0));
        Walk(c, Vector3.zero, 0.3f);
        var settled = c.transform.position;
        for (var i = 0; i < 120; i++)
        {
            // A duration of Dt makes exactly one move, so grounding and drift are checked after
            // each one.
            Walk(c, Vector3.zero, Dt);
            Assert.True(c.isGrounded, "frame " + i);
            Assert.True((c.transform.position - settled).magnitude < 1e-3f, "moved to " + c.transform.position);
        }
    }

    [Fact]
    public void A_crouched_walker_passes_under_a_low_ceiling_that_stops_a_standing_one_and_the_head_room_cast_sees_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // The underside is at y 1.6, from z 4 to 12: too low for the standing walker, but clear of
        // the crouched one at about 1.33.
        s.Box(new Vector3(0, 2.1f, 8), new Vector3(10, 1, 8), "overhang");
        var standing = s.Controller(new Vector3(-2, 0, 0));
        Walk(standing, new Vector3(0, 0, 5), 2f);
        Assert.True(standing.transform.position.z < 4f);

        var crouched = s.Controller(new Vector3(2, 0, 0));
        crouched.gameObject.layer = 2;
        crouched.height = 2f / 1.5f;
        // The centre moves to half the new height so that the feet stay at the transform's
        // position.
        crouched.center = new Vector3(0, crouched.height / 2, 0);
        Walk(crouched, new Vector3(0, 0, 5), 2f);
        Assert.True(crouched.transform.position.z > 7f);

        // The soldier's head-room test: a sphere cast up from the feet, skipping its own layer.
        bool CanGetUp(CharacterController cc)
        {
            var from = cc.transform.position;
            var mask = ~(1 << 2);
            // Physics is written out in full because inside this namespace the short name means
            // the tests' own namespace. No hit means room to stand; otherwise the hit point must
            // be at least 2.3 from the feet, which the overhang at 1.6 is not.
            if (!Brakmoor.Platform.Physics.SphereCast(from, cc.radius + 0.05f, Vector3.up, out var hit, cc.radius + 1f, mask)) return true;
            return Vector3.Distance(hit.point, from) >= 2.3f;
        }
        Assert.False(CanGetUp(crouched));
        crouched.transform.position = new Vector3(2, 0, -5);
        Assert.True(CanGetUp(crouched));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(400f)]
    public void A_fast_move_does_not_pass_through_a_thin_wall(float distance)
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box(new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.05f), "sheet");
        var c = s.Controller(Vector3.zero);
        // The whole distance is given in a single move, so a check of the end position alone would
        // miss the 0.05 thick sheet.
        c.Move(new Vector3(0, -0.01f, distance));
        Assert.True(c.transform.position.z < 2.5f, "z " + c.transform.position.z);
    }

    [Fact]
    public void A_ray_down_from_the_feet_of_a_standing_walker_finds_the_floor()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var c = s.Controller(new Vector3(0, 0.5f, 0));
        c.gameObject.layer = 2;
        Walk(c, Vector3.zero, 0.5f);
        Assert.True(c.isGrounded);
        // Starts at the walker's own feet with no mask given; its layer 2 keeps the walker itself
        // from being the hit.
        Assert.True(Brakmoor.Platform.Physics.Raycast(c.transform.position, Vector3.down, out var hit, c.radius + c.height / 2));
        Assert.Same(floor, hit.collider);
        Assert.Equal(0f, Vector3.Angle(hit.normal, Vector3.up), 3);
    }

    [Fact]
    public void Rays_meet_the_controller_unless_its_layer_is_skipped()
    {
        using var s = new PhysicsScene();
        var c = s.Controller(new Vector3(0, 0, 5));
        Assert.True(Brakmoor.Platform.Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, out var hit, 10f));
        Assert.Same(c, hit.collider);
        // The second ray is the same as the first, so only the change of layer can make it miss.
        c.gameObject.layer = 2;
        Assert.False(Brakmoor.Platform.Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, 10f));
    }

    [Fact]
    public void Ignored_layer_pairs_let_the_walker_pass()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var wall = s.Box(new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.5f), "glass");
        wall.gameObject.layer = 8;
        var c = s.Controller(Vector3.zero);
        c.gameObject.layer = 2;
        Brakmoor.Platform.Physics.IgnoreLayerCollision(2, 8);
        // At 5 m/s for 1.5 s the walker can cover 7.5 m, so ending beyond z 5 means it went
        // through the wall at z 3.
        Walk(c, new Vector3(0, 0, 5), 1.5f);
        Assert.True(c.transform.position.z > 5f);
    }
}
