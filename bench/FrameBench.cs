using System.Diagnostics;
using System.Globalization;
using Brakmoor.Game;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Content.Soldiers;
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;
using RL = Raylib_cs.Raylib;
using SN = System.Numerics;

namespace Brakmoor.Bench;

/// <summary>
/// CPU time per frame (of the thread making the frames) of each map, or the one named, seen from its welcome camera
/// with ten soldiers in view, in the real window; beside it, in the same run, the same meshes drawn by a bare
/// Raylib-cs loop with one plain material from the same pose. The wall time of both is printed too (with a
/// software rasteriser it holds the rasterising). The ratio of the worst map to its bare loop is printed last.
/// "frame View" measures the renderer's check scene instead.
/// </summary>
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
        var frames = args.Select(a => int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0).FirstOrDefault(n => n > 0);
        if (frames == 0) frames = 300;
        var name = args.FirstOrDefault(a => !a.All(char.IsAsciiDigit));
        using var backend = RaylibBackend.Open(new WindowOptions { Audio = false, Resizable = false });
        if (name == ViewScene.Name)
        {
            View(backend, frames);
            return;
        }
        var maps = name is null ? MapList.All : MapList.All.Where(m => m.Name == name).ToList();
        if (maps.Count == 0)
        {
            Console.WriteLine("frame: no map named " + name + "; maps: " + string.Join(", ", MapList.All.Select(m => m.Name)));
            return;
        }
        var worst = 0.0;
        var worstMap = "";
        foreach (var map in maps)
        {
            // The two loops take turns in blocks of frames, so that both see the same load of the machine.
            var (device, engine) = Engine(backend, map);
            for (var k = 0; k < 3; k++) engine();
            using var bare = new BareLoop(device, map);
            var (e, b, ew, bw) = (new List<double>(frames), new List<double>(frames), new List<double>(frames), new List<double>(frames));
            const int block = 20;
            for (var i = 0; i < frames + 2 * block; i += block)
            {
                foreach (var (frame, cpu, wall) in new[] { (engine, e, ew), ((Action)bare.Frame, b, bw) })
                {
                    for (var k = 0; k < block; k++)
                    {
                        var (c0, w0) = (ThreadClock.Now(), Stopwatch.GetTimestamp());
                        frame();
                        if (i < 2 * block) continue;
                        cpu.Add(ThreadClock.Now() - c0);
                        wall.Add(Stopwatch.GetElapsedTime(w0).TotalMilliseconds);
                    }
                }
            }
            var ratio = Stats.Percentile(e, 50) / Math.Max(1e-6, Stats.Percentile(b, 50));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {map.Name}: {Clock} median {Stats.Percentile(e, 50):F2} ms, p95 {Stats.Percentile(e, 95):F2} ms"
                + $" (wall median {Stats.Percentile(ew, 50):F2} ms); bare loop median {Stats.Percentile(b, 50):F2} ms,"
                + $" p95 {Stats.Percentile(b, 95):F2} ms (wall median {Stats.Percentile(bw, 50):F2} ms); x{ratio:F2};"
                + $" GPU meshes {backend.GpuCopies.Meshes}, textures {backend.GpuCopies.Textures}"));
            if (ratio > worst) (worst, worstMap) = (ratio, map.Name);
            // The next map starts from an empty scene, as after a match: this one's meshes and their GPU copies go.
            device.Scenes.LoadNow(EmptyScene);
            device.Frame(1f / 60f);
            GC.Collect();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame: worst map {worstMap}, x{worst:F2} its bare loop (bound x1.50)"));
    }

    private const string EmptyScene = "BenchEmpty";

    private static string Clock => ThreadClock.Cpu ? "CPU" : "wall";

    private static List<double> Measure(int frames, Action frame)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (var i = 0; i < frames + 30; i++)
        {
            sw.Restart();
            frame();
            if (i >= 30) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>The map's own scene on a device, with ten soldiers standing where the welcome camera looks; one frame per call.</summary>
    private static (Device Device, Action Frame) Engine(RaylibBackend backend, MapData map)
    {
        var device = new Device(new DeviceOptions { Name = "bench", EchoLog = false, Headless = false });
        backend.Install(device);
        device.App.targetFrameRate = 0;
        var scene = "Bench" + map.Name;
        device.Scenes.Register(0, scene, () =>
        {
            MapBuilder.Build(map);
            PlaceSoldiers(map);
        });
        device.Scenes.Register(1, EmptyScene, () => { });
        device.Scenes.LoadNow(scene);
        return (device, () => device.Frame(1f / 60f));
    }

    private static void PlaceSoldiers(MapData map)
    {
        var styles = new[] { FigureStyles.Counter, FigureStyles.CounterSecond, FigureStyles.Terrorist, FigureStyles.TerroristSecond };
        var weapons = new[] { "M4A1", "AK47", "AWP", "MP5", "Deagle" };
        var cam = Quaternion.Euler(map.WelcomeCamera.Pitch, map.WelcomeCamera.Yaw, 0f);
        for (var i = 0; i < 10; i++)
        {
            // Fan the ten down the view, near to far, so all stand inside the frame.
            var dir = cam * Quaternion.Euler(4f + (i % 2) * 3f, -14f + i * 3f, 0f) * Vector3.forward;
            var at = Physics.Raycast(map.WelcomeCamera.Position, dir, out var hit, 80f) ? hit.point : map.WelcomeCamera.Position + dir * 20f;
            var soldier = SoldierTemplate.Display("Soldier" + i, styles[i % styles.Length], weapons[i % weapons.Length]);
            soldier.transform.position = at;
            soldier.transform.rotation = Quaternion.Euler(0f, map.WelcomeCamera.Yaw + 180f + (i * 37 % 60 - 30), 0f);
        }
    }

    /// <summary>
    /// The meshes the engine drew in its last frame (the map's merged meshes, the soldiers' parts, the sky), each
    /// uploaded where it stood, with the same vertex data, and drawn straight with raylib's default material from the
    /// same pose.
    /// </summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly List<Raylib_cs.Mesh> _meshes = new();
        private readonly Raylib_cs.Material _material = RL.LoadMaterialDefault();
        private readonly Raylib_cs.Camera3D _camera;

        public BareLoop(Device device, MapData map)
        {
            device.Run(() =>
            {
                foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
                    if (r.isVisible && r.GetComponent<MeshFilter>()?.sharedMesh is { } mesh) Add(mesh, r.transform.localToWorldMatrix);
                var camera = Camera.allCameras.FirstOrDefault(c => c.clearFlags == CameraClearFlags.Skybox);
                if (RenderSettings.skybox is not null && camera is not null)
                {
                    var r = Math.Min(camera.farClipPlane, QualitySettings.drawDistance) * 0.9f;
                    Add(PrimitiveMeshes.SkyDome, Matrix4x4.TRS(camera.transform.position, Quaternion.identity, new Vector3(r, r, r)));
                }
            });
            var p = map.WelcomeCamera.Position;
            var f = p + Quaternion.Euler(map.WelcomeCamera.Pitch, map.WelcomeCamera.Yaw, 0f) * Vector3.forward;
            _camera = new Raylib_cs.Camera3D(new SN.Vector3(p.x, p.y, -p.z), new SN.Vector3(f.x, f.y, -f.z), SN.Vector3.UnitY, 65f, Raylib_cs.CameraProjection.Perspective);
        }

        private void Add(Mesh mesh, Matrix4x4 world)
        {
            foreach (var (verts, tris) in MeshChunks.Split(mesh.triangles, mesh.vertexCount, 65535)) _meshes.Add(MeshUpload.Upload(mesh, verts, tris, world));
        }

        public void Frame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(90, 110, 140, 255));
            RL.BeginMode3D(_camera);
            foreach (var m in _meshes) RL.DrawMesh(m, _material, SN.Matrix4x4.Identity);
            RL.EndMode3D();
            RL.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _meshes) RL.UnloadMesh(m);
        }
    }

    /// <summary>The renderer's check scene: 2,000 merged boxes and 20 moving capsules.</summary>
    private static void View(RaylibBackend backend, int frames)
    {
        var device = new Device(new DeviceOptions { Name = "bench", EchoLog = false, Headless = false });
        backend.Install(device);
        device.App.targetFrameRate = 0;
        device.Run(() => ViewScene.Install(device, 2000, 20));
        device.Scenes.LoadNow(ViewScene.Name);
        var present = new List<double>(frames);
        var window = device.GetSystem<WindowSystem>();
        var times = Measure(frames, () =>
        {
            device.Frame(1f / 60f);
            present.Add(window.LastPresentMs);
        });
        var stats = device.GetSystem<RenderSystem>().LastFrame;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame View: {frames} frames, median {Stats.Percentile(times, 50):F2} ms, p95 {Stats.Percentile(times, 95):F2} ms"
            + $" (of which showing the picture: median {Stats.Percentile(present, 50):F2} ms, p95 {Stats.Percentile(present, 95):F2} ms),"
            + $" draw calls {stats.drawCalls}, gpu calls {backend.GpuDrawCalls}"));
    }
}
