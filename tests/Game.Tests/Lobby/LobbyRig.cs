using Brakmoor.Platform;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Tests.Lobby;

/// <summary>Counts how often its object is shown.</summary>
public sealed class ShowCounter : Behaviour
{
    public int Shown;
    public override void OnEnable() => Shown++;
}

/// <summary>Devices with the game's scenes against one in-process room server, each starting in the lobby.</summary>
public sealed class LobbyRig
{
    public HeadlessHost Host { get; } = new();
    public InProcessServer Server { get; }
    public List<Device> Devices { get; } = new();

    public LobbyRig(int devices, Action<Device>? beforeLobby = null)
    {
        Server = new InProcessServer(Host);
        for (var i = 0; i < devices; i++)
        {
            var d = Host.AddDevice(new DeviceOptions { EchoLog = false, Name = "d" + i });
            GameBoot.Install(d, leaderboards: false);
            Server.Attach(d);
            beforeLobby?.Invoke(d);
            d.Scenes.LoadNow(2);
            Devices.Add(d);
        }
        Host.RunFrames(2);
    }

    public Device this[int i] => Devices[i];

    /// <summary>Exceptions and errors logged on any device.</summary>
    public string[] Problems() => Devices.SelectMany(d => d.Log.Where(l => l.Type is LogType.Exception or LogType.Error)
        .Select(l => d.Name + ": " + l.Message)).ToArray();

    public static ConnectMenu Menu(Device d) => d.Run(() => ConnectMenu.Instance) ?? throw new InvalidOperationException("no lobby on " + d.Name);

    public T On<T>(Device d, Func<T> f) => d.Run(f);

    public void Do(Device d, Action<ConnectMenu> a) => d.Run(() => a(Menu(d)));

    public string Scene(Device d) => d.Scenes.Active.name;

    public bool InRoom(Device d) => d.Run(() => Network.InRoom);

    public bool Until(Func<bool> condition, float seconds = 20f) => Host.RunUntil(condition, seconds);

    /// <summary>Creates a room from the lobby of <paramref name="d"/> and waits for its map to load.</summary>
    public void Create(Device d, string room, string mode = "TDM", int killLimit = -1, string map = "Dust2", int max = 10, float round = 600)
    {
        Do(d, m => m.StartCoroutine(m.JoinCreateRoom(room, map, max, mode, "CLOSE", round, killLimit)));
        Assert.True(Until(() => Scene(d) == map), "room " + room + " was not created");
    }

    /// <summary>
    /// Device <paramref name="d"/> leaves its lobby and makes a room through the bare client, as a foreign client
    /// would: any name, map and mode.
    /// </summary>
    public void ForeignRoom(Device d, string room, string map, string mode = "TDM")
    {
        d.Run(() => EngineObject.DestroyImmediate(SceneObject.Find("MenuAll")));
        d.Run(() => Network.ConnectUsingSettings(GameInfo.GameVersion));
        Assert.True(Until(() => On(d, () => Network.IsConnected)));
        d.Run(() => Network.JoinOrCreateRoom(room, ConnectMenu.RoomOptionsFor(map, 10, mode, "CLOSE", 600, -1)));
        Assert.True(Until(() => InRoom(d)));
    }

    /// <summary>A refresh of the lobby list, run to its end.</summary>
    public void Refresh(Device d)
    {
        Do(d, m => m.StartCoroutine(m.RefreshRooms()));
        Host.RunFrames(1);
        Assert.True(Until(() => !Menu(d).refreshingRooms), "refresh did not finish");
    }
}
