using Brakmoor.Tests.Shared;
using Brakmoor.Platform.Tests.Physics;

namespace Brakmoor.Platform.Tests.Animation;

/// <summary>
/// Leans the spine on top of the clips' pose and turns the hand (which no clip moves) after each step, from the angle
/// it kept when handed over; it can skip a frame, or hand a one-off lean of the spine alone, which supersedes nothing.
/// </summary>
public sealed class Leaner : Behaviour
{
    public bool Skip, OneOff;
    private int _frame;
    private readonly Lean[] _pair = [new(), new()];

    private sealed class Lean : IPoseFinisher
    {
        public Transform Spine = null!, Hand = null!;
        public Brakmoor.Platform.Animation Player = null!;
        public float Angle;
        public bool Supersedes(IPoseFinisher earlier) => !OneOff && earlier is Lean && Player.FrameKeys(Spine, false, true);
        public bool OneOff;
        public void FinishPose()
        {
            Spine.localRotation *= Quaternion.Euler(Angle, 0f, 0f);
            if (!OneOff) Hand.localRotation = Quaternion.Euler(0f, Angle, 0f);
        }
    }

    public override void LateUpdate()
    {
        _frame++;
        if (Skip) return;
        var lean = OneOff ? new Lean { OneOff = true } : _pair[_frame % 2];
        (lean.Spine, lean.Hand, lean.Angle) = (transform.Find("hips/spine")!, transform.Find("hips/spine/arm/hand")!, _frame * 0.7f);
        lean.Player = GetComponent<Brakmoor.Platform.Animation>()!;
        lean.Player.FinishAfterPose(lean);
    }
}

/// <summary>A player that poses its bones only when they are read must show every reader the every-frame pose.</summary>
public class PoseOnReadTests
{
    private static (Brakmoor.Platform.Animation Player, Transform Root, Rigger Rigger) Rig(bool lazy)
    {
        var root = new SceneObject("body");
        var hips = new SceneObject("hips", root.transform);
        var spine = new SceneObject("spine", hips.transform);
        var arm = new SceneObject("arm", spine.transform);
        new SceneObject("hand", arm.transform);
        var player = root.AddComponent<Brakmoor.Platform.Animation>();
        player.playAutomatically = false;
        player.posesOnRead = lazy;
        // Only x is keyed: the other parts of the hips' position come from the pose before.
        var walk = new AnimationClip("walk") { wrapMode = WrapMode.Loop };
        walk.SetCurve("hips", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 1));
        walk.AddRotationKey("hips/spine", 0f, Quaternion.Euler(0f, -20f, 0f));
        walk.AddRotationKey("hips/spine", 1f, Quaternion.Euler(0f, 20f, 0f));
        var wave = new AnimationClip("wave") { wrapMode = WrapMode.Once };
        wave.AddRotationKey("hips/spine/arm", 0f, Quaternion.identity);
        wave.AddRotationKey("hips/spine/arm", 0.4f, Quaternion.Euler(-90f, 0f, 0f));
        // Leans the spine over the lower clips' while it plays.
        wave.AddRotationKey("hips/spine", 0f, Quaternion.Euler(0f, 0f, 12f));
        wave.AddRotationKey("hips/spine", 0.4f, Quaternion.Euler(0f, 0f, 20f));
        var step = new AnimationClip("step") { wrapMode = WrapMode.Loop };
        step.AddPositionKey("hips", 0f, new Vector3(0f, 1f, 0f));
        step.AddPositionKey("hips", 1f, new Vector3(0.5f, 0.9f, 0.2f));
        step.AddRotationKey("hips/spine", 0f, Quaternion.identity);
        step.AddRotationKey("hips/spine", 1f, Quaternion.Euler(10f, 0f, 0f));
        // Moves the hips alone: a body swaying after stepping keeps the spine's last step pose.
        var sway = new AnimationClip("sway") { wrapMode = WrapMode.Loop };
        sway.AddPositionKey("hips", 0f, new Vector3(0.1f, 1f, 0f));
        sway.AddPositionKey("hips", 0.7f, new Vector3(-0.1f, 1.1f, 0f));
        foreach (var c in new[] { walk, wave, step, sway }) player.AddClip(c, c.name);
        player["wave"]!.layer = 2;
        var rigger = root.AddComponent<Rigger>();
        return (player, root.transform, rigger);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Bones_read_now_and_then_match_bones_posed_every_step(int readEvery)
    {
        using var s = new PhysicsScene();
        var eager = Rig(false);
        var lazy = Rig(true);
        for (var i = 0; i < 90; i++)
        {
            foreach (var (player, root, rigger) in new[] { eager, lazy })
            {
                root.position += new Vector3(0.01f, 0f, 0f);
                if (i == 0) player.Play("walk");
                if (i % 25 == 3) { player.Rewind("wave"); player.Play("wave"); }
                if (i == 30) player.CrossFade("step", 0.2f);
                if (i == 50) player.Stop("step");         // the bones hold the last pose
                if (i == 60) player.Play("walk");
                // Written after the step from frame 40 on: a write to a waiting bone lands on its pose.
                if (i == 40) { rigger.Bone = root.Find("hips/spine/arm"); rigger.Write = Quaternion.Euler(0f, 0f, 30f); }
                if (i == 70) rigger.Bone = null;
            }
            if (i % readEvery == 0) Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
            s.Host.Step(0.02f);
        }
        Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
    }

    /// <summary>
    /// Steps of a body nobody reads, with only looping clips, a clip played once and fades about: reading or changing a
    /// state, a new speed, an event added, a fade to nothing and a clip reaching its end must each find what stepping
    /// every frame gives.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(45)]
    public void States_and_bones_of_a_body_left_unread_match_one_stepped_every_frame(int readEvery)
    {
        using var s = new PhysicsScene();
        var eager = Rig(false);
        var lazy = Rig(true);
        var seen = new List<string>[] { new(), new() };
        for (var i = 0; i < 160; i++)
        {
            for (var k = 0; k < 2; k++)
            {
                var (player, root, _) = k == 0 ? eager : lazy;
                root.position += new Vector3(0.01f, 0f, 0f);
                if (i == 0) player.Play("step");
                if (i is 12 or 100) { player.Rewind("wave"); player.Play("wave"); }
                if (i is 30 or 33 or 34) player["step"]!.speed = 1.7f - i * 0.03f;
                if (i == 50) player.CrossFade("sway", 0.5f);
                if (i == 64) player["wave"]!.speed = -1f;  // a clip played once runs back to its start
                if (i is 41 or 70 or 130) seen[k].Add($"{player["step"]!.time} {player["sway"]!.weight} {player.IsPlaying("step")}");
                if (i == 110)
                    foreach (var at in new[] { 0.4f, 0.6f })
                        player.GetClip("sway")!.AddEvent(new AnimationEvent { time = at, functionName = "Footstep", stringParameter = "left" });
                if (i == 140) player.Blend("step", 0f, 0.2f);
            }
            if (i % readEvery == 0) Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
            s.Host.Step(0.02f);
            // Events are sent in the step they fall in, read or not.
            Assert.Equal(eager.Rigger.Steps.Count, lazy.Rigger.Steps.Count);
        }
        Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
        Assert.Equal(seen[0], seen[1]);
        Assert.NotEmpty(lazy.Rigger.Steps);
    }

    /// <summary>Work handed over after each step lands on the pose of its own frame, whether frames skip it or it supersedes nothing.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(30)]
    public void A_lean_handed_after_each_step_lands_as_it_would_on_a_body_posed_every_step(int readEvery)
    {
        using var s = new PhysicsScene();
        var eager = Rig(false);
        var lazy = Rig(true);
        var leaners = new[] { eager.Root.gameObject.AddComponent<Leaner>(), lazy.Root.gameObject.AddComponent<Leaner>() };
        for (var i = 0; i < 100; i++)
        {
            foreach (var (player, root, _) in new[] { eager, lazy })
            {
                root.position += new Vector3(0.01f, 0f, 0f);
                if (i == 0) player.Play("step");
            }
            foreach (var l in leaners)
            {
                l.Skip = i is >= 20 and < 24 or 57;
                l.OneOff = i is >= 40 and < 43 or 71;
            }
            if (i % readEvery == 0) Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
            s.Host.Step(0.02f);
        }
        Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
    }

    /// <summary>Frames of one length, then of lengths that change from frame to frame, then of one length again.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(50)]
    public void Frames_of_changing_lengths_kept_unread_land_as_on_a_body_posed_every_step(int readEvery)
    {
        using var s = new PhysicsScene();
        var eager = Rig(false);
        var lazy = Rig(true);
        var leaners = new[] { eager.Root.gameObject.AddComponent<Leaner>(), lazy.Root.gameObject.AddComponent<Leaner>() };
        float[] lengths = [0.02f, 0.013f, 0.031f, 0.02f, 0.017f];
        for (var i = 0; i < 120; i++)
        {
            foreach (var (player, root, _) in new[] { eager, lazy })
            {
                root.position += new Vector3(0.01f, 0f, 0f);
                if (i == 0) player.Play("step");
                if (i == 70) player.CrossFade("sway", 0.6f);
            }
            if (i % readEvery == 0) Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
            s.Host.Step(i is >= 15 and < 90 ? lengths[i % lengths.Length] : 0.016f);
        }
        Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
        Assert.Equal(eager.Player["step"]!.time, lazy.Player["step"]!.time);
        Assert.Equal(eager.Player["sway"]!.weight, lazy.Player["sway"]!.weight);
    }

    /// <summary>
    /// A clip's length set shorter while a body nobody reads keeps its steps: the state played once ends where it
    /// now ends, as on a body stepped every frame, not where its old length said.
    /// </summary>
    [Fact]
    public void A_clip_played_once_and_shortened_while_unread_ends_where_its_new_length_says()
    {
        using var s = new PhysicsScene();
        var eager = Rig(false);
        var lazy = Rig(true);
        for (var i = 0; i < 40; i++)
        {
            foreach (var (player, root, _) in new[] { eager, lazy })
            {
                root.position += new Vector3(0.01f, 0f, 0f);
                if (i == 0) player.Play("step");
                if (i == 5) player.Play("wave");
                if (i == 8) player.GetClip("wave")!.length = 0.1f;
            }
            if (i is 16 or 39) Assert.Equal(PoseDump.Of(eager.Root), PoseDump.Of(lazy.Root));
            s.Host.Step(0.02f);
        }
        Assert.False(lazy.Player.IsPlaying("wave"));
    }
}
