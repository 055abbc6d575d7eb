/*
 * Tests coroutines and delayed invocations by stepping a headless host with chosen frame lengths,
 * so that each wait ends in a predictable frame. Worker supplies the routines and the methods
 * called by name, and logs what ran. Setup creates it and steps once, so that tests begin with a
 * behaviour that has already been through a frame. Calls that need a current device go through
 * Run, while time advances only through the host.
 */
using System.Collections;
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Worker : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Goes up each time Forever is resumed, so an unchanged count shows that the routine has
        /// stopped.
        /// </summary>
        public int Ticks;

        private void Secret() => Log.Add("secret");
        public void Count(int n) => Log.Add("count " + n);
        public void Named(string? s) => Log.Add("named " + (s ?? "null"));
        public void Boom()
        {
            Log.Add("boom");
            throw new InvalidOperationException("boom!");
        }

        public IEnumerator Steps()
        {
            Log.Add("first");
            yield return null;
            Log.Add("second");
            yield return new WaitForSeconds(1f);
            Log.Add("third");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Log.Add("outer-start");
            // Yields the bare enumerator without StartCoroutine; the outer routine goes on only
            // once the inner one has finished.
            yield return Inner();
            Log.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return new WaitForSeconds(0.1f);
        }

        public void Ping() => Log.Add("ping@" + Time.frameCount);
        public void Late() => Log.Add("late");
        public void Early() => Log.Add("early");
        /// <summary>
        /// Cancels another invocation from inside one, to show that a call already due can still be
        /// withdrawn.
        /// </summary>
        public void Canceller() { Log.Add("canceller"); CancelInvoke(nameof(Early)); }
        public void Adder() { Log.Add("adder"); Invoke(nameof(Ping), 0f); }
    }

    private static (HeadlessHost, Device, Worker) Setup()
    {
        var (host, d) = TestDevices.One();
        var w = d.Run(() => new SceneObject("w").AddComponent<Worker>());
        host.Step(0.01f);
        return (host, d, w);
    }

    [Fact]
    public void FirstSegmentRunsAtOnceAndLaterOnesAfterTheirWaits()
    {
        var (host, d, w) = Setup();
        d.Run(() => w.StartCoroutine(w.Steps()));
        // StartCoroutine runs the body up to its first yield before it returns, so no step is
        // needed here.
        Assert.Equal(new[] { "first" }, w.Log);
        host.Step(0.1f);
        Assert.Equal(new[] { "first", "second" }, w.Log);
        // The 1 s wait began in the frame that logged "second"; this covers 0.9 s of it and the
        // next step completes it.
        host.RunFor(0.9f, 0.1f);
        Assert.Equal(2, w.Log.Count);
        host.Step(0.1f);
        Assert.Equal("third", w.Log[^1]);
    }

    /// <summary>
    /// A 100 ms frame adds 0.1 s times the scale to game time, so a 1 s wait takes 10 frames at
    /// scale 1, 20 at 0.5 and 5 at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 20)]
    [InlineData(2f, 5)]
    public void WaitForSecondsFollowsTheTimeScale(float scale, int framesOf100ms)
    {
        var (host, d, w) = Setup();
        d.Clock.timeScale = scale;
        d.Run(() => w.StartCoroutine(w.Steps()));
        host.Step(0.1f); // "second" runs, then waits 1 s of game time
        host.RunFrames(framesOf100ms - 1, 0.1f);
        Assert.DoesNotContain("third", w.Log);
        host.Step(0.1f);
        Assert.Contains("third", w.Log);
    }

    [Fact]
    public void StopByNameStopsOnlyThatRoutineAndDeactivationStopsAll()
    {
        var (host, d, w) = Setup();
        d.Run(() => { w.StartCoroutine("Forever"); w.StartCoroutine(w.Steps()); });
        host.Step(0.1f);
        d.Run(() => w.StopCoroutine("Forever"));
        var ticks = w.Ticks;
        // Twelve frames make 1.2 s, enough for the 1 s wait in Steps to end and prove that routine
        // was left running.
        host.RunFrames(12, 0.1f);
        Assert.Equal(ticks, w.Ticks);
        Assert.Contains("third", w.Log);

        d.Run(() => w.StartCoroutine("Forever"));
        d.Run(() => w.gameObject.SetActive(false));
        d.Run(() => w.gameObject.SetActive(true));
        // Read again because starting Forever has already run its first segment; reactivating the
        // object must not revive the routine.
        ticks = w.Ticks;
        host.RunFrames(3);
        Assert.Equal(ticks, w.Ticks);
    }

    [Fact]
    public void NestedRoutineRunsInlineAndResumesTheOuterOne()
    {
        var (host, d, w) = Setup();
        d.Run(() => w.StartCoroutine(w.Outer()));
        Assert.Equal(new[] { "outer-start", "inner" }, w.Log);
        // Three frames make 0.15 s, which is past the inner wait of 0.1 s.
        host.RunFrames(3, 0.05f);
        Assert.Equal("outer-end", w.Log[^1]);
    }

    [Fact]
    public void InvokeRepeatingAndCancel()
    {
        var (host, d, w) = Setup();
        d.Run(() => w.Invoke("Ping", 0.25f));
        Assert.True(d.Run(() => w.IsInvoking("Ping")));
        // Due at 0.25 s: two frames reach only 0.2 s, and the third passes it.
        host.RunFrames(2, 0.1f);
        Assert.Empty(w.Log);
        host.Step(0.1f);
        Assert.Single(w.Log);
        Assert.False(d.Run(() => w.IsInvoking()));

        w.Log.Clear();
        d.Run(() => w.InvokeRepeating("Ping", 0f, 0.3f));
        host.RunFrames(10, 0.1f); // once at once, then every 0.3 s
        // Calls fall due at 0, 0.3, 0.6 and 0.9 s, so four fit into the ten frames.
        Assert.Equal(4, w.Log.Count);
        d.Run(() => w.CancelInvoke("Ping"));
        host.RunFrames(10, 0.1f);
        Assert.Equal(4, w.Log.Count);
    }

    [Theory]
    [InlineData("Secret", "secret")] // not public
    [InlineData("Count", "count 0")] // a value argument left out is its default
    [InlineData("Named", "named null")]
    [InlineData("Boom", "boom")] // what it throws is logged, and it is called again
    public void AnInvokedMethodIsCalledAtEachRepeatHoweverItIsDeclared(string method, string line)
    {
        var (host, d, w) = Setup();
        d.Run(() => w.InvokeRepeating(method, 0f, 0.3f));
        // Four frames reach 0.4 s, which covers the calls due at 0 and 0.3 s.
        host.RunFrames(4, 0.1f);
        Assert.Equal([line, line], w.Log);
        // Boom logs its line before it throws, so both calls show in w.Log and each leaves an
        // exception in the device's log.
        Assert.Equal(method == "Boom" ? 2 : 0, d.Log.Count(l => l.Type == LogType.Exception && l.Message.Contains("InvalidOperationException: boom!")));
    }

    [Fact]
    public void InvocationsDueInOneFrameRunInTheOrderTheyWereMade()
    {
        var (host, d, w) = Setup();
        d.Run(() =>
        {
            // Made first though due last: the frame that finds all four due runs them as made.
            w.Invoke(nameof(Worker.Late), 0.09f);
            w.Invoke(nameof(Worker.Adder), 0.03f);
            w.Invoke(nameof(Worker.Canceller), 0.06f);
            // Due earliest but made last, so Canceller runs before it and removes it.
            w.Invoke(nameof(Worker.Early), 0.01f);
        });
        host.Step(0.1f);
        // The call made during the pass waits for the next one; the one cancelled by an earlier call never runs.
        Assert.Equal(["late", "adder", "canceller"], w.Log);
        // Read before the step, so the ping from Adder's zero delay must carry the number of the
        // following frame.
        var frame = d.Run(() => Time.frameCount);
        host.Step(0.01f);
        Assert.Equal("ping@" + (frame + 1), w.Log[^1]);
        Assert.False(d.Run(() => w.IsInvoking()));
    }

    [Fact]
    public void AnInvocationOfAnInactiveObjectWaitsAndRunsOnceItIsActiveAgain()
    {
        var (host, d, w) = Setup();
        // Deactivation ends coroutines, but a repeating invocation stays pending and is merely
        // held back.
        d.Run(() => { w.InvokeRepeating(nameof(Worker.Early), 0.1f, 0.1f); w.gameObject.SetActive(false); });
        host.RunFrames(5, 0.1f);
        Assert.Empty(w.Log);
        d.Run(() => w.gameObject.SetActive(true));
        // Two frames give two calls: those missed during the five inactive frames are not made up
        // in a burst.
        host.RunFrames(2, 0.1f);
        Assert.Equal(["early", "early"], w.Log);
    }

    [Fact]
    public void EachBehaviourKnowsItsOwnPendingInvocationsThroughEndsCancelsCopiesAndDestroys()
    {
        var (host, d, w) = Setup();
        Worker copy = null!;
        d.Run(() =>
        {
            w.InvokeRepeating(nameof(Worker.Early), 0f, 0.1f);
            copy = EngineObject.Instantiate(w);
        });
        // Pending invocations are not copied along with the behaviour.
        Assert.False(d.Run(() => copy.IsInvoking()));
        d.Run(() =>
        {
            copy.Invoke(nameof(Worker.Late), 0.05f);
            copy.Invoke(nameof(Worker.Ping), 0.45f);
            copy.Invoke(nameof(Worker.Canceller), 0.45f);
            copy.CancelInvoke(nameof(Worker.Canceller));
        });
        // At 0.2 s the copy's Late has run, Ping still waits for 0.45 s and Canceller is
        // withdrawn, while the original's repeat is untouched.
        host.RunFrames(2, 0.1f);
        Assert.Equal((false, true, false, true), d.Run(() => (copy.IsInvoking(nameof(Worker.Late)), copy.IsInvoking(nameof(Worker.Ping)),
            copy.IsInvoking(nameof(Worker.Canceller)), w.IsInvoking(nameof(Worker.Early)))));

        d.Run(() => EngineObject.DestroyImmediate(copy.gameObject));
        // Takes the clock to 0.6 s, past the time Ping was due, so its absence from copy.Log shows
        // that destroying the object dropped it. The original has logged once in each of the six
        // frames.
        host.RunFrames(4, 0.1f);
        Assert.Equal(["late"], copy.Log);
        Assert.Equal(Enumerable.Repeat("early", 6), w.Log);
        Assert.True(d.Run(() => w.IsInvoking()));
    }

    [Fact]
    public void InvokingAMissingMethodLogsAnError()
    {
        var (_, d, w) = Setup();
        d.Run(() => w.Invoke("Nope", 1f));
        // The error is there without a step, so the name is checked when Invoke is called and not
        // when the delay ends.
        Assert.Contains(d.Log, l => l.Type == LogType.Error && l.Message.Contains("Nope"));
        Assert.False(d.Run(() => w.IsInvoking()));
    }
}
