using System.Diagnostics;
using System.Globalization;

namespace Brakmoor.Bench;

/// <summary>The options the match benchmarks share, read from "--name value" pairs.</summary>
public sealed class MatchRunOptions
{
    public int Repeats = 3;
    /// <summary>Simulated seconds of a two-device match played first, so the timed code runs fully compiled.</summary>
    public float Jit = 150f;
    public float Warmup = 10f, Seconds = 20f;
    public int[] Sizes = [2, 10, 16];
    public int Players = 16;

    public static MatchRunOptions Parse(string[] args)
    {
        var o = new MatchRunOptions();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--repeats": o.Repeats = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--jit": o.Jit = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--warmup": o.Warmup = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seconds": o.Seconds = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--sizes": o.Sizes = v.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--players": o.Players = int.Parse(v, CultureInfo.InvariantCulture); break;
            }
        }
        return o;
    }

    /// <summary>Plays the warm-up match of the runtime and says how long it took.</summary>
    public void WarmUpRuntime()
    {
        if (Jit <= 0) return;
        var w = Stopwatch.StartNew();
        var rig = new MatchRig(2);
        rig.SpawnAll();
        rig.Host.RunFor(Jit);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  warm-up of the runtime: {Jit:0} s of a two-device match in {w.Elapsed.TotalSeconds:0.0} s"));
    }
}
