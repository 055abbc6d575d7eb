using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

// The lobby list: within a byte bound (shared fairly by the addresses that created the rooms, the most recently
// active first) and sent to the lobby at most every LobbyUpdateSeconds, and a long list less often still (within
// LobbyBytesPerSecond), so churn in the rooms cannot multiply into the lobby's traffic: any change in any listed
// room sends the whole list to every player in the lobby.
public sealed partial class RoomServer
{
    private RoomListing[]? _listings;
    private bool _lobbyDirty;
    private double _lastLobby = double.NegativeInfinity;
    private int _lastSentBytes;
    // What each lobby player may still be sent at once; it grows back at LobbyBytesPerSecond.
    private double _lobbyCredit = double.PositiveInfinity;
    private double _lobbyCreditAt;

    private void MarkLobbyDirty()
    {
        _lobbyDirty = true;
        _listings = null;
    }

    private bool LobbyDue => _lobbyDirty && _now >= _lastLobby + Options.LobbyUpdateSeconds && LobbyCredit() >= _lastSentBytes;

    private double LobbyCredit()
    {
        var burst = 2.0 * Options.MaxLobbyListBytes;
        _lobbyCredit = Math.Min(burst, _lobbyCredit + Math.Max(0, _now - _lobbyCreditAt) * Options.LobbyBytesPerSecond);
        _lobbyCreditAt = _now;
        return _lobbyCredit;
    }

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
        // The next list is judged by this one's size, so that a list is not built afresh at every poll to weigh it.
        _lastSentBytes = _writer.Span.Length;
        _lobbyCredit -= _lastSentBytes;
        foreach (var p in _peers.Values)
            if (p.Greeted && p.Room is null) Queue(p, _writer.Span, DeliveryChannel.Reliable);
    }
}
