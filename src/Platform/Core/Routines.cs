/*
 * Runs iterator methods as timed routines that pause at each yielded value and resume later.
 * Advance steps the innermost iterator until it yields something to wait on, and SetWait turns
 * that value into a wait kind plus the deadline, routine or condition to test. ReadyInUpdatePass
 * then tells whether that wait is over, and only after that should Advance be called again from
 * the update pass. Both share the wait fields, which describe just the latest yield.
 */
using System.Collections;

namespace Brakmoor.Platform;

/// <summary>Base of the things a routine can wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>
    /// Only a length: the deadline is worked out in SetWait at the yield, so one instance can be
    /// yielded repeatedly.
    /// </summary>
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

public sealed class WaitForEndOfFrame : YieldInstruction { }
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Waits while <see cref="keepWaiting"/> is true; checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>
/// The predicate is first asked in a frame after the yield, so a condition that already holds still
/// costs one frame.
/// </summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>A running timed routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine : YieldInstruction
{
    internal enum Wait { NextFrame, Seconds, Realtime, EndOfFrame, Fixed, Other, Custom }

    internal readonly Behaviour owner;
    internal readonly string? methodName;
    internal readonly IEnumerator root;
    /// <summary>
    /// Innermost iterator on top, root at the bottom; an outer one resumes only when those above it
    /// have finished.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    internal Wait wait;
    /// <summary>
    /// A time on the game clock for Seconds and on the realtime clock for Realtime; stale for other
    /// waits.
    /// </summary>
    internal double until;
    internal int yieldFrame;
    internal long yieldFixedStep;
    internal Routine? other;
    internal CustomYieldInstruction? custom;

    public bool isDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body, string? methodName)
    {
        this.owner = owner;
        this.methodName = methodName;
        root = body;
        _stack.Push(body);
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    internal void Advance(Device device)
    {
        while (!isDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Lifecycle.LogException(owner, "routine " + (methodName ?? top.GetType().Name), e);
                isDone = true;
                return;
            }
            // The body may have ended its own routine during MoveNext, so its yielded value must
            // not start a new wait.
            if (isDone) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { isDone = true; return; }
                continue;
            }
            var y = top.Current;
            // A nested iterator starts at once, without losing a frame.
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            if (y is Routine r && r.isDone) continue;
            SetWait(device, y);
            return;
        }
    }

    private void SetWait(Device device, object? y)
    {
        yieldFrame = device.Clock.frameCount;
        yieldFixedStep = device.Clock.fixedStepCount;
        other = null;
        custom = null;
        switch (y)
        {
            case WaitForSeconds s:
                wait = Wait.Seconds; until = device.Clock.timeD + s.seconds; break;
            case WaitForSecondsRealtime s:
                wait = Wait.Realtime; until = device.Clock.realtimeD + s.seconds; break;
            case WaitForEndOfFrame:
                wait = Wait.EndOfFrame; break;
            case WaitForFixedUpdate:
                wait = Wait.Fixed; break;
            case Routine r:
                wait = Wait.Other; other = r; break;
            case CustomYieldInstruction c:
                wait = Wait.Custom; custom = c; break;
            default:
                // Null and any unrecognised value, such as a yielded number, wait one frame.
                wait = Wait.NextFrame; break;
        }
    }

    /// <summary>Whether the routine may resume in the update pass of this frame.</summary>
    internal bool ReadyInUpdatePass(Device device)
    {
        // A yield in frame 10 resumes in frame 11 at the earliest, even for zero seconds. Waiting
        // on another routine is exempt, so it can resume in the frame that routine ends.
        if (device.Clock.frameCount <= yieldFrame && wait != Wait.Other) return false;
        return wait switch
        {
            Wait.NextFrame => true,
            Wait.Seconds => device.Clock.timeD >= until - 1e-9,
            Wait.Realtime => device.Clock.realtimeD >= until - 1e-9,
            Wait.Other => other!.isDone,
            Wait.Custom => !SafeKeepWaiting(),
            _ => false,
        };
    }

    private bool SafeKeepWaiting()
    {
        try { return custom!.keepWaiting; }
        catch (Exception e)
        {
            // A throwing condition ends the routine; returning true keeps ReadyInUpdatePass false,
            // so the body is not resumed.
            Lifecycle.LogException(owner, "routine wait", e);
            isDone = true;
            return true;
        }
    }
}
