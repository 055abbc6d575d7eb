using System.Diagnostics;
using System.Globalization;
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Bench;

/// <summary>
/// What one respawn costs every device of a room: the copy of the networked soldier template (inactive, as the
/// network builds it before its id is set) and the destroy of a dead soldier, each timed alone on the first device of
/// a live two-device match. Medians of the batches are printed, with the bytes allocated per copy.
/// usage: respawn [--repeats N] [--copies N]
/// </summary>
public sealed class RespawnBench : IBenchmark
{
    public string Name => "respawn";

    public void Run(string[] args)
    {
        int repeats = 7, copies = 200;
        for (var i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--repeats": repeats = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--copies": copies = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            }
        var rig = new MatchRig(2);
        rig.SpawnAll();
        rig.Host.RunFor(2f);
        var device = rig.Devices[0];
        var copyUs = new List<double>();
        var destroyUs = new List<double>();
        var kib = new List<double>();
        // The first batches let the runtime compile the copy's and the destroy's code at full speed.
        const int warmups = 5;
        for (var r = 0; r < repeats + warmups; r++)
        {
            rig.Host.RunFor(0.5f);
            Thread.Sleep(100);
            device.Run(() =>
            {
                var template = Templates.Get(SoldierTemplate.Name)!;
                var wasActive = template.activeSelf;
                template.SetActive(false);
                try
                {
                    GC.Collect();
                    long copying = 0, destroying = 0, allocated = 0;
                    // One soldier at a time, as in a match: the scene keeps its size.
                    for (var i = 0; i < copies; i++)
                    {
                        var bytes = GC.GetAllocatedBytesForCurrentThread();
                        var start = Stopwatch.GetTimestamp();
                        var copy = EngineObject.Instantiate(template, new Vector3(i, 0f, 0f), Quaternion.identity);
                        var copied = Stopwatch.GetTimestamp();
                        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                        EngineObject.DestroyImmediate(copy);
                        copying += copied - start;
                        destroying += Stopwatch.GetTimestamp() - copied;
                    }
                    if (r < warmups) return;
                    copyUs.Add(Us(copying) / copies);
                    destroyUs.Add(Us(destroying) / copies);
                    kib.Add(allocated / 1024.0 / copies);
                }
                finally { template.SetActive(wasActive); }
            });
        }
        for (var r = 0; r < copyUs.Count; r++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  batch {r + 1}: copy {copyUs[r]:0.0} us, destroy {destroyUs[r]:0.0} us, {kib[r]:0.0} KiB per copy"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"respawn: medians of {repeats} batches of {copies}: copy of a soldier {Stats.Percentile(copyUs, 50):0.0} us ({Stats.Percentile(kib, 50):0.0} KiB), destroy {Stats.Percentile(destroyUs, 50):0.0} us"));
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
