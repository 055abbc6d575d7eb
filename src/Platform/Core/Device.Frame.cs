namespace Brakmoor.Platform;

public sealed partial class Device
{
    /// <summary>Most fixed steps one frame may run; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    public event Action? FrameEnded;

    /// <summary>The behaviour whose OnGUI is running, so the GUI can keep each component's windows and depth apart.</summary>
    public Behaviour? GuiBehaviour { get; private set; }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> seconds with this device current.</summary>
    public void Frame(float realSeconds)
    {
        using var _ = Enter();
        AdvanceClock(realSeconds);
        foreach (var s in _systems.ToArray()) Guard(s.FrameStart, s, "frame start");

        FlushStarts();
        RunFixedSteps();
        FlushStarts();

        foreach (var b in BehaviourSnapshot())
            if (Runs(b)) Lifecycle.Call(b, "Update", b.Update);
        ResumeUpdateRoutines();
        RunInvokes();
        PromoteDelayedDestroys();
        foreach (var s in _systems.ToArray()) Guard(s.AfterUpdate, s, "after update");

        foreach (var b in BehaviourSnapshot())
            if (Runs(b)) Lifecycle.Call(b, "LateUpdate", b.LateUpdate);

        foreach (var s in _systems.ToArray()) Guard(s.Render, s, "render");
        foreach (var s in _systems.ToArray()) Guard(s.BeginGui, s, "gui");
        foreach (var b in BehaviourSnapshot())
            if (Runs(b)) { GuiBehaviour = b; Lifecycle.Call(b, "OnGUI", b.OnGUI); }
        GuiBehaviour = null;
        foreach (var s in _systems.ToArray()) Guard(s.EndGui, s, "gui");

        ResumeEndOfFrameRoutines();
        foreach (var s in _systems.ToArray()) Guard(s.FrameEnd, s, "frame end");
        FlushDestroys();
        Scenes.ActivatePending();
        FlushDestroys();
        FrameEnded?.Invoke();
    }

    private static bool Runs(Behaviour b) => b.started && b.enabled && !b.destroyed && b.gameObject.activeInHierarchy;

    private void Guard(Action a, DeviceSystem s, string phase)
    {
        try { a(); }
        catch (Exception e) { WriteLog(LogType.Exception, "Exception in " + s.GetType().Name + " (" + phase + "): " + e); }
    }

    private void AdvanceClock(float realSeconds)
    {
        var c = Clock;
        var real = Math.Max(0f, realSeconds);
        var dt = Math.Min(real, c.maximumDeltaTime);
        c.frameCount++;
        c.unscaledDeltaTime = dt;
        c.deltaTime = dt * c.timeScale;
        c.smoothDeltaTime = c.frameCount == 1 ? c.deltaTime : c.smoothDeltaTime + (c.deltaTime - c.smoothDeltaTime) * 0.2f;
        c.timeD += c.deltaTime;
        c.unscaledTimeD += dt;
        c.realtimeD += real;
        c.fixedAccumulator += c.deltaTime;
    }

    private void RunFixedSteps()
    {
        var c = Clock;
        var steps = 0;
        while (c.fixedAccumulator >= c.fixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            c.fixedAccumulator -= c.fixedDeltaTime;
            c.fixedTimeD += c.fixedDeltaTime;
            c.fixedStepCount++;
            steps++;
            c.inFixedStep = true;
            try
            {
                foreach (var b in BehaviourSnapshot())
                    if (Runs(b)) Lifecycle.Call(b, "FixedUpdate", b.FixedUpdate);
                foreach (var s in _systems.ToArray()) Guard(s.FixedStep, s, "fixed step");
                ResumeFixedRoutines();
            }
            finally { c.inFixedStep = false; }
        }
        if (steps == MaxFixedStepsPerFrame && c.fixedAccumulator > c.fixedDeltaTime) c.fixedAccumulator = 0;
    }

    /// <summary>Calls Start on behaviours enabled since the last flush, in the order they were enabled.</summary>
    private void FlushStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var b in batch)
        {
            if (b.destroyed || b.started) continue;
            if (!b.enabled || !b.gameObject.activeInHierarchy) continue;
            b.started = true;
            Lifecycle.Call(b, "Start", b.Start);
        }
    }

    internal void ResetLevelClock() => Clock.levelLoadTime = Clock.timeD;

    /// <summary>Tells every behaviour that the window gained or lost focus.</summary>
    public void NotifyFocus(bool focused)
    {
        using var _ = Enter();
        App.isFocused = focused;
        foreach (var b in BehaviourSnapshot())
            if (!b.destroyed && b.awoken) Lifecycle.Call(b, "OnApplicationFocus", () => b.OnApplicationFocus(focused));
    }

    public void NotifyQuit()
    {
        using var _ = Enter();
        foreach (var b in BehaviourSnapshot())
            if (!b.destroyed && b.awoken) Lifecycle.Call(b, "OnApplicationQuit", b.OnApplicationQuit);
    }
}
