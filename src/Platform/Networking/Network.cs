/*
 * Static access to the current device's networking: the system and client are looked up on every
 * call, so code on different devices reaches different clients. Reads mostly go through C, which
 * creates nothing and falls back to a neutral value such as false, 0 or an empty list. Connecting,
 * joining, naming and tuning go through System, which adds the system when it is absent. Property
 * tables and instance data pass through NetValues, so the client holds wire types only.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Platform;

/// <summary>The running device's networking: connection, lobby, rooms, properties, networked objects, time.</summary>
public static class Network
{
    public static NetworkSystem System => Device.Current.GetOrAddSystem<NetworkSystem>();
    /// <summary>
    /// Null while no device is current, or its system or client does not exist yet; callers must
    /// handle that.
    /// </summary>
    private static RoomClient? C => Device.CurrentOrNull?.TryGetSystem<NetworkSystem>()?.Client;

    /// <summary>
    /// One value for the whole process, not one per device: the latest ConnectUsingSettings call
    /// sets it, even when connecting fails.
    /// </summary>
    public static string GameVersion { get; private set; } = "";

    /// <summary>Connects with the game version; the room list is ready when OnConnectedToMaster arrives.</summary>
    public static bool ConnectUsingSettings(string gameVersion)
    {
        GameVersion = gameVersion;
        var c = System.EnsureClient();
        // The name is read from this device's client, because _pendingNick may hold another
        // device's name.
        return c.Connect(gameVersion, System.PreferredRegion, c.NickName);
    }

    public static void Disconnect() => C?.Disconnect();

    public static ClientState NetworkClientState => C?.State ?? ClientState.Disconnected;
    public static bool IsConnected => C?.IsConnected ?? false;
    public static bool IsConnectedAndReady => IsConnected;
    public static bool InRoom => C?.InRoom ?? false;
    /// <summary>
    /// Derived, not reported by the client: being connected without a room counts as the lobby,
    /// including while a join is under way.
    /// </summary>
    public static bool InLobby => IsConnected && !InRoom;
    public static bool IsMasterClient => C?.IsMasterClient ?? false;
    public static DisconnectCause LastDisconnectCause => C?.LastDisconnectCause ?? DisconnectCause.None;

    /// <summary>
    /// These four settings go through System, so even reading one adds the system to the device.
    /// </summary>
    public static string PreferredRegion { get => System.PreferredRegion; set => System.PreferredRegion = value; }
    public static float BackgroundTimeout { get => System.BackgroundTimeout; set => System.BackgroundTimeout = value; }
    public static int SendRate { get => System.SendRate; set => System.SendRate = value; }
    public static int SerializationRate { get => System.SerializationRate; set => System.SerializationRate = value; }

    /// <summary>The name others see, kept byte for byte.</summary>
    public static string NickName
    {
        get => C?.NickName ?? _pendingNick;
        set
        {
            // Devices of one process run on several threads: never read the shared field back here.
            var nick = value ?? "";
            _pendingNick = nick;
            System.EnsureClient().NickName = nick;
        }
    }

    /// <summary>
    /// The last name set by any device; the getter uses it only while the current device has no
    /// client.
    /// </summary>
    private static string _pendingNick = "";

    public static IReadOnlyList<RoomInfo> GetRoomList() => C?.RoomList ?? [];
    public static int CountOfRooms => C?.CountOfRooms ?? 0;
    public static int CountOfPlayers => C?.CountOfPlayersOnline ?? 0;
    public static int CountOfPlayersInRooms => C?.CountOfPlayersInRooms ?? 0;

    public static bool JoinOrCreateRoom(string roomName, RoomOptions options)
    {
        var c = System.EnsureClient();
        // A copy, so the caller's table keeps its engine types. An option added to RoomOptions
        // must be copied here too, or it is lost.
        var wire = new RoomOptions
        {
            MaxPlayers = options.MaxPlayers,
            IsOpen = options.IsOpen,
            IsVisible = options.IsVisible,
            CleanupCacheOnLeave = options.CleanupCacheOnLeave,
            PropertiesListedInLobby = options.PropertiesListedInLobby,
            CustomRoomProperties = NetValues.TableToWire(options.CustomRoomProperties),
        };
        return c.JoinOrCreateRoom(roomName, wire);
    }

    public static bool LeaveRoom() => C?.LeaveRoom() ?? false;

    public static NetRoom? CurrentRoom => C?.Room;
    public static NetPlayer? LocalPlayer => C?.LocalPlayer;
    public static NetPlayer? MasterClient => C?.MasterClient;
    /// <summary>Players in join order.</summary>
    public static NetPlayer[] PlayerList => C?.Room?.Players.ToArray() ?? [];
    public static NetPlayer[] PlayerListOthers => PlayerList.Where(p => !p.IsLocal).ToArray();
    /// <summary>
    /// NetValues.FromWire resolves player references here, so outside a room they turn into null.
    /// </summary>
    public static NetPlayer? GetPlayer(int actorNumber) => C?.Room?.GetPlayer(actorNumber);

    /// <summary>
    /// Null values stay null through the conversion and so still remove their keys.
    /// </summary>
    public static bool SetRoomProperties(IReadOnlyDictionary<string, object?> properties)
        => C?.SetRoomProperties(NetValues.TableToWire(properties)) ?? false;

    public static bool SetPlayerProperties(NetPlayer player, IReadOnlyDictionary<string, object?> properties)
        => C?.SetPlayerProperties(player.ActorNumber, NetValues.TableToWire(properties)) ?? false;

    /// <summary>Network time in seconds, shared by the room (0 until the clock is synchronised).</summary>
    public static double Time => C?.NetworkTime ?? 0;
    public static int GetPing() => C?.PingMs ?? 0;

    /// <summary>False holds back every room event, in order, until set true again.</summary>
    public static bool IsMessageQueueRunning
    {
        get => C?.IsMessageQueueRunning ?? true;
        // Without a client the write is dropped and the getter keeps answering true.
        set { if (C is { } c) c.IsMessageQueueRunning = value; }
    }

    /// <summary>Creates an object on every device of the room from a named template.</summary>
    public static SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        var c = C;
        if (c is not { InRoom: true })
        {
            Debug.LogError("Networked instantiate of " + templateName + " outside a room");
            return null;
        }
        // Checked before the client is called, so an unknown name is never announced to the room.
        if (!Templates.IsNetworked(templateName) || Templates.Get(templateName) is null)
        {
            Debug.LogError("Networked template '" + templateName + "' is not defined");
            return null;
        }
        data ??= [];
        var wireData = NetValues.ToWire(data);
        var id = c.Instantiate(templateName, new NetVector3(position.x, position.y, position.z),
            new NetQuaternion(rotation.x, rotation.y, rotation.z, rotation.w), group, wireData);
        if (id == 0) return null;
        // The local copy is built from the wire data too, so its InstantiationData matches what
        // receivers get: a Vector2 (1, 2) is sent as (1, 2, 0) and comes back as a Vector3 on both
        // sides.
        return System.BuildInstance(templateName, id, position, rotation, wireData);
    }

    /// <summary>Destroys a networked object on every device (owner or master); other objects just locally.</summary>
    public static void Destroy(SceneObject? go)
    {
        if (go is null || !go) return;
        var view = go.GetComponent<NetworkView>();
        // Only a view id of 1000 or more, inside a room, is announced; the local object is
        // destroyed either way.
        if (view is not null && view.ViewID >= 1000 && C is { InRoom: true } c) c.Destroy(view.ViewID);
        EngineObject.Destroy(go);
    }

    public static NetworkView? GetView(int viewId) => Device.CurrentOrNull?.TryGetSystem<NetworkSystem>()?.FindView(viewId);
}
