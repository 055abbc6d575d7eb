using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

// The lobby list: within a byte bound (the most recently active rooms are the ones kept) and sent to the lobby
// at most every LobbyUpdateSeconds, so churn in the rooms cannot multiply into the lobby's traffic.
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

    private RoomListing[] BuildListings()
    {
        var kept = new HashSet<ServerRoom>();
        var bytes = 0;
        foreach (var room in _roomOrder.Where(r => r.IsVisible).OrderByDescending(r => r.LastActive))
        {
            var size = room.ListingBytes;
            if (bytes + size > Options.MaxLobbyListBytes || kept.Count >= ProtocolLimits.MaxRoomsListed) break;
            kept.Add(room);
            bytes += size;
        }
        // Shown in the order the rooms opened, whichever were kept.
        return _roomOrder.Where(kept.Contains).Select(r => r.ToListing()).ToArray();
    }

    private void BroadcastLobby()
    {
        _lobbyDirty = false;
        _lastLobby = _now;
        MessageCodec.Encode(_writer, new LobbyMessage(Listings(), PlayersOnline));
        foreach (var p in _peers.Values)
            if (p.Greeted && p.Room is null) Queue(p, _writer.Span, DeliveryChannel.Reliable);
    }
}
