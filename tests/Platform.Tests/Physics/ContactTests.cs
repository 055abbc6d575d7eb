/*
 * Checks which trigger and collision callbacks behaviours hear as controllers and bodies meet
 * zones, and in what order. Each test builds a scene, attaches ContactLog behaviours to one or
 * both sides, changes something and runs frames so that contacts are worked out again, then
 * compares the logged lines. The object names given at creation, such as "zone" and "walker", are
 * what the expected lines are made of. Several tests turn on who listens at which moment, so the
 * order of adding a log, running frames and moving matters.
 */
namespace Brakmoor.Platform.Tests.Physics;

/// <summary>Writes the trigger and collision callbacks it receives, with the other collider's object name.</summary>
public class ContactLog : Behaviour
{
    public List<string> Log = new();
    public override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.gameObject.name);
    /// <summary>
    /// Repeats of the last line are skipped, so a stay of any length leaves one entry and the tests
    /// need not know how many steps it lasted.
    /// </summary>
    public override void OnTriggerStay(Collider other) { if (Log.Count == 0 || Log[^1] != "stay " + other.gameObject.name) Log.Add("stay " + other.gameObject.name); }
    public override void OnTriggerExit(Collider other) => Log.Add("exit " + other.gameObject.name);
    public override void OnCollisionEnter(Collision collision) => Log.Add("hit " + collision.gameObject.name);
}

public class ContactTests
{
    /// <summary>
    /// The zone covers z 4 to 6 and the walker starts at z 0, clear of it, with a log on each side.
    /// Tests that need an unheard contact build their own scene instead.
    /// </summary>
    private static (CharacterController Walker, ContactLog WalkerLog, BoxCollider Zone, ContactLog ZoneLog) Setup(PhysicsScene s)
    {
        s.Floor();
        var zone = s.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 2), "zone");
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var walker = s.Controller(Vector3.zero);
        var walkerLog = walker.gameObject.AddComponent<ContactLog>();
        return (walker, walkerLog, zone, zoneLog);
    }

    [Fact]
    public void Walking_through_a_trigger_enters_stays_and_exits_once_on_both_sides()
    {
        using var s = new PhysicsScene();
        var (walker, walkerLog, _, zoneLog) = Setup(s);
        // 120 moves of 0.1 carry the walker 12 m, in through the near side of the zone and well
        // out past the far one.
        for (var i = 0; i < 120; i++)
        {
            walker.Move(new Vector3(0, -0.01f, 0.1f));
            s.Host.Step(0.02f);
        }
        Assert.Equal(["enter zone", "stay zone", "exit zone"], walkerLog.Log);
        Assert.Equal(["enter walker", "stay walker", "exit walker"], zoneLog.Log);
        Assert.False(walker.transform.position.z < 7f, "the trigger must not block");
    }

    [Theory]
    [InlineData("disable trigger")]
    [InlineData("deactivate trigger")]
    [InlineData("destroy trigger")]
    [InlineData("disable walker")]
    public void A_contact_that_vanishes_while_inside_exits_once(string how)
    {
        using var s = new PhysicsScene();
        var (walker, walkerLog, zone, _) = Setup(s);
        // One move of 5 puts the walker at the centre of the zone, and the step after it starts
        // the contact.
        walker.Move(new Vector3(0, 0, 5));
        s.Host.Step(0.02f);
        Assert.Equal("enter zone", walkerLog.Log[0]);
        switch (how)
        {
            case "disable trigger": zone.enabled = false; break;
            case "deactivate trigger": zone.gameObject.SetActive(false); break;
            case "destroy trigger": EngineObject.Destroy(zone.gameObject); break;
            default: walker.enabled = false; break;
        }
        // More than one step is run so that a second exit, or a stay after the exit, would show up
        // in the log.
        for (var i = 0; i < 5; i++) s.Host.Step(0.02f);
        Assert.Equal(1, walkerLog.Log.Count(l => l == "exit zone"));
        Assert.Equal("exit zone", walkerLog.Log[^1]);
    }

    [Fact]
    public void A_listener_added_to_a_trigger_while_a_walker_is_inside_hears_the_contact_from_then_on()
    {
        using var s = new PhysicsScene();
        var (walker, _, _, _) = Setup(s);
        var pad = s.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), "pad");
        pad.isTrigger = true;
        // These frames start the contact before the pad has a listener. The walker carries its own
        // log from Setup, so the contact is already being heard on that side; the late listener
        // therefore gets a stay first, with no enter.
        s.Host.RunFrames(3);
        var padLog = pad.gameObject.AddComponent<ContactLog>();
        s.Host.RunFrames(3);
        walker.Move(new Vector3(0, 0, -5));
        s.Host.RunFrames(3);
        Assert.Equal(["stay walker", "exit walker"], padLog.Log);
    }

    // The zone moves over a walker that stands still, or becomes a trigger (or stops being one) where it stands.
    [Theory]
    [InlineData("move onto", "enter zone")]
    [InlineData("flag on", "enter zone")]
    [InlineData("move onto, flag off", "enter zone,exit zone")]
    public void A_zone_that_moves_or_changes_its_flag_reaches_a_walker_standing_still(string how, string expected)
    {
        using var s = new PhysicsScene();
        var (walker, walkerLog, zone, _) = Setup(s);
        s.Host.RunFrames(3);
        if (how.StartsWith("move", StringComparison.Ordinal))
            for (var i = 0; i < 20 && walkerLog.Log.Count == 0; i++)
            {
                zone.transform.position += new Vector3(0, 0, -0.5f);
                s.Host.Step(0.02f);
            }
        if (how == "flag on")
        {
            // Placed over the walker while solid, the zone must stay silent; only setting the flag
            // afterwards may start the contact.
            zone.isTrigger = false;
            zone.transform.position = new Vector3(0, 1, 0);
            s.Host.RunFrames(3);
            Assert.Empty(walkerLog.Log);
            zone.isTrigger = true;
        }
        s.Host.RunFrames(3);
        if (how.EndsWith("flag off", StringComparison.Ordinal))
        {
            // A zone that turns solid while the walker is inside must end the trigger contact,
            // giving an exit although neither has moved away.
            zone.isTrigger = false;
            s.Host.RunFrames(3);
        }
        // Stay lines are left out, as only the enter and exit pairing is under test here.
        Assert.Equal(expected.Split(','), walkerLog.Log.Where(l => !l.StartsWith("stay", StringComparison.Ordinal)));
        _ = walker;
    }

    // Movers with no listener of their own skip the contacts no one hears; a zone's listener must still hear them all.
    [Theory]
    [InlineData("moved")]
    [InlineData("placed")]
    [InlineData("body")]
    public void A_zone_hears_a_mover_that_listens_to_nothing(string how)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Box(new Vector3(0, 1.5f, 5), new Vector3(4, 1, 2), "zone");
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // The sphere is named "walker" too, so one expected list serves the controller and the
        // body. It falls from y 6 through a zone between y 1 and 2.
        Collider mover = how == "body" ? s.Sphere(new Vector3(0, 6, 5), 0.2f, "walker") : s.Controller(Vector3.zero);
        if (how == "body") mover.gameObject.AddComponent<Rigidbody>();
        for (var i = 0; i < 120; i++)
        {
            if (how == "moved") ((CharacterController)mover).Move(new Vector3(0, -0.01f, 0.1f));
            // Writes the position directly instead of calling Move, so the contact has to be found
            // from the changed transform.
            if (how == "placed") mover.transform.position += new Vector3(0, 0, 0.1f);
            s.Host.Step(0.02f);
        }
        // Only the first pass counts: a falling body goes on being simulated after it leaves and
        // may come back up into the zone.
        Assert.Equal(["enter walker", "stay walker", "exit walker"], zoneLog.Log.Take(3));
    }

    // A mover that listens to nothing skips the pass while no trigger has a listener; that is kept between passes, so
    // each way a listening trigger can appear must be noticed.
    [Theory]
    [InlineData("listener added")]
    [InlineData("trigger enabled")]
    [InlineData("object activated")]
    [InlineData("trigger added")]
    [InlineData("flag set")]
    public void A_listening_trigger_that_appears_round_a_deaf_mover_hears_it_enter(string how)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var walker = s.Controller(new Vector3(0, 0, 8));
        var pad = new SceneObject("pad");
        pad.transform.position = new Vector3(0, 1, 5);
        // Each case leaves out one thing a listening trigger needs: the listener, the enabled
        // collider, the active object, the collider itself or the trigger flag. The switch below
        // supplies it.
        var log = how == "listener added" ? null : pad.AddComponent<ContactLog>();
        if (how != "trigger added")
        {
            var box = pad.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 2);
            box.isTrigger = how != "flag set";
            if (how == "trigger enabled") box.enabled = false;
        }
        if (how == "object activated") pad.SetActive(false);
        // Lets several passes go by with no listening trigger, so the skip is in force before one
        // appears. The walker waits at z 8, outside the pad's span of z 4 to 6.
        s.Host.RunFrames(5);
        Assert.True(log is null || log.Log.Count == 0);
        // The walker steps in only now, so a solid pad could not have pushed it off first.
        walker.transform.position = new Vector3(0, 0, 5);
        switch (how)
        {
            case "listener added": log = pad.AddComponent<ContactLog>(); break;
            case "trigger enabled": pad.GetComponent<BoxCollider>()!.enabled = true; break;
            case "object activated": pad.SetActive(true); break;
            case "flag set": pad.GetComponent<BoxCollider>()!.isTrigger = true; break;
            default:
                var box = pad.AddComponent<BoxCollider>();
                box.size = new Vector3(2, 2, 2);
                box.isTrigger = true;
                break;
        }
        s.Host.RunFrames(3);
        // The enter must be the first line heard; an empty log gives null here and fails too.
        Assert.Equal("enter walker", log!.Log.FirstOrDefault());
        _ = walker;
    }

    // A listener hears nothing while it is off; switched on inside a zone nothing else listens to, it hears the contact
    // start there, so its enter and exit still pair up.
    [Fact]
    public void A_walker_listener_switched_on_inside_a_zone_hears_the_contact_start_and_end()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 2), "zone");
        zone.isTrigger = true;
        var walker = s.Controller(Vector3.zero);
        var log = walker.gameObject.AddComponent<ContactLog>();
        // Switched off before the walker is placed in the zone, so the contact begins with no one
        // to hear it.
        log.enabled = false;
        walker.transform.position = new Vector3(0, 0, 5);
        s.Host.RunFrames(5);
        log.enabled = true;
        s.Host.RunFrames(3);
        walker.transform.position = new Vector3(0, 0, 20);
        s.Host.RunFrames(3);
        // Off again before the walker goes back in, so this second visit must add nothing to the
        // log.
        log.enabled = false;
        walker.transform.position = new Vector3(0, 0, 5);
        s.Host.RunFrames(3);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], log.Log);
    }

    // Its listener destroyed inside a zone nobody else listens to, the walker is deaf and drops the contact; a listener
    // added there later hears it start afresh, as one switched on does.
    [Fact]
    public void A_walker_listener_added_after_its_last_one_was_destroyed_inside_a_zone_hears_the_contact_start()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 2), "zone");
        zone.isTrigger = true;
        var walker = s.Controller(new Vector3(0, 0, 5));
        var first = walker.gameObject.AddComponent<ContactLog>();
        s.Host.RunFrames(3);
        // Destroys only the log, leaving the walker in the zone; the frames that follow let the
        // contact be dropped while no one listens.
        EngineObject.Destroy(first);
        s.Host.RunFrames(3);
        var next = walker.gameObject.AddComponent<ContactLog>();
        s.Host.RunFrames(3);
        walker.transform.position = new Vector3(0, 0, 20);
        s.Host.RunFrames(3);
        // The destroyed log must get no exit, since the walker had not left the zone while it
        // listened.
        Assert.Equal(["enter zone", "stay zone"], first.Log);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], next.Log);
    }

    [Fact]
    public void A_falling_body_enters_a_trigger_and_reports_its_landing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Box(new Vector3(0, 1, 0), new Vector3(2, 0.5f, 2), "zone");
        zone.isTrigger = true;
        var ball = s.Sphere(new Vector3(0, 3, 0), 0.2f, "ball");
        ball.gameObject.AddComponent<Rigidbody>();
        var log = ball.gameObject.AddComponent<ContactLog>();
        // Two seconds are enough to fall from y 3 through the zone, between y 0.75 and 1.25, and
        // reach the floor with time left for bounces.
        s.Host.RunFor(2f);
        Assert.Equal(["enter zone", "stay zone", "exit zone", "hit floor"], log.Log.Take(4));
        Assert.All(log.Log.Skip(4), l => Assert.Equal("hit floor", l)); // one per bounce
    }
}
