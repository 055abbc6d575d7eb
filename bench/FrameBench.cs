using System.Diagnostics;
using System.Globalization;
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;

namespace Brakmoor.Bench;

/// <summary>CPU time per frame of the view scene with 2,000 merged boxes and 20 moving capsules, in the real window.</summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";

    public void Run(string[] args)
    {
        if (!RaylibBackend.DisplayAvailable(out var reason))
        {
            Console.WriteLine("frame: skipped, " + reason);
            return;
        }
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 600;
        using var backend = RaylibBackend.Open(new WindowOptions { Audio = false });
        var device = new Device(new DeviceOptions { Name = "bench", EchoLog = false, Headless = false });
        backend.Install(device);
        device.App.targetFrameRate = 0;
        device.Run(() => ViewScene.Install(device, 2000, 20));
        device.Scenes.LoadNow(ViewScene.Name);

        var times = new List<double>(frames);
        var present = new List<double>(frames);
        var window = device.GetSystem<WindowSystem>();
        var sw = new Stopwatch();
        for (var i = 0; i < frames + 30; i++)
        {
            sw.Restart();
            device.Frame(1f / 60f);
            if (i < 30) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            present.Add(window.LastPresentMs);
        }
        var stats = device.GetSystem<RenderSystem>().LastFrame;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame: {frames} frames, median {Stats.Percentile(times, 50):F2} ms, p95 {Stats.Percentile(times, 95):F2} ms"
            + $" (of which showing the picture: median {Stats.Percentile(present, 50):F2} ms, p95 {Stats.Percentile(present, 95):F2} ms),"
            + $" draw calls {stats.drawCalls}, gpu calls {backend.GpuDrawCalls}"));
    }
}
