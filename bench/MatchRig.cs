using Brakmoor.Game;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Bench;

/// <summary>
/// Devices that boot the game, reach the lobby and join one "TDM" room on the first map of the game's list, so each
/// plays the real match scene (map, match controller, soldiers, windows). Each soldier aims at the nearest living
/// enemy with automatic fire, so shots, deaths and respawns happen as in play.
/// </summary>
public sealed class MatchRig
{
    public HeadlessHost Host { get; } = new();
    public InProcessServer Server { get; }
    public Device[] Devices { get; }
    public string Map { get; } = MapList.All[0].Name;

    private readonly RoomController[] _rcs;
    private bool _aiming = true;

    /// <summary>The rig's own scripted aim, off while a benchmark measures the devices without a soldier to steer.</summary>
    public bool Aiming { get => _aiming; set => _aiming = value; }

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
        for (var i = 0; i < devices; i++) Join(i, roundSeconds);
        Host.AddTicker(_ => { if (_aiming) AimAll(); });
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

    /// <summary>Closes the windows, points each living soldier's view at the nearest enemy's chest and lets automatic fire shoot.</summary>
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
            if (enemy is not null) cam.LookAt(enemy.transform.position + Vector3.up * 1.3f);
        }
    }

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
