namespace Brakmoor.NetworkService.Client;

public sealed partial class RoomClient
{
    private const int TimeSamples = 8;
    private readonly Queue<(double Rtt, double Offset)> _samples = new();
    private double _offset;
    private bool _synced;
    private double _nextPing;

    /// <summary>The server's clock in seconds, estimated from pings; 0 before the first answer.</summary>
    public double NetworkTime => _synced ? _clock.Now + _offset : 0;

    /// <summary>Last measured round trip in whole milliseconds.</summary>
    public int PingMs { get; private set; }

    private void ResetTime()
    {
        _samples.Clear();
        _synced = false;
        _offset = 0;
        PingMs = 0;
        _nextPing = _clock.Now + Settings.PingIntervalSeconds;
    }

    /// <summary>
    /// The server stamped its time halfway through the round trip (as far as we can tell); the sample with the
    /// shortest round trip of the last few is the least distorted, so it sets the offset.
    /// </summary>
    private void AddTimeSample(double clientSendTime, double serverTime)
    {
        var now = _clock.Now;
        var rtt = Math.Max(0, now - clientSendTime);
        if (!double.IsFinite(serverTime) || rtt > 60) return;
        _samples.Enqueue((rtt, serverTime + rtt / 2 - now));
        while (_samples.Count > TimeSamples) _samples.Dequeue();
        _offset = _samples.MinBy(s => s.Rtt).Offset;
        _synced = true;
        PingMs = (int)Math.Round(rtt * 1000, MidpointRounding.AwayFromZero);
    }
}
