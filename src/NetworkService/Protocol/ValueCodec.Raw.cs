namespace Brakmoor.NetworkService.Protocol;

/// <summary>
/// One value kept in its wire form. The server stores and relays values this way: it checks them once on
/// arrival and never decodes them, so what it holds costs what was sent.
/// </summary>
public sealed class RawValue(byte[] bytes) : IEquatable<RawValue>
{
    public byte[] Bytes { get; } = bytes;
    public int Length => Bytes.Length;
    public bool IsTrue => Bytes is [(byte)ValueCodec.Tag.True];

    /// <summary>The value as an int, when it is one.</summary>
    public int? AsInt()
    {
        if (Bytes.Length < 2 || Bytes[0] != (byte)ValueCodec.Tag.Int) return null;
        var r = new PacketReader(Bytes.AsSpan(1));
        var v = r.ReadVarInt();
        return r.Failed ? null : v;
    }

    public bool Equals(RawValue? other) => other is not null && Bytes.AsSpan().SequenceEqual(other.Bytes);
    public override bool Equals(object? obj) => Equals(obj as RawValue);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.AddBytes(Bytes);
        return h.ToHashCode();
    }
}

public static partial class ValueCodec
{
    /// <summary>Checks one value with the same bounds as <see cref="Read"/> and keeps its bytes; a null stays null (it removes a key).</summary>
    public static RawValue? ReadRaw(ref PacketReader r, int depth = 0)
    {
        var start = r.Position;
        Skip(ref r, depth);
        var bytes = r.ReadSince(start);
        return r.Failed || bytes is [(byte)Tag.Null] ? null : new RawValue(bytes.ToArray());
    }

    /// <summary>Checks a value array as <see cref="ReadArray"/> would read it, allocating nothing for flat values.</summary>
    public static void SkipArray(ref PacketReader r, int depth = 0)
    {
        var n = r.ReadCount(ProtocolLimits.MaxArrayLength);
        for (var i = 0; i < n && !r.Failed; i++) Skip(ref r, depth);
    }

    /// <summary>Walks one value without decoding it: same tags, bounds, depth and finiteness as <see cref="Read"/>.</summary>
    public static void Skip(ref PacketReader r, int depth = 0)
    {
        if (depth > ProtocolLimits.MaxValueDepth) { r.Fail(); return; }
        var tag = (Tag)r.ReadByte();
        if (r.Failed) return;
        switch (tag)
        {
            case Tag.Null or Tag.True or Tag.False: return;
            case Tag.Int or Tag.Player: r.ReadVarInt(); return;
            case Tag.Float: r.ReadFloat(); return;
            case Tag.Double: r.ReadDouble(); return;
            case Tag.String: r.SkipString(ProtocolLimits.MaxStringChars); return;
            case Tag.Bytes: r.Take(r.ReadCount(ProtocolLimits.MaxPacketBytes)); return;
            case Tag.Vector3: r.ReadFloat(); r.ReadFloat(); r.ReadFloat(); return;
            case Tag.Quaternion: r.ReadFloat(); r.ReadFloat(); r.ReadFloat(); r.ReadFloat(); return;
            case Tag.IntArray:
            {
                var n = r.ReadCount(ProtocolLimits.MaxArrayLength);
                for (var i = 0; i < n && !r.Failed; i++) r.ReadVarInt();
                return;
            }
            case Tag.FloatArray:
            {
                var n = r.ReadCount(ProtocolLimits.MaxArrayLength);
                for (var i = 0; i < n && !r.Failed; i++) r.ReadFloat();
                return;
            }
            case Tag.StringArray:
            {
                var n = r.ReadCount(ProtocolLimits.MaxArrayLength);
                for (var i = 0; i < n && !r.Failed; i++) r.SkipString(ProtocolLimits.MaxStringChars);
                return;
            }
            case Tag.ObjectArray: SkipArray(ref r, depth + 1); return;
            case Tag.Table:
            {
                // Nested tables are rare (never in a stream): the keys are read to refuse duplicates as the decoder does.
                var n = r.ReadCount(ProtocolLimits.MaxProperties);
                var keys = new HashSet<string>(StringComparer.Ordinal);
                for (var i = 0; i < n && !r.Failed; i++)
                {
                    var key = r.ReadString(ProtocolLimits.MaxKeyChars);
                    Skip(ref r, depth + 1);
                    if (key.Length == 0 || !keys.Add(key)) r.Fail();
                }
                return;
            }
            default:
                r.Fail();
                return;
        }
    }
}
