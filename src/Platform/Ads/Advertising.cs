using System.Collections.Concurrent;

namespace Brakmoor.Platform;

/// <summary>What an earned reward says it is worth; the game is free to ignore it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// An advertising service: it makes interstitial and rewarded advertisements, each loaded by a request and shown
/// once. Which one a device uses is chosen by the program (see <see cref="Advertising"/>).
/// </summary>
public interface IAdService
{
    /// <summary>Gets the service ready; <paramref name="done"/> runs on the main thread when it is.</summary>
    void Initialize(Action? done);
    Advertisement CreateInterstitial(string unitId);
    Advertisement CreateRewarded(string unitId);
    /// <summary>An advertisement of this service is on the screen.</summary>
    bool IsShowing { get; }
}

/// <summary>
/// One advertisement of a service. Its events may be raised by the service on any thread; they are handed to the
/// main thread of the device that made the advertisement and run there, between frames, in the order raised.
/// </summary>
public abstract class Advertisement
{
    private readonly AdEvents _events;

    protected Advertisement(string unitId, bool rewarded)
    {
        // Taken on the main thread, so a service's worker thread only ever touches the queue.
        _events = AdEvents.Of(Device.Current);
        UnitId = unitId;
        IsRewarded = rewarded;
    }

    public string UnitId { get; }
    public bool IsRewarded { get; }
    public abstract bool IsLoaded { get; }

    /// <summary>Asks for an advertisement; it never waits for the answer, which comes as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    public abstract void Load();

    /// <summary>Shows the loaded advertisement; without one, nothing happens.</summary>
    public abstract void Show();

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    /// <summary>A rewarded advertisement was watched to its end.</summary>
    public event Action<AdReward>? EarnedReward;
    public event Action? Closed;

    protected void RaiseLoaded() => Post(() => Loaded?.Invoke());
    protected void RaiseFailedToLoad(string message) => Post(() => FailedToLoad?.Invoke(message));
    protected void RaiseOpening() => Post(() => Opening?.Invoke());
    protected void RaiseFailedToShow(string message) => Post(() => FailedToShow?.Invoke(message));
    protected void RaiseEarnedReward(AdReward reward) => Post(() => EarnedReward?.Invoke(reward));
    protected void RaiseClosed() => Post(() => Closed?.Invoke());

    private void Post(Action handler) => _events.Post(handler);
}

/// <summary>The device's queue of advertising events, run on its main thread at the start of each frame.</summary>
public sealed class AdEvents : DeviceSystem
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public static AdEvents Of(Device d) => d.GetOrAddSystem<AdEvents>();

    /// <summary>Queues a handler from any thread.</summary>
    public void Post(Action handler) => _pending.Enqueue(handler);

    public int Pending => _pending.Count;

    public override void FrameStart()
    {
        // Only what was queued before this frame: a handler that posts again runs next frame.
        for (var n = _pending.Count; n > 0 && _pending.TryDequeue(out var handler); n--)
        {
            try { handler(); }
            catch (Exception e) { Device.WriteLog(LogType.Exception, "Advertising event: " + e); }
        }
    }
}

/// <summary>The running device's advertising: the service and the two ad unit ids, as the program set them.</summary>
public static class Advertising
{
    private static readonly DeviceLocal<IAdService> _service = new(() => new NoAdService());
    private static readonly DeviceLocal<string> _interstitial = new("");
    private static readonly DeviceLocal<string> _rewarded = new("");

    /// <summary>Off until the program chooses a service.</summary>
    public static IAdService Service { get => _service.Value; set => _service.Value = value ?? new NoAdService(); }
    public static string InterstitialUnitId { get => _interstitial.Value; set => _interstitial.Value = value ?? ""; }
    public static string RewardedUnitId { get => _rewarded.Value; set => _rewarded.Value = value ?? ""; }
    public static bool IsShowing => Service.IsShowing;
}

/// <summary>Advertising switched off: nothing ever loads, so nothing is ever shown.</summary>
public sealed class NoAdService : IAdService
{
    public const string Message = "advertising is off";

    public void Initialize(Action? done)
    {
        if (done is not null) AdEvents.Of(Device.Current).Post(done);
    }

    public Advertisement CreateInterstitial(string unitId) => new Never(unitId, false);
    public Advertisement CreateRewarded(string unitId) => new Never(unitId, true);
    public bool IsShowing => false;

    private sealed class Never(string unitId, bool rewarded) : Advertisement(unitId, rewarded)
    {
        public override bool IsLoaded => false;
        public override void Load() => RaiseFailedToLoad(Message);
        public override void Show() { }
    }
}
