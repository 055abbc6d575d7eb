namespace Brakmoor.NetworkService.Protocol;

/// <summary>Hard bounds enforced by the decoder; anything beyond them is a malformed packet.</summary>
public static class ProtocolLimits
{
    public const int MaxPacketBytes = 16 * 1024;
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
