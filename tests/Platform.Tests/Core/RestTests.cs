/*
 * Puts three recorders in a row, lets the middle one rest from some callbacks, and compares the
 * shared log of a step with the lines Frame predicts. The log is cleared before a compared step,
 * so earlier lines don't count. The rest is changed between frames, in the middle of one, and
 * before the behaviour is disabled, deactivated and copied.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Core;

/// <summary>A behaviour sitting out per-frame callbacks misses only those, and takes them up again in its place.</summary>
public class RestTests
{
    private sealed class Rester : Recorder
    {
        /// <summary>
        /// The mask given replaces the previous one, so None brings back all callbacks.
        /// </summary>
        public void Rest(FrameCallbacks c) => RestFrom(c);
    }

    private static (HeadlessHost Host, Device Device, List<string> Log, Recorder A, Rester B, Recorder C) ThreeInARow()
    {
        var (host, d) = TestDevices.One();
        var log = new List<string>();
        // The device has to be current while objects are created; the scope ends on return, so
        // tests enter it again through Run.
        using var _ = d.Enter();
        Recorder Make<T>(string label) where T : Recorder, new()
        {
            var r = new SceneObject(label).AddComponent<T>();
            // Set only after AddComponent, so whatever is recorded during that call goes to the
            // recorder's own first list, not the shared one.
            r.Log = log;
            r.Label = label;
            return r;
        }
        var a = Make<Recorder>("a");
        var b = (Rester)Make<Rester>("b");
        var c = Make<Recorder>("c");
        return (host, d, log, a, b, c);
    }

    private static readonly string[] Phases = ["FixedUpdate", "Update", "LateUpdate", "OnGUI"];

    /// <summary>
    /// Lists the expected lines phase by phase, and within a phase in the order given. For a, b
    /// skipping "Update" and c, the Update part is a.Update, c.Update. Skip is split at commas
    /// without trimming, so it must hold no spaces.
    /// </summary>
    private static IEnumerable<string> Frame(params (string Label, string Skip)[] who)
        => Phases.SelectMany(p => who.Where(w => !w.Skip.Split(',').Contains(p)).Select(w => w.Label + "." + p));

    [Theory]
    [InlineData(FrameCallbacks.Update, "Update")]
    [InlineData(FrameCallbacks.FixedUpdate | FrameCallbacks.OnGUI, "FixedUpdate,OnGUI")]
    [InlineData(FrameCallbacks.FixedUpdate | FrameCallbacks.Update | FrameCallbacks.LateUpdate | FrameCallbacks.OnGUI, "FixedUpdate,Update,LateUpdate,OnGUI")]
    public void ARestingBehaviourStartsAndStaysEnabledAndComesBackInOrder(FrameCallbacks rest, string skipped)
    {
        var (host, d, log, _, b, _) = ThreeInARow();
        d.Run(() => b.Rest(rest));
        log.Clear();
        host.Step(0.02f);
        // Resting does not hold back Start, which b still gets in its place before the first
        // phase.
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start" }.Concat(Frame(("a", ""), ("b", skipped), ("c", ""))), log);
        Assert.True(b.enabled && b.isActiveAndEnabled);

        log.Clear();
        d.Run(() => b.Rest(FrameCallbacks.None));
        host.Step(0.02f);
        Assert.Equal(Frame(("a", ""), ("b", ""), ("c", "")), log);
    }

    [Fact]
    public void RestChangedDuringAWalkCountsForThatWalk()
    {
        var (host, d, log, a, b, _) = ThreeInARow();
        host.Step(0.02f);
        // Since a updates before b, b must obey a mask set earlier in the same walk: it misses
        // Update in frame 2 and gets it back within frame 3.
        a.OnUpdate = _ => b.Rest(Time.frameCount == 2 ? FrameCallbacks.Update : FrameCallbacks.None);
        log.Clear();
        host.Step(0.02f);
        Assert.Equal(Frame(("a", ""), ("b", "Update"), ("c", "")), log);
        log.Clear();
        host.Step(0.02f);
        Assert.Equal(Frame(("a", ""), ("b", ""), ("c", "")), log);
    }

    [Fact]
    public void RestOutlastsDisablingAndDeactivationAndIsCopiedWithTheBehaviour()
    {
        var (host, d, log, _, b, _) = ThreeInARow();
        Rester copy = null!;
        d.Run(() =>
        {
            b.Rest(FrameCallbacks.Update);
            b.enabled = false;
            b.enabled = true;
            b.gameObject.SetActive(false);
            b.gameObject.SetActive(true);
            copy = EngineObject.Instantiate(b);
            copy.Log = log;
            copy.Label = "copy";
        });
        // This step uses up the copy's Start, so the next one logs frame callbacks alone.
        host.Step(0.02f);
        log.Clear();
        host.Step(0.02f);
        Assert.Equal(Frame(("a", ""), ("b", "Update"), ("c", ""), ("copy", "Update")), log);

        // The copy has a mask of its own: waking it leaves b resting.
        d.Run(() => copy.Rest(FrameCallbacks.None));
        log.Clear();
        host.Step(0.02f);
        Assert.Equal(Frame(("a", ""), ("b", "Update"), ("c", ""), ("copy", "")), log);
    }
}
