using System.Runtime.InteropServices;

namespace Brakmoor.Platform;

// A body posed on read whose steps only move its clips' times and fades on keeps them unrun: nobody can tell them
// apart until something looks at a state or a bone, and then they run in a row. Only the last two frames' blends can
// still matter (each later frame supersedes the one before), so the earlier steps only advance the states.
public sealed partial class Animation
{
    // Past this many kept steps they are run anyway, so a body never read keeps a bounded list.
    private const int MaxLag = 240;

    /// <summary>
    /// What a frame's pass asks of a player to skip or keep its step, kept apart from the player: a pass over many
    /// bodies kept waiting touches this small object of each instead of the player and its lists.
    /// </summary>
    public sealed class KeptSteps(Animation player)
    {
        internal readonly Animation player = player;

        /// <summary>The player these steps are kept for.</summary>
        public Animation Player => player;

        /// <summary>The player's <see cref="Animation.namesVersion"/>, asked without fetching the player.</summary>
        public int namesVersion => names;

        /// <summary>
        /// The player's <see cref="Animation.FinishAfterPose"/>: a caller handing a finisher every frame keeps these
        /// instead of the player, so a frame that only keeps its step does not fetch the player at all.
        /// </summary>
        public void FinishAfterPose(IPoseFinisher finisher)
        {
            if (TakeFinisher(finisher)) return;
            player.Settle();
            player.HandOver(finisher);
        }

        /// <summary>Keeps this frame's finisher with the kept step when it is known to supersede the held one.</summary>
        internal bool TakeFinisher(IPoseFinisher f)
        {
            if (count == 0 || finished) return false;
            if (held)
            {
                var earlier = count == 1 ? player._current!.finisher : prevFinisher;
                if (ReferenceEquals(earlier, f) || !IsSupersedingPair(earlier) || !IsSupersedingPair(f)) return false;
            }
            finisher = f;
            finished = true;
            held = false;
            return true;
        }

        private bool IsSupersedingPair(IPoseFinisher? f) => f is not null && (ReferenceEquals(f, supersedesA) || ReferenceEquals(f, supersedesB));
        /// <summary>No state was live at the last step and none woke since: a step has nothing to do (a body lying dead).</summary>
        internal bool idle;
        /// <summary>The last step left a pure frame that later steps only retime and reweigh (see <see cref="Steady"/>).</summary>
        internal bool steady;
        internal int count;
        // The kept steps' lengths: a frame's length seldom changes, so the list is written only once one differs.
        internal float firstDt;
        private float[] _dts = [];
        private bool _spilled;
        internal int gone, edits, timings;
        /// <summary>The player's names count (see <see cref="namesVersion"/>), asked every frame beside the kept steps.</summary>
        internal int names;
        /// <summary>Seconds of steps that can be kept from the last one run, and those kept so far.</summary>
        internal double room, span;
        /// <summary>The last kept step holds the frame before it until a finisher supersedes that frame's.</summary>
        internal bool held;
        /// <summary>The finisher handed after the last kept step, and the one handed after the step before it.</summary>
        internal bool finished;
        internal IPoseFinisher? finisher, prevFinisher;
        // The two finishers of the last one found to supersede the other this frame: with the frame's keys the same,
        // either of them supersedes the other again.
        internal IPoseFinisher? supersedesA, supersedesB;

        internal float Dt(int i) => _spilled ? _dts[i] : firstDt;

        /// <summary>
        /// Keeps one more step after kept ones when it can only retime the waiting frame. While steps are kept the
        /// frame waits unread with nothing held under it: whatever changes that runs the kept steps first.
        /// </summary>
        internal bool KeepAnother(float dt, Device device) => count > 0 && Keepable(dt, device) && Keep(dt, finished);

        internal bool Keepable(float dt, Device device)
            => steady && !held && count != MaxLag && span + dt < room && device.animatedBonesGone == gone
               && Volatile.Read(ref AnimationCurve.Edits) == edits && Volatile.Read(ref AnimationClip.TimingEdits) == timings;

        /// <param name="holds">Stepped, the frame before would be held for this one's finisher.</param>
        internal bool Keep(float dt, bool holds)
        {
            held = holds;
            prevFinisher = finished ? finisher : null;
            finisher = null;
            finished = false;
            if (count == 0) firstDt = dt;
            else if (_spilled || BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(firstDt)) Note(dt);
            count++;
            span += dt;
            return true;
        }

        private void Note(float dt)
        {
            if (_dts.Length <= count) Array.Resize(ref _dts, Math.Max(8, count * 2));
            if (!_spilled) Array.Fill(_dts, firstDt, 0, count);
            _spilled = true;
            _dts[count] = dt;
        }

        /// <summary>Takes the kept steps to run them: none are kept from here on.</summary>
        internal int Take()
        {
            var n = count;
            count = 0;
            return n;
        }

        /// <summary>The kept lengths have run: the next ones start afresh.</summary>
        internal void Ran() => _spilled = false;
    }

    [ReplacedAfterCopy] private KeptSteps _keep;
    // New speeds of looping states set between kept steps: before which kept step each came, and the speeds either side.
    private List<(int Before, AnimationState State, float Old, float New)> _lagSpeeds = new();
    private const int MaxLagSpeeds = 64;

    /// <summary>Keeps the first step after one run when it can only retime the waiting frame; false when it must run now.</summary>
    private bool Lag(float dt, Device device)
        => posePending && _held is null && _keep.Keepable(dt, device) && _keep.Keep(dt, _current!.finisher is not null);

    /// <summary>
    /// True when the next steps only retime the frame this one left: every live state plays on at a weight above
    /// nothing, with no events, and none can end or fade to nothing within <see cref="KeptSteps.room"/> seconds of steps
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
            // A state that faded out and stopped in this step is still listed: it moves nothing from here on.
            if (!s.enabledNow && !s.fading) continue;
            if (!s.enabled || s.weight <= 0f || s.wrapMode == WrapMode.Default || s.clip.EventList.Count > 0) return false;
            if (s.wrapMode == WrapMode.Once) room = Math.Min(room, TimeToEnd(s));
            if (s.fading && s.fadeTarget <= 0f) room = Math.Min(room, ((double)s.weight - s.fadeTarget - Margin) / s.fadeRate);
        }
        if (room <= 0) return false;
        var k = _keep;
        k.room = room;
        k.span = 0;
        k.gone = gameObject.device.animatedBonesGone;
        k.edits = Volatile.Read(ref AnimationCurve.Edits);
        k.timings = Volatile.Read(ref AnimationClip.TimingEdits);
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
        if (!_keep.steady) return false;
        // Every live state of a steady frame is enabled, and stays so through the kept steps.
        if (!s.enabledNow) return true;
        if (s.wrapMode == WrapMode.Once) return false;
        if (_keep.count == 0) return true;
        if (_lagSpeeds.Count == MaxLagSpeeds) return false;
        _lagSpeeds.Add((_keep.count, s, old, value));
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
        var k = _keep;
        if (k.count == 0) return;
        var n = k.Take();
        var finished = S.finished;
        finished.Clear();
        // Nothing live ends, fades to nothing or has events, so these steps only move the times and the fades on.
        var live = CollectionsMarshal.AsSpan(Live());
        ReplaySpeeds(-1);
        for (var i = 0; i < n - 1; i++)
        {
            ReplaySpeeds(i);
            Advance(live, k.Dt(i), finished, false);
        }
        ReplaySpeeds(n - 1);
        if (n >= 2)
        {
            // The frame before the last, as it stood once its finisher came and superseded the one before it.
            Release(ref _current);
            var f = Gather(FreeFrame());
            f.finisher = k.prevFinisher;
            _current = f;
        }
        var (handed, last) = (k.finished, k.finisher);
        (k.finisher, k.prevFinisher, k.finished, k.held) = (null, null, false, false);
        var dt = k.Dt(n - 1);
        k.Ran();
        // No event of a kept step was due when it was kept: one added since is not sent for it.
        RunStep(dt, false);
        ReplaySpeeds(n);
        _lagSpeeds.Clear();
        if (handed) HandOver(last!);
    }

    /// <summary>A state or the bindings are about to change: the kept steps run first, and the next step runs as it comes.</summary>
    internal void Changing()
    {
        Settle();
        _keep.steady = false;
    }

    /// <summary>Copies keep no steps of their original's; the system lists the copy's own once it is enabled.</summary>
    private void FreshLag()
    {
        // The names count goes on from the original's: what was kept for a count of the original's is not taken for the copy's.
        _keep = new KeptSteps(this) { names = _keep.names };
        _lagSpeeds = new();
    }
}
