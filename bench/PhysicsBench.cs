/*
 * Times one fixed physics step over the same random layout of boxes in two forms: first as 2,000
 * separate collider objects, then as boxes inside one map collider. Run gives each form a fresh
 * device and enters it, because the scene objects and ray casts in Measure name no device
 * themselves. Measure builds the scene, times 400 steps and returns the median of the later ones
 * in milliseconds. The separate-object pass also times a navigation bake and some routes over its
 * scene.
 */
using System.Diagnostics;
using System.Globalization;
using Brakmoor.Platform;

namespace Brakmoor.Bench;

/// <summary>500 rays and 10 walking controllers per fixed step against a map of 2,000 boxes.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public void Run(string[] args)
    {
        foreach (var asMap in new[] { false, true })
        {
            var device = new Device(new DeviceOptions { EchoLog = false, Seed = 1 });
            using (device.Enter())
            {
                var median = Measure(device, asMap);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"physics ({(asMap ? "one map collider" : "2000 box objects")}): median {median:F3} ms per step (500 rays + 10 controller moves + world step)"));
            }
        }
    }

    private static double Measure(Device device, bool asMap)
    {
        // The fixed seed and the same order of draws in both branches below give the two forms
        // identical boxes, walkers and rays. One extra draw in either branch would shift
        // everything after it.
        var rng = new System.Random(42);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var floor = new SceneObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(240, 1, 240);
        MapCollider? map = asMap ? new SceneObject("map").AddComponent<MapCollider>() : null;
        for (var i = 0; i < 2000; i++)
        {
            var p = new Vector3(R(-110, 110), R(0, 6), R(-110, 110));
            var size = new Vector3(R(0.5f, 4), R(0.5f, 4), R(0.5f, 4));
            if (map is not null) { map.AddBox(p, size, Quaternion.Euler(0, R(0, 90), 0)); continue; }
            var go = new SceneObject("box" + i);
            go.transform.position = p;
            go.transform.rotation = Quaternion.Euler(0, R(0, 90), 0);
            go.AddComponent<BoxCollider>().size = size;
        }
        var walkers = new List<(CharacterController C, Vector3 Dir)>();
        for (var i = 0; i < 10; i++)
        {
            var go = new SceneObject("walker" + i) { layer = 2 };
            go.transform.position = new Vector3(R(-100, 100), 8, R(-100, 100));
            var c = go.AddComponent<CharacterController>();
            c.center = new Vector3(0, 1, 0);
            var a = R(0, MathF.PI * 2);
            walkers.Add((c, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 6.75f));
        }
        var world = device.GetOrAddSystem<PhysicsWorld>();
        var rays = new (Vector3 O, Vector3 D)[500];
        for (var i = 0; i < rays.Length; i++)
            rays[i] = (new Vector3(R(-100, 100), R(0.5f, 5), R(-100, 100)), new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)).normalized);

        var samples = new List<double>();
        var sw = new Stopwatch();
        var hits = 0;
        for (var step = 0; step < 400; step++)
        {
            sw.Restart();
            // Walkers keep a constant velocity: 6.75 × 0.02 = 0.135 m along the ground and 0.4 ×
            // 0.02 = 0.008 m down per step, with no fall speed building up.
            foreach (var (c, dir) in walkers) c.Move(new Vector3(dir.x, -20f * 0.02f, dir.z) * 0.02f);
            foreach (var (o, d) in rays) if (Physics.Raycast(o, d, out _, 200f)) hits++;
            world.FixedStep();
            sw.Stop();
            // Drops the first 50 steps, so start-up costs stay out of the median and 350 samples
            // remain.
            if (step >= 50) samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        // A total of zero means the timed rays met no geometry, so the figure covers only misses.
        if (hits == 0) Console.WriteLine("no ray hit anything");
        if (!asMap)
        {
            sw.Restart();
            var graph = device.GetOrAddSystem<NavSystem>().Bake(new Bounds(new Vector3(0, 5, 0), new Vector3(220, 14, 220)), new NavBuildSettings { cellSize = 1f });
            var bake = sw.Elapsed.TotalMilliseconds;
            var corners = new List<Vector3>();
            sw.Restart();
            // Averages 20 random routes, found or not; drawing the end points is part of the time.
            for (var i = 0; i < 20; i++) graph.FindPath(new Vector3(R(-100, 100), 0, R(-100, 100)), new Vector3(R(-100, 100), 0, R(-100, 100)), corners);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"navigation: baked {graph.nodeCount} nodes on a 220 x 220 grid of 1 m cells in {bake:F0} ms; a cross-map route takes {sw.Elapsed.TotalMilliseconds / 20:F2} ms"));
        }
        return Stats.Percentile(samples, 50);
    }
}
