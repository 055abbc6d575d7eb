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
        RunSystems(Phase.FrameStart);

        FlushStarts();
        RunFixedSteps();
        FlushStarts();

        RunBehaviours(Lifecycle.Callback.Update);
        ResumeUpdateRoutines();
        RunInvokes();
        PromoteDelayedDestroys();
        RunSystems(Phase.AfterUpdate);

        RunBehaviours(Lifecycle.Callback.LateUpdate);

        RunSystems(Phase.Render);
        RunSystems(Phase.BeginGui);
        RunBehaviours(Lifecycle.Callback.OnGUI);
        RunSystems(Phase.EndGui);

        ResumeEndOfFrameRoutines();
        RunSystems(Phase.FrameEnd);
        FlushDestroys();
        Scenes.ActivatePending();
        FlushDestroys();
        FrameEnded?.Invoke();
    }

    private enum Phase { FrameStart, FixedStep, AfterUpdate, Render, BeginGui, EndGui, FrameEnd }

    /// <summary>Runs one phase of every system; a system that throws is logged and the others still run.</summary>
    private void RunSystems(Phase phase)
    {
        foreach (var s in SystemSnapshot())
        {
            try
            {
                switch (phase)
                {
                    case Phase.FrameStart: s.FrameStart(); break;
                    case Phase.FixedStep: s.FixedStep(); break;
                    case Phase.AfterUpdate: s.AfterUpdate(); break;
                    case Phase.Render: s.Render(); break;
                    case Phase.BeginGui: s.BeginGui(); break;
                    case Phase.EndGui: s.EndGui(); break;
                    default: s.FrameEnd(); break;
                }
            }
            catch (Exception e) { WriteLog(LogType.Exception, "Exception in " + s.GetType().Name + " (" + PhaseName(phase) + "): " + e); }
        }
    }

    private static string PhaseName(Phase phase) => phase switch
    {
        Phase.FrameStart => "frame start",
        Phase.FixedStep => "fixed step",
        Phase.AfterUpdate => "after update",
        Phase.Render => "render",
        Phase.BeginGui or Phase.EndGui => "gui",
        _ => "frame end",
    };

    // OnEnable has run and OnDisable not since exactly while the behaviour is enabled on an object active in the
    // hierarchy, so the flag stands for that walk up the parents (most behaviours sit on inactive weapon models).
    private static bool Runs(Behaviour b) => b.started && b.enableCalled && b.enabled && !b.destroyed;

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
                RunBehaviours(Lifecycle.Callback.FixedUpdate);
                RunSystems(Phase.FixedStep);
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
            BehaviourChanged(b);
            Lifecycle.Call(b, Lifecycle.Stage.Start);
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
