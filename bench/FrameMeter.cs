using System.Diagnostics;
using Brakmoor.Platform;

namespace Brakmoor.Bench;

/// <summary>
/// Time and bytes allocated inside a device's frames: from the start of the first system's frame phase to the end of
/// the frame (destroys and scene activation included), so nothing of other devices or of the host is counted.
/// </summary>
public sealed class FrameMeter : DeviceSystem
{
    private long _start, _bytes0;
    private bool _open;

    public override int Order => int.MinValue;

    public double TotalMs { get; private set; }
    public long Bytes { get; private set; }
    public int Frames { get; private set; }

    public double MeanMs => Frames == 0 ? double.NaN : TotalMs / Frames;
    public double KiBPerFrame => Frames == 0 ? double.NaN : Bytes / 1024.0 / Frames;

    public static FrameMeter On(Device d)
    {
        var m = d.GetOrAddSystem<FrameMeter>();
        d.FrameEnded -= m.End;
        d.FrameEnded += m.End;
        return m;
    }

    public void Reset() => (TotalMs, Bytes, Frames) = (0, 0, 0);

    public override void FrameStart()
    {
        _open = true;
        _bytes0 = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    private void End()
    {
        if (!_open) return;
        _open = false;
        TotalMs += Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - _bytes0;
        Frames++;
    }
}
