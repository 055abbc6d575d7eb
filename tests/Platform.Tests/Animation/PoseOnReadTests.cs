using Brakmoor.Tests.Shared;
using Brakmoor.Platform.Tests.Physics;

namespace Brakmoor.Platform.Tests.Animation;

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
        var step = new AnimationClip("step") { wrapMode = WrapMode.Loop };
        step.AddPositionKey("hips", 0f, new Vector3(0f, 1f, 0f));
        step.AddPositionKey("hips", 1f, new Vector3(0.5f, 0.9f, 0.2f));
        step.AddRotationKey("hips/spine", 0f, Quaternion.identity);
        step.AddRotationKey("hips/spine", 1f, Quaternion.Euler(10f, 0f, 0f));
        foreach (var c in new[] { walk, wave, step }) player.AddClip(c, c.name);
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
}
