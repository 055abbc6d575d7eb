using System.Diagnostics;
using System.Globalization;
using Brakmoor.Game;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Bench;

/// <summary>
/// A headless "TDM" match of two devices on the in-process server, each soldier aiming at the other with scripted
/// input and automatic fire, run until the clock decides the match.
/// usage: match [--round SECONDS]
/// </summary>
public sealed class MatchBench : IBenchmark
{
    private const string MapName = "BenchMap", ControllerTemplate = "_RoomControllerBench";

    public string Name => "match";

    /// <summary>Times each frame of its device from the first to the last frame phase.</summary>
    private sealed class FrameTimer : DeviceSystem
    {
        private long _start;
        public readonly List<double> Costs = new();

        public override void FrameStart() => _start = Stopwatch.GetTimestamp();

        public override void FrameEnd() => Costs.Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
    }

    public void Run(string[] args)
    {
        var round = 60f;
        for (var i = 0; i + 1 < args.Length; i += 2)
            if (args[i] == "--round") round = float.Parse(args[i + 1], CultureInfo.InvariantCulture);

        var host = new HeadlessHost();
        var server = new InProcessServer(host);
        RoomControllerTemplate.Define(ControllerTemplate);
        var devices = new[] { Join(host, server, "A", round), Join(host, server, "B", round) };
        Rc(devices[0]).PrepareRespawnOn(devices[0], 1);
        Rc(devices[1]).PrepareRespawnOn(devices[1], 2);
        if (!host.RunUntil(() => devices.All(d => d.Run(() => Rc(d).ourPlayer is { } p && p)), 10)) throw new InvalidOperationException("no soldiers");
        host.AddTicker(_ => { foreach (var d in devices) d.Run(() => Aim(d)); });
        var timers = devices.Select(d => d.GetOrAddSystem<FrameTimer>()).ToArray();

        var watch = Stopwatch.StartNew();
        var start = host.Elapsed;
        var decided = host.RunUntil(() => devices[0].Run(() => Rc(devices[0]).currentGameStatus != 0), round + 20f);
        var wall = watch.Elapsed.TotalSeconds;
        var simulated = host.Elapsed - start;

        int Kills(Device d) => devices[0].Run(() => Network.PlayerList.First(p => p.ActorNumber == d.Run(() => Network.LocalPlayer!.ActorNumber)).Get("Kills") as int? ?? 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"match decided: {decided}, status {devices[0].Run(() => Rc(devices[0]).currentGameStatus)}, kills A {Kills(devices[0])}, B {Kills(devices[1])}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"simulated {simulated:0.0} s in {wall:0.00} s wall: {simulated / wall:0.0} simulated s per wall s"));
        for (var i = 0; i < devices.Length; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"device {i}: median frame {Stats.Percentile(timers[i].Costs, 50):0.000} ms, p95 {Stats.Percentile(timers[i].Costs, 95):0.000} ms over {timers[i].Costs.Count} frames"));
    }

    private static RoomController Rc(Device d) => d.Run(() => SceneObject.Find(RoomController.ObjectName)!.GetComponent<RoomController>()!);

    /// <summary>Closes the windows, points the view at the enemy's chest and lets automatic fire shoot.</summary>
    private static void Aim(Device d)
    {
        GameSettings.AutomaticFire = true;
        var rc = Rc(d);
        rc.showScoreBoard = rc.showBuyMenu = false;
        var me = rc.ourPlayer ? rc.ourPlayer!.GetComponent<PlayerNetwork>() : null;
        if (me is null || !me || me.playerKilled || !me.playerWeapons) return;
        foreach (var look in me.GetComponentsInChildren<FPSMouseLook>(true)) look.enabled = false;
        var enemy = EngineObject.FindObjectsOfType<PlayerNetwork>().FirstOrDefault(p => !p.IsMine && !p.playerKilled && p.teamWhoSelect && p.playerTeam != me.playerTeam);
        if (enemy is not null) me.playerWeapons!.playerCamera!.LookAt(enemy.transform.position + Vector3.up * 1.3f);
    }

    private static Device Join(HeadlessHost host, InProcessServer server, string name, float round)
    {
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        server.Attach(d);
        d.Scenes.Register(5, MapName, BuildMap);
        d.Run(() =>
        {
            PlayerPrefs.SetInt("StartMoney", 1600);
            Network.NickName = " " + name + " ";
            Network.ConnectUsingSettings(GameInfo.GameVersion);
        });
        if (!host.RunUntil(() => d.Run(() => Network.IsConnected), 5)) throw new InvalidOperationException("not connected");
        d.Run(() => Network.JoinOrCreateRoom("bench", new RoomOptions
        {
            MaxPlayers = 10,
            CustomRoomProperties = new PropertyTable { ["MapName"] = MapName, ["GameMode"] = "TDM", ["SpecMode"] = "CLOSE", ["RoundDuration"] = round },
        }));
        if (!host.RunUntil(() => d.Run(() => Network.InRoom), 5)) throw new InvalidOperationException("not in the room");
        d.Run(() =>
        {
            Network.IsMessageQueueRunning = false;
            d.Scenes.LoadNow(MapName);
        });
        if (!host.RunUntil(() => Rc(d).doneSetup, 5)) throw new InvalidOperationException("no match controller");
        return d;
    }

    /// <summary>A floor, a welcome camera and three spawn points a side, as the lobby's bootstrap hands them over.</summary>
    private static void BuildMap()
    {
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var refs = new SceneObject("_ReferencePoints");
        var cam = new SceneObject("WelcomeCamera", refs.transform, typeof(Camera));
        cam.transform.position = new Vector3(0, 10, -5);
        var go = EngineObject.Instantiate(Templates.Get(ControllerTemplate)!, cam.transform.position, cam.transform.rotation);
        go.name = RoomController.ObjectName;
        var rc = go.GetComponent<RoomController>()!;
        rc.welcomeCamera = cam.GetComponent<Camera>();
        for (var i = 1; i <= 3; i++)
        {
            rc.teamASpawnPoints.Add(Point(refs, "TeamASpawn" + i, new Vector3(i * 2f, 0.05f, 0f)));
            rc.teamBSpawnPoints.Add(Point(refs, "TeamBSpawn" + i, new Vector3(-i * 2f, 0.05f, 12f)));
        }
    }

    private static Transform Point(SceneObject parent, string name, Vector3 at)
    {
        var p = new SceneObject(name, parent.transform);
        p.transform.position = at;
        return p.transform;
    }
}

internal static class BenchExtensions
{
    public static void PrepareRespawnOn(this RoomController rc, Device d, int team) => d.Run(() => rc.PrepareRespawn(team, true, false));
}
