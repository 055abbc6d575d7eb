namespace Brakmoor.NetworkService.Server;

// What one address may make the server queue for the other members of its room. A member's queue is its own
// budget (a peer that does not read is dropped), so the members behind one address get a share of it: the
// budget over twice the room's places, so that all the others of a room together fill at most half of it.
public sealed partial class RoomServer
{
    private readonly Dictionary<string, RelayShare> _relayShares = new(StringComparer.Ordinal);

    private sealed class RelayShare
    {
        public TokenBucket Bucket;
        public double Burst;
    }

    /// <summary>
    /// Takes <paramref name="bytes"/> of reliable traffic sent on behalf of <paramref name="sender"/> from its
    /// address's share; false when the share is spent. The share comes back at half its size per second.
    /// </summary>
    private bool TakeRelay(ServerRoom room, RoomMember sender, int bytes)
    {
        var address = sender.Peer.Address;
        if (!_relayShares.TryGetValue(address, out var share)) _relayShares[address] = share = new RelayShare();
        // Never below one message of the largest size a peer may send, which must always go through on its own.
        share.Burst = Math.Max(Options.MaxPeerQueueBytes / (2.0 * Math.Max(1, room.MaxPlayers)), Options.MaxPacketBytes + 64);
        return share.Bucket.Take(bytes, _now, share.Burst / 2, share.Burst);
    }

    /// <summary>Forgets the shares of addresses with no link left whose share is whole again, as with connection rates.</summary>
    private void ForgetIdleRelayShares()
    {
        foreach (var (address, share) in _relayShares)
            if (!_perAddress.ContainsKey(address) && share.Bucket.IsFull(_now, share.Burst / 2, share.Burst))
                _relayShares.Remove(address);
    }
}
