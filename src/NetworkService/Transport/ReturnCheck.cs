using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Brakmoor.NetworkService.Transport;

/// <summary>
/// Proof that a connecting address receives what is sent to it. The transport library accepts a link on the
/// first datagram, so without this, requests with forged source addresses (which never read the reply) would
/// hold connection slots until their timeouts and a trickle of them keeps the server full. A request without
/// a valid cookie is answered with one and forgotten; the client connects again with it, one round trip later.
/// The cookie is a keyed hash of the address, the port and a 30-second slot, so the server keeps no state.
/// </summary>
public static class ReturnCheck
{
    /// <summary>First byte of a challenge: no message type uses it.</summary>
    private const byte Marker = 0xC5;
    internal const int CookieBytes = 16;
    private const double SlotSeconds = 30;

    private static readonly byte[] Secret = RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// What a client sends with its connect request: the key, the token its later datagrams carry, then the cookie
    /// it was given (if any).
    /// </summary>
    public static NetDataWriter ConnectData(string key, LinkToken token, ReadOnlySpan<byte> cookie = default)
    {
        var w = new NetDataWriter();
        w.Put(key);
        w.Put(token.Value);
        if (!cookie.IsEmpty) w.Put(cookie.ToArray());
        return w;
    }

    /// <summary>The cookie in a refusal, when the refusal is a challenge.</summary>
    public static bool TryReadChallenge(ReadOnlySpan<byte> refusal, out byte[] cookie)
    {
        cookie = refusal.Length == 1 + CookieBytes && refusal[0] == Marker ? refusal[1..].ToArray() : [];
        return cookie.Length > 0;
    }

    /// <summary>
    /// When <paramref name="info"/> closed a link with the server's challenge, connects again with its cookie and
    /// gives the new link; otherwise null. For every client that drives the library itself.
    /// </summary>
    public static NetPeer? Answer(NetManager manager, NetPeer closed, DisconnectInfo info, LinkToken token, string key = UdpServerTransport.DefaultKey)
    {
        // Read in place: the reader moves past what it hands out, and a refusal that is no challenge still has its
        // reason to tell.
        if (info.Reason != DisconnectReason.ConnectionRejected || info.AdditionalData is not { AvailableBytes: > 0 } data
            || !TryReadChallenge(data.RawData.AsSpan(data.Position, data.AvailableBytes), out var cookie))
            return null;
        return manager.Connect(new IPEndPoint(closed.Address, closed.Port), ConnectData(key, token, cookie));
    }

    internal static byte[] Challenge(IPEndPoint from) => [Marker, .. Cookie(from, Slot())];

    /// <summary>Whether <paramref name="cookie"/> was made for this address and port in this slot or the one before.</summary>
    internal static bool IsValid(ReadOnlySpan<byte> cookie, IPEndPoint from)
    {
        if (cookie.Length != CookieBytes) return false;
        var slot = Slot();
        return CryptographicOperations.FixedTimeEquals(cookie, Cookie(from, slot))
            || CryptographicOperations.FixedTimeEquals(cookie, Cookie(from, slot - 1));
    }

    private static long Slot() => (long)(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency / SlotSeconds);

    private static byte[] Cookie(IPEndPoint from, long slot)
    {
        Span<byte> input = stackalloc byte[16 + 2 + 8];
        var address = from.Address.IsIPv4MappedToIPv6 ? from.Address.MapToIPv4() : from.Address;
        address.TryWriteBytes(input, out var n);
        BitConverter.TryWriteBytes(input[n..], (ushort)from.Port);
        BitConverter.TryWriteBytes(input[(n + 2)..], slot);
        return HMACSHA256.HashData(Secret, input[..(n + 10)])[..CookieBytes];
    }
}
