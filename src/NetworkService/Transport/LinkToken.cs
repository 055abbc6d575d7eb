using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib.Layers;

namespace Brakmoor.NetworkService.Transport;

/// <summary>
/// Proof that a datagram belongs to the link. The transport library knows a link by its address and port only,
/// so anyone who knew a player's could send datagrams in its name (64 of junk messages got the player dropped
/// for strikes), or in the server's name to the player. The client gives the server a random token in its
/// connect request, which a forger off the path never sees, and both ends end every later datagram with it;
/// each drops what lacks it before the library or the game sees it.
/// For every client that drives the library itself: pass one to the library's manager and to
/// <see cref="ReturnCheck.ConnectData"/>.
/// </summary>
public class LinkToken() : PacketLayerBase(Bytes)
{
    public const int Bytes = 8;
    // The library's packet type of a connect request, in the low five bits of the first byte: it carries the
    // token in its data instead.
    private const int ConnectRequest = 6;
    private const int ConnectAccept = 7;
    private const int Disconnect = 8;

    public ulong Value { get; } = BinaryPrimitives.ReadUInt64LittleEndian(RandomNumberGenerator.GetBytes(Bytes));

    // From the server's first datagram with the token until the next connect request: then nothing without it is
    // taken, its closing of the link included, which the library would otherwise take on its connection time alone.
    private volatile bool _linked;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length > Bytes && BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(length - Bytes)) == Value)
        {
            length -= Bytes;
            _linked = true;
            return;
        }
        // Before the server links the token: its refusals (the return check's challenge among them), which the
        // library matches to its own request by that request's time, as it does an acceptance.
        if (_linked || length == 0 || (data[0] & 0x1F) is not (ConnectAccept or Disconnect)) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (length == 0) return;
        if ((data[offset] & 0x1F) == ConnectRequest)
        {
            _linked = false;
            return;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(offset + length, Bytes), Value);
        length += Bytes;
    }
}
