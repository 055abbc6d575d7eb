using System.Runtime.InteropServices;

namespace Brakmoor.Platform;

// A body posed on read whose steps only move its clips' times and fades on keeps them unrun: nobody can tell them
// apart until something looks at a state or a bone, and then they run in a row. Only the last two frames' blends can
// still matter (each later frame supersedes the one before), so the earlier steps only advance the states.
public sealed partial class Animation
{
    // Past this many kept steps they are run anyway, so a body never read keeps a bounded list.
    private const int MaxLag = 240;

    private float[] _lagDts = [];
    private int _lagged;
    /// <summary>The last step left a pure frame that later steps only retime and reweigh (see <see cref="Steady"/>).</summary>
    private bool _steady;
    private int _steadyGone, _steadyEdits, _steadyTimings;
    /// <summary>Seconds of steps that can be kept from the last one run, and those kept so far.</summary>
    private double _lagRoom, _lagSpan;
    /// <summary>The last kept step holds the frame before it until a finisher supersedes that frame's.</summary>
    private bool _lagHeld;
    /// <summary>The finisher handed after the last kept step, and the one handed after the step before it.</summary>
    private bool _lagFinished;
    private IPoseFinisher? _lagFinisher, _lagPrevFinisher;
    // The two finishers of the last one found to supersede the other this frame: with the frame's keys the same,
    // either of them supersedes the other again.
    private IPoseFinisher? _supersedesA, _supersedesB;
    // New speeds of looping states set between kept steps: before which kept step each came, and the speeds either side.
    private List<(int Before, AnimationState State, float Old, float New)> _lagSpeeds = new();
    private const int MaxLagSpeeds = 64;

    /// <summary>Keeps this step for later when it can only retime the waiting frame; false when it must run now.</summary>
    private bool Lag(float dt, Device device)
    {
        if (!_steady || !posePending || _held is not null || _lagHeld || _lagged == MaxLag || _lagSpan + dt >= _lagRoom) return false;
        if (device.animatedBonesGone != _steadyGone || Volatile.Read(ref AnimationCurve.Edits) != _steadyEdits
            || Volatile.Read(ref AnimationClip.TimingEdits) != _steadyTimings) return false;
        if (_lagDts.Length == _lagged) Array.Resize(ref _lagDts, Math.Max(8, _lagged * 2));
        // Stepped, the frame before is held for this one's finisher when it has one of its own.
        _lagHeld = _lagged == 0 ? _current!.finisher is not null : _lagFinished;
        _lagPrevFinisher = _lagFinished ? _lagFinisher : null;
        _lagFinisher = null;
        _lagFinished = false;
        _lagDts[_lagged++] = dt;
        _lagSpan += dt;
        return true;
    }

    /// <summary>Keeps this frame's finisher with the kept step when it is known to supersede the held one.</summary>
    private bool LagFinisher(IPoseFinisher finisher)
    {
        if (_lagged == 0 || _lagFinished) return false;
        if (_lagHeld)
        {
            var earlier = _lagged == 1 ? _current!.finisher : _lagPrevFinisher;
            if (ReferenceEquals(earlier, finisher) || !IsSupersedingPair(earlier) || !IsSupersedingPair(finisher)) return false;
        }
        _lagFinisher = finisher;
        _lagFinished = true;
        _lagHeld = false;
        return true;
    }

    private bool IsSupersedingPair(IPoseFinisher? f) => f is not null && (ReferenceEquals(f, _supersedesA) || ReferenceEquals(f, _supersedesB));

    /// <summary>
    /// True when the next steps only retime the frame this one left: every live state plays on at a weight above
    /// nothing, with no events, and none can end or fade to nothing within <see cref="_lagRoom"/> seconds of steps
    /// (one that ended in this step is still live here, with no room left).
    /// </summary>
    private bool Steady()
    {
        if (!_posesOnRead || !posePending || _current is not { pure: true, count: > 0 }) return false;
        var live = Live();
        if (live.Count == 0) return false;
        var room = double.PositiveInfinity;
        foreach (var s in live)
        {
            if (!s.enabled || s.weight <= 0f || s.wrapMode == WrapMode.Default || s.clip.EventList.Count > 0) return false;
            if (s.wrapMode == WrapMode.Once) room = Math.Min(room, TimeToEnd(s));
            if (s.fading && s.fadeTarget <= 0f) room = Math.Min(room, ((double)s.weight - s.fadeTarget - Margin) / s.fadeRate);
        }
        if (room <= 0) return false;
        _lagRoom = room;
        _lagSpan = 0;
        _steadyGone = gameObject.device.animatedBonesGone;
        _steadyEdits = Volatile.Read(ref AnimationCurve.Edits);
        _steadyTimings = Volatile.Read(ref AnimationClip.TimingEdits);
        return true;
    }

    // Kept clear of an end or an empty weight by far more than the rounding of a few hundred steps can add up to.
    private const double Margin = 1e-3;

    /// <summary>Seconds of steps before a state played once could reach its end (or its start, backwards).</summary>
    private static double TimeToEnd(AnimationState s)
    {
        var len = (double)s.length;
        if (len <= 0) return 0;
        double speed = s.speed, time = s.time, margin = Margin * (1 + len);
        return speed > 0 ? (len - time - margin) / speed : speed < 0 ? (time - margin) / -speed : double.PositiveInfinity;
    }

    /// <summary>
    /// A new speed that keeps the frame steady: a state not live moves with no step, and a looping one's speed counts
    /// only from the next step on, so with steps kept it is noted for them. A state played once must not end
    /// unseen, so its speed, which sets when it ends, is a change like any other.
    /// </summary>
    internal bool KeepsSpeed(AnimationState s, float old, float value)
    {
        if (!_steady) return false;
        // Every live state of a steady frame is enabled, and stays so through the kept steps.
        if (!s.enabledNow) return true;
        if (s.wrapMode == WrapMode.Once) return false;
        if (_lagged == 0) return true;
        if (_lagSpeeds.Count == MaxLagSpeeds) return false;
        _lagSpeeds.Add((_lagged, s, old, value));
        return true;
    }

    /// <summary>Puts back the speeds the kept steps ran at, then gives each kept step the new ones that came before it.</summary>
    private void ReplaySpeeds(int step)
    {
        if (_lagSpeeds.Count == 0) return;
        if (step < 0)
        {
            for (var i = _lagSpeeds.Count - 1; i >= 0; i--) _lagSpeeds[i].State.ReplaySpeed(_lagSpeeds[i].Old);
            return;
        }
        foreach (var (before, state, _, value) in _lagSpeeds)
            if (before == step) state.ReplaySpeed(value);
    }

    /// <summary>Runs the kept steps, so the states and the waiting frames are as every step had run in its frame.</summary>
    internal void Settle()
    {
        if (_lagged == 0) return;
        var n = _lagged;
        _lagged = 0;
        var finished = S.finished;
        finished.Clear();
        // Nothing live ends, fades to nothing or has events, so these steps only move the times and the fades on.
        var live = CollectionsMarshal.AsSpan(Live());
        ReplaySpeeds(-1);
        for (var i = 0; i < n - 1; i++)
        {
            ReplaySpeeds(i);
            Advance(live, _lagDts[i], finished, false);
        }
        ReplaySpeeds(n - 1);
        if (n >= 2)
        {
            // The frame before the last, as it stood once its finisher came and superseded the one before it.
            Release(ref _current);
            var f = Gather(FreeFrame());
            f.finisher = _lagPrevFinisher;
            _current = f;
        }
        var (handed, last) = (_lagFinished, _lagFinisher);
        (_lagFinisher, _lagPrevFinisher, _lagFinished, _lagHeld) = (null, null, false, false);
        // No event of a kept step was due when it was kept: one added since is not sent for it.
        RunStep(_lagDts[n - 1], false);
        ReplaySpeeds(n);
        _lagSpeeds.Clear();
        if (handed) HandOver(last!);
    }

    /// <summary>A state or the bindings are about to change: the kept steps run first, and the next step runs as it comes.</summary>
    internal void Changing()
    {
        Settle();
        _steady = false;
    }

    /// <summary>Copies keep no steps of their original's.</summary>
    private void FreshLag()
    {
        _lagDts = [];
        _lagged = 0;
        _steady = _lagHeld = _lagFinished = false;
        _lagFinisher = _lagPrevFinisher = _supersedesA = _supersedesB = null;
        _lagSpeeds = new();
    }
}
