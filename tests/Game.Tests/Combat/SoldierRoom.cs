using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>Devices in one room of an in-process server, each with a floor, ready to spawn soldiers.</summary>
public sealed class SoldierRoom
{
    public HeadlessHost Host { get; } = new();
    public InProcessServer Server { get; }
    public List<Device> Devices { get; } = new();

    /// <summary>One device per team given (0 for none), joined in order; the first is the master.</summary>
    public SoldierRoom(string mode = "TDM", params int[] teams) : this(mode, teams, []) { }

    /// <summary>As above; device i's network name is <paramref name="nickNames"/>[i] as sent where given, else " Pi ".</summary>
    public SoldierRoom(string mode, int[] teams, string?[] nickNames)
    {
        Server = new InProcessServer(Host);
        if (teams.Length == 0) teams = [1];
        for (var i = 0; i < teams.Length; i++)
        {
            var d = Host.AddDevice(new DeviceOptions { EchoLog = false, Name = "d" + i });
            Server.Attach(d);
            var nick = (i < nickNames.Length ? nickNames[i] : null) ?? " P" + i + " ";
            d.Run(() =>
            {
                Network.NickName = nick;
                Network.ConnectUsingSettings("v2.7.7");
                GameSettings.currentGameMode = mode;
                Floor();
            });
            Devices.Add(d);
            Assert.True(Host.RunUntil(() => d.Run(() => Network.IsConnected), 5), "not connected");
            d.Run(() => Network.JoinOrCreateRoom("soldiers", new RoomOptions { MaxPlayers = 10 }));
            Assert.True(Host.RunUntil(() => d.Run(() => Network.InRoom), 5), "not in the room");
            SetTeam(i, teams[i]);
        }
        Assert.True(Host.RunUntil(() => Devices.All(x => x.Run(() => Network.PlayerList.Length) == teams.Length), 5));
        Host.RunFrames(2);
    }

    public Device this[int i] => Devices[i];

    public T On<T>(int i, Func<T> f) => Devices[i].Run(f);
    public void On(int i, Action a) => Devices[i].Run(a);

    public void SetTeam(int device, int team)
        => On(device, () => Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Team"] = team }));

    /// <summary>A wide solid floor whose top is at y = 0.</summary>
    public static void Floor() => Solid("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    public static SceneObject Solid(string name, Vector3 center, Vector3 size)
    {
        var go = new SceneObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static SceneObject Trigger(string name, string tag, Vector3 center, Vector3 size)
    {
        var go = new SceneObject(name) { tag = tag };
        go.transform.position = center;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return go;
    }

    /// <summary>Spawns the device's soldier and waits until every device has a copy.</summary>
    public PlayerNetwork Spawn(int device, Vector3 position, float yaw = 0f)
    {
        var pn = On(device, () => Network.Instantiate(SoldierTemplate.Name, position, Quaternion.Euler(0f, yaw, 0f))!.GetComponent<PlayerNetwork>()!);
        Assert.True(Host.RunUntil(() => Devices.All(d => Copy(device, d) is not null), 5), "copies missing");
        Host.RunFrames(2);
        return pn;
    }

    /// <summary>The copy, on device <paramref name="on"/>, of the soldier owned by device <paramref name="owner"/>.</summary>
    public PlayerNetwork? Copy(int owner, Device on)
    {
        var actor = Devices[owner].Run(() => Network.LocalPlayer!.ActorNumber);
        return on.Run(() => EngineObject.FindObjectsOfType<PlayerNetwork>(true).FirstOrDefault(p => p.view.OwnerActor == actor));
    }

    public PlayerNetwork CopyOn(int owner, int on) => Copy(owner, Devices[on]) ?? throw new InvalidOperationException("no copy");

    public void Run(float seconds) => Host.RunFor(seconds);

    public IEnumerable<string> Errors(int device)
        => Devices[device].Log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);
}
