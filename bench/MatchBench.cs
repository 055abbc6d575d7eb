using System.Diagnostics;
using System.Globalization;
using Brakmoor.Platform;

namespace Brakmoor.Bench;

/// <summary>
/// Rooms of 2, 10 and 16 devices in one "TDM" match on the game's first map, every soldier shooting the nearest enemy.
/// The process first plays a long match of two devices so that the runtime has compiled the match's code to its final
/// form (that takes minutes of play: timing colder code reads two to six times slower). Each room then plays a warm-up
/// of its own, then a timed stretch. Rooms are run interleaved (2, 10, 16, 2, 10, 16, ...) and medians of the repeats
/// are printed, so that load from other work on the machine falls on every size alike.
/// All devices share one thread and its caches, so a device's frame also pays for the other devices' data evicting its
/// own: with 2 and 16 among the sizes, a 2-device room is also timed beside an untimed room of 14, which puts the same
/// 16 devices' data through the caches as the 16-device room, and the ratio at that equal load is printed too.
/// usage: match [--repeats N] [--jit SECONDS] [--warmup SECONDS] [--seconds SECONDS] [--sizes 2,10,16] [--types]
/// (--types also lists the types the timed parts allocated, sampled by the runtime)
/// </summary>
public sealed class MatchBench : IBenchmark
{
    public string Name => "match";

    private readonly record struct Result(double SimPerWall, double StepMs, double PerDeviceMs, double DeviceFrameMs, double KiBPerDeviceFrame, int Kills, int Problems);

    public void Run(string[] args)
    {
        var o = MatchRunOptions.Parse(args);
        var (repeats, warmup, seconds, sizes) = (o.Repeats, o.Warmup, o.Seconds, o.Sizes);
        using var sampler = args.Contains("--types") ? new AllocationSampler() : null;
        o.WarmUpRuntime();

        var results = sizes.ToDictionary(s => s, _ => new List<Result>());
        var equalLoad = sizes.Contains(2) && sizes.Contains(16);
        var beside = new List<Result>();
        for (var r = 0; r < repeats; r++)
        {
            foreach (var n in sizes)
            {
                var res = Measure(n, 0, warmup, seconds, sampler);
                results[n].Add(res);
                Print($"  run {r + 1}, {n} devices", res);
            }
            if (!equalLoad) continue;
            beside.Add(Measure(2, 14, warmup, seconds, null));
            Print($"  run {r + 1}, 2 devices beside 14", beside[^1]);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"match: medians of {repeats} interleaved runs, each {warmup:0} s of warm-up then {seconds:0} s timed (simulated)"));
        foreach (var n in sizes)
        {
            var l = results[n];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,2} devices: {Median(l, x => x.SimPerWall),6:0.0} simulated s per wall s, room step {Median(l, x => x.StepMs):0.000} ms, per-device frame {Median(l, x => x.PerDeviceMs):0.000} ms (inside the device's frame {Median(l, x => x.DeviceFrameMs):0.000} ms), {Median(l, x => x.KiBPerDeviceFrame):0.0} KiB allocated per device per frame"));
        }
        if (equalLoad)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $" 2 devices beside an untimed room of 14: per-device frame {Median(beside, x => x.PerDeviceMs):0.000} ms; ratio at equal load (16 devices / 2 beside 14): {Median(results[16], x => x.PerDeviceMs) / Median(beside, x => x.PerDeviceMs):0.00}"));
        if (sampler is not null)
        {
            Console.WriteLine("allocated types (sampled, timed parts only):");
            sampler.Print(40, Console.Out);
        }
        if (results.TryGetValue(2, out var two) && results.TryGetValue(16, out var sixteen))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio (per-device frame at 16 devices / at 2 devices): {Median(sixteen, x => x.PerDeviceMs) / Median(two, x => x.PerDeviceMs):0.00}"));
    }

    private static double Median(List<Result> l, Func<Result, double> f) => Stats.Percentile(l.Select(f).ToList(), 50);

    private static void Print(string what, Result res) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{what}: {res.SimPerWall:0.0} simulated s/s, room step {res.StepMs:0.000} ms, per device {res.PerDeviceMs:0.000} ms, {res.KiBPerDeviceFrame:0.0} KiB per device per frame, {res.Kills} kills, {res.Problems} problems"));

    /// <summary>
    /// One room: the per-device frame is the wall time of the whole room's steps (device frames, the in-process server,
    /// collections; not the rig's scripted players) divided by the devices and frames; allocation counts everything the
    /// thread allocated meanwhile. With <paramref name="besideDevices"/>, a second room of that many devices plays a match
    /// of its own, one step after each of the timed room's steps, and none of it is timed or counted.
    /// </summary>
    private static Result Measure(int devices, int besideDevices, float warmup, float seconds, AllocationSampler? sampler)
    {
        var rig = new MatchRig(devices);
        rig.SpawnAll();
        MatchRig? other = null;
        if (besideDevices > 0)
        {
            other = new MatchRig(besideDevices);
            other.SpawnAll();
        }
        var warmFrames = (int)Math.Ceiling(warmup / HeadlessHost.DefaultFrame - 1e-6);
        for (var i = 0; i < warmFrames; i++) StepBoth(rig, other);
        var meters = rig.Devices.Select(FrameMeter.On).ToArray();
        var kills0 = Kills(rig);
        var problems0 = rig.Problems();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var frames = (int)Math.Ceiling(seconds / HeadlessHost.DefaultFrame);
        var script0 = rig.ScriptTime;
        var timed = TimeSpan.Zero;
        long bytes = 0;
        sampler?.Start();
        if (other is null)
        {
            var bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            rig.Host.RunFrames(frames);
            timed = watch.Elapsed;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        }
        else
            for (var i = 0; i < frames; i++)
            {
                var bytes0 = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                rig.Host.Step();
                timed += Stopwatch.GetElapsedTime(start);
                bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
                other.Host.Step();
            }
        // The rig's scripted players (path finding, aim) are no part of the game's cost.
        var wall = (timed - (rig.ScriptTime - script0)).TotalSeconds;
        sampler?.Stop();

        var deviceFrames = (double)devices * frames;
        var insideMs = meters.Sum(t => t.TotalMs) / meters.Sum(t => t.Frames);
        return new Result(frames * HeadlessHost.DefaultFrame / wall, wall * 1000 / frames, wall * 1000 / deviceFrames, insideMs,
            bytes / 1024.0 / deviceFrames, Kills(rig) - kills0, rig.Problems() - problems0);
    }

    private static void StepBoth(MatchRig rig, MatchRig? other)
    {
        rig.Host.Step();
        other?.Host.Step();
    }

    private static int Kills(MatchRig rig) => rig.Devices[0].Run(() => Network.PlayerList.Sum(p => p.Get("Kills") as int? ?? 0));
}
