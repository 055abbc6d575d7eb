/*
 * Writes and reads the body of messages sent by clients; Encode has already written the type byte,
 * and TryDecode has already read it. Fields carry no names or tags, so the write order in
 * EncodeClient and the read order in DecodeClient must change together. The decoder reports bad
 * input by failing the reader or returning null, and TryDecode then discards the result. TryDecode
 * also rejects a packet with bytes left over, so a field added on the writing side alone makes the
 * message undecodable.
 */
namespace Brakmoor.NetworkService.Protocol;

public static partial class MessageCodec
{
    private static void EncodeClient(PacketWriter w, ClientMessage message)
    {
        switch (message)
        {
            case HelloMessage m:
                w.WriteString(m.Version); w.WriteString(m.Region); w.WriteString(m.NickName); w.WriteDouble(m.ClientTime);
                break;
            case JoinOrCreateMessage m:
                w.WriteString(m.RoomName); w.WriteString(m.NickName);
                w.WriteByte(m.Options.MaxPlayers);
                // Visible comes before open here, while Joined writes open first. Both are bools,
                // so a swap on one side would exchange them without any decoding error.
                w.WriteBool(m.Options.IsVisible); w.WriteBool(m.Options.IsOpen); w.WriteBool(m.Options.CleanupCacheOnLeave);
                WriteTable(w, m.Options.CustomRoomProperties);
                // The count goes before the keys: two keys are sent as 2, key, key. The decoder
                // caps this count at MaxProperties.
                w.WriteVarUInt((uint)m.Options.PropertiesListedInLobby.Length);
                foreach (var k in m.Options.PropertiesListedInLobby) w.WriteString(k);
                break;
            case LeaveRoomMessage:
                break;
            case SetPropertiesMessage m:
                w.WriteVarInt(m.TargetActor); WriteTable(w, m.Properties);
                break;
            case SendRpcMessage m:
                w.WriteVarInt(m.ViewId); w.WriteByte((byte)m.Target); w.WriteString(m.Method); ValueCodec.WriteArray(w, m.Args);
                break;
            case InstantiateMessage m:
                w.WriteVarInt(m.ViewId); w.WriteString(m.Template); w.WriteVector3(m.Position); w.WriteQuaternion(m.Rotation);
                w.WriteByte(m.Group); ValueCodec.WriteArray(w, m.Data);
                break;
            case DestroyMessage m:
                w.WriteVarInt(m.ViewId);
                break;
            case StreamMessage m:
                w.WriteVarInt(m.ViewId); w.WriteDouble(m.SendTime); ValueCodec.WriteArray(w, m.Values);
                break;
            case PingMessage m:
                w.WriteDouble(m.ClientTime);
                break;
            // Reached by a client record that has no case above. Encoding throws here, whereas
            // decoding an unknown type only fails the reader.
            default:
                throw new ArgumentException("Unknown message " + message.GetType().Name);
        }
    }

    private static ClientMessage? DecodeClient(ref PacketReader r, MessageType type)
    {
        switch (type)
        {
            case MessageType.Hello:
                // C# evaluates arguments left to right, so these reads happen in wire order;
                // moving one changes which bytes it gets.
                return new HelloMessage(r.ReadString(ProtocolLimits.MaxShortStringChars), r.ReadString(ProtocolLimits.MaxShortStringChars),
                    r.ReadString(ProtocolLimits.MaxNickNameChars), r.ReadDouble());
            case MessageType.JoinOrCreate:
            {
                var name = r.ReadString(ProtocolLimits.MaxRoomNameChars);
                var nick = r.ReadString(ProtocolLimits.MaxNickNameChars);
                // Initializers run from top to bottom, so the order of these assignments is the
                // wire order too.
                var options = new RoomOptions
                {
                    MaxPlayers = r.ReadByte(),
                    IsVisible = r.ReadBool(),
                    IsOpen = r.ReadBool(),
                    CleanupCacheOnLeave = r.ReadBool(),
                    CustomRoomProperties = ValueCodec.ReadTable(ref r),
                };
                var n = r.ReadCount(ProtocolLimits.MaxProperties);
                var keys = new string[n];
                for (var i = 0; i < n; i++) keys[i] = r.ReadString(ProtocolLimits.MaxKeyChars);
                options.PropertiesListedInLobby = keys;
                // An empty room name fails the reader. The message is still built, but TryDecode
                // sees Failed and drops it.
                if (!ValidName(name)) r.Fail();
                return new JoinOrCreateMessage(name, nick, options);
            }
            case MessageType.LeaveRoom:
                return new LeaveRoomMessage();
            case MessageType.SetProperties:
                return new SetPropertiesMessage(r.ReadVarInt(), ValueCodec.ReadTable(ref r));
            case MessageType.SendRpc:
            {
                var view = r.ReadVarInt();
                // A byte outside the enum, such as 5, fails the reader and gives null; method and
                // arguments are still read before null is returned below.
                var target = CheckEnum<RpcTarget>(ref r, r.ReadByte());
                var method = r.ReadString(ProtocolLimits.MaxShortStringChars);
                var args = ValueCodec.ReadArray(ref r);
                if (!ValidName(method)) r.Fail();
                return target is { } t ? new SendRpcMessage(view, t, method, args) : null;
            }
            case MessageType.Instantiate:
            {
                var m = new InstantiateMessage(r.ReadVarInt(), r.ReadString(ProtocolLimits.MaxShortStringChars), r.ReadVector3(),
                    r.ReadQuaternion(), r.ReadByte(), ValueCodec.ReadArray(ref r));
                if (!ValidName(m.Template)) r.Fail();
                return m;
            }
            case MessageType.Destroy:
                return new DestroyMessage(r.ReadVarInt());
            case MessageType.Stream:
                return new StreamMessage(r.ReadVarInt(), r.ReadDouble(), ValueCodec.ReadArray(ref r));
            case MessageType.Ping:
                return new PingMessage(r.ReadDouble());
            // TryDecode routes types below 20 here, so 0 and 10 to 19 end in this branch.
            default:
                r.Fail();
                return null;
        }
    }
}
