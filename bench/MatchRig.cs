using Brakmoor.Game;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Bench;

/// <summary>
/// Devices that boot the game, reach the lobby and join one "TDM" room on the first map of the game's list, so each
/// plays the real match scene (map, match controller, soldiers, windows). Each soldier walks towards the nearest living
/// enemy and aims at it with automatic fire, so moves, shots, deaths and respawns happen as in play.
/// </summary>
public sealed class MatchRig
{
    public HeadlessHost Host { get; } = new();
    public InProcessServer Server { get; }
    public Device[] Devices { get; }
    public string Map { get; } = MapList.All[0].Name;

    private readonly RoomController[] _rcs;
    private readonly Steer[] _steer;
    private long _scriptTicks;

    /// <summary>A soldier's way to its enemy: the corners of a path on the map's walkable graph, found again now and then.</summary>
    private sealed class Steer
    {
        public readonly List<Vector3> Corners = new();
        public int Next;
        public double RepathAt;
    }

    /// <summary>Wall time spent in the rig's own scripted input, so that benchmarks can leave it out of the game's cost.</summary>
    public TimeSpan ScriptTime => TimeSpan.FromTicks(_scriptTicks * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency);

    public MatchRig(int devices, float roundSeconds = 3600f)
    {
        Server = new InProcessServer(Host);
        Devices = new Device[devices];
        for (var i = 0; i < devices; i++)
        {
            var d = Host.AddDevice(new DeviceOptions { EchoLog = false, Name = "d" + i });
            GameBoot.Install(d, leaderboards: false);
            Server.Attach(d);
            // Headless devices record every draw call for tests to read back; the window's drawer keeps none.
            if (Draw2DProvider.Of(d).Draw is RecordingDraw2D recorder) recorder.Recording = false;
            d.Run(() => PlayerPrefs.SetInt("StartMoney", 16000));
            d.Scenes.LoadNow(2);
            Devices[i] = d;
        }
        Host.RunFrames(2);
        _rcs = new RoomController[devices];
        _steer = new Steer[devices];
        for (var i = 0; i < devices; i++)
        {
            Join(i, roundSeconds);
            _steer[i] = new Steer();
        }
        ShareWalkableGraph();
        Host.AddTicker(_ =>
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            AimAll();
            _scriptTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        });
    }

    /// <summary>The bots' walkable graph of the map, baked once and handed to every device (each would bake the same).</summary>
    private void ShareWalkableGraph()
    {
        var graph = Devices[0].Run(() =>
        {
            RoomController.EnsureNavGraph();
            return Device.Current.GetOrAddSystem<NavSystem>().Graph;
        });
        foreach (var d in Devices) d.GetOrAddSystem<NavSystem>().Graph ??= graph;
    }

    public RoomController Rc(int i) => _rcs[i];

    public Device this[int i] => Devices[i];

    /// <summary>Every device picks its team (alternating) and waits for its soldier.</summary>
    public void SpawnAll()
    {
        for (var i = 0; i < Devices.Length; i++)
        {
            var rc = _rcs[i];
            var team = 1 + i % 2;
            Devices[i].Run(() => rc.PrepareRespawn(team, true, false));
        }
        if (!Host.RunUntil(() => Devices.All(d => d.Run(() => _rcs[Array.IndexOf(Devices, d)].ourPlayer is { } p && p)), 20))
            throw new InvalidOperationException("not every device got its soldier");
    }

    /// <summary>Errors and exceptions logged on any device, to tell a broken match from a slow one.</summary>
    public int Problems() => Devices.Sum(d => d.Log.Count(l => l.Type is LogType.Exception or LogType.Error));

    private void Join(int i, float roundSeconds)
    {
        var d = Devices[i];
        var max = (byte)Math.Max(Devices.Length, 2);
        var map = Map;
        // The lobby's own room options, with room for every device of the rig.
        d.Run(() =>
        {
            Network.NickName = " P" + i + " ";
            Network.ConnectUsingSettings(GameInfo.GameVersion);
        });
        if (!Host.RunUntil(() => d.Run(() => Network.IsConnected), 10)) throw new InvalidOperationException("not connected");
        d.Run(() => Network.JoinOrCreateRoom("bench", new RoomOptions
        {
            MaxPlayers = max,
            IsVisible = true,
            IsOpen = true,
            CleanupCacheOnLeave = true,
            CustomRoomProperties = new Dictionary<string, object?>
            {
                ["MapName"] = map, ["GameMode"] = "TDM", ["SpecMode"] = "CLOSE", ["RoundDuration"] = roundSeconds,
            },
            PropertiesListedInLobby = ["MapName", "GameMode", "SpecMode", "RoundDuration"],
        }));
        if (!Host.RunUntil(() => d.Run(() => GameSettings.rc is { doneSetup: true }), 20))
            throw new InvalidOperationException(d.Name + " has no match controller");
        _rcs[i] = d.Run(() => GameSettings.rc!);
    }

    /// <summary>
    /// Closes the windows; each living soldier walks the map's graph towards the nearest enemy, turned along its way,
    /// stops a few metres short, and points its view at the enemy's chest so that automatic fire shoots once in sight.
    /// </summary>
    private void AimAll()
    {
        for (var i = 0; i < Devices.Length; i++)
        {
            using var _ = Devices[i].Enter();
            var rc = _rcs[i];
            GameSettings.AutomaticFire = true;
            rc.showScoreBoard = rc.showBuyMenu = false;
            var me = rc.ourPlayer;
            if (!me || me!.playerKilled || !me.playerWeapons || me.playerWeapons!.playerCamera is not { } cam) continue;
            me.GetOrAddComponent<BenchAimer>();
            var enemy = Nearest(rc, me);
            GameSettings.moveDirection = Vector2.zero;
            if (enemy is null) continue;
            var at = me.transform.position;
            var goal = enemy.transform.position;
            if ((goal - at).sqrMagnitude > 25f) WalkTowards(_steer[i], me.transform, goal);
            cam.LookAt(goal + Vector3.up * 1.3f);
        }
    }

    private static void WalkTowards(Steer steer, Transform soldier, Vector3 goal)
    {
        var at = soldier.position;
        if (Time.timeAsDouble >= steer.RepathAt || steer.Next >= steer.Corners.Count)
        {
            steer.RepathAt = Time.timeAsDouble + 1.0;
            steer.Next = 1;
            if (Device.Current.GetOrAddSystem<NavSystem>().Graph is not { } graph || !graph.FindPath(at, goal, steer.Corners))
            {
                steer.Corners.Clear();
                steer.Corners.Add(at);
                steer.Corners.Add(goal);
            }
        }
        while (steer.Next < steer.Corners.Count - 1 && Flat(steer.Corners[steer.Next] - at).sqrMagnitude < 1f) steer.Next++;
        var to = Flat((steer.Next < steer.Corners.Count ? steer.Corners[steer.Next] : goal) - at);
        if (to.sqrMagnitude < 1e-4f) return;
        soldier.rotation = Quaternion.LookRotation(to);
        GameSettings.moveDirection = new Vector2(0f, 1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    private static PlayerNetwork? Nearest(RoomController rc, PlayerNetwork me)
    {
        PlayerNetwork? best = null;
        var bestD = float.MaxValue;
        var at = me.transform.position;
        foreach (var p in rc.otherPlayers)
        {
            if (!p || p.playerKilled || !p.teamWhoSelect || p.playerTeam == me.playerTeam) continue;
            var dist = (p.transform.position - at).sqrMagnitude;
            if (dist < bestD) { bestD = dist; best = p; }
        }
        return best;
    }
}

/// <summary>Marks a soldier whose look the rig took over: its mouse looks are switched off once.</summary>
internal sealed class BenchAimer : Behaviour
{
    public override void Awake()
    {
        foreach (var look in GetComponentsInChildren<FPSMouseLook>(true)) look.enabled = false;
    }
}

internal static class RigExtensions
{
    public static T GetOrAddComponent<T>(this Component c) where T : Component, new()
        => c.GetComponent<T>() ?? c.gameObject.AddComponent<T>();
}
