using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Client;

public sealed partial class RoomClient
{
    private const int TimeSamples = 8;
    private readonly Queue<(double Rtt, double Offset)> _samples = new();
    private double _offset;
    private bool _synced;
    private double _nextPing;
    private double _lastHeard;
    private double? _pingUnansweredSince;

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
        Heard();
    }

    /// <summary>Anything from the server shows it is there.</summary>
    private void Heard()
    {
        _lastHeard = _clock.Now;
        _pingUnansweredSince = null;
    }

    /// <summary>Pings on the interval, or at once after a quiet spell; true when the server has been silent too long.</summary>
    private bool PingAndCheckSilence(double now)
    {
        if (_pingUnansweredSince is { } since && Settings.SilenceTimeoutSeconds > 0 && now - since >= Settings.SilenceTimeoutSeconds) return true;
        var quiet = _pingUnansweredSince is null && now - _lastHeard >= Settings.QuietProbeSeconds;
        if (now < _nextPing && !quiet) return false;
        _nextPing = now + Settings.PingIntervalSeconds;
        _pingUnansweredSince ??= now;
        Send(new PingMessage(now));
        return false;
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
