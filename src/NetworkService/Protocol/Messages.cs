/*
 * Defines the messages exchanged by client and server as immutable-style records, plus the byte
 * that identifies each on the wire. The ClientMessage or ServerMessage base decides which encoder
 * MessageCodec.Encode calls, while on decoding the numeric type decides, with 20 as the border. A
 * record's base and its Type value must therefore agree. Adding a message takes an enum value on
 * the right side of 20, a record, an encoder case and a decoder case.
 */
namespace Brakmoor.NetworkService.Protocol;

using PropertyTable = Dictionary<string, object?>;

/// <summary>First byte of every packet.</summary>
public enum MessageType : byte
{
    // client to server
    Hello = 1, JoinOrCreate = 2, LeaveRoom = 3, SetProperties = 4, SendRpc = 5, Instantiate = 6,
    /// <summary>
    /// Client values must stay below 20, since TryDecode compares the raw byte with 20 to choose
    /// the decoder.
    /// </summary>
    Destroy = 7, Stream = 8, Ping = 9,
    // server to client
    Welcome = 20, Refused = 21, Lobby = 22, Joined = 23, JoinFailed = 24, LeftRoom = 25,
    /// <summary>
    /// These numbers are the wire format: renumbering one breaks peers that still use the old
    /// value.
    /// </summary>
    PlayerEntered = 26, PlayerLeft = 27, MasterSwitched = 28, PropertiesChanged = 29, WriteAck = 30,
    WriteRefused = 31, RpcEvent = 32, InstanceEvent = 33, DestroyEvent = 34, StreamEvent = 35, Pong = 36,
    Error = 37,
    // either way: several messages in one packet, each with its length
    Batch = 60,
}

public abstract record NetMessage
{
    /// <summary>
    /// Encode writes this as the first byte, so it must name the decoder case that builds the same
    /// record.
    /// </summary>
    public abstract MessageType Type { get; }
}

/// <summary>Sent by a client. The server never trusts a sender inside it: it stamps the peer's actor.</summary>
public abstract record ClientMessage : NetMessage;

/// <summary>Sent by the server.</summary>
public abstract record ServerMessage : NetMessage;

/// <summary>
/// The decoder limits NickName by MaxNickNameChars, and Version and Region by MaxShortStringChars.
/// </summary>
public sealed record HelloMessage(string Version, string Region, string NickName, double ClientTime) : ClientMessage
{ public override MessageType Type => MessageType.Hello; }

/// <summary>
/// Decoding rejects an empty RoomName; NickName gets no such check there.
/// </summary>
public sealed record JoinOrCreateMessage(string RoomName, string NickName, RoomOptions Options) : ClientMessage
{ public override MessageType Type => MessageType.JoinOrCreate; }

/// <summary>
/// Has no body, so its packet is the single byte 3; a second byte would make TryDecode reject it.
/// </summary>
public sealed record LeaveRoomMessage : ClientMessage
{ public override MessageType Type => MessageType.LeaveRoom; }

/// <summary>Target 0 is the room's table; otherwise a player's actor number. A null value removes the key.</summary>
public sealed record SetPropertiesMessage(int TargetActor, PropertyTable Properties) : ClientMessage
{ public override MessageType Type => MessageType.SetProperties; }

/// <summary>
/// Decoding rejects an empty Method. RpcEventMessage has Sender where this has Target.
/// </summary>
public sealed record SendRpcMessage(int ViewId, RpcTarget Target, string Method, object?[] Args) : ClientMessage
{ public override MessageType Type => MessageType.SendRpc; }

/// <summary>
/// Decoding rejects an empty Template. There is no owner field; InstanceEventMessage adds one.
/// </summary>
public sealed record InstantiateMessage(int ViewId, string Template, NetVector3 Position, NetQuaternion Rotation, byte Group, object?[] Data) : ClientMessage
{ public override MessageType Type => MessageType.Instantiate; }

public sealed record DestroyMessage(int ViewId) : ClientMessage
{ public override MessageType Type => MessageType.Destroy; }

public sealed record StreamMessage(int ViewId, double SendTime, object?[] Values) : ClientMessage
{ public override MessageType Type => MessageType.Stream; }

public sealed record PingMessage(double ClientTime) : ClientMessage
{ public override MessageType Type => MessageType.Ping; }

/// <summary>A listed room as the lobby sees it: only its lobby-listed properties.</summary>
public sealed record RoomListing(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, PropertyTable Properties);

/// <summary>
/// Used both in the room snapshot and in PlayerEnteredMessage, with one wire layout for the two.
/// </summary>
public sealed record PlayerData(int ActorNumber, string NickName, PropertyTable Properties);

/// <summary>
/// Record equality compares the arrays and the table by reference, so two snapshots decoded from
/// the same bytes are not equal. The same holds for other records here with array or table members.
/// </summary>
public sealed record RoomSnapshot(
    string Name, int MaxPlayers, bool IsOpen, bool IsVisible, bool CleanupCacheOnLeave,
    int LocalActor, int MasterActor, PlayerData[] Players, PropertyTable Properties, string[] LobbyKeys);

/// <summary>
/// The body is two times followed by the same fields as LobbyMessage.
/// </summary>
public sealed record WelcomeMessage(double ClientTime, double ServerTime, RoomListing[] Rooms, int PlayersOnline) : ServerMessage
{ public override MessageType Type => MessageType.Welcome; }

public sealed record RefusedMessage(ErrorCode Code, string Reason) : ServerMessage
{ public override MessageType Type => MessageType.Refused; }

public sealed record LobbyMessage(RoomListing[] Rooms, int PlayersOnline) : ServerMessage
{ public override MessageType Type => MessageType.Lobby; }

public sealed record JoinedMessage(RoomSnapshot Room) : ServerMessage
{ public override MessageType Type => MessageType.Joined; }

public sealed record JoinFailedMessage(ErrorCode Code, string Reason) : ServerMessage
{ public override MessageType Type => MessageType.JoinFailed; }

public sealed record LeftRoomMessage : ServerMessage
{ public override MessageType Type => MessageType.LeftRoom; }

public sealed record PlayerEnteredMessage(PlayerData Player) : ServerMessage
{ public override MessageType Type => MessageType.PlayerEntered; }

/// <summary>
/// Same body as MasterSwitchedMessage, one actor number; the type byte gives it its meaning.
/// </summary>
public sealed record PlayerLeftMessage(int ActorNumber) : ServerMessage
{ public override MessageType Type => MessageType.PlayerLeft; }

public sealed record MasterSwitchedMessage(int ActorNumber) : ServerMessage
{ public override MessageType Type => MessageType.MasterSwitched; }

/// <summary>
/// TargetActor names whose table changed, with 0 for the room as in SetPropertiesMessage; Sender is
/// a separate actor number.
/// </summary>
public sealed record PropertiesChangedMessage(int TargetActor, int Sender, PropertyTable Properties) : ServerMessage
{ public override MessageType Type => MessageType.PropertiesChanged; }

/// <summary>The writer's own write was applied; the server answers every write with an ack or a refusal, in order.</summary>
public sealed record WriteAckMessage(int TargetActor) : ServerMessage
{ public override MessageType Type => MessageType.WriteAck; }

/// <summary>The write was refused; <see cref="Restore"/> holds the server's values of its keys (null: absent).</summary>
public sealed record WriteRefusedMessage(int TargetActor, ErrorCode Code, PropertyTable Restore) : ServerMessage
{ public override MessageType Type => MessageType.WriteRefused; }

public sealed record RpcEventMessage(int ViewId, int Sender, string Method, object?[] Args) : ServerMessage
{ public override MessageType Type => MessageType.RpcEvent; }

/// <summary>
/// The second number is called Owner here, where the RPC, destroy and stream events have Sender.
/// </summary>
public sealed record InstanceEventMessage(int ViewId, int Owner, string Template, NetVector3 Position, NetQuaternion Rotation, byte Group, object?[] Data) : ServerMessage
{ public override MessageType Type => MessageType.InstanceEvent; }

public sealed record DestroyEventMessage(int ViewId, int Sender) : ServerMessage
{ public override MessageType Type => MessageType.DestroyEvent; }

/// <summary>
/// StreamMessage's fields with Sender added after ViewId; SendTime stays a double.
/// </summary>
public sealed record StreamEventMessage(int ViewId, int Sender, double SendTime, object?[] Values) : ServerMessage
{ public override MessageType Type => MessageType.StreamEvent; }

/// <summary>
/// Client time goes first. Both values are doubles, so exchanging them on one side would pass
/// decoding unnoticed.
/// </summary>
public sealed record PongMessage(double ClientTime, double ServerTime) : ServerMessage
{ public override MessageType Type => MessageType.Pong; }

public sealed record ErrorMessage(ErrorCode Code, string Reason) : ServerMessage
{ public override MessageType Type => MessageType.Error; }
