namespace Brakmoor.Platform;

/// <summary>
/// Runs any number of devices with a manual clock and no window or sound: tests step it frame by frame,
/// so a room of several devices plays deterministically at CPU speed.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<Device> _devices = new();
    private readonly List<Action<float>> _tickers = new();

    public const float DefaultFrame = 1f / 60f;

    public IReadOnlyList<Device> Devices => _devices;
    /// <summary>Seconds stepped so far.</summary>
    public double Elapsed { get; private set; }

    public Device AddDevice(DeviceOptions? options = null)
    {
        var o = options ?? new DeviceOptions();
        var d = new Device(new DeviceOptions
        {
            Name = o.Name == "device" ? "device" + (_devices.Count + 1) : o.Name,
            Seed = o.Seed ?? 1234 + _devices.Count,
            DataPath = o.DataPath,
            EchoLog = o.EchoLog,
            Headless = true,
        });
        _devices.Add(d);
        return d;
    }

    /// <summary>Adds work that runs before every step, such as pumping an in-process server.</summary>
    public void AddTicker(Action<float> tick) => _tickers.Add(tick);

    /// <summary>Runs one frame of the given length on every device, in the order they were added.</summary>
    public void Step(float seconds = DefaultFrame)
    {
        foreach (var t in _tickers.ToArray()) t(seconds);
        foreach (var d in _devices.ToArray()) d.Frame(seconds);
        Elapsed += seconds;
    }

    public void RunFrames(int frames, float seconds = DefaultFrame)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    public void RunFor(float seconds, float frame = DefaultFrame)
    {
        var frames = (int)Math.Ceiling(seconds / frame - 1e-6);
        RunFrames(frames, frame);
    }

    /// <summary>Steps until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frame = DefaultFrame)
    {
        var limit = Elapsed + maxSeconds;
        while (!condition())
        {
            if (Elapsed >= limit) return false;
            Step(frame);
        }
        return true;
    }
}
