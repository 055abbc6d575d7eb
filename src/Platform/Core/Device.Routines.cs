using System.Collections;

namespace Brakmoor.Platform;

public sealed partial class Device
{
    private readonly List<Routine> _routines = new();
    private readonly List<InvokeEntry> _invokes = new();
    // The invocations by when they are next due, so a frame visits only those due instead of every pending one (two
    // per remote soldier); the due ones are then run in the order they were made, as the list holds them.
    private readonly PriorityQueue<InvokeEntry, double> _invokesByTime = new();
    private readonly List<InvokeEntry> _dueInvokes = new();
    private long _invokesMade;
    private static readonly Comparison<InvokeEntry> InOrderMade = (a, b) => a.Made.CompareTo(b.Made);

    private sealed class InvokeEntry
    {
        public required Behaviour Owner;
        public required string Method;
        public double At;
        public float Rate;
        public bool Cancelled;
        /// <summary>The owner's method, found when first due: an entry keeps its owner and method name.</summary>
        public Action<Behaviour>? Call;
        /// <summary>How many invocations this device made before this one: the list holds them in this order.</summary>
        public long Made;
    }

    internal Routine StartRoutine(Behaviour owner, IEnumerator body, string? methodName)
    {
        var r = new Routine(owner, body, methodName);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError("Routine '" + (methodName ?? "?") + "' could not start: " + owner.GetType().Name + " is inactive");
            r.isDone = true;
            return r;
        }
        _routines.Add(r);
        using (Enter()) r.Advance(this);
        return r;
    }

    internal void StopRoutines(Behaviour owner, Func<Routine, bool> match)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.owner, owner) && match(r)) r.isDone = true;
    }

    internal void StopRoutinesOf(Behaviour owner) => StopRoutines(owner, _ => true);

    public int RunningRoutineCount => _routines.Count(r => !r.isDone);

    private enum RoutinePass { Update, Fixed, EndOfFrame }

    /// <summary>Resumes the routines that were running when the pass began and whose wait is over.</summary>
    private void ResumeRoutines(RoutinePass pass)
    {
        if (_routines.Count == 0) return;
        using (var batch = new PooledCopy<Routine>(_routines))
            foreach (var r in batch.Span)
                if (!r.isDone && Ready(r, pass)) r.Advance(this);
        _routines.RemoveAll(r => r.isDone);
    }

    private bool Ready(Routine r, RoutinePass pass) => pass switch
    {
        RoutinePass.Update => r.ReadyInUpdatePass(this),
        RoutinePass.Fixed => r.wait == Routine.Wait.Fixed && Clock.fixedStepCount > r.yieldFixedStep,
        _ => r.wait == Routine.Wait.EndOfFrame,
    };

    private void ResumeUpdateRoutines() => ResumeRoutines(RoutinePass.Update);
    private void ResumeFixedRoutines() => ResumeRoutines(RoutinePass.Fixed);
    private void ResumeEndOfFrameRoutines() => ResumeRoutines(RoutinePass.EndOfFrame);

    internal void AddInvoke(Behaviour owner, string method, float time, float rate)
    {
        if (!MethodCache.Has(owner, method))
        {
            Debug.LogError("Trying to invoke method " + owner.GetType().Name + "." + method + " that does not exist");
            return;
        }
        var entry = new InvokeEntry { Owner = owner, Method = method, At = Clock.timeD + Math.Max(0f, time), Rate = rate, Made = _invokesMade++ };
        owner.invokes++;
        _invokes.Add(entry);
        _invokesByTime.Enqueue(entry, entry.At);
    }

    internal void CancelInvokesOf(Behaviour owner, string? method)
    {
        // Each destroyed behaviour asks: one with nothing pending looks at no invocation, and the list is rewritten
        // only when this one had something to cancel.
        if (owner.invokes == 0) return;
        var any = false;
        foreach (var i in _invokes)
            if (ReferenceEquals(i.Owner, owner) && (method is null || i.Method == method)) any |= Cancel(i);
        if (any) _invokes.RemoveAll(i => i.Cancelled);
    }

    /// <summary>Marks an invocation cancelled; true if it was not already.</summary>
    private static bool Cancel(InvokeEntry i)
    {
        if (i.Cancelled) return false;
        i.Cancelled = true;
        i.Owner.invokes--;
        return true;
    }

    internal bool IsInvoking(Behaviour owner, string? method)
        => owner.invokes > 0 && _invokes.Any(i => !i.Cancelled && ReferenceEquals(i.Owner, owner) && (method is null || i.Method == method));

    private void RunInvokes()
    {
        // An invocation leaves the list only once cancelled: with none listed, those still queued are all cancelled.
        if (_invokes.Count == 0) { _invokesByTime.Clear(); return; }
        // Those due when the pass begins: a later one cannot come due during it (the time stands and a due time only
        // moves on), and one made during it waits for the next pass.
        var now = Clock.timeD + 1e-9;
        var due = _dueInvokes;
        while (_invokesByTime.TryPeek(out var next, out var at) && at <= now)
        {
            _invokesByTime.Dequeue();
            if (!next.Cancelled) due.Add(next);
        }
        if (due.Count == 0) return;
        due.Sort(InOrderMade);
        // Most due invocations repeat (two per remote soldier): the list is rewritten only when one ended here.
        var ended = false;
        foreach (var i in due)
        {
            if (i.Cancelled) continue;
            if (i.Owner.destroyed) { ended |= Cancel(i); continue; }
            // Still due: it is asked again at the next pass.
            if (!i.Owner.gameObject.activeInHierarchy) { _invokesByTime.Enqueue(i, i.At); continue; }
            if (i.Rate > 0f) i.At += i.Rate;
            else ended |= Cancel(i);
            using (Enter())
                if ((i.Call ??= MethodCache.CallWithoutArgument(i.Owner, i.Method)) is { } call) MethodCache.Run(call, i.Owner, i.Method);
            if (!i.Cancelled) _invokesByTime.Enqueue(i, i.At);
        }
        due.Clear();
        if (ended) _invokes.RemoveAll(i => i.Cancelled);
    }
}
