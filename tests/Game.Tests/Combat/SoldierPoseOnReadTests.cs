using Brakmoor.Platform;
using Brakmoor.Tests.Shared;
using FireType = Brakmoor.Game.PlayerWeapons.FireType;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>A remote body posed only when read must show, to every reader, the pose an every-frame body has.</summary>
public class SoldierPoseOnReadTests
{
    private static string Pose(SoldierBody b) => b.On(() => PoseDump.Of(b.A.transform));

    /// <summary>One frame of a scripted life: the body turns and walks, the aim sweeps, it shoots, crouches, jumps, is hit, reloads and dies.</summary>
    private static void Script(SoldierBody b, int i) => b.On(() =>
    {
        var cam = b.W.playerCamera!;
        b.Root.transform.position += new Vector3(0.01f, 0f, 0.02f);
        b.Root.transform.rotation *= Quaternion.Euler(0f, 0.7f, 0f);
        cam.localRotation = Quaternion.Euler(-30f + 40f * MathF.Sin(i * 0.1f), 0f, 0f);
        b.A.movementState = i < 40 ? 0 : i < 70 ? 2 : i < 80 ? 3 : 1;
        b.A.isMoving = i % 50 < 35;
        b.A.currentHitPosition = i is >= 20 and < 30 ? new Vector2(3f, -2f) : Vector2.zero;
        if (i % 9 == 0) b.A.PlayFireAnimation();
        if (i == 60) b.A.PlayReloadAnimation(1f);
        if (i == 130) b.A.PlayKillAnimationHead();
    });

    [Theory]
    [InlineData(1)] // read every frame: each frame's pose is worked out when read
    [InlineData(7)] // read now and then: the frames between are never posed
    [InlineData(23)] // read seldom: steps between reads are kept and run in a row
    public void EveryReadSeesThePoseOfABodyPosedEveryFrame(int readEvery)
    {
        var eager = new SoldierBody();
        var lazy = new SoldierBody();
        eager.On(() => eager.Player.posesOnRead = false);
        foreach (var b in new[] { eager, lazy }) b.Hold(FireType.MachineGun);
        for (var i = 0; i < 160; i++)
        {
            foreach (var b in new[] { eager, lazy }) Script(b, i);
            // The root has already moved for the next frame: the lazy body must pose as it stood at the last update.
            if (i % readEvery == 0) Assert.Equal(Pose(eager), Pose(lazy));
            eager.Host.Step();
            lazy.Host.Step();
        }
        Assert.True(lazy.On(() => lazy.A.killed));
        Assert.Equal(Pose(eager), Pose(lazy));
    }

    /// <summary>The legs keep their place on the hips however long the body walks sideways with the aim pitched.</summary>
    [Fact]
    public void TheLegsStayOnTheHipsWhileAimingAndStrafing()
    {
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        b.Host.RunFor(0.3f, 0.02f);
        b.On(() =>
        {
            b.W.playerCamera!.localRotation = Quaternion.Euler(-30f, 0f, 0f);
            b.A.movementState = 0;
            b.A.isMoving = true;
            b.A.forwardSpeed = 0.8f;
            b.A.strafeSpeed = 0.5f;
        });
        var leg = b.Bone(SoldierClips.LegL);
        var hips = b.Bone(SoldierClips.Spine1);
        for (var i = 0; i < 10; i++)
        {
            b.Host.RunFrames(10, 0.02f);
            // Where the leg hangs from the hips: near its own place on the figure, turned a little by the aim at most.
            var at = b.On(() => hips.InverseTransformPoint(leg.position));
            Assert.True((at - new Vector3(-0.11f, 0f, 0f)).magnitude < 0.06f, $"the leg hangs at {at}");
        }
    }
    /// <summary>
    /// Two bodies aiming at different pitches: a leg hung on the hips later keeps its place under both alike, and the
    /// chest taken off the hips stops the aim, which comes back once the chest hangs there again.
    /// </summary>
    [Fact]
    public void TheAimFollowsHowTheSpineAndTheLegsHangNow()
    {
        var bodies = new[] { new SoldierBody(), new SoldierBody() };
        foreach (var b in bodies) b.Hold(FireType.MachineGun);
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
                foreach (var b in bodies) b.Host.Step(0.02f);
        }
        Run(15);
        for (var k = 0; k < 2; k++) bodies[k].On(() => bodies[k].W.playerCamera!.localRotation = Quaternion.Euler(k == 0 ? -35f : 25f, 0f, 0f));
        Run(5);
        var legs = bodies.Select(b => b.On(() =>
        {
            var leg = new SceneObject("leg_spare", b.Bone(SoldierClips.Spine1)).transform;
            leg.localPosition = new Vector3(0.2f, -0.1f, 0f);
            return leg;
        })).ToArray();
        Run(5);
        Vector3 Place(int k) => bodies[k].On(() => bodies[k].A.transform.InverseTransformPoint(legs[k].position));
        Assert.True((Place(0) - Place(1)).magnitude < 1e-4f, $"the new leg hangs at {Place(0)} and {Place(1)}");

        Quaternion Hips(int k) => bodies[k].On(() => bodies[k].Bone(SoldierClips.Spine1).localRotation);
        Assert.True(Quaternion.Angle(Hips(0), Hips(1)) > 5f, "the hips follow each aim");
        foreach (var b in bodies) b.On(() => b.Bone(SoldierClips.Spine2).SetParent(b.A.transform, false));
        Run(3);
        Assert.True(Quaternion.Angle(Hips(0), Hips(1)) < 0.01f, "no aim without the chest on the hips");
        foreach (var b in bodies) b.On(() => b.A.transform.Find("spine2")!.SetParent(b.Bone(SoldierClips.Spine1), false));
        Run(3);
        Assert.True(Quaternion.Angle(Hips(0), Hips(1)) > 5f, "the aim is back");
    }
}
