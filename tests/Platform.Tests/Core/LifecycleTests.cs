/*
 * Pins down when the frame loop calls a behaviour's callbacks and what happens when objects
 * appear, vanish, switch or throw along the way. Most cases attach Recorder components, whose Log
 * collects entries of the form label, dot, callback, then step the host and compare the log. Work
 * done inside OnUpdate changes the scene in the middle of a phase, which is where order matters
 * most. Logs are often cleared between steps so that an assertion sees one frame only.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FrameRunsCallbacksInOrderAndObjectsMadeInUpdateStartNextFrame()
    {
        var (host, d) = TestDevices.One();
        var log = new List<string>();
        using (d.Enter())
        {
            var r = new SceneObject("a").AddComponent<Recorder>();
            r.Log = log;
            r.Label = "a";
            r.OnUpdate = self =>
            {
                // Without this guard every frame would add another b.
                if (Time.frameCount != 1) return;
                var b = new SceneObject("b").AddComponent<Recorder>();
                b.Log = log;
                b.Label = "b";
            };
        }
        // Awake/OnEnable already ran when the component was added (with no label yet), so watch the frames.
        log.Clear();
        host.Step(0.02f);
        // b was made during this frame's Update, yet it gets no LateUpdate or OnGUI in it.
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI" }, log);
        log.Clear();
        host.Step(0.02f);
        // A phase runs over all behaviours before the next one begins, and b's Start comes ahead
        // of the first FixedUpdate.
        Assert.Equal(new[] { "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnGUI", "b.OnGUI" }, log);
    }

    [Fact]
    public void ChangesMadeDuringAPhaseCountForTheBehavioursNotYetCalled()
    {
        var (host, d) = TestDevices.One();
        var log = new List<string>();
        var r = new Recorder[6];
        using (d.Enter())
        {
            for (var i = 0; i < r.Length; i++)
            {
                r[i] = new SceneObject("o" + i).AddComponent<Recorder>();
                r[i].Log = log;
                r[i].Label = "r" + i;
            }
            // r0 is first in the walk, so everything it changes lies ahead of it in the same
            // phase.
            r[0].OnUpdate = self =>
            {
                if (Time.frameCount == 2)
                {
                    EngineObject.DestroyImmediate(r[1].gameObject);
                    EngineObject.DestroyImmediate(r[3]);
                    r[4].enabled = false;
                    // Switching off and on again inside the phase must not cost r5 its Update in
                    // this frame.
                    r[5].gameObject.SetActive(false);
                    r[5].gameObject.SetActive(true);
                    // Made during the walk, so it has to wait: its first Update shows up in frame
                    // 3, after all the older ones.
                    var late = new SceneObject("late").AddComponent<Recorder>();
                    late.Log = log;
                    late.Label = "late";
                }
                // r4 is still ahead of the walk, so it runs in this very frame and at its old
                // place between r2 and r5.
                if (Time.frameCount == 3) r[4].enabled = true;
            };
        }
        // The dot in ".Update" keeps FixedUpdate and LateUpdate entries out.
        string[] Updates() => log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        host.Step(0.02f);
        log.Clear();
        host.Step(0.02f);
        Assert.Equal(new[] { "r0.Update", "r2.Update", "r5.Update" }, Updates());
        log.Clear();
        host.Step(0.02f);
        Assert.Equal(new[] { "r0.Update", "r2.Update", "r4.Update", "r5.Update", "late.Update" }, Updates());
    }

    // Walks read the behaviours' masks eight at a time: runs of idle ones, the edges of each eight and a behaviour
    // enabled ahead of the walk in a run that was idle when the walk began.
    [Theory]
    [InlineData(70, "0,7,8,15,16,63,64,69", 40)]
    [InlineData(70, "69", 3)]
    [InlineData(9, "8", 1)]
    [InlineData(21, "", 20)]
    [InlineData(300, "63,64,127,255,256,299", 128)]
    public void APhaseCallsExactlyTheRunningBehavioursAcrossLongIdleRuns(int count, string running, int enabledByFirst)
    {
        var (host, d) = TestDevices.One();
        var log = new List<string>();
        // Splitting a text without characters still gives one piece, which int.Parse would reject,
        // so that case gets its own empty set.
        var on = running.Length == 0 ? new HashSet<int>() : running.Split(',').Select(int.Parse).ToHashSet();
        // Slot 0 belongs to "first", so behaviour number i sits in r[i + 1] and is labelled "r"
        // plus i.
        var r = new Recorder[count + 1];
        using (d.Enter())
        {
            r[0] = new SceneObject("first").AddComponent<Recorder>();
            r[0].Log = log;
            r[0].Label = "first";
            for (var i = 1; i <= count; i++)
            {
                r[i] = new SceneObject("o" + (i - 1)).AddComponent<Recorder>();
                r[i].Log = log;
                r[i].Label = "r" + (i - 1);
            }
            // The added 1 skips "first". The chosen behaviour is idle when the walk of frame 2
            // starts and must still be reached by it.
            r[0].OnUpdate = _ => { if (Time.frameCount == 2) r[enabledByFirst + 1].enabled = true; };
        }
        // All behaviours go through one frame enabled, so their Start is behind them before most
        // are switched off.
        host.Step(0.02f);
        using (d.Enter())
            for (var i = 1; i <= count; i++)
                if (!on.Contains(i - 1)) r[i].enabled = false;
        log.Clear();
        host.Step(0.02f);
        // Order sorts by number, as the walk goes by creation. With 9 behaviours, 8 running and 1
        // enabled by "first", the expected calls are first, r1, r8.
        var expected = new[] { "first" }.Concat(on.Append(enabledByFirst).Distinct().Order().Select(i => "r" + i)).Select(l => l + ".Update");
        Assert.Equal(expected, log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)));
    }

    // Many destroys close the holes: the behaviours move down, and each keeps what it takes, stops and starts there.
    [Fact]
    public void BehavioursMovedUpByClosedHolesRunAsBeforeAndStillFollowTheirFlags()
    {
        var (host, d) = TestDevices.One();
        var log = new List<string>();
        var r = d.Run(() => Enumerable.Range(0, 150).Select(i =>
        {
            var rec = new SceneObject("o" + i).AddComponent<Recorder>();
            rec.Log = log;
            rec.Label = "r" + i;
            return rec;
        }).ToArray());
        host.Step(0.02f);
        // The 50 multiples of three plus 142, 143, 145, 146, 148 and 149 stay untouched: 56
        // behaviours.
        var running = Enumerable.Range(0, 150).Where(i => i % 3 == 0 || i > 140).ToList();
        d.Run(() =>
        {
            // The others up to 140 split by parity: 47 even ones are disabled and 47 odd ones
            // destroyed. So 1 goes, 2 idles, 3 runs, 4 idles, 5 goes, which scatters holes among
            // both running and idle behaviours.
            for (var i = 0; i < 150; i++)
                if (i % 3 != 0 && i <= 140 && i % 2 == 0) r[i].enabled = false;
                else if (i % 3 != 0 && i <= 140) EngineObject.DestroyImmediate(r[i]);
        });
        string[] Updates() => log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        log.Clear();
        host.Step(0.02f);
        Assert.Equal(running.Select(i => "r" + i + ".Update"), Updates());

        d.Run(() =>
        {
            // Three ways to change what runs: the component's flag, its object's active state, and
            // enabling one that was idle when its neighbours were destroyed. Each must act on the
            // right behaviour and no other.
            r[141].enabled = false;
            r[148].gameObject.SetActive(false);
            r[2].enabled = true;
        });
        log.Clear();
        host.Step(0.02f);
        // r2 is appended but sorted back between r0 and r3, since enabling doesn't move a
        // behaviour to the end.
        Assert.Equal(running.Append(2).Except([141, 148]).Order().Select(i => "r" + i + ".Update"), Updates());
    }

    [Fact]
    public void AwakeRunsInsideAddButStartOnlyOnTheNextFrame()
    {
        var (host, d) = TestDevices.One();
        using (d.Enter())
        {
            var template = SceneObject.CreateTemplate("Thing");
            template.AddComponent<Recorder>();
            // Adding a component to a template runs no callbacks; only the copy made from it wakes
            // up.
            Assert.Empty(template.GetComponent<Recorder>()!.Log);

            var copy = EngineObject.Instantiate(template, Vector3.zero, Quaternion.identity);
            var rec = copy.GetComponent<Recorder>()!;
            Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, rec.Log);
            host.Step(0.001f);
            // FixedUpdate is missing because a frame of 0.001 is too short to make a fixed step
            // due.
            Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI" }, rec.Log);
        }
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivatedAndDisablingStopsUpdates()
    {
        var (host, d) = TestDevices.One();
        Recorder rec;
        using (d.Enter())
        {
            var go = new SceneObject("x");
            // Must come before AddComponent, which would otherwise run Awake at once.
            go.SetActive(false);
            rec = go.AddComponent<Recorder>();
        }
        host.Step(0.001f);
        Assert.Empty(rec.Log);
        d.Run(() => rec.gameObject.SetActive(true));
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, rec.Log);
        // No frame has passed since activation, so Start was still pending; disabling now means
        // neither it nor Update comes.
        rec.enabled = false;
        host.Step(0.001f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable" }, rec.Log);
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ThrowingComponentIsLoggedAndOthersStillRun()
    {
        var (host, d) = TestDevices.One();
        Recorder after;
        using (d.Enter())
        {
            // Added before the Recorder, so its exception is raised while the other one is still
            // waiting for its turn.
            new SceneObject("bad").AddComponent<Thrower>();
            after = new SceneObject("good").AddComponent<Recorder>();
        }
        host.Step(0.001f);
        host.Step(0.001f);
        // One Update per step: the exception cost the other behaviour neither frame.
        Assert.Equal(2, after.Log.Count(l => l == "r.Update"));
        Assert.Contains(d.Log, l => l.Type == LogType.Exception && l.Message.Contains("Thrower.Update on 'bad'") && l.Message.Contains("boom"));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var (host, d) = TestDevices.One();
        SceneObject target = null!;
        Recorder rec = null!;
        var seenAfterDestroy = false;
        using (d.Enter())
        {
            target = new SceneObject("target");
            rec = target.AddComponent<Recorder>();
            var killer = new SceneObject("killer").AddComponent<Recorder>();
            // Looks the target up right after destroying it, inside the same Update, to prove that
            // it still exists at that point.
            killer.OnUpdate = _ =>
            {
                EngineObject.Destroy(target);
                seenAfterDestroy = SceneObject.Find("target") is not null;
            };
        }
        host.Step(0.001f);
        Assert.True(seenAfterDestroy);
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // equal to null. The managed Recorder stays readable, which is why its log can be checked
        // next.
        Assert.True(target == null);
        Assert.Contains("r.OnDestroy", rec.Log);
        Assert.Null(d.Run(() => SceneObject.Find("target")));
    }

    /// <summary>
    /// Fails in one chosen callback, but records the call first, so the log shows it was made even
    /// when it threw.
    /// </summary>
    private sealed class StageThrower : Recorder
    {
        /// <summary>
        /// Set on the template and copied by Instantiate. It has to arrive before the copy's Awake
        /// runs, or the "Awake" case would not throw.
        /// </summary>
        public string Fails = "";

        private void Fail(string stage, Action record)
        {
            record();
            if (stage == Fails) throw new InvalidOperationException("fails in " + stage);
        }

        public override void Awake() => Fail("Awake", base.Awake);
        public override void OnEnable() => Fail("OnEnable", base.OnEnable);
        public override void Start() => Fail("Start", base.Start);
        public override void OnDisable() => Fail("OnDisable", base.OnDisable);
        public override void OnDestroy() => Fail("OnDestroy", base.OnDestroy);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void ACallbackThatThrowsIsLoggedUnderItsNameAndTheLifeGoesOn(string stage)
    {
        var (host, d) = TestDevices.One();
        // A bystander with the same name as the template; it must outlive the failing copy.
        var go = d.Run(() => new SceneObject("t"));
        var t = d.Run(() =>
        {
            var template = SceneObject.CreateTemplate("t");
            template.AddComponent<StageThrower>().Fails = stage;
            return template;
        });
        var copy = d.Run(() => EngineObject.Instantiate(t));
        var rec = d.Run(() => copy.GetComponent<StageThrower>()!);
        host.Step(0.001f);
        d.Run(() => EngineObject.Destroy(copy));
        host.Step(0.001f);

        // Index 2 skips the "r." label. Even after a failed Awake, the calls to OnEnable, Start
        // and Update have to follow.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], rec.Log.Select(l => l[2..]).Take(4));
        Assert.Equal(["OnDisable", "OnDestroy"], rec.Log.Select(l => l[2..]).TakeLast(2));
        // Exactly one exception: the failing callback is not called again, and no later step fails
        // because of it.
        Assert.Single(d.Log, l => l.Type == LogType.Exception);
        Assert.True(d.LogContains("Exception in StageThrower." + stage + " on 't"), string.Join("\n", d.Log.Select(l => l.Message)));
        Assert.True(go.IsAlive);
    }

    [Fact]
    public void DelayedDestroyWaitsGameTime()
    {
        var (host, d) = TestDevices.One();
        var go = d.Run(() => new SceneObject("x"));
        d.Run(() => EngineObject.Destroy(go, 0.5f));
        // Stops one frame short of the 0.5 delay, and the next run ends one frame past it, so
        // float rounding in the sum can't decide the result.
        host.RunFor(0.45f, 0.05f);
        Assert.True(go != null);
        host.RunFor(0.1f, 0.05f);
        Assert.True(go == null);
    }

    [Fact]
    public void FixedStepsAreCappedPerFrame()
    {
        var (host, d) = TestDevices.One();
        var rec = d.Run(() => new SceneObject("x").AddComponent<Recorder>());
        // Gets the first frame out of the way, so the cleared log holds just the long frame.
        host.Step(0.001f);
        rec.Log.Clear();
        // One second in a single frame asks for many fixed steps at once; the count has to stop at
        // the cap.
        host.Step(1f);
        Assert.Equal(Device.MaxFixedStepsPerFrame, rec.Log.Count(l => l == "r.FixedUpdate"));
    }
}
