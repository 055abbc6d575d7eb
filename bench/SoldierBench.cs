using System.Diagnostics;
using System.Globalization;
using Brakmoor.Game;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Bench;

/// <summary>
/// One device watching 15 remote soldiers that walk and stream: the time and the bytes allocated per frame
/// of that device (interpolation, aim, labels, footsteps, its own soldier's movement, and the engine under them).
/// </summary>
public sealed class SoldierBench : IBenchmark
{
    public string Name => "soldier";

    public void Run(string[] args)
    {
        const int players = 16;
        var host = new HeadlessHost();
        var server = new InProcessServer(host);
        var devices = new List<Device>();
        for (var i = 0; i < players; i++)
        {
            var d = host.AddDevice(new DeviceOptions { EchoLog = false, Name = "b" + i });
            server.Attach(d);
            var n = i;
            d.Run(() =>
            {
                var floor = new SceneObject("Floor");
                floor.transform.position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
                GameSettings.currentGameMode = "TDM";
                Network.NickName = " B" + n + " ";
                Network.ConnectUsingSettings("v2.7.7");
            });
            devices.Add(d);
        }
        host.RunUntil(() => devices.All(d => d.Run(() => Network.IsConnected)), 10);
        foreach (var d in devices)
        {
            d.Run(() => Network.JoinOrCreateRoom("bench", new RoomOptions { MaxPlayers = (byte)players }));
            host.RunUntil(() => d.Run(() => Network.InRoom), 10);
        }
        for (var i = 0; i < players; i++)
        {
            var team = 1 + i % 2;
            var x = (i - players / 2) * 3f;
            devices[i].Run(() =>
            {
                Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Team"] = team });
                Network.Instantiate(SoldierTemplate.Name, new Vector3(x, 0.05f, 0f), Quaternion.identity);
                GameSettings.moveDirection = new Vector2(0.3f, 1f);
            });
        }
        host.RunFor(2f);

        var watcher = devices[0];
        var frame = 1f / 60f;
        var times = new List<double>();
        long bytes = 0;
        var sw = new Stopwatch();
        for (var f = 0; f < 600; f++)
        {
            if (f % 120 == 0)
                foreach (var d in devices) d.Run(() => GameSettings.moveDirection = -GameSettings.moveDirection);
            server.Server.Poll();
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            watcher.Frame(frame);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
            foreach (var d in devices.Skip(1)) d.Frame(frame);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soldier: {players - 1} remote soldiers + own: median {Stats.Percentile(times, 50):F3} ms, p95 {Stats.Percentile(times, 95):F3} ms per frame, {bytes / times.Count} bytes allocated per frame"));
    }
}
