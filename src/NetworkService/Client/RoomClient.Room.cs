using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Client;

public sealed partial class RoomClient
{
    private NetRoom? _room;
    private bool _joining;
    private double _joinDeadline;
    private bool _leaving;
    private bool _leaveSilently;
    private int _nextViewNumber = 1;
    private readonly Dictionary<int, int> _viewOwners = new();
    private readonly Queue<(int Target, string[] Keys)> _pendingWrites = new();
    private readonly Dictionary<(int Target, string Key), int> _pendingKeys = new();

    public event Action? JoinedRoom;
    /// <summary>The single failure outcome of a join attempt (refused, timed out, or the connection ended).</summary>
    public event Action<JoinFailure>? JoinRoomFailed;
    public event Action? LeftRoom;
    public event Action<NetPlayer>? PlayerEntered;
    /// <summary>The player has already been removed from <see cref="NetRoom.Players"/>.</summary>
    public event Action<NetPlayer>? PlayerLeft;
    public event Action<NetPlayer>? MasterClientSwitched;
    public event Action<PropertiesChange>? RoomPropertiesChanged;
    public event Action<PropertiesChange>? PlayerPropertiesChanged;
    public event Action<RpcCall>? RpcReceived;
    public event Action<InstanceInfo>? InstanceCreated;
    public event Action<DestroyInfo>? InstanceDestroyed;
    public event Action<StreamUpdate>? StreamReceived;

    public bool InRoom => _room is not null && !_leaving;
    /// <summary>A join was sent and has no outcome yet.</summary>
    public bool IsJoining => _joining;
    public NetRoom? Room => _room;
    public NetPlayer? LocalPlayer => _room?.Local;
    public NetPlayer? MasterClient => _room?.GetPlayer(_room.MasterClientActor);
    public bool IsMasterClient => _room is not null && LocalPlayer?.ActorNumber == _room.MasterClientActor;
    public int LocalActor => LocalPlayer?.ActorNumber ?? 0;

    /// <summary>
    /// Moves whenever a view's owner or this device's part may have changed (room joined or left, master, this
    /// device's player, views made or destroyed): an answer of <see cref="ViewOwner"/> or <see cref="IsMine"/> holds until then.
    /// </summary>
    public int OwnersRevision { get; private set; }

    /// <summary>
    /// Joins the named room, or creates it from <paramref name="options"/> (the creator becomes master).
    /// Returns false, with no event, when no attempt can be made (not connected, already in or joining a room, bad name).
    /// Otherwise exactly one of <see cref="JoinedRoom"/> and <see cref="JoinRoomFailed"/> follows.
    /// </summary>
    public bool JoinOrCreateRoom(string roomName, RoomOptions? options = null)
    {
        if (!IsConnected || _room is not null || _joining || string.IsNullOrWhiteSpace(roomName)
            || roomName.Length > ProtocolLimits.MaxRoomNameChars || NickName.Length > ProtocolLimits.MaxNickNameChars)
            return false;
        options ??= new RoomOptions();
        if (!options.CustomRoomProperties.Values.All(v => ValueCodec.IsSupported(v)))
            throw new ArgumentException("Unsupported room property value.", nameof(options));
        if (!Send(new JoinOrCreateMessage(roomName, NickName, options)))
            throw new ArgumentException("The room's properties are too big to send.", nameof(options));
        _joining = true;
        _joinDeadline = _clock.Now + Settings.JoinTimeoutSeconds;
        Flush();
        return true;
    }

    /// <summary>Leaves the room; <see cref="LeftRoom"/> follows from a later <see cref="Poll"/>. Room events stop at once.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        _leaving = true;
        OwnersRevision++;
        _held.Clear();
        Send(new LeaveRoomMessage());
        Flush();
        return true;
    }

    /// <summary>
    /// Writes keys of the room's table (null removes). The local copy changes and the handlers run inside this call.
    /// False, with nothing changed, when the write cannot be sent (not in a room, too big, a NaN or infinite number).
    /// </summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> properties) => WriteProperties(0, properties);

    /// <summary>Writes keys of a player's table (the local player's, or others' where the server allows it: the master's score keys).</summary>
    public bool SetPlayerProperties(int actorNumber, IReadOnlyDictionary<string, object?> properties) => WriteProperties(actorNumber, properties);

    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties) => WriteProperties(LocalActor, properties);

    private bool WriteProperties(int target, IReadOnlyDictionary<string, object?> properties)
    {
        if (!InRoom || properties.Count == 0) return false;
        var player = target == 0 ? null : _room!.GetPlayer(target);
        if (target != 0 && player is null) return false;
        if (properties.Count > ProtocolLimits.MaxProperties
            || properties.Keys.Any(k => k.Length == 0 || k.Length > ProtocolLimits.MaxKeyChars)
            || !properties.Values.All(v => ValueCodec.IsSupported(v)))
            throw new ArgumentException("Property keys must be 1-64 characters and values of network types.", nameof(properties));

        var copy = new Dictionary<string, object?>(properties, StringComparer.Ordinal);
        if (!Send(new SetPropertiesMessage(target, copy))) return false;
        var keys = copy.Keys.ToArray();
        _pendingWrites.Enqueue((target, keys));
        foreach (var k in keys) _pendingKeys[(target, k)] = _pendingKeys.GetValueOrDefault((target, k)) + 1;
        ApplyProperties(player, copy, LocalActor);
        return true;
    }

    private void ApplyProperties(NetPlayer? player, Dictionary<string, object?> changed, int sender)
    {
        var table = player is null ? _room!.Table : player.Table;
        foreach (var (k, v) in changed)
        {
            if (v is null) table.Remove(k);
            else table[k] = v;
        }
        if (player is not null)
        {
            player.Revision++;
            player.Room.PlayersRevision++;
        }
        var change = new PropertiesChange(player, changed, sender);
        if (player is null) Raise(RoomPropertiesChanged, change);
        else Raise(PlayerPropertiesChanged, change);
    }

    /// <summary>
    /// Calls <paramref name="method"/> on a view. All and AllBuffered run here at once, inside this call;
    /// MasterClient reaches the master (this device too, through the server, when it is the master).
    /// False, and nothing runs, when the call cannot be sent (too big, a NaN or infinite number).
    /// </summary>
    public bool SendRpc(int viewId, string method, RpcTarget target, params object?[] args)
    {
        if (!InRoom || string.IsNullOrEmpty(method)) return false;
        if (args.Length > ProtocolLimits.MaxArrayLength || !args.All(a => ValueCodec.IsSupported(a)))
            throw new ArgumentException("Unsupported call argument.", nameof(args));
        if (!Send(new SendRpcMessage(viewId, target, method, args))) return false;
        if (target is RpcTarget.All or RpcTarget.AllBuffered)
            Raise(RpcReceived, new RpcCall(viewId, method, args, LocalActor));
        return true;
    }

    /// <summary>
    /// Announces a networked object; returns its view id (local actor × 1000 + n), or 0 when not possible.
    /// The caller builds its own copy; the others get <see cref="InstanceCreated"/>.
    /// </summary>
    public int Instantiate(string template, NetVector3 position, NetQuaternion rotation, byte group = 0, object?[]? data = null)
    {
        if (!InRoom || string.IsNullOrEmpty(template)) return 0;
        data ??= [];
        if (!data.All(a => ValueCodec.IsSupported(a))) throw new ArgumentException("Unsupported instantiate data.", nameof(data));
        var actor = LocalActor;
        for (var tries = 0; tries < 999; tries++)
        {
            var n = _nextViewNumber;
            _nextViewNumber = n % 999 + 1;
            var viewId = actor * 1000 + n;
            if (_viewOwners.ContainsKey(viewId)) continue;
            if (!Send(new InstantiateMessage(viewId, template, position, rotation, group, data))) return 0;
            _viewOwners[viewId] = actor;
            OwnersRevision++;
            return viewId;
        }
        return 0;
    }

    /// <summary>Destroys a networked object for everyone (owner, or the master). The caller removes its own copy.</summary>
    public bool Destroy(int viewId)
    {
        if (!InRoom) return false;
        _viewOwners.Remove(viewId);
        OwnersRevision++;
        Send(new DestroyMessage(viewId));
        return true;
    }

    /// <summary>
    /// Queues one state write of an owned view, stamped with the current network time (unreliable sequenced,
    /// batched with the others until <see cref="Flush"/> or the next <see cref="Poll"/>). False when it is not
    /// sent: not in a room, more than <see cref="ProtocolLimits.MaxStreamMessageBytes"/> encoded, or a NaN or
    /// infinite number in it.
    /// </summary>
    public bool SendStream(int viewId, params object?[] values)
    {
        if (!InRoom) return false;
        if (!values.All(a => ValueCodec.IsSupported(a))) throw new ArgumentException("Unsupported stream value.", nameof(values));
        return Send(new StreamMessage(viewId, NetworkTime, values), DeliveryChannel.Stream);
    }

    /// <summary>Owner of a view: the master for fixed views below 1000, otherwise its creator.</summary>
    public int ViewOwner(int viewId)
    {
        if (viewId < 1000) return _room?.MasterClientActor ?? 0;
        return _viewOwners.TryGetValue(viewId, out var owner) ? owner : viewId / 1000;
    }

    public bool IsMine(int viewId) => InRoom && ViewOwner(viewId) == LocalActor;

    private void ClearRoom()
    {
        _room = null;
        _leaving = false;
        _leaveSilently = false;
        _held.Clear();
        _viewOwners.Clear();
        OwnersRevision++;
        _pendingWrites.Clear();
        _pendingKeys.Clear();
        _nextViewNumber = 1;
    }
}
