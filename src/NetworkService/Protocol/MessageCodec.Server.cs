/*
 * Writes and reads the body of messages sent by the server, under the same rule as the client
 * half: fields are untagged, so encoder and decoder must keep one order. Room lists and players
 * occur in more than one message and go through helper pairs, WriteListings with ReadListings and
 * WritePlayer with ReadPlayer. The reading helpers do not signal bad input by their return value;
 * they fail the reader passed by ref and may hand back a filler or a partly filled array.
 * TryDecode discards such a message once it sees Failed.
 */
namespace Brakmoor.NetworkService.Protocol;

public static partial class MessageCodec
{
    private static void EncodeServer(PacketWriter w, ServerMessage message)
    {
        switch (message)
        {
            case WelcomeMessage m:
                w.WriteDouble(m.ClientTime); w.WriteDouble(m.ServerTime); WriteListings(w, m.Rooms); w.WriteVarInt(m.PlayersOnline);
                break;
            // Refused, JoinFailed and Error share this body of code byte and text; only the type
            // byte tells them apart.
            case RefusedMessage m: w.WriteByte((byte)m.Code); w.WriteString(m.Reason); break;
            case LobbyMessage m: WriteListings(w, m.Rooms); w.WriteVarInt(m.PlayersOnline); break;
            case JoinedMessage m:
            {
                var s = m.Room;
                // MaxPlayers is a varint here but a single byte in the join request, so the two
                // layouts cannot share code as they stand.
                w.WriteString(s.Name); w.WriteVarInt(s.MaxPlayers);
                w.WriteBool(s.IsOpen); w.WriteBool(s.IsVisible); w.WriteBool(s.CleanupCacheOnLeave);
                w.WriteVarInt(s.LocalActor); w.WriteVarInt(s.MasterActor);
                // The count precedes the players so that the reader can size its array before it
                // reads them; the lobby keys below follow the same pattern.
                w.WriteVarUInt((uint)s.Players.Length);
                foreach (var p in s.Players) WritePlayer(w, p);
                WriteTable(w, s.Properties);
                w.WriteVarUInt((uint)s.LobbyKeys.Length);
                foreach (var k in s.LobbyKeys) w.WriteString(k);
                break;
            }
            case JoinFailedMessage m: w.WriteByte((byte)m.Code); w.WriteString(m.Reason); break;
            case LeftRoomMessage: break;
            case PlayerEnteredMessage m: WritePlayer(w, m.Player); break;
            case PlayerLeftMessage m: w.WriteVarInt(m.ActorNumber); break;
            case MasterSwitchedMessage m: w.WriteVarInt(m.ActorNumber); break;
            case PropertiesChangedMessage m: w.WriteVarInt(m.TargetActor); w.WriteVarInt(m.Sender); WriteTable(w, m.Properties); break;
            case WriteAckMessage m: w.WriteVarInt(m.TargetActor); break;
            case WriteRefusedMessage m: w.WriteVarInt(m.TargetActor); w.WriteByte((byte)m.Code); WriteTable(w, m.Restore); break;
            case RpcEventMessage m:
                w.WriteVarInt(m.ViewId); w.WriteVarInt(m.Sender); w.WriteString(m.Method); ValueCodec.WriteArray(w, m.Args);
                break;
            case InstanceEventMessage m:
                // Same layout as the client's Instantiate, with Owner inserted after ViewId.
                w.WriteVarInt(m.ViewId); w.WriteVarInt(m.Owner); w.WriteString(m.Template); w.WriteVector3(m.Position);
                w.WriteQuaternion(m.Rotation); w.WriteByte(m.Group); ValueCodec.WriteArray(w, m.Data);
                break;
            case DestroyEventMessage m: w.WriteVarInt(m.ViewId); w.WriteVarInt(m.Sender); break;
            case StreamEventMessage m:
                w.WriteVarInt(m.ViewId); w.WriteVarInt(m.Sender); w.WriteDouble(m.SendTime); ValueCodec.WriteArray(w, m.Values);
                break;
            case PongMessage m: w.WriteDouble(m.ClientTime); w.WriteDouble(m.ServerTime); break;
            case ErrorMessage m: w.WriteByte((byte)m.Code); w.WriteString(m.Reason); break;
            // A new server record needs a case above, or encoding it throws here.
            default:
                throw new ArgumentException("Unknown message " + message.GetType().Name);
        }
    }

    /// <summary>
    /// Used by Welcome and Lobby, so a change here alters both. One open room "a" with 2 of 4
    /// players is sent as 1, "a", 2, 4, true, then its property table.
    /// </summary>
    private static void WriteListings(PacketWriter w, RoomListing[] rooms)
    {
        w.WriteVarUInt((uint)rooms.Length);
        foreach (var room in rooms)
        {
            w.WriteString(room.Name); w.WriteVarInt(room.PlayerCount); w.WriteVarInt(room.MaxPlayers); w.WriteBool(room.IsOpen);
            WriteTable(w, room.Properties);
        }
    }

    /// <summary>
    /// Shared by Joined and PlayerEntered; ReadPlayer must mirror the field order.
    /// </summary>
    private static void WritePlayer(PacketWriter w, PlayerData p)
    {
        w.WriteVarInt(p.ActorNumber); w.WriteString(p.NickName); WriteTable(w, p.Properties);
    }

    private static RoomListing[] ReadListings(ref PacketReader r)
    {
        var n = r.ReadCount(ProtocolLimits.MaxRoomsListed);
        var rooms = new RoomListing[n];
        // Stops at the first failure rather than running through the announced count. The
        // remaining slots stay null, which does no harm because TryDecode discards the message.
        for (var i = 0; i < n && !r.Failed; i++)
            rooms[i] = new RoomListing(r.ReadString(ProtocolLimits.MaxRoomNameChars), r.ReadVarInt(), r.ReadVarInt(), r.ReadBool(),
                ValueCodec.ReadTable(ref r));
        return rooms;
    }

    /// <summary>
    /// Arguments are evaluated left to right, which gives the order WritePlayer used: number,
    /// nickname, table.
    /// </summary>
    private static PlayerData ReadPlayer(ref PacketReader r) =>
        new(r.ReadVarInt(), r.ReadString(ProtocolLimits.MaxNickNameChars), ValueCodec.ReadTable(ref r));

    /// <summary>
    /// An undefined byte, such as 15, makes CheckEnum fail the reader and return null, and None
    /// merely fills the result. A byte of 0 is a defined None and leaves the reader unfailed.
    /// </summary>
    private static ErrorCode ReadCode(ref PacketReader r) => CheckEnum<ErrorCode>(ref r, r.ReadByte()) ?? ErrorCode.None;

    private static ServerMessage? DecodeServer(ref PacketReader r, MessageType type)
    {
        switch (type)
        {
            case MessageType.Welcome:
                // ReadListings consumes its own count and entries, so it has to stay between the
                // two times and PlayersOnline.
                return new WelcomeMessage(r.ReadDouble(), r.ReadDouble(), ReadListings(ref r), r.ReadVarInt());
            case MessageType.Refused: return new RefusedMessage(ReadCode(ref r), r.ReadString(ProtocolLimits.MaxStringChars));
            case MessageType.Lobby: return new LobbyMessage(ReadListings(ref r), r.ReadVarInt());
            case MessageType.Joined:
            {
                var name = r.ReadString(ProtocolLimits.MaxRoomNameChars);
                var max = r.ReadVarInt();
                var open = r.ReadBool(); var visible = r.ReadBool(); var cleanup = r.ReadBool();
                var local = r.ReadVarInt(); var master = r.ReadVarInt();
                // Players and lobby keys have separate caps, MaxPlayersListed here and
                // MaxProperties below.
                var n = r.ReadCount(ProtocolLimits.MaxPlayersListed);
                var players = new PlayerData[n];
                for (var i = 0; i < n && !r.Failed; i++) players[i] = ReadPlayer(ref r);
                var props = ValueCodec.ReadTable(ref r);
                var k = r.ReadCount(ProtocolLimits.MaxProperties);
                var keys = new string[k];
                for (var i = 0; i < k; i++) keys[i] = r.ReadString(ProtocolLimits.MaxKeyChars);
                // Leaves before a snapshot is built around the null players that the loop above
                // leaves behind when it stops early.
                if (r.Failed) return null;
                return new JoinedMessage(new RoomSnapshot(name, max, open, visible, cleanup, local, master, players, props, keys));
            }
            case MessageType.JoinFailed: return new JoinFailedMessage(ReadCode(ref r), r.ReadString(ProtocolLimits.MaxStringChars));
            case MessageType.LeftRoom: return new LeftRoomMessage();
            case MessageType.PlayerEntered: return new PlayerEnteredMessage(ReadPlayer(ref r));
            case MessageType.PlayerLeft: return new PlayerLeftMessage(r.ReadVarInt());
            case MessageType.MasterSwitched: return new MasterSwitchedMessage(r.ReadVarInt());
            case MessageType.PropertiesChanged:
                // Target before sender, as written. Both are varints, so a swap on one side would
                // decode without error and exchange the actors.
                return new PropertiesChangedMessage(r.ReadVarInt(), r.ReadVarInt(), ValueCodec.ReadTable(ref r));
            case MessageType.WriteAck: return new WriteAckMessage(r.ReadVarInt());
            case MessageType.WriteRefused: return new WriteRefusedMessage(r.ReadVarInt(), ReadCode(ref r), ValueCodec.ReadTable(ref r));
            case MessageType.RpcEvent:
                return new RpcEventMessage(r.ReadVarInt(), r.ReadVarInt(), r.ReadString(ProtocolLimits.MaxShortStringChars), ValueCodec.ReadArray(ref r));
            case MessageType.InstanceEvent:
                return new InstanceEventMessage(r.ReadVarInt(), r.ReadVarInt(), r.ReadString(ProtocolLimits.MaxShortStringChars),
                    r.ReadVector3(), r.ReadQuaternion(), r.ReadByte(), ValueCodec.ReadArray(ref r));
            case MessageType.DestroyEvent: return new DestroyEventMessage(r.ReadVarInt(), r.ReadVarInt());
            case MessageType.StreamEvent:
                return new StreamEventMessage(r.ReadVarInt(), r.ReadVarInt(), r.ReadDouble(), ValueCodec.ReadArray(ref r));
            case MessageType.Pong: return new PongMessage(r.ReadDouble(), r.ReadDouble());
            case MessageType.Error: return new ErrorMessage(ReadCode(ref r), r.ReadString(ProtocolLimits.MaxStringChars));
            // Takes 38 and up, including Batch (60): a batch has to be split by BatchReader first,
            // and one passed in whole is rejected here.
            default:
                r.Fail();
                return null;
        }
    }
}
