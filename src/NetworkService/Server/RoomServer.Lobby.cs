using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

// The lobby list: within a byte bound (shared fairly by the addresses that created the rooms, the most recently
// active first) and sent to the lobby at most every LobbyUpdateSeconds, so churn in the rooms cannot multiply
// into the lobby's traffic.
public sealed partial class RoomServer
{
    private RoomListing[]? _listings;
    private bool _lobbyDirty;
    private double _lastLobby = double.NegativeInfinity;

    private void MarkLobbyDirty()
    {
        _lobbyDirty = true;
        _listings = null;
    }

    private bool LobbyDue => _lobbyDirty && _now >= _lastLobby + Options.LobbyUpdateSeconds;

    private RoomListing[] Listings() => _listings ??= BuildListings();

    /// <summary>
    /// The rooms listed within the byte bound, taken in turns by creating address (the address with the latest
    /// activity first), each address's rooms most recently active first: an address with many busy rooms gets no
    /// more than its turns while other addresses' rooms are left out. An address whose next room does not fit has
    /// had its turns.
    /// </summary>
    private RoomListing[] BuildListings()
    {
        var turns = _roomOrder.Where(r => r.IsVisible)
            .GroupBy(r => r.CreatorAddress, StringComparer.Ordinal)
            .Select(g => new Queue<ServerRoom>(g.OrderByDescending(r => r.LastActive)))
            .OrderByDescending(q => q.Peek().LastActive)
            .ToList();
        var kept = new HashSet<ServerRoom>();
        var bytes = 0;
        while (turns.Count > 0)
        {
            for (var i = 0; i < turns.Count;)
            {
                if (kept.Count >= ProtocolLimits.MaxRoomsListed) return Ordered(kept);
                var room = turns[i].Dequeue();
                var fits = bytes + room.ListingBytes <= Options.MaxLobbyListBytes;
                if (fits)
                {
                    kept.Add(room);
                    bytes += room.ListingBytes;
                }
                if (!fits || turns[i].Count == 0) turns.RemoveAt(i);
                else i++;
            }
        }
        return Ordered(kept);
    }

    /// <summary>Shown in the order the rooms opened, whichever were kept.</summary>
    private RoomListing[] Ordered(HashSet<ServerRoom> kept) => _roomOrder.Where(kept.Contains).Select(r => r.ToListing()).ToArray();

    private void BroadcastLobby()
    {
        _lobbyDirty = false;
        _lastLobby = _now;
        MessageCodec.Encode(_writer, new LobbyMessage(Listings(), PlayersOnline));
        foreach (var p in _peers.Values)
            if (p.Greeted && p.Room is null) Queue(p, _writer.Span, DeliveryChannel.Reliable);
    }
}
