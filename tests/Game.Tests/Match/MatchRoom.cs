using Brakmoor.Game;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

/// <summary>
/// A room of headless devices on the in-process server, each in a small test map bootstrapped the way the lobby
/// does it: the controller created at the welcome camera, the spawn points handed over before its set-up runs.
/// </summary>
public sealed class MatchRoom
{
    public const string MapName = "TestMap";
    /// <summary>Templates are shared by the whole test run; a name of our own keeps other suites' maps as they expect.</summary>
    public const string TestTemplate = "_RoomControllerMatchTests";
    public HeadlessHost Host { get; } = new();
    public InProcessServer Server { get; }
    public List<Device> Devices { get; } = new();
    private readonly Dictionary<string, object?> _roomProperties;
    private readonly Dictionary<Device, InMemoryClientTransport> _links = new();
    private int _roomNumber;
    private static int _rooms;

    public MatchRoom(string mode = "TDM", float? roundDuration = 240f, int killLimit = 0)
    {
        Server = new InProcessServer(Host);
        RoomControllerTemplate.Define(TestTemplate);
        _roomProperties = new Dictionary<string, object?> { ["MapName"] = MapName, ["GameMode"] = mode, ["SpecMode"] = "CLOSE" };
        if (roundDuration is { } d) _roomProperties["RoundDuration"] = d;
        if (killLimit > 0) _roomProperties["KillLimit"] = killLimit;
        _roomNumber = Interlocked.Increment(ref _rooms);
    }

    public Device this[int i] => Devices[i];

    public RoomController Rc(int i) => Devices[i].Run(() => SceneObject.Find(RoomController.ObjectName)!.GetComponent<RoomController>()!);

    public T On<T>(int i, Func<T> f) => Devices[i].Run(f);
    public void On(int i, Action a) => Devices[i].Run(a);

    /// <summary>
    /// Adds a device, joins the room, loads the map and runs until its controller is set up. The network name is
    /// the name between spaces, as the lobby makes it, unless <paramref name="nickName"/> gives it as sent.
    /// </summary>
    public Device Join(string name, bool waitForSetup = true, Action? beforeMap = null, string? nickName = null)
    {
        var d = Host.AddDevice(new DeviceOptions { EchoLog = false });
        Devices.Add(d);
        d.GetOrAddSystem<NetworkSystem>().CreateTransport = () => _links[d] = Server.Net.CreateClient();
        d.Scenes.Register(1, "Loader", () => new SceneObject("loader"));
        d.Scenes.Register(5, MapName, BuildMap);
        d.Run(() =>
        {
            PlayerPrefs.SetInt("StartMoney", 1600);
            Network.NickName = nickName ?? " " + name + " ";
            Network.ConnectUsingSettings(GameInfo.GameVersion);
        });
        Assert.True(Host.RunUntil(() => d.Run(() => Network.IsConnected), 5));
        d.Run(() =>
        {
            Network.JoinOrCreateRoom("room" + _roomNumber, new RoomOptions
            {
                MaxPlayers = 10,
                CustomRoomProperties = new PropertyTable(_roomProperties),
            });
            // As the lobby does on joining: the room's events, its live objects among them, wait for the map.
            Network.IsMessageQueueRunning = false;
        });
        Assert.True(Host.RunUntil(() => d.Run(() => Network.InRoom), 5));
        beforeMap?.Invoke();
        d.Run(() => d.Scenes.LoadNow(MapName));
        if (waitForSetup) Assert.True(Host.RunUntil(() => Rc(Devices.Count - 1).doneSetup, 5));
        return d;
    }

    private static void BuildMap()
    {
        var refs = new SceneObject("_ReferencePoints");
        var cam = new SceneObject("WelcomeCamera", refs.transform, typeof(Camera));
        cam.transform.position = new Vector3(0, 10, -5);
        var grenades = new SceneObject("Hegrenades", refs.transform);
        new SceneObject("spot1", grenades.transform);
        var spawns = new SceneObject("SpawnPoints", refs.transform);
        var normal = new SceneObject("SpawnPointsNormal", refs.transform);
        for (var i = 1; i <= 3; i++)
        {
            new SceneObject("TeamASpawn" + i, spawns.transform).transform.position = new Vector3(i, 0, 0);
            new SceneObject("TeamBSpawn" + i, spawns.transform).transform.position = new Vector3(-i, 0, 0);
            new SceneObject("TeamANormal" + i, normal.transform).transform.position = new Vector3(i, 0, 10);
            new SceneObject("TeamBNormal" + i, normal.transform).transform.position = new Vector3(-i, 0, 10);
        }

        var go = EngineObject.Instantiate(Templates.Get(TestTemplate)!, cam.transform.position, cam.transform.rotation);
        go.name = RoomController.ObjectName;
        var rc = go.GetComponent<RoomController>()!;
        rc.welcomeCamera = cam.GetComponent<Camera>();
        foreach (var child in Children(spawns))
        {
            if (child.name.StartsWith("TeamASpawn", StringComparison.Ordinal)) rc.teamASpawnPoints.Add(child);
            if (child.name.StartsWith("TeamBSpawn", StringComparison.Ordinal)) rc.teamBSpawnPoints.Add(child);
        }
        foreach (var child in Children(normal))
        {
            if (child.name.StartsWith("TeamANormal", StringComparison.Ordinal)) rc.teamANormalPoints.Add(child);
            if (child.name.StartsWith("TeamBNormal", StringComparison.Ordinal)) rc.teamBNormalPoints.Add(child);
        }
    }

    private static IEnumerable<Transform> Children(SceneObject o)
    {
        for (var i = 0; i < o.transform.childCount; i++) yield return o.transform.GetChild(i);
    }

    /// <summary>
    /// Device <paramref name="i"/> goes: it leaves the room, or with <paramref name="linkLost"/> its connection
    /// drops as a lost one would and the server finds out by itself.
    /// </summary>
    public void Leave(int i, bool linkLost = false)
    {
        if (linkLost) Server.Net.Drop(_links[Devices[i]]);
        else On(i, () => Network.LeaveRoom());
    }

    public void Frames(int n = 3) => Host.RunFrames(n);

    public object? Room(int i, string key) => On(i, () => Network.CurrentRoom!.Get(key));

    public NetPlayer Player(int onDevice, int ofDevice)
        => On(onDevice, () => Network.PlayerList.Single(p => p.ActorNumber == On(ofDevice, () => Network.LocalPlayer!.ActorNumber)));

    /// <summary>A device picks its team (its own write).</summary>
    public void SetTeam(int i, int team) => On(i, () => Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Team"] = team }));

    /// <summary>The master writes a player's hit points or kills (master-only keys).</summary>
    public void MasterSets(int master, int ofDevice, string key, object? value)
    {
        var p = Player(master, ofDevice);
        On(master, () => Network.SetPlayerProperties(p, new PropertyTable { [key] = value }));
    }

    public void MasterSetsRoom(int master, string key, object? value)
        => On(master, () => Network.SetRoomProperties(new PropertyTable { [key] = value }));

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);
}
