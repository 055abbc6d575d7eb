using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

// The stream relay: a state packet is checked on its bytes (header, bounds, every float finite) and forwarded
// with the sender stamped, never decoded into values.
public sealed partial class RoomServer
{
    private void OnStream(ServerPeer p, ReadOnlySpan<byte> data)
    {
        if (data.Length > ProtocolLimits.MaxStreamMessageBytes)
        {
            // Stamped, it would no longer fit one datagram.
            Stats.DroppedStreams++;
            BadPacket(p);
            return;
        }
        var r = new PacketReader(data, ReadOptions.FiniteOnly);
        r.ReadByte();
        var viewId = r.ReadVarInt();
        var sendTime = r.ReadDouble();
        var valuesStart = r.Position;
        ValueCodec.SkipArray(ref r);
        if (r.Failed || !r.AtEnd)
        {
            Stats.DroppedStreams++;
            BadPacket(p);
            return;
        }
        // A stream still in flight after its sender left the room is no fault of the sender's.
        if (p.Room is not { } room || p.Member is not { } member)
        {
            Stats.DroppedStreams++;
            return;
        }
        if (room.OwnerOf(viewId) != member.Actor)
        {
            Stats.DroppedStreams++;
            Refuse(p);
            return;
        }
        room.LastActive = _now;
        _writer.Reset();
        _writer.WriteByte((byte)MessageType.StreamEvent);
        _writer.WriteVarInt(viewId);
        _writer.WriteVarInt(member.Actor);
        _writer.WriteDouble(sendTime);
        _writer.WriteRaw(r.ReadSince(valuesStart));
        // Over its address's share a stream is left out like one the network lost: a shared budget, no fault of this peer's.
        if (!TakeStream(member, _writer.Length))
        {
            Stats.DroppedStreams++;
            return;
        }
        Stats.StreamsRelayed++;
        Broadcast(room, _writer.Span, member.Actor, DeliveryChannel.Stream);
    }
}
