namespace Brakmoor.NetworkService.Protocol;

/// <summary>Hard bounds enforced by the decoder; anything beyond them is a malformed packet.</summary>
public static class ProtocolLimits
{
    /// <summary>Largest message a client sends (and, by default, the server accepts).</summary>
    public const int MaxPacketBytes = 16 * 1024;
    /// <summary>
    /// Largest datagram on the unreliable channel, and largest batch on either channel: under what the UDP
    /// transport carries unfragmented (1,020 bytes at its 1,024-byte MTU), with room to spare.
    /// </summary>
    public const int MaxDatagramBytes = 1000;
    /// <summary>
    /// Largest stream message a client may send: the relay adds the sender's actor number (up to 5 bytes) and
    /// the result must still fit one datagram.
    /// </summary>
    public const int MaxStreamMessageBytes = MaxDatagramBytes - 5;
    public const int MaxNickNameChars = 32;
    public const int MaxRoomNameChars = 64;
    public const int MaxKeyChars = 64;
    public const int MaxShortStringChars = 128;
    public const int MaxStringChars = 2048;
    public const int MaxArrayLength = 512;
    public const int MaxProperties = 64;
    public const int MaxValueDepth = 4;
    public const int MaxRoomsListed = 500;
    public const int MaxPlayersListed = 256;
}
