using System.Collections;

namespace Brakmoor.Platform;

public sealed partial class Device
{
    private readonly List<Routine> _routines = new();
    private readonly List<InvokeEntry> _invokes = new();

    private sealed class InvokeEntry
    {
        public required Behaviour Owner;
        public required string Method;
        public double At;
        public float Rate;
        public bool Cancelled;
        /// <summary>The owner's method, found when first due: an entry keeps its owner and method name.</summary>
        public Action<Behaviour>? Call;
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
        _invokes.Add(new InvokeEntry { Owner = owner, Method = method, At = Clock.timeD + Math.Max(0f, time), Rate = rate });
    }

    internal void CancelInvokesOf(Behaviour owner, string? method)
    {
        // Each destroyed behaviour asks: the list is rewritten only when this one had something to cancel.
        var any = false;
        foreach (var i in _invokes)
            if (ReferenceEquals(i.Owner, owner) && (method is null || i.Method == method)) any = i.Cancelled = true;
        if (any) _invokes.RemoveAll(i => i.Cancelled);
    }

    internal bool IsInvoking(Behaviour owner, string? method)
        => _invokes.Any(i => !i.Cancelled && ReferenceEquals(i.Owner, owner) && (method is null || i.Method == method));

    private void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        using (var batch = new PooledCopy<InvokeEntry>(_invokes))
            foreach (var i in batch.Span)
            {
                if (i.Cancelled || i.At > Clock.timeD + 1e-9) continue;
                if (i.Owner.destroyed) { i.Cancelled = true; continue; }
                if (!i.Owner.gameObject.activeInHierarchy) continue;
                if (i.Rate > 0f) i.At += i.Rate;
                else i.Cancelled = true;
                using (Enter())
                    if ((i.Call ??= MethodCache.CallWithoutArgument(i.Owner, i.Method)) is { } call) MethodCache.Run(call, i.Owner, i.Method);
            }
        _invokes.RemoveAll(i => i.Cancelled);
    }
}
