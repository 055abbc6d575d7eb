/*
 * Checks a pool that lends out copies of a template and takes them back instead of destroying
 * them. A copy goes out through Take, comes back through ReturnAfter once its delay has passed,
 * lies inactive, and is then handed out again with fresh set to false. Engine calls are made with
 * the device entered, while the host is stepped outside that scope so frames can carry out the
 * returns.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Core;

public class CopyPoolTests
{
    /// <summary>
    /// Calls keeps only these names, so per-frame entries such as Update drop out and the number of
    /// steps doesn't matter.
    /// </summary>
    private static readonly string[] Lifecycle = ["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"];

    /// <summary>
    /// The device is left again when this returns, so callers must enter it themselves. The
    /// particle system doesn't play on its own, so any particles come from Emit.
    /// </summary>
    private static (HeadlessHost Host, Device D, CopyPool Pool, SceneObject Template) Puffs()
    {
        var (host, d) = TestDevices.One();
        using var _ = d.Enter();
        var template = SceneObject.CreateTemplate("Puff");
        template.AddComponent<Recorder>();
        template.AddComponent<ParticleSystem>().playOnAwake = false;
        new SceneObject("Mark", template.transform);
        return (host, d, new CopyPool(template), template);
    }

    /// <summary>
    /// Cuts the label off at the first dot: "r.Awake" becomes "Awake".
    /// </summary>
    private static string[] Calls(Recorder r) => r.Log.Select(l => l[(l.IndexOf('.') + 1)..]).Where(Lifecycle.Contains).ToArray();

    [Fact]
    public void ACopyHandedBackLeavesInTheFrameADestroyWouldAndIsTakenAgainAsNew()
    {
        var (host, d, pool, template) = Puffs();
        SceneObject kept, destroyed;
        using (d.Enter())
        {
            kept = pool.Take(new Vector3(1f, 2f, 3f), Quaternion.identity, out var fresh);
            Assert.True(fresh);
            // Serves as the yardstick: the same template, destroyed with the same delay that the
            // pooled copy is returned with.
            destroyed = EngineObject.Instantiate(template);
        }
        host.Step();
        using (d.Enter())
        {
            pool.ReturnAfter(kept, 0.5f);
            EngineObject.Destroy(destroyed, 0.5f);
            kept.GetComponent<ParticleSystem>()!.Emit(3);
        }
        // Frames of a time exactly representable, so the frame the delay ends in is exact.
        for (var i = 0; i < 8; i++)
        {
            // Four steps of 0.125 make up the 0.5 delay, and the other four show that nothing
            // flips back afterwards.
            host.Step(0.125f);
            // An engine object converts to false once destroyed, so both sides must change in the
            // same frame.
            Assert.Equal(!destroyed, !kept.activeSelf);
        }
        Assert.False(kept.activeSelf);

        using (d.Enter())
        {
            var again = pool.Take(new Vector3(4f, 5f, 6f), Quaternion.Euler(0f, 90f, 0f), out var fresh);
            Assert.False(fresh);
            Assert.Same(kept, again);
            Assert.True(again.activeInHierarchy);
            Assert.Equal(new Vector3(4f, 5f, 6f), again.transform.position);
            Assert.Equal(0, again.GetComponent<ParticleSystem>()!.particleCount);
        }
        host.Step();
        // Awake appears once because the object is reused, while the second Take brings OnEnable
        // and the step after it a second Start. An OnDestroy here would mean the return had really
        // destroyed the copy.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnEnable", "Start" }, Calls(kept.GetComponent<Recorder>()!));
        Assert.Equal("Puff(Clone)", kept.name);
    }

    [Fact]
    public void ACopyDestroyedWhileHandedBackIsNotTakenAgain()
    {
        var (host, d, pool, _) = Puffs();
        SceneObject first;
        using (d.Enter()) first = pool.Take(Vector3.zero, Quaternion.identity, out _);
        host.Step();
        using (d.Enter()) pool.ReturnAfter(first, 0f);
        host.Step();
        Assert.False(first.activeSelf);
        using (d.Enter())
        {
            // The pool still knows this copy when it dies, so Take has to pass over it and make a
            // new one.
            EngineObject.DestroyImmediate(first);
            var next = pool.Take(Vector3.zero, Quaternion.identity, out var fresh);
            Assert.True(fresh);
            Assert.NotSame(first, next);
        }
    }

    [Fact]
    public void ACopyTakenAgainStartsWithNoParticlesOnAnyOfItsParts()
    {
        var (host, d) = TestDevices.One();
        CopyPool pool;
        ParticleSystem puff;
        using (d.Enter())
        {
            var template = SceneObject.CreateTemplate("Mark");
            new SceneObject("Puff", template.transform).AddComponent<ParticleSystem>().playOnAwake = false;
            pool = new CopyPool(template);
            var copy = pool.Take(Vector3.zero, Quaternion.identity, out _);
            // The particles sit on a child, so clearing only the root of the copy would leave all
            // three alive.
            puff = copy.transform.GetChild(0).GetComponent<ParticleSystem>()!;
            puff.Emit(3);
            pool.ReturnAfter(copy, 0f);
        }
        host.Step();
        using (d.Enter())
        {
            var again = pool.Take(Vector3.one, Quaternion.identity, out var fresh);
            Assert.False(fresh);
            Assert.Same(puff, again.transform.GetChild(0).GetComponent<ParticleSystem>());
            Assert.Equal(0, puff.particleCount);
        }
    }
}
