/*
 * Builds a packet in one byte array that grows on demand: every write reserves its bytes through
 * Grow and fills the span it gets back. Integers and lengths go out as varints and floats as
 * little-endian, the layout PacketReader expects. Reset starts the next packet in the same array,
 * so what Span returns must be used or copied before the writer is used again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brakmoor.NetworkService.Protocol;

/// <summary>Growable little-endian writer; reused per sender to avoid garbage.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer;
    private int _length;

    public PacketWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length => _length;
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);
    public byte[] ToArray() => Span.ToArray();

    /// <summary>A NaN or infinite float or double was written since the last <see cref="Reset"/>.</summary>
    public bool WroteNonFinite { get; private set; }

    public void Reset()
    {
        _length = 0;
        WroteNonFinite = false;
    }

    /// <summary>
    /// Reserves count bytes at the end and returns them for the caller to fill completely: after a
    /// Reset they still hold the previous packet's bytes.
    /// </summary>
    private Span<byte> Grow(int count)
    {
        // Doubling keeps small writes cheap, and the larger bound covers one big write: with 250
        // of 256 bytes used, 600 more give an array of 850.
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            // Low seven bits first, with the high bit meaning more follow: 300 goes out as AC 02.
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>Zig-zag so small negative numbers stay short.</summary>
    public void WriteVarInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    public void WriteFloat(float value)
    {
        if (!float.IsFinite(value)) WroteNonFinite = true;
        BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);
    }

    public void WriteDouble(double value)
    {
        if (!double.IsFinite(value)) WroteNonFinite = true;
        BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);
    }

    public void WriteString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    /// <summary>Bytes already in wire form, without a length.</summary>
    public void WriteRaw(ReadOnlySpan<byte> value) => value.CopyTo(Grow(value.Length));

    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        WriteVarUInt((uint)value.Length);
        value.CopyTo(Grow(value.Length));
    }

    public void WriteVector3(NetVector3 v)
    {
        WriteFloat(v.X); WriteFloat(v.Y); WriteFloat(v.Z);
    }

    public void WriteQuaternion(NetQuaternion q)
    {
        WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W);
    }
}
