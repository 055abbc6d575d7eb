/*
 * Exercises the animation player through its public calls: layers, mixing bones, stops, fades,
 * wrap modes, events, destroyed or copied bodies, and curve and gradient evaluation. The player
 * tests open a PhysicsScene, build a five-object skeleton with Rig, add clips (mostly from Slide)
 * and advance time with s.Host.Step. Since Slide keys x in a straight line over one second, a
 * bone's localPosition.x shows where its clip is and how much weight it has. Rigger and Silencer
 * sit on the player's own object, where clip events reach their methods by name. The curve and
 * gradient tests need no scene.
 */
using Brakmoor.Platform.Tests.Physics;

namespace Brakmoor.Platform.Tests.Animation;

/// <summary>Counts the events a clip sends and writes a bone after animation.</summary>
public class Rigger : Behaviour
{
    public List<string> Steps = new();
    public Transform? Bone;
    public Quaternion Write = Quaternion.identity;
    public void Footstep(string side) => Steps.Add(side);
    /// <summary>
    /// A null Bone leaves the bone to the clips, which is how a test ends the overwriting in
    /// mid-run.
    /// </summary>
    public override void LateUpdate() { if (Bone is not null) Bone.localRotation = Write; }
}

public class AnimationTests
{
    /// <summary>
    /// Seconds per step, the base of the expected values: 25 steps are 0.5 s, and a 0-to-1 Slide
    /// then gives x = 0.5.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>root / hips / spine1 / spine2 / arm</summary>
    private static (Brakmoor.Platform.Animation Player, Transform Hips, Transform Spine2, Transform Arm) Rig()
    {
        var root = new SceneObject("body");
        var hips = new SceneObject("hips", root.transform);
        var spine1 = new SceneObject("spine1", hips.transform);
        var spine2 = new SceneObject("spine2", spine1.transform);
        var arm = new SceneObject("arm", spine2.transform);
        var player = root.AddComponent<Brakmoor.Platform.Animation>();
        // Keeps states at rest until a test starts them, so clip times can be counted from a known
        // step.
        player.playAutomatically = false;
        return (player, hips.transform, spine2.transform, arm.transform);
    }

    /// <summary>A clip that moves the given bones' x from <paramref name="from"/> to <paramref name="to"/> over one second.</summary>
    private static AnimationClip Slide(string name, float from, float to, params string[] paths)
    {
        var clip = new AnimationClip(name);
        // Equal ends make a flat curve, so Slide("aim", 5, 5) holds x at 5 whatever the time. With
        // ends 0 and 1, x equals the clip time in seconds.
        foreach (var p in paths) clip.SetCurve(p, typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, from, 1, to));
        return clip;
    }

    [Theory]
    [InlineData(true, 5f, 5f)]   // the upper layer owns spine2 and everything under it
    [InlineData(false, 5f, 0.5f)] // only spine2 itself; the arm stays with the lower layer
    public void Higher_layers_override_lower_ones_on_their_mixed_bones(bool recursive, float spine2X, float armX)
    {
        using var s = new PhysicsScene();
        var (player, hips, spine2, arm) = Rig();
        player.AddClip(Slide("walk", 0f, 1f, "hips", "hips/spine1/spine2", "hips/spine1/spine2/arm"), "walk");
        player.AddClip(Slide("aim", 5f, 5f, "hips/spine1/spine2", "hips/spine1/spine2/arm"), "aim");
        player["walk"]!.wrapMode = WrapMode.Loop;
        // Without its own layer, playing "aim" would stop "walk", and there would be no lower
        // layer to show through.
        player["aim"]!.layer = 3;
        player["aim"]!.wrapMode = WrapMode.Loop;
        player["aim"]!.AddMixingTransform(spine2, recursive);
        player.Play("walk");
        player.Play("aim");
        Assert.True(player.IsPlaying("walk") && player.IsPlaying("aim"));
        // 0.5 s brings walk to 0.5 while aim stays at 5. Only walk keys the hips, so they read 0.5
        // in both cases; the arm is keyed by both clips, so it tells whether the mixing bone took
        // its children along.
        for (var i = 0; i < 25; i++) s.Host.Step(Frame);
        Assert.Equal(0.5f, hips.localPosition.x, 3);
        Assert.Equal(spine2X, spine2.localPosition.x, 3);
        Assert.Equal(armX, arm.localPosition.x, 3);
        // No clip was added under this name. The call must not clear the layer before finding that
        // out, or "walk" would stop with nothing to replace it.
        player.Play("walk2");
        Assert.True(player.IsPlaying("walk"), "a missing state changes nothing");
    }

    [Fact]
    public void Play_stops_the_other_states_of_its_layer_only()
    {
        using var s = new PhysicsScene();
        var (player, _, _, _) = Rig();
        player.AddClip(Slide("a", 0, 1, "hips"), "a");
        player.AddClip(Slide("b", 0, 1, "hips"), "b");
        player.AddClip(Slide("c", 0, 1, "hips"), "c");
        player["c"]!.layer = 1;
        // The order matters: "c" starts between the other two, so the start of "b" has both a
        // state of its own layer to stop and one of another layer to spare.
        player.Play("a"); player.Play("c"); player.Play("b");
        Assert.False(player.IsPlaying("a"));
        Assert.True(player.IsPlaying("b") && player.IsPlaying("c"));
        // Stop without a name reaches across layers, so both "b" and "c" end.
        player.Stop();
        Assert.False(player.isPlaying);
    }

    [Theory]
    [InlineData("disabled from outside")] // keeps its time and weight
    [InlineData("time set while stopped")]
    [InlineData("weight set while stopped")]
    [InlineData("rewound to run backwards")]
    [InlineData("copied while playing")]
    [InlineData("stopped and moved again")]
    public void A_stop_resets_every_state_of_its_layer_however_it_left_rest(string how)
    {
        using var s = new PhysicsScene();
        var (player, _, _, _) = Rig();
        // The copy case points player at the copy, and the last check still needs the body it was
        // made from.
        var original = player;
        foreach (var n in new[] { "a", "b", "c" }) player.AddClip(Slide(n, 0, 1, "hips"), n);
        player["c"]!.layer = 1;
        // A marker on another layer, set before the switch so that a copy has to carry it too: the
        // 0.25 check below reads the copy's "c" in that case.
        player["c"]!.time = 0.25f;
        var a = player["a"]!;
        switch (how)
        {
            case "disabled from outside":
                player.Play("a");
                for (var i = 0; i < 5; i++) s.Host.Step(Frame);
                a.enabled = false;
                break;
            case "time set while stopped": a.time = 0.4f; break;
            case "weight set while stopped": a.weight = 0.5f; break;
            // A state running backwards starts from the clip's end, so this rewind moves the time
            // off 0 without playing anything.
            case "rewound to run backwards": a.speed = -1f; player.Rewind("a"); break;
            case "copied while playing":
                player.Play("a");
                s.Host.Step(Frame);
                player = EngineObject.Instantiate(player.gameObject).GetComponent<Brakmoor.Platform.Animation>()!;
                // States belong to one player, so "a" must be fetched again; the old reference
                // would still show the original's state.
                a = player["a"]!;
                break;
            case "stopped and moved again":
                a.time = 0.4f;
                player.Play("b");
                // Starting "b" has already reset "a", and this moves it again while "b" plays. The
                // next Play("b") must therefore reset the layer even though "b" is already
                // running.
                a.weight = 0.3f;
                break;
        }
        // Guards the test itself: rest means disabled with time and weight 0, and a case that left
        // "a" there would pass the checks below without testing a reset.
        Assert.False(a.time == 0f && a.weight == 0f && !a.enabled, "the state left rest");
        player.Play("b");
        Assert.Equal((false, 0f, 0f), (a.enabled, a.time, a.weight));
        Assert.Equal(0.25f, player["c"]!.time); // another layer is left alone
        // A second round for Stop, with "a" moved again and "c" now off 0 in both time and weight,
        // so both layers have something to reset.
        a.time = 0.6f;
        player["c"]!.weight = 0.7f;
        player.Stop();
        Assert.Equal((false, 0f, 0f), (a.enabled, a.time, a.weight));
        Assert.Equal((0f, 0f), (player["c"]!.time, player["c"]!.weight));
        // A copy's stops are its own.
        Assert.Equal(how == "copied while playing", original.IsPlaying("a"));
    }

    [Fact]
    public void CrossFade_moves_the_weights_over_the_fade_and_then_stops_the_old_state()
    {
        using var s = new PhysicsScene();
        var (player, hips, _, _) = Rig();
        player.AddClip(Slide("idle", 0f, 0f, "hips"), "idle");
        player.AddClip(Slide("run", 2f, 2f, "hips"), "run");
        player["idle"]!.wrapMode = WrapMode.Loop;
        player["run"]!.wrapMode = WrapMode.Loop;
        player.Play("idle");
        s.Host.Step(Frame);
        player.CrossFade("run", 0.5f);
        // 0.24 of 0.5 s is 0.48 of the fade, so run weighs 0.48 and idle 0.52. The hips blend to
        // 0.48 * 2 + 0.52 * 0 = 0.96.
        for (var i = 0; i < 12; i++) s.Host.Step(Frame); // 0.24 s
        Assert.Equal(0.52f, player["idle"]!.weight, 2);
        Assert.Equal(0.48f, player["run"]!.weight, 2);
        Assert.Equal(0.96f, hips.localPosition.x, 2);
        // 32 steps make 0.64 s, past the 0.5 s fade, so idle has reached zero weight and must be
        // stopped, not left playing unseen.
        for (var i = 0; i < 20; i++) s.Host.Step(Frame);
        Assert.False(player.IsPlaying("idle"));
        Assert.Equal(1f, player["run"]!.weight, 3);
        Assert.Equal(2f, hips.localPosition.x, 3);
    }

    /// <summary>
    /// Loop at -0.5 for 0.2 s reaches -0.1, which wraps to 0.9; after 2.2 s it is -1.1, again 0.9.
    /// Once at -1 starts from the end, so 0.3 s gives 0.7, and 1.2 s runs out at 0. Once and
    /// ClampForever both hold x = 1 past the end, but only ClampForever still counts as playing.
    /// PingPong turns back at 1, so 1.3 gives 0.7.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, -0.5f, 0.2f, 0.9f, true)]
    [InlineData(WrapMode.Loop, -0.5f, 2.2f, 0.9f, true)]
    [InlineData(WrapMode.Once, -1f, 0.3f, 0.7f, true)]
    [InlineData(WrapMode.Once, -1f, 1.2f, 0f, false)]
    [InlineData(WrapMode.Once, 1f, 1.2f, 1f, false)]
    [InlineData(WrapMode.ClampForever, 1f, 1.5f, 1f, true)]
    [InlineData(WrapMode.PingPong, 1f, 1.3f, 0.7f, true)]
    public void Speed_including_negative_and_wrap_modes_set_where_a_clip_is(WrapMode wrap, float speed, float seconds, float x, bool playing)
    {
        using var s = new PhysicsScene();
        var (player, hips, _, _) = Rig();
        var clip = Slide("walk_front", 0f, 1f, "hips");
        // Set on the clip before it is added, not on the state as elsewhere, so the state has to
        // take its mode from the clip.
        clip.wrapMode = wrap;
        player.AddClip(clip, "walk_front");
        player["walk_front"]!.speed = speed;
        player.Play("walk_front");
        // Rounded because the float quotient can fall just under a whole number, and a bare cast
        // would then lose a frame.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) s.Host.Step(Frame);
        Assert.Equal(x, hips.localPosition.x, 2);
        Assert.Equal(playing, player.IsPlaying("walk_front"));
    }

    [Fact]
    public void Bone_writes_in_LateUpdate_stand_after_the_animation_and_events_fire_by_name()
    {
        using var s = new PhysicsScene();
        var (player, _, spine2, _) = Rig();
        var clip = new AnimationClip("walk") { wrapMode = WrapMode.Loop };
        clip.AddRotationKey("hips/spine1/spine2", 0f, Quaternion.identity);
        clip.AddRotationKey("hips/spine1/spine2", 1f, Quaternion.Euler(0, 90, 0));
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Footstep", stringParameter = "left" });
        player.AddClip(clip, "walk");
        // The rigger must be on the player's object for the "Footstep" event to find its method.
        var rigger = player.gameObject.AddComponent<Rigger>();
        rigger.Bone = spine2;
        rigger.Write = Quaternion.Euler(30, 0, 0);
        player.Play("walk");
        for (var i = 0; i < 110; i++) s.Host.Step(Frame); // 2.2 s: events at 0.5 and 1.5
        // LateUpdate has to run after the clips pose the bone. The other way round, the bone would
        // show the clip's turn about y in place of the written 30 degrees about x.
        Assert.True(Quaternion.Angle(spine2.localRotation, rigger.Write) < 0.01f);
        Assert.Equal(["left", "left"], rigger.Steps);
        rigger.Bone = null;
        s.Host.Step(Frame);
        // 111 steps are 2.22 s, which loops to 0.22, so an even turn would be 19.8 degrees.
        // Blending the quaternions linearly gives about 18.9, hence the wide tolerance.
        Assert.True(Quaternion.Angle(spine2.localRotation, Quaternion.Euler(0, 90 * 0.22f, 0)) < 3f, "animation resumes on the bone (keys blend linearly)");
    }

    [Fact]
    public void A_bone_destroyed_and_made_again_under_its_path_is_animated_in_its_place()
    {
        using var s = new PhysicsScene();
        var (player, _, spine2, arm) = Rig();
        player.AddClip(Slide("walk", 0f, 1f, "hips/spine1/spine2/arm"), "walk");
        player["walk"]!.wrapMode = WrapMode.Loop;
        player.Play("walk");
        for (var i = 0; i < 10; i++) s.Host.Step(Frame);
        Assert.Equal(0.2f, arm.localPosition.x, 3);
        EngineObject.DestroyImmediate(arm.gameObject);
        // The same name under the same parent restores the path the clip keys. The state's time
        // ran on through the swap, so 20 steps in all give 0.4; a player still holding the
        // destroyed arm would leave this one at 0.
        var again = new SceneObject("arm", spine2).transform;
        for (var i = 0; i < 10; i++) s.Host.Step(Frame);
        Assert.Equal(0.4f, again.localPosition.x, 3);
    }

    /// <summary>Turns the other players off when its clip's event comes: they are passed in the step under way.</summary>
    public sealed class Silencer : Behaviour
    {
        public List<Brakmoor.Platform.Animation> Others = new();
        public bool Destroys;
        /// <summary>
        /// Called by name from the cue's event, so it changes other players while the stepping pass
        /// is still going through them.
        /// </summary>
        public void Hush()
        {
            foreach (var o in Others)
                if (Destroys) EngineObject.DestroyImmediate(o.gameObject);
                else o.enabled = false;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_turned_off_or_destroyed_by_an_earlier_players_event_is_not_stepped_while_later_ones_are(bool destroy)
    {
        using var s = new PhysicsScene();
        // Built before the others so that its event comes ahead of their turn in the same step.
        var (first, _, _, _) = Rig();
        var cue = Slide("cue", 0f, 1f, "hips");
        // Four steps reach 0.08 and the fifth 0.10, so the event falls in the fifth.
        cue.AddEvent(new AnimationEvent { time = 0.09f, functionName = "Hush" });
        first.AddClip(cue, "cue");
        // ToArray matters: a lazy query would build new rigs at each enumeration, and the players
        // set up below would not be the ones checked.
        var rest = Enumerable.Range(0, 3).Select(_ => Rig().Player).ToArray();
        foreach (var p in rest)
        {
            p.AddClip(Slide("walk", 0f, 1f, "hips"), "walk");
            p["walk"]!.wrapMode = WrapMode.Loop;
            p.posesOnRead = true;
            p.Play("walk");
        }
        var silencer = first.gameObject.AddComponent<Silencer>();
        (silencer.Others, silencer.Destroys) = ([rest[1]], destroy);
        first.Play("cue");
        for (var i = 0; i < 4; i++) s.Host.Step(Frame);
        // Taken while the player still exists, since in the destroying case it is gone after the
        // next step.
        var walk = rest[1]["walk"]!;
        var before = walk.time;
        s.Host.Step(Frame); // the cue's event comes in this step, before the later players step
        s.Host.Step(Frame);
        // Six full steps (0.12 s) on both neighbours show that dropping the middle player neither
        // skips the one after it nor steps it twice.
        Assert.Equal(6 * Frame, rest[0]["walk"]!.time, 5);
        Assert.Equal(6 * Frame, rest[2]["walk"]!.time, 5);
        if (!destroy) Assert.Equal(before, walk.time);
        Assert.Equal(6 * Frame, rest[2].transform.Find("hips")!.localPosition.x, 4);
    }

    [Fact]
    public void A_state_enabled_or_disabled_from_outside_plays_or_holds_from_the_next_step()
    {
        using var s = new PhysicsScene();
        var (player, _, _, arm) = Rig();
        player.AddClip(Slide("walk", 0f, 1f, "hips/spine1/spine2/arm"), "walk");
        var walk = player["walk"]!;
        walk.wrapMode = WrapMode.Loop;
        // The state is still off, so these steps must not count: ten steps after enabling give
        // 0.2, not 0.3.
        for (var i = 0; i < 5; i++) s.Host.Step(Frame);
        // Weight and enabled are set by hand in place of Play; an enabled state without weight
        // would not move the arm.
        walk.weight = 1f;
        walk.enabled = true;
        for (var i = 0; i < 10; i++) s.Host.Step(Frame);
        Assert.Equal(0.2f, arm.localPosition.x, 3);
        walk.enabled = false;
        for (var i = 0; i < 10; i++) s.Host.Step(Frame);
        Assert.Equal(0.2f, arm.localPosition.x, 3);
        // The time was held at 0.2 while disabled, so one more step gives 0.22 rather than a
        // restart from 0.
        walk.enabled = true;
        s.Host.Step(Frame);
        Assert.Equal(0.22f, arm.localPosition.x, 3);
    }

    [Fact]
    public void Sampling_poses_bones_without_playing()
    {
        using var s = new PhysicsScene();
        var (player, hips, _, _) = Rig();
        var clip = Slide("idle", 0f, 4f, "hips");
        // Needs no state on the player: the clip alone puts the hips at 0.25 * 4 = 1.
        clip.SampleAnimation(player.gameObject, 0.25f);
        Assert.Equal(1f, hips.localPosition.x, 3);
        player.AddClip(clip, "idle");
        player["idle"]!.enabled = true;
        player["idle"]!.weight = 1f;
        player["idle"]!.time = 0.75f;
        // Applies the enabled state at its set time with no host step, so x is 0.75 * 4 = 3.
        player.Sample();
        Assert.Equal(3f, hips.localPosition.x, 3);
        player.Rewind("idle");
        Assert.Equal(0f, player["idle"]!.time);
        Assert.Equal(1f, clip.length);
    }

    [Fact]
    public void A_copied_body_animates_its_own_bones_with_its_own_states()
    {
        using var s = new PhysicsScene();
        var (player, hips, spine2, _) = Rig();
        player.AddClip(Slide("aim", 0f, 2f, "hips", "hips/spine1/spine2"), "aim");
        // Set before copying, so the copy has to turn this bone into its own spine2. Had it kept
        // the original's, the copied spine2 would not reach 1 after 0.5 s.
        player["aim"]!.AddMixingTransform(spine2);
        var copy = EngineObject.Instantiate(player.gameObject);
        var copyPlayer = copy.GetComponent<Brakmoor.Platform.Animation>()!;
        copyPlayer.Play("aim");
        for (var i = 0; i < 25; i++) s.Host.Step(Frame);
        Assert.False(player.IsPlaying("aim"));
        Assert.Equal(0f, spine2.localPosition.x);
        var copySpine2 = copy.transform.Find("hips/spine1/spine2")!;
        Assert.Equal(1f, copySpine2.localPosition.x, 2);
        Assert.Equal(0f, copy.transform.Find("hips")!.localPosition.x); // outside the mixing bone
        Assert.Equal(0f, hips.localPosition.x);
    }

    // What callers keep for a player's names count (a state found by name) must stand for the original through a copy,
    // and must not be taken for the copy, whose states are its own.
    [Fact]
    public void Copying_a_body_moves_the_copys_names_count_and_leaves_the_originals()
    {
        using var s = new PhysicsScene();
        var (player, _, _, _) = Rig();
        player.AddClip(Slide("aim", 0f, 2f, "hips"), "aim");
        var before = player.namesVersion;
        var copy = EngineObject.Instantiate(player.gameObject).GetComponent<Brakmoor.Platform.Animation>()!;
        Assert.Equal(before, player.namesVersion);
        Assert.NotEqual(before, copy.namesVersion);
        Assert.NotSame(player.steps, copy.steps);
    }

    /// <summary>
    /// Ease follows 10 * (3t² - 2t³): at 0.25 that is 10 * (0.1875 - 0.03125) = 1.5625. Linear
    /// clamps to its end values outside the keys, while loop takes 1.25 back to 0.25 and gives 2.5.
    /// An infinite out tangent holds the first key's value up to the next key, so step is still 0
    /// at 0.9.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.5f, 5f)]
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 2f, 10f)]
    [InlineData("ease", 0.25f, 1.5625f)]
    [InlineData("ease", 0.5f, 5f)]
    [InlineData("constant", 0.7f, 3f)]
    [InlineData("loop", 1.25f, 2.5f)]
    [InlineData("step", 0.9f, 0f)]
    public void Curves_evaluate_between_and_beyond_their_keys(string kind, float t, float expected)
    {
        var curve = kind switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 10),
            "ease" => AnimationCurve.EaseInOut(0, 0, 1, 10),
            "constant" => AnimationCurve.Constant(0, 1, 3),
            "loop" => new AnimationCurve(new Keyframe(0, 0, 10, 10), new Keyframe(1, 10, 10, 10)) { postWrapMode = WrapMode.Loop },
            _ => new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 10)),
        };
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Gradients_blend_colour_and_alpha_keys_separately()
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f)]);
        // 0.25 is a quarter of the way between the colour keys but halfway between the alpha keys,
        // which end at 0.5; hence r 0.75, b 0.25 and alpha 0.5.
        var mid = g.Evaluate(0.25f);
        Assert.Equal(0.75f, mid.r, 4);
        Assert.Equal(0.25f, mid.b, 4);
        Assert.Equal(0.5f, mid.a, 4);
        Assert.Equal(0f, g.Evaluate(0.9f).a, 4);
        g.mode = GradientMode.Fixed;
        // Fixed mode takes the colour of the next key rather than the previous one, so 0.1 is
        // already fully blue.
        Assert.Equal(Color.blue.b, g.Evaluate(0.1f).b, 4);
    }
}
