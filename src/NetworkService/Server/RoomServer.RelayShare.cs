namespace Brakmoor.NetworkService.Server;

// What one address may make the server send to the other members of its room, however many links it has. A
// member's queue is its own budget (a peer that does not read is dropped), so the members behind one address
// get a share of it: the budget over twice the room's places, so that all the others of a room together fill
// at most half of it. Streams are not queued but take the members' bandwidth: one address relays no more of
// them than one peer may send.
public sealed partial class RoomServer
{
    private readonly Dictionary<string, RelayShare> _relayShares = new(StringComparer.Ordinal);

    private sealed class RelayShare
    {
        public TokenBucket Bucket;
        public double Burst;
        public TokenBucket Streams;
    }

    private RelayShare ShareOf(RoomMember sender)
    {
        var address = sender.Peer.Address;
        if (!_relayShares.TryGetValue(address, out var share)) _relayShares[address] = share = new RelayShare();
        return share;
    }

    /// <summary>
    /// Takes <paramref name="bytes"/> of reliable traffic sent on behalf of <paramref name="sender"/> from its
    /// address's share; false when the share is spent. The share comes back at half its size per second.
    /// </summary>
    private bool TakeRelay(ServerRoom room, RoomMember sender, int bytes)
    {
        var share = ShareOf(sender);
        // Never below one message of the largest size a peer may send, which must always go through on its own.
        share.Burst = Math.Max(Options.MaxPeerQueueBytes / (2.0 * Math.Max(1, room.MaxPlayers)), Options.MaxPacketBytes + 64.0);
        return share.Bucket.Take(bytes, _now, share.Burst / 2, share.Burst);
    }

    /// <summary>Takes a stamped stream of <paramref name="bytes"/> from the address's stream share (one second at one peer's rate).</summary>
    private bool TakeStream(RoomMember sender, int bytes) =>
        ShareOf(sender).Streams.Take(bytes, _now, Options.BytesPerSecond, Options.BytesPerSecond);

    /// <summary>Forgets the shares of addresses with no link left whose share is whole again, as with connection rates.</summary>
    private void ForgetIdleRelayShares()
    {
        foreach (var (address, share) in _relayShares)
            if (!_perAddress.ContainsKey(address) && share.Bucket.IsFull(_now, share.Burst / 2, share.Burst)
                && share.Streams.IsFull(_now, Options.BytesPerSecond, Options.BytesPerSecond))
                _relayShares.Remove(address);
    }
}
