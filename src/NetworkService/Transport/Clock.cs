using System.Diagnostics;

namespace Brakmoor.NetworkService.Transport;

/// <summary>Seconds from an arbitrary start; injected so tests run lockstep.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Wall clock from a monotonic stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}
