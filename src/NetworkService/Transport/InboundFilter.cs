using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace Brakmoor.NetworkService.Transport;

/// <summary>
/// Looks at every datagram before the transport library does and drops the ones it would act on at a cost no
/// budget of the server sees:
/// <list type="bullet">
/// <item>Fragments of messages larger than a client may send. The library reassembles up to 64 messages per link at
/// once, each of as many fragments as the largest message the server itself sends (it has one bound for both ways),
/// and holds every fragment until its message is whole: fragments of messages that never complete would hold
/// megabytes per link. Cut to what a client's largest packet needs, that is a quarter as much.</item>
/// <item>The two datagrams with which the library ends a link at once, on nothing but their source address: "peer
/// not found, disconnect" and a connect request with a later time (taken as the peer connecting again). Anyone who
/// knows a player's address and port could forge either and end its link with one datagram. A connect request
/// from an address and port with a link is let through only with its return cookie, which a forger never sees.
/// Without one it is answered here with the challenge, as the library answers a new address: a client whose own
/// side gave up on the link connects again from the same port (the game keeps its socket), and the old link
/// would otherwise hold it off until it timed out. The player still linked there ignores the answer, which
/// names a connection time it never used.</item>
/// <item>Every other datagram from an address and port with a link that does not end with the link's
/// <see cref="LinkToken"/>: a forger could otherwise speak for the player, and its junk get the player dropped.
/// The token is taken off before the library sees the datagram, and what the server sends on a link ends with it
/// too, so that the client can tell the server's datagrams from forged ones.</item>
/// </list>
/// </summary>
internal sealed class InboundFilter(int maxFragments) : PacketLayerBase(LinkToken.Bytes)
{
    // The library's packet layout: the property in the low five bits of the first byte, the fragment flag in
    // its top bit; a channeled packet has the fragment count at bytes 8-9; a merged packet holds packets
    // each led by its length; a connect request carries the client's data (the cookie last) after its header.
    private const int Channeled = 1;
    private const int ConnectRequest = 6;
    private const int Disconnect = 8;
    private const int Unconnected = 9;
    private const int Merged = 13;
    private const int PeerNotFound = 15;
    private const int FragmentHeaderEnd = 10;
    // A connect request's time at bytes 5-12 and its connection number in bits 5-6 of the first byte, which a
    // refusal repeats (its time at bytes 1-8) so that the client can tell its own.
    private const int ConnectRequestHeader = 18;
    private const int ConnectionNumberBits = 0x60;

    /// <summary>Addresses and ports with a link, and the token each link's client ends its datagrams with.</summary>
    public ConcurrentDictionary<(IPAddress Address, int Port), ulong> Linked { get; } = new();

    /// <summary>
    /// Sends a datagram as it stands. The library has no call for that, so it goes out as an unconnected message,
    /// which the server sends for nothing else, and leaves here without that message's header.
    /// </summary>
    public Action<byte[], IPEndPoint>? SendRaw { get; set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length > 0 && (data[0] & 0x1F) != ConnectRequest && Linked.TryGetValue((endPoint.Address, endPoint.Port), out var token))
        {
            if (length <= LinkToken.Bytes || BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(length - LinkToken.Bytes)) != token)
            {
                length = 0;
                return;
            }
            length -= LinkToken.Bytes;
        }
        if (!Allowed(data.AsSpan(0, length), endPoint)) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (length > 1 && (data[offset] & 0x1F) == Unconnected)
        {
            offset++;
            length--;
            return;
        }
        if (length > 0 && Linked.TryGetValue((endPoint.Address, endPoint.Port), out var token))
        {
            BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(offset + length, LinkToken.Bytes), token);
            length += LinkToken.Bytes;
        }
    }

    private bool Allowed(ReadOnlySpan<byte> packet, IPEndPoint from)
    {
        if (packet.IsEmpty) return true;
        switch (packet[0] & 0x1F)
        {
            case Merged:
                for (var pos = 1; pos + 2 <= packet.Length;)
                {
                    var size = BinaryPrimitives.ReadUInt16LittleEndian(packet[pos..]);
                    pos += 2;
                    if (size == 0 || size > packet.Length - pos) break;
                    if (!Allowed(packet.Slice(pos, size), from)) return false;
                    pos += size;
                }
                return true;
            case Channeled:
                return (packet[0] & 0x80) == 0 || packet.Length < FragmentHeaderEnd || BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]) <= maxFragments;
            case PeerNotFound:
                return packet is not [_, 1];
            case ConnectRequest:
                if (!Linked.ContainsKey((from.Address, from.Port))
                    || (packet.Length >= ReturnCheck.CookieBytes && ReturnCheck.IsValid(packet[^ReturnCheck.CookieBytes..], from)))
                    return true;
                if (packet.Length >= ConnectRequestHeader) SendRaw?.Invoke(Challenge(packet, from), from);
                return false;
            default:
                return true;
        }
    }

    /// <summary>The refusal the library sends for the server's challenge, made for this request.</summary>
    private static byte[] Challenge(ReadOnlySpan<byte> request, IPEndPoint from)
    {
        var challenge = ReturnCheck.Challenge(from);
        var refusal = new byte[9 + challenge.Length];
        refusal[0] = (byte)(Disconnect | (request[0] & ConnectionNumberBits));
        request[5..13].CopyTo(refusal.AsSpan(1));
        challenge.CopyTo(refusal, 9);
        return refusal;
    }
}
