using System.Text;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Server;

/// <summary>Tokens that refill at a steady rate up to a burst; a message or byte takes one each.</summary>
internal struct TokenBucket
{
    private double _tokens;
    private double _last;
    private bool _started;

    /// <summary>Whether the bucket has refilled to its burst by <paramref name="now"/> (an untouched one is full).</summary>
    public readonly bool IsFull(double now, double rate, double burst) => !_started || _tokens + Math.Max(0, now - _last) * rate >= burst;

    public bool Take(double amount, double now, double rate, double burst)
    {
        if (!_started)
        {
            _started = true;
            _tokens = burst;
            _last = now;
        }
        _tokens = Math.Min(burst, _tokens + Math.Max(0, now - _last) * rate);
        _last = now;
        if (_tokens < amount) return false;
        _tokens -= amount;
        return true;
    }
}

internal sealed class ServerPeer(int id, string address, double connectedAt)
{
    public int Id { get; } = id;
    public string Address { get; } = address;
    public double ConnectedAt { get; } = connectedAt;
    public bool Greeted { get; set; }
    public string Region { get; set; } = "";
    public ServerRoom? Room { get; set; }
    public RoomMember? Member { get; set; }

    public TokenBucket Messages;
    public TokenBucket Bytes;
    private double _strikes;
    private double _strikeAt;

    /// <summary>Set when the peer is to be dropped; nothing more is read from it or sent to it.</summary>
    public bool Dropping { get; set; }
    public ErrorCode DropCode { get; set; }
    public string DropReason { get; set; } = "";

    public BatchWriter? ReliableOut;
    public BatchWriter? StreamOut;
    public bool SendPending;
    /// <summary>The transport's queue for this peer when last looked at, and the reliable bytes handed to it since.</summary>
    public long Queued;
    public long HandedSinceCheck;

    /// <summary>Adds a strike (one is forgiven per second) and gives the count.</summary>
    public double Strike(double now)
    {
        _strikes = Math.Max(0, _strikes - Math.Max(0, now - _strikeAt)) + 1;
        _strikeAt = now;
        return _strikes;
    }
}

internal sealed class RoomMember(ServerPeer peer, int actor, string nickName)
{
    public ServerPeer Peer { get; } = peer;
    public int Actor { get; } = actor;
    public string NickName { get; } = nickName;
    /// <summary>The name as drawn, which no other member's may equal.</summary>
    public string NickKey { get; } = NickNames.VisibleKey(nickName);
    /// <summary>Values are the <see cref="RawValue"/>s as received.</summary>
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public int PropertyBytes { get; set; }
    /// <summary>This member's part of the room's cache, held against its share of the room's budgets.</summary>
    public CacheShare Share { get; } = new(actor);
    public int Instances => Share.Instances;
    public int BufferedCalls => Share.BufferedCalls;
    public int CacheBytes => Share.CacheBytes;
}

/// <summary>
/// What one member holds of its room's cache. Entries outlive their sender when the room keeps a leaver's
/// objects, so they hold this and not the member: through the member each kept its player's link, batches and
/// property table, some 3 KB that no budget counted, for every leaver with one buffered call left behind.
/// </summary>
internal sealed class CacheShare(int actor)
{
    public int Actor { get; } = actor;
    public int Instances { get; set; }
    public int BufferedCalls { get; set; }
    public int CacheBytes { get; set; }
}

/// <summary>An instance or a buffered call, kept encoded in arrival order and replayed to late joiners as it is.</summary>
internal sealed class CacheEntry(int viewId, RoomMember holder, byte[] message, bool isInstance)
{
    public int ViewId { get; } = viewId;
    /// <summary>The share it takes: the sender's, still after that member left.</summary>
    public CacheShare Holder { get; } = holder.Share;
    public int Sender => Holder.Actor;
    public byte[] Message { get; } = message;
    public bool IsInstance { get; } = isInstance;
}

internal sealed class ServerRoom(string name, int maxPlayers, RoomOptions options, string creatorAddress)
{
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public string CreatorAddress { get; } = creatorAddress;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public bool CleanupCacheOnLeave { get; } = options.CleanupCacheOnLeave;
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public int PropertyBytes { get; private set; }
    public HashSet<string> LobbyKeys { get; } = new(StringComparer.Ordinal);
    /// <summary>In join order: the first is the master.</summary>
    public List<RoomMember> Members { get; } = new();
    public int NextActor { get; set; } = 1;
    public List<CacheEntry> Cache { get; } = new();
    public int CacheBytes { get; private set; }
    public Dictionary<int, CacheEntry> Instances { get; } = new();
    /// <summary>Entries in the cache per view.</summary>
    private readonly Dictionary<int, int> _entriesPerView = new();
    public int BufferedCalls { get; private set; }
    /// <summary>Server clock of the last message from a member, a join or a leave.</summary>
    public double LastActive { get; set; }
    /// <summary>Open calls per sender and target player.</summary>
    public Dictionary<(int From, int To), TokenBucket> OpenCalls { get; } = new();

    /// <summary>Everything the room holds, in encoded bytes.</summary>
    public long HeldBytes => PropertyBytes + CacheBytes + Members.Sum(m => (long)m.PropertyBytes);

    public int MasterActor => Members.Count == 0 ? 0 : Members[0].Actor;

    public RoomMember? Find(int actor) => Members.Find(m => m.Actor == actor);

    /// <summary>Fixed views (below 1000) are the master's; the others belong to their creator.</summary>
    public int OwnerOf(int viewId)
    {
        if (viewId < 1000) return MasterActor;
        return Instances.TryGetValue(viewId, out var e) ? e.Sender : viewId / 1000;
    }

    /// <summary>Bytes one key and value take as sent (key, its length, the value).</summary>
    public static int EntryBytes(string key, object? value) =>
        Encoding.UTF8.GetByteCount(key) + 1 + (value is RawValue raw ? raw.Length : 1);

    /// <summary>The size of <paramref name="table"/> once <paramref name="changes"/> are applied (a null value removes).</summary>
    public static int SizeAfter(Dictionary<string, object?> table, int size, IEnumerable<KeyValuePair<string, object?>> changes, Func<string, bool>? only = null)
    {
        foreach (var (k, v) in changes)
        {
            if (only is not null && !only(k)) continue;
            if (table.TryGetValue(k, out var old)) size -= EntryBytes(k, old);
            if (v is not null) size += EntryBytes(k, v);
        }
        return size;
    }

    public static int CountAfter(Dictionary<string, object?> table, IEnumerable<KeyValuePair<string, object?>> changes) =>
        table.Count + changes.Count(kv => kv.Value is not null && !table.ContainsKey(kv.Key)) - changes.Count(kv => kv.Value is null && table.ContainsKey(kv.Key));

    public int LobbyBytes => LobbyKeys.Sum(k => Properties.TryGetValue(k, out var v) ? EntryBytes(k, v) : 0);

    /// <summary>Applies changes to the room's table (or a member's) and keeps its byte count.</summary>
    public void Apply(RoomMember? member, IEnumerable<KeyValuePair<string, object?>> changes)
    {
        var table = member?.Properties ?? Properties;
        var size = SizeAfter(table, member?.PropertyBytes ?? PropertyBytes, changes);
        foreach (var (k, v) in changes)
        {
            if (v is null) table.Remove(k);
            else table[k] = v;
        }
        if (member is null) PropertyBytes = size;
        else member.PropertyBytes = size;
    }

    public void AddToCache(CacheEntry entry)
    {
        Cache.Add(entry);
        if (entry.IsInstance) Instances[entry.ViewId] = entry;
        Tally(entry, 1);
    }

    /// <summary>
    /// Takes a view's instance and calls out of the cache. A view that holds nothing costs no walk: anyone may
    /// destroy views of their own that hold nothing, as often as they may send, and each walk of a full cache
    /// cost ten times the rest of the destroy.
    /// </summary>
    public void PurgeView(int viewId)
    {
        if (_entriesPerView.ContainsKey(viewId)) RemoveFromCache(e => e.ViewId == viewId);
    }

    public void RemoveFromCache(Predicate<CacheEntry> match)
    {
        foreach (var e in Cache)
        {
            if (!match(e)) continue;
            if (e.IsInstance) Instances.Remove(e.ViewId);
            Tally(e, -1);
        }
        Cache.RemoveAll(match);
    }

    /// <summary>Keeps the room's counts and its holder's.</summary>
    private void Tally(CacheEntry e, int sign)
    {
        var left = _entriesPerView.GetValueOrDefault(e.ViewId) + sign;
        if (left > 0) _entriesPerView[e.ViewId] = left;
        else _entriesPerView.Remove(e.ViewId);
        CacheBytes += sign * e.Message.Length;
        e.Holder.CacheBytes += sign * e.Message.Length;
        if (e.IsInstance) e.Holder.Instances += sign;
        else
        {
            BufferedCalls += sign;
            e.Holder.BufferedCalls += sign;
        }
    }

    public RoomListing ToListing()
    {
        var listed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var k in LobbyKeys)
            if (Properties.TryGetValue(k, out var v)) listed[k] = v;
        return new RoomListing(Name, Members.Count, MaxPlayers, IsOpen, listed);
    }

    /// <summary>Encoded size of this room's lobby listing (name, counts, flags, listed table).</summary>
    public int ListingBytes => Encoding.UTF8.GetByteCount(Name) + 16 + LobbyBytes;

    public RoomSnapshot ToSnapshot(int localActor) => new(
        Name, MaxPlayers, IsOpen, IsVisible, CleanupCacheOnLeave, localActor, MasterActor,
        Members.Select(m => new PlayerData(m.Actor, m.NickName, new Dictionary<string, object?>(m.Properties, StringComparer.Ordinal))).ToArray(),
        new Dictionary<string, object?>(Properties, StringComparer.Ordinal), LobbyKeys.ToArray());
}
