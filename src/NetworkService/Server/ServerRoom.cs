using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Server;

internal sealed class ServerPeer(int id)
{
    public int Id { get; } = id;
    public bool Greeted { get; set; }
    public string Region { get; set; } = "";
    public string NickName { get; set; } = "";
    public int BadPackets { get; set; }
    public ServerRoom? Room { get; set; }
    public RoomMember? Member { get; set; }
}

internal sealed class RoomMember(ServerPeer peer, int actor, string nickName)
{
    public ServerPeer Peer { get; } = peer;
    public int Actor { get; } = actor;
    public string NickName { get; } = nickName;
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
}

/// <summary>An instance or a buffered call, kept in arrival order and replayed to late joiners.</summary>
internal sealed class CacheEntry(int viewId, int sender, ServerMessage message, bool isInstance)
{
    public int ViewId { get; } = viewId;
    public int Sender { get; } = sender;
    public ServerMessage Message { get; } = message;
    public bool IsInstance { get; } = isInstance;
}

internal sealed class ServerRoom(string name, int maxPlayers, RoomOptions options)
{
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public bool CleanupCacheOnLeave { get; } = options.CleanupCacheOnLeave;
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public HashSet<string> LobbyKeys { get; } = new(StringComparer.Ordinal);
    /// <summary>In join order; actor numbers only grow, so the first is the lowest.</summary>
    public List<RoomMember> Members { get; } = new();
    public int NextActor { get; set; } = 1;
    public List<CacheEntry> Cache { get; } = new();
    public Dictionary<int, CacheEntry> Instances { get; } = new();
    public int BufferedCalls { get; set; }

    public int MasterActor => Members.Count == 0 ? 0 : Members[0].Actor;

    public RoomMember? Find(int actor) => Members.Find(m => m.Actor == actor);

    /// <summary>Fixed views (below 1000) are the master's; the others belong to their creator.</summary>
    public int OwnerOf(int viewId)
    {
        if (viewId < 1000) return MasterActor;
        return Instances.TryGetValue(viewId, out var e) ? e.Sender : viewId / 1000;
    }

    public void PurgeView(int viewId)
    {
        BufferedCalls -= Cache.Count(e => e.ViewId == viewId && !e.IsInstance);
        Cache.RemoveAll(e => e.ViewId == viewId);
        Instances.Remove(viewId);
    }

    public RoomListing ToListing()
    {
        var listed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var k in LobbyKeys)
            if (Properties.TryGetValue(k, out var v)) listed[k] = v;
        return new RoomListing(Name, Members.Count, MaxPlayers, IsOpen, listed);
    }

    public RoomSnapshot ToSnapshot(int localActor) => new(
        Name, MaxPlayers, IsOpen, IsVisible, CleanupCacheOnLeave, localActor, MasterActor,
        Members.Select(m => new PlayerData(m.Actor, m.NickName, new Dictionary<string, object?>(m.Properties, StringComparer.Ordinal))).ToArray(),
        new Dictionary<string, object?>(Properties, StringComparer.Ordinal), LobbyKeys.ToArray());
}
