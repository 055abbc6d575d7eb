using System.Globalization;

namespace Brakmoor.Bench;

/// <summary>
/// What remote soldiers cost one device in a real match (map, match controller, windows): the frame time and the
/// bytes allocated per frame of one device that watches 15 remote soldiers walk, stream, shoot, die and come back, against
/// the same device in a room where it watches one. The two rooms run interleaved after a warm-up of the runtime, and
/// medians of the repeats are printed, the ratio last.
/// usage: soldier [--repeats N] [--jit SECONDS] [--warmup SECONDS] [--seconds SECONDS] [--players N]
/// </summary>
public sealed class SoldierBench : IBenchmark
{
    public string Name => "soldier";

    public void Run(string[] args)
    {
        var o = MatchRunOptions.Parse(args);
        var (repeats, warmup, seconds, players) = (o.Repeats, o.Warmup, o.Seconds, o.Players);
        o.WarmUpRuntime();

        var one = new List<(double Ms, double KiB)>();
        var many = new List<(double Ms, double KiB)>();
        for (var r = 0; r < repeats; r++)
        {
            one.Add(Watch(2, warmup, seconds));
            many.Add(Watch(players, warmup, seconds));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  run {r + 1}: watching 1 remote soldier {one[^1].Ms:0.000} ms, {one[^1].KiB:0.0} KiB per frame; watching {players - 1}: {many[^1].Ms:0.000} ms, {many[^1].KiB:0.0} KiB per frame"));
        }
        double Median(List<(double Ms, double KiB)> l, Func<(double Ms, double KiB), double> f) => Stats.Percentile(l.Select(f).ToList(), 50);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soldier: medians of {repeats} interleaved runs, each {warmup:0} s of warm-up then {seconds:0} s timed (simulated)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one device watching 1 remote soldier: {Median(one, x => x.Ms):0.000} ms per frame, {Median(one, x => x.KiB):0.0} KiB allocated per frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one device watching {players - 1} remote soldiers: {Median(many, x => x.Ms):0.000} ms per frame, {Median(many, x => x.KiB):0.0} KiB allocated per frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio (frame watching {players - 1} / watching 1): {Median(many, x => x.Ms) / Median(one, x => x.Ms):0.00}"));
    }

    /// <summary>The mean frame of the room's first device, which is the master and plays like every other.</summary>
    private static (double Ms, double KiB) Watch(int devices, float warmup, float seconds)
    {
        var rig = new MatchRig(devices);
        rig.SpawnAll();
        rig.Host.RunFor(warmup);
        var meter = FrameMeter.On(rig.Devices[0]);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        meter.Reset();
        rig.Host.RunFor(seconds);
        return (meter.MeanMs, meter.KiBPerFrame);
    }
}
