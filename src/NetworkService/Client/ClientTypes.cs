using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Client;

/// <summary>Connection state; <see cref="Connected"/> means ready to list and join.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    Connected,
    Disconnecting,
}

/// <summary>Why the session ended. Only <see cref="ClientDisconnect"/> is not a failure.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>This device called <see cref="RoomClient.Disconnect"/>.</summary>
    ClientDisconnect,
    ConnectFailed,
    VersionMismatch,
    /// <summary>The server closed the session for another reason (see <see cref="RoomClient.LastServerMessage"/>).</summary>
    Refused,
    Timeout,
    ServerDisconnect,
}

/// <summary>The one failure outcome of a join attempt.</summary>
public sealed record JoinFailure(ErrorCode Code, string Reason);

/// <summary>A room as listed in the lobby, with only its lobby-listed properties.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, IReadOnlyDictionary<string, object?> Properties)
{
    public bool IsFull => PlayerCount >= MaxPlayers;
}

/// <summary>A player in the current room.</summary>
public sealed class NetPlayer
{
    internal NetPlayer(NetRoom room, int actor, string nickName, bool isLocal, Dictionary<string, object?> properties)
    {
        Room = room;
        ActorNumber = actor;
        NickName = nickName;
        IsLocal = isLocal;
        Table = properties;
    }

    internal NetRoom Room { get; }
    internal Dictionary<string, object?> Table { get; }

    public int ActorNumber { get; }
    /// <summary>Exactly as the player sent it, spaces included.</summary>
    public string NickName { get; }
    public bool IsLocal { get; }
    public bool IsMasterClient => Room.MasterClientActor == ActorNumber;
    public IReadOnlyDictionary<string, object?> Properties => Table;
    /// <summary>Moves whenever a key of the table changes, so a reader may keep what it read until then.</summary>
    public int Revision { get; internal set; }

    public override string ToString() => "#" + ActorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + " '" + NickName + "'";
}

/// <summary>The room this device is in.</summary>
public sealed class NetRoom
{
    private readonly List<NetPlayer> _players = new();
    // Players are looked up by number for every streamed state, remote call and ownership test: an index, not a walk.
    private readonly Dictionary<int, NetPlayer> _byActor = new();
    internal readonly Dictionary<string, object?> Table = new(StringComparer.Ordinal);

    internal NetRoom(RoomSnapshot s)
    {
        Name = s.Name;
        MaxPlayers = s.MaxPlayers;
        IsOpen = s.IsOpen;
        IsVisible = s.IsVisible;
        CleanupCacheOnLeave = s.CleanupCacheOnLeave;
        MasterClientActor = s.MasterActor;
        LobbyKeys = s.LobbyKeys;
        foreach (var (k, v) in s.Properties) Table[k] = v;
        foreach (var p in s.Players)
            AddPlayer(new NetPlayer(this, p.ActorNumber, p.NickName, p.ActorNumber == s.LocalActor,
                new Dictionary<string, object?>(p.Properties, StringComparer.Ordinal)));
    }

    /// <summary>This device's own player: the first in the list marked local.</summary>
    internal NetPlayer? Local { get; private set; }

    internal void AddPlayer(NetPlayer p)
    {
        _players.Add(p);
        PlayersRevision++;
        _byActor.TryAdd(p.ActorNumber, p);
        if (p.IsLocal) Local ??= p;
    }

    internal void RemovePlayer(NetPlayer p)
    {
        if (!_players.Remove(p)) return;
        PlayersRevision++;
        // The index and the local player name the first in join order, as a walk of the list would find.
        if (_byActor.TryGetValue(p.ActorNumber, out var indexed) && ReferenceEquals(indexed, p))
        {
            _byActor.Remove(p.ActorNumber);
            foreach (var o in _players)
                if (o.ActorNumber == p.ActorNumber) { _byActor[o.ActorNumber] = o; break; }
        }
        if (ReferenceEquals(Local, p)) Local = _players.Find(o => o.IsLocal);
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; }
    public bool IsVisible { get; }
    public bool CleanupCacheOnLeave { get; }
    public IReadOnlyList<string> LobbyKeys { get; }
    public int MasterClientActor { get; internal set; }
    public IReadOnlyDictionary<string, object?> Properties => Table;
    /// <summary>In join order (ascending actor numbers).</summary>
    public IReadOnlyList<NetPlayer> Players => _players;
    public int PlayerCount => _players.Count;
    /// <summary>
    /// Moves one step whenever a player enters or leaves or a key of a player's table changes, so a reader that
    /// sees it where it was knows no player has changed.
    /// </summary>
    public int PlayersRevision { get; internal set; }

    /// <summary>The player with that actor number, or null (an unknown player reference reads as null).</summary>
    public NetPlayer? GetPlayer(int actor) => _byActor.TryGetValue(actor, out var p) ? p : null;
}

/// <summary>A remote call as received; <see cref="SenderActor"/> is stamped by the server.</summary>
public sealed record RpcCall(int ViewId, string Method, object?[] Args, int SenderActor);

/// <summary>A networked object created by <see cref="OwnerActor"/>.</summary>
public sealed record InstanceInfo(int ViewId, int OwnerActor, string Template, NetVector3 Position, NetQuaternion Rotation, byte Group, object?[] Data);

public sealed record DestroyInfo(int ViewId, int SenderActor);

/// <summary>One stream write of a view, with the owner's network time at sending.</summary>
public sealed record StreamUpdate(int ViewId, int SenderActor, double SendTime, object?[] Values);

/// <summary>
/// A change of the room's table (<see cref="Target"/> null) or a player's. A null value means the key was removed.
/// <see cref="SenderActor"/> 0 means the server put back its own values after refusing this device's write.
/// </summary>
public sealed record PropertiesChange(NetPlayer? Target, IReadOnlyDictionary<string, object?> Changed, int SenderActor);

public sealed class RoomClientSettings
{
    /// <summary>A join with no answer in this time ends in <see cref="RoomClient.JoinRoomFailed"/>.</summary>
    public double JoinTimeoutSeconds { get; set; } = 10;
    public double ConnectTimeoutSeconds { get; set; } = 10;
    public double PingIntervalSeconds { get; set; } = 2;
    /// <summary>A second of hearing nothing sends a ping at once rather than at the next interval.</summary>
    public double QuietProbeSeconds { get; set; } = 1;
    /// <summary>
    /// A ping left unanswered this long ends the session as timed out (a server that died or a network that went),
    /// so it is noticed within a few seconds; 0 leaves it to the transport. Counted from a ping sent, not from the
    /// last message, so a long frame on this side is no loss.
    /// </summary>
    public double SilenceTimeoutSeconds { get; set; } = 3;
}
