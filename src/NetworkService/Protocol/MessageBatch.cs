namespace Brakmoor.NetworkService.Protocol;

/// <summary>
/// Collects small messages into one packet: the batch type, then each message with its length. A batch of one
/// goes out as that message alone. Reused, so building packets makes no garbage.
/// </summary>
public sealed class BatchWriter
{
    private readonly PacketWriter _w = new(ProtocolLimits.MaxDatagramBytes + 8);
    private int _firstStart;

    public int Count { get; private set; }

    /// <summary>The packet to send: the one message itself, or the whole batch.</summary>
    public ReadOnlySpan<byte> Packet => Count == 1 ? _w.Span[_firstStart..] : _w.Span;

    /// <summary>Bytes a message of this length takes in a batch besides itself (at most 3 for a datagram).</summary>
    public static int Overhead(int length) => length < 0x80 ? 1 : length < 0x4000 ? 2 : 3;

    /// <summary>Adds the message if the packet stays within one datagram; false when it is full.</summary>
    public bool TryAdd(ReadOnlySpan<byte> message)
    {
        var start = Count == 0 ? 1 : _w.Length;
        if (start + Overhead(message.Length) + message.Length > ProtocolLimits.MaxDatagramBytes) return false;
        if (Count == 0)
        {
            _w.Reset();
            _w.WriteByte((byte)MessageType.Batch);
        }
        _w.WriteVarUInt((uint)message.Length);
        if (Count == 0) _firstStart = _w.Length;
        _w.WriteRaw(message);
        Count++;
        return true;
    }

    public void Clear() => Count = 0;
}

/// <summary>Splits a received packet into its messages; a packet that is not a batch is one message.</summary>
public ref struct BatchReader
{
    private PacketReader _r;
    private ReadOnlySpan<byte> _single;
    private readonly bool _isBatch;

    public BatchReader(ReadOnlySpan<byte> packet)
    {
        _isBatch = !packet.IsEmpty && packet[0] == (byte)MessageType.Batch;
        _r = new PacketReader(_isBatch ? packet[1..] : default);
        _single = _isBatch ? default : packet;
        // An empty packet or a batch of nothing is malformed.
        if (packet.Length <= 1 && (_isBatch || packet.IsEmpty)) _r.Fail();
    }

    /// <summary>The framing was broken; the messages before the break were returned.</summary>
    public readonly bool Failed => _r.Failed;

    /// <summary>The next message, or false at the end (or at a framing error, see <see cref="Failed"/>).</summary>
    public bool Next(out ReadOnlySpan<byte> message)
    {
        if (!_isBatch)
        {
            message = _single;
            _single = default;
            return !message.IsEmpty;
        }
        message = default;
        if (_r.Failed || _r.AtEnd) return false;
        var n = _r.ReadCount(int.MaxValue);
        message = _r.Take(n);
        if (_r.Failed || n == 0)
        {
            _r.Fail();
            return false;
        }
        return true;
    }
}
