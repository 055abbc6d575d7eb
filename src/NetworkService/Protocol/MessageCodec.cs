namespace Brakmoor.NetworkService.Protocol;

/// <summary>Encodes and decodes every message. Decoding never throws; a malformed packet yields false.</summary>
public static partial class MessageCodec
{
    /// <summary>Bound for packets the server sends (lobby lists and room snapshots can be large).</summary>
    public const int MaxServerPacketBytes = 1024 * 1024;

    public static void Encode(PacketWriter w, NetMessage message)
    {
        w.Reset();
        w.WriteByte((byte)message.Type);
        switch (message)
        {
            case ClientMessage c: EncodeClient(w, c); break;
            case ServerMessage s: EncodeServer(w, s); break;
        }
    }

    public static byte[] Encode(NetMessage message)
    {
        var w = new PacketWriter();
        Encode(w, message);
        return w.ToArray();
    }

    /// <summary>
    /// Decodes one message (not a batch: split those with <see cref="BatchReader"/>). The server reads with
    /// <see cref="ReadOptions.FiniteOnly"/> and <see cref="ReadOptions.RawValues"/>.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out NetMessage? message, int maxBytes = ProtocolLimits.MaxPacketBytes,
        ReadOptions options = ReadOptions.None)
    {
        message = null;
        if (data.IsEmpty || data.Length > maxBytes) return false;
        try
        {
            var r = new PacketReader(data, options);
            var type = (MessageType)r.ReadByte();
            NetMessage? m = (byte)type < 20 ? DecodeClient(ref r, type) : DecodeServer(ref r, type);
            if (m is null || r.Failed || !r.AtEnd) return false;
            message = m;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or OverflowException or InvalidCastException or IndexOutOfRangeException)
        {
            // The reader is written not to throw; this is a last guard so one bad packet can never stop a loop.
            return false;
        }
    }

    private static void WriteTable(PacketWriter w, Dictionary<string, object?> t) => ValueCodec.WriteTable(w, t);

    private static bool ValidName(string s) => s.Length > 0;

    private static T? CheckEnum<T>(ref PacketReader r, byte raw) where T : struct, Enum
    {
        var value = (T)(object)raw;
        if (!Enum.IsDefined(value)) { r.Fail(); return null; }
        return value;
    }
}
