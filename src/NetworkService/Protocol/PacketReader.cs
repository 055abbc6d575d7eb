using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Brakmoor.NetworkService.Protocol;

/// <summary>How a reader treats the values it meets.</summary>
[Flags]
public enum ReadOptions
{
    None = 0,
    /// <summary>A float or double that is NaN or infinite fails the packet.</summary>
    FiniteOnly = 1,
    /// <summary>Values are checked and kept as their wire bytes (<see cref="RawValue"/>), not decoded.</summary>
    RawValues = 2,
}

/// <summary>
/// Reader that never throws: a read past the end or an out-of-bound value sets <see cref="Failed"/>
/// and returns a default, so a decoder checks once at the end.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public PacketReader(ReadOnlySpan<byte> data, ReadOptions options = ReadOptions.None)
    {
        _data = data;
        _pos = 0;
        Failed = false;
        Options = options;
    }

    public readonly ReadOptions Options { get; }
    public bool Failed { get; private set; }
    public readonly int Remaining => _data.Length - _pos;
    public readonly bool AtEnd => _pos == _data.Length;
    public readonly int Position => _pos;

    /// <summary>The bytes read since <paramref name="start"/> (a <see cref="Position"/>).</summary>
    public readonly ReadOnlySpan<byte> ReadSince(int start) => _data[start.._pos];

    public void Fail() => Failed = true;

    public ReadOnlySpan<byte> Take(int count)
    {
        if (Failed || count < 0 || count > Remaining)
        {
            Failed = true;
            return default;
        }
        var s = _data.Slice(_pos, count);
        _pos += count;
        return s;
    }

    public byte ReadByte()
    {
        var s = Take(1);
        return s.IsEmpty ? (byte)0 : s[0];
    }

    public bool ReadBool()
    {
        var b = ReadByte();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public uint ReadVarUInt()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            if (Failed) return 0;
            if (shift == 28 && b > 0x0F) { Failed = true; return 0; }
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        Failed = true;
        return 0;
    }

    public int ReadVarInt()
    {
        var raw = ReadVarUInt();
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    /// <summary>A length prefix no larger than <paramref name="max"/> nor the bytes left (each element takes at least one byte).</summary>
    public int ReadCount(int max)
    {
        var n = ReadVarUInt();
        if (n > (uint)max || n > (uint)Remaining) { Failed = true; return 0; }
        return (int)n;
    }

    public float ReadFloat()
    {
        var s = Take(4);
        var v = s.IsEmpty ? 0f : BinaryPrimitives.ReadSingleLittleEndian(s);
        if ((Options & ReadOptions.FiniteOnly) != 0 && !float.IsFinite(v)) Failed = true;
        return v;
    }

    public double ReadDouble()
    {
        var s = Take(8);
        var v = s.IsEmpty ? 0d : BinaryPrimitives.ReadDoubleLittleEndian(s);
        if ((Options & ReadOptions.FiniteOnly) != 0 && !double.IsFinite(v)) Failed = true;
        return v;
    }

    /// <summary>UTF-8 text of at most <paramref name="maxChars"/> UTF-16 units; invalid UTF-8 fails.</summary>
    public string ReadString(int maxChars)
    {
        var byteCount = ReadCount(maxChars * 3);
        var s = Take(byteCount);
        if (Failed) return "";
        if (!Utf8.IsValid(s)) { Failed = true; return ""; }
        var text = Encoding.UTF8.GetString(s);
        if (text.Length > maxChars) { Failed = true; return ""; }
        return text;
    }

    /// <summary>Checks a string as <see cref="ReadString"/> does, without making it.</summary>
    public void SkipString(int maxChars)
    {
        var s = Take(ReadCount(maxChars * 3));
        if (Failed) return;
        if (!Utf8.IsValid(s) || Encoding.UTF8.GetCharCount(s) > maxChars) Failed = true;
    }

    public byte[] ReadBytes(int max)
    {
        var n = ReadCount(max);
        var s = Take(n);
        return Failed ? [] : s.ToArray();
    }

    public NetVector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());
    public NetQuaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());
}
