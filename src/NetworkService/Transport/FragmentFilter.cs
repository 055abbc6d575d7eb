using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;

namespace Brakmoor.NetworkService.Transport;

/// <summary>
/// Looks at every datagram before the transport library does and drops fragments of messages larger than a
/// client may send. The library reassembles up to 64 messages per link at once, each of as many fragments as
/// the largest message the server itself sends (it has one bound for both ways), and holds every fragment
/// until its message is whole: fragments of messages that never complete would hold megabytes per link that
/// no budget of the server sees. Cut to what a client's largest packet needs, that is a quarter as much.
/// </summary>
internal sealed class FragmentFilter(int maxFragments) : PacketLayerBase(0)
{
    // The library's packet layout: the property in the low five bits of the first byte, the fragment flag in
    // its top bit; a channeled packet has the fragment count at bytes 8-9; a merged packet holds packets
    // each led by its length.
    private const int Channeled = 1;
    private const int Merged = 13;
    private const int FragmentHeaderEnd = 10;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (!Allowed(data.AsSpan(0, length))) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }

    private bool Allowed(ReadOnlySpan<byte> packet)
    {
        if (packet.IsEmpty) return true;
        if ((packet[0] & 0x1F) == Merged)
        {
            for (var pos = 1; pos + 2 <= packet.Length;)
            {
                var size = BinaryPrimitives.ReadUInt16LittleEndian(packet[pos..]);
                pos += 2;
                if (size == 0 || size > packet.Length - pos) break;
                if (!Allowed(packet.Slice(pos, size))) return false;
                pos += size;
            }
            return true;
        }
        return (packet[0] & 0x1F) != Channeled || (packet[0] & 0x80) == 0 || packet.Length < FragmentHeaderEnd
            || BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]) <= maxFragments;
    }
}
