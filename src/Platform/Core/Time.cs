/*
 * Holds a device's clock readings and exposes them through a static class that looks up the
 * current device on each access. Totals are kept as doubles and narrowed to float only when read.
 * While inFixedStep is set, the time and delta readings of the static class switch to the
 * fixed-step values, so the same game code works in both kinds of update.
 */
namespace Brakmoor.Platform;

/// <summary>A device's clock. Game time is scaled; real time is the host's clock (manual on the headless host).</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>Frames longer than this are treated as this long, which also caps the fixed steps of a frame.</summary>
    public float maximumDeltaTime = 0.1f;

    /// <summary>
    /// Doubles, because a float total grows coarse: past 65,536 seconds its steps are about 0.008
    /// seconds.
    /// </summary>
    internal double timeD, unscaledTimeD, realtimeD, fixedTimeD, levelLoadTime;
    internal double fixedAccumulator;
    internal bool inFixedStep;
    public long fixedStepCount { get; internal set; }
    public int frameCount { get; internal set; }
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float smoothDeltaTime { get; internal set; }

    public float time => (float)(inFixedStep ? fixedTimeD : timeD);
    public double timeAsDouble => inFixedStep ? fixedTimeD : timeD;
    public float unscaledTime => (float)unscaledTimeD;
    public float fixedTime => (float)fixedTimeD;
    public float realtimeSinceStartup => (float)realtimeD;
    public double realtimeSinceStartupAsDouble => realtimeD;
    /// <summary>
    /// Uses frame time even inside a fixed step, unlike time.
    /// </summary>
    public float timeSinceLevelLoad => (float)(timeD - levelLoadTime);
}

/// <summary>The running device's clock.</summary>
public static class Time
{
    private static TimeState C => Device.Current.Clock;

    public static float time => C.time;
    public static double timeAsDouble => C.timeAsDouble;
    /// <summary>
    /// The switch is made here only; TimeState.deltaTime keeps the frame's value during a fixed
    /// step.
    /// </summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;
    /// <summary>
    /// The floor keeps the step above zero: setting 0 stores 0.0001. Writing the TimeState field
    /// directly bypasses it.
    /// </summary>
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = Math.Max(0.0001f, value); }
    public static float fixedTime => C.fixedTime;
    /// <summary>
    /// Negative scales become 0, so a scale of -1 is stored as 0.
    /// </summary>
    public static float timeScale { get => C.timeScale; set => C.timeScale = Math.Max(0f, value); }
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
    public static int frameCount => C.frameCount;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static float timeSinceLevelLoad => C.timeSinceLevelLoad;
    public static bool inFixedTimeStep => C.inFixedStep;
}
