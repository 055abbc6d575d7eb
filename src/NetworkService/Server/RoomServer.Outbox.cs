using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

// What goes out: small messages are batched per peer until the end of the poll, big ones go alone
// on the reliable channel; a peer whose queue outgrows its budget is dropped rather than buffered for.
public sealed partial class RoomServer
{
    private readonly List<ServerPeer> _pending = new();
    private long _queuedBytes;
    private double _nextQueueSweep;

    private void Queue(ServerPeer p, ReadOnlySpan<byte> message, DeliveryChannel channel)
    {
        if (p.Dropping) return;
        var batch = channel == DeliveryChannel.Stream ? p.StreamOut ??= new BatchWriter() : p.ReliableOut ??= new BatchWriter();
        // What was queued on the other channel goes first, so the peer gets everything in the order it happened.
        var other = channel == DeliveryChannel.Stream ? p.ReliableOut : p.StreamOut;
        if (other is { Count: > 0 }) Send(p, other, channel == DeliveryChannel.Stream ? DeliveryChannel.Reliable : DeliveryChannel.Stream);
        if (!p.SendPending)
        {
            p.SendPending = true;
            _pending.Add(p);
        }
        if (batch.TryAdd(message)) return;
        if (batch.Count > 0)
        {
            Send(p, batch, channel);
            if (batch.TryAdd(message)) return;
        }
        // Too big to share a datagram: reliable messages go alone (the transport fragments them); a stream this
        // big was refused on arrival, so it cannot be here.
        if (channel == DeliveryChannel.Reliable || message.Length <= ProtocolLimits.MaxDatagramBytes)
            Handed(p, message, channel);
    }

    private void Send(ServerPeer p, BatchWriter batch, DeliveryChannel channel)
    {
        Handed(p, batch.Packet, channel);
        batch.Clear();
    }

    /// <summary>Gives a packet to the transport; once what was handed over since the last look could pass the budget, looks at once.</summary>
    private void Handed(ServerPeer p, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        _transport.Send(p.Id, packet, channel);
        if (channel == DeliveryChannel.Stream) return;
        p.HandedSinceCheck += packet.Length;
        if (p.Queued + p.HandedSinceCheck > Options.MaxPeerQueueBytes) CheckQueue(p);
    }

    private void FlushAll()
    {
        while (_pending.Count > 0)
        {
            // Dropping a peer here tells its room, which queues more: go round until nothing is left.
            var round = _pending.ToArray();
            _pending.Clear();
            foreach (var p in round)
            {
                p.SendPending = false;
                if (p.Dropping) continue;
                if (p.ReliableOut is { Count: > 0 } r) Send(p, r, DeliveryChannel.Reliable);
                if (p.StreamOut is { Count: > 0 } s) Send(p, s, DeliveryChannel.Stream);
                // Streams are not queued for a peer that does not acknowledge; reliable bytes are.
                if (p.HandedSinceCheck > 0) CheckQueue(p);
            }
            ProcessDrops();
        }
        if (_now >= _nextQueueSweep)
        {
            // Queues drain between sends; look at the quiet peers too so the server's total stays true. Once a
            // second is also when idle addresses are forgotten.
            _nextQueueSweep = _now + 1;
            foreach (var p in _peers.Values)
                if (!p.Dropping) CheckQueue(p);
            ProcessDrops();
            ForgetIdleAddresses();
            ForgetIdleRelayShares();
            ReportLeftOutLines();
        }
    }

    private void CheckQueue(ServerPeer p)
    {
        var queued = _transport.QueuedBytes(p.Id);
        p.HandedSinceCheck = 0;
        _queuedBytes += queued - p.Queued;
        p.Queued = queued;
        if (queued > Options.MaxPeerQueueBytes)
        {
            Log(p.Address, "peer " + Describe(p) + " dropped: " + Count(queued) + " bytes queued and not read");
            Drop(p, ErrorCode.ProtocolViolation, "Not reading what the server sends.");
        }
        else if (TotalBytes > Options.MaxServerBytes && queued > Options.MaxPeerQueueBytes / 8)
        {
            Log(p.Address, "peer " + Describe(p) + " dropped: the server is over its memory budget and " + Count(queued) + " bytes wait for it");
            Drop(p, ErrorCode.ServerFull, "The server is busy.");
        }
    }
}
