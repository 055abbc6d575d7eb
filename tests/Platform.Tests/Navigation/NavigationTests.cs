/*
 * Checks navigation from the baked graph up to walking agents. The tests build physics boxes, bake
 * a NavGraph over them through the device's NavSystem, and then either query the graph directly or
 * let NavAgent components walk while the host steps time. The boxes must stand before Bake is
 * called, since the graph is made from them. Most expected numbers follow from the box sizes in
 * MakeMap.
 */
using Brakmoor.Platform.Tests.Physics;

namespace Brakmoor.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 x 20 floor with a wall across the middle that leaves a gap at x > 6.</summary>
    private static NavGraph MakeMap(PhysicsScene s)
    {
        s.Floor(20f);
        // The wall spans x from -10 to 6 and z from -0.25 to 0.25, so the way round is at its +x
        // end. Several tests rely on these numbers.
        s.Box(new Vector3(-2, 1.5f, 0), new Vector3(16, 3, 0.5f), "wall");
        s.Box(new Vector3(-6, 0.2f, -6), new Vector3(3, 0.4f, 3), "low step");
        s.Box(new Vector3(6, 1.5f, -6), new Vector3(3, 3, 3), "block");
        var nav = s.Device.GetOrAddSystem<NavSystem>();
        // The bounds reach from y = -1 to 11, so the floor and the tops of the boxes lie inside
        // them.
        return nav.Bake(new Bounds(new Vector3(0, 5, 0), new Vector3(20, 12, 20)), new NavBuildSettings { cellSize = 0.5f, agentRadius = 0.4f });
    }

    [Fact]
    public void A_route_goes_around_the_wall_and_every_leg_is_walkable()
    {
        using var s = new PhysicsScene();
        var g = MakeMap(s);
        var corners = new List<Vector3>();
        Assert.True(g.FindPath(new Vector3(-5, 0, -3), new Vector3(-5, 0, 3), corners));
        Assert.True(corners.Count >= 3, "a straight line would cross the wall");
        Assert.Contains(corners, c => c.x > 5.5f);
        // Smoothing that cut a corner through the wall or its margin would leave a leg that is not
        // walkable.
        for (var i = 1; i < corners.Count; i++) Assert.True(g.Walkable(corners[i - 1], corners[i]), "leg " + i);
        Assert.True(corners.Count <= 5, "string pulling should leave few corners, got " + corners.Count);
        // The route must end at the requested point itself, not just at a node near it.
        Assert.True((corners[^1] - new Vector3(-5, 0, 3)).magnitude < 0.01f);
    }

    [Fact]
    public void The_graph_climbs_low_steps_and_leaves_out_blocks_and_wall_margins()
    {
        using var s = new PhysicsScene();
        var g = MakeMap(s);
        Assert.True(g.SampleHeight(new Vector3(-6, 0.4f, -6), out var onStep));
        Assert.Equal(0.4f, onStep, 3);
        Assert.True(g.Walkable(new Vector3(-9, 0, -6), new Vector3(-6, 0.4f, -6)));
        Assert.True(g.SampleHeight(new Vector3(6, 3f, -6), out _)); // the block's top is floor...
        Assert.False(g.SampleHeight(new Vector3(6, 0f, -6), out _)); // ...but under it there is none
        // The wall's face is at z = 0.25, so this point is 0.15 away from it, less than the radius
        // of 0.4.
        Assert.False(g.SampleHeight(new Vector3(-5, 0, 0.4f), out _)); // within the agent radius of the wall
        var corners = new List<Vector3>();
        // The block's top has floor, but its sides are 3 high, so no route leads up to it.
        Assert.False(g.FindPath(new Vector3(-5, 0, -3), new Vector3(6, 3, -6), corners)); // on top of the block
    }

    [Fact]
    public void Stairs_are_climbed_and_the_floor_under_each_step_is_no_node()
    {
        using var s = new PhysicsScene();
        s.Floor(20f);
        // Five steps of 0.25 along +z, each solid down to the floor, onto a 1.25-high deck.
        for (var i = 0; i < 5; i++) s.Box(new Vector3(0, (i + 1) * 0.125f, 0.25f + 0.5f * i), new Vector3(4, (i + 1) * 0.25f, 0.5f), "step" + i);
        // The steps end at z = 2.5 with their top at 1.25. The deck starts there at the same
        // height, so the last move is level.
        s.Box(new Vector3(0, 0.625f, 5f), new Vector3(4, 1.25f, 5f), "deck");
        var g = s.Device.GetOrAddSystem<NavSystem>().Bake(new Bounds(new Vector3(0, 5, 0), new Vector3(20, 12, 20)),
            new NavBuildSettings { cellSize = 0.5f, agentRadius = 0.4f });
        // This is the second step, which spans z from 0.5 to 1 and has its top at 0.5.
        Assert.True(g.SampleHeight(new Vector3(0.25f, 0.5f, 0.75f), out var y));
        Assert.Equal(0.5f, y, 3);
        // Asked at floor height, Nearest still answers with the step's top, because the floor
        // inside the step is no node.
        Assert.Equal(0.5f, g.NodePosition(g.Nearest(new Vector3(0.25f, 0f, 0.75f), 0)).y, 3);
        var corners = new List<Vector3>();
        Assert.True(g.FindPath(new Vector3(0, 0, -4), new Vector3(0, 1.25f, 5), corners));
        Assert.Equal(1.25f, corners[^1].y, 2);
    }

    [Fact]
    public void An_agent_walks_the_route_and_stops_within_its_stopping_distance()
    {
        using var s = new PhysicsScene();
        MakeMap(s);
        var bot = new SceneObject("bot");
        bot.transform.position = new Vector3(-5, 0, -3);
        var agent = bot.AddComponent<NavAgent>();
        agent.speed = 4f; agent.acceleration = 8f; agent.stoppingDistance = 1f; agent.angularSpeed = 720f;
        var target = new Vector3(-5, 0, 3);
        s.Host.Step(0.02f);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        // The straight distance is 6, but the way round the wall's end at x = 6 is over 22 long,
        // so the distance is measured along the route. It is known before another step runs.
        Assert.True(agent.remainingDistance > 12f);
        // Used as a flag despite its name: 0 until the bot is seen inside the wall at x below 5,
        // then 1.
        var minZBeforeGap = 0f;
        for (var i = 0; i < 600; i++)
        {
            // Giving the same target again before each step must not restart or stall the walk.
            // The loop lasts 10 s, enough for 40 units at full speed.
            agent.SetDestination(target);
            s.Host.Step(1f / 60f);
            var p = bot.transform.position;
            if (p.x < 5f && MathF.Abs(p.z) < 0.3f) minZBeforeGap = 1f; // crossed through the wall
        }
        Assert.Equal(0f, minZBeforeGap);
        var d = Vector3.Distance(bot.transform.position, target);
        Assert.InRange(d, 0.8f, 1.1f);
        Assert.True(agent.velocity.magnitude < 0.2f);
        Assert.True(Vector3.Dot(bot.transform.forward, Vector3.back) < 0.9f);
    }

    [Fact]
    public void Stopped_agents_brake_and_agents_sent_to_one_spot_keep_apart()
    {
        using var s = new PhysicsScene();
        MakeMap(s);
        NavAgent Make(string name, Vector3 at)
        {
            var go = new SceneObject(name);
            go.transform.position = at;
            var a = go.AddComponent<NavAgent>();
            a.speed = 3f; a.acceleration = 20f;
            return a;
        }
        var a = Make("a", new Vector3(-8, 0, -8));
        var b = Make("b", new Vector3(-8, 0, -4));
        s.Host.Step(0.02f);
        a.SetDestination(new Vector3(-2, 0, -6));
        b.SetDestination(new Vector3(-2, 0, -6));
        s.Host.RunFor(6f);
        // Both were sent to the same point, so without avoidance they would end up on top of each
        // other.
        Assert.True(Vector3.Distance(a.transform.position, b.transform.position) > 0.9f);
        a.SetDestination(new Vector3(-8, 0, -8));
        s.Host.RunFor(0.3f);
        a.Stop();
        // At an acceleration of 20 a speed of 3 is gone in 0.15 s, so half a second is ample
        // before the resting position is noted.
        s.Host.RunFor(0.5f);
        var still = a.transform.position;
        s.Host.RunFor(0.5f);
        Assert.True((a.transform.position - still).magnitude < 0.05f);
        Assert.True(a.isStopped);
        a.Warp(new Vector3(0, 0, -8));
        // Warp drops the route as well as moving the agent, and both show without a step in
        // between.
        Assert.False(a.hasPath);
        Assert.Equal(new Vector3(0, 0, -8), a.transform.position);
    }

    [Fact]
    public void An_agent_given_a_moving_target_each_frame_follows_it_around_the_wall()
    {
        using var s = new PhysicsScene();
        MakeMap(s);
        var bot = new SceneObject("bot");
        bot.transform.position = new Vector3(-5, 0, -3);
        var agent = bot.AddComponent<NavAgent>();
        agent.speed = 6f; agent.acceleration = 30f; agent.stoppingDistance = 2f;
        s.Host.Step(0.02f);
        for (var i = 0; i < 480; i++)
        {
            var t = i / 60f;
            // The target goes from x = -8 to -2 in the first 4 s and stays there for the other 4,
            // which leaves the agent time to catch up.
            var target = new Vector3(-8 + MathF.Min(t, 4f) * 1.5f, 0, 4); // walks along behind the wall, then waits
            agent.SetDestination(target);
            s.Host.Step(1f / 60f);
        }
        var d = Vector3.Distance(bot.transform.position, new Vector3(-2, 0, 4));
        Assert.InRange(d, 1.5f, 2.3f);
    }
}
