/*
 * Joins one server end to its client ends through queues and a shared link table. A client's
 * Connect enters the link in Links and queues a connect event; the server's Poll then asks its
 * handler whether to accept, and the answer lands in the client's own inbox for its next Poll.
 * Data and closes travel the same way, each tagged with the link id. Links decides who can still
 * send, while each client keeps its LinkId until it polls the close or disconnects itself. Nothing
 * is locked, so all ends must be used from one thread.
 */
namespace Brakmoor.NetworkService.Transport;

/// <summary>
/// A whole network in one process for tests: every send is queued and delivered only when the
/// receiving side polls. No threads and no timers, so a run is deterministic.
/// </summary>
public sealed class InMemoryNetwork
{
    /// <summary>
    /// Data and Channel matter only for Kind.Data and Reason only for Kind.Disconnect; the other
    /// entries carry fillers there.
    /// </summary>
    internal readonly Queue<(int Peer, Kind Kind, byte[] Data, DeliveryChannel Channel, LinkCloseReason Reason)> ServerInbox = new();
    internal readonly Dictionary<int, InMemoryClientTransport> Links = new();
    /// <summary>
    /// Ids start at 1 and are not reused, which leaves 0 for no link and -1 for a failed attempt.
    /// </summary>
    private int _nextPeer = 1;

    internal enum Kind { Connect, Data, Disconnect }

    internal InMemoryServerTransport? Server { get; private set; }

    /// <summary>Messages delivered in both directions, for tests that count traffic.</summary>
    public long Delivered { get; internal set; }

    /// <summary>
    /// Disposing the server frees the place, so a test can then create another.
    /// </summary>
    public InMemoryServerTransport CreateServer()
    {
        if (Server is not null) throw new InvalidOperationException("This network already has a server.");
        Server = new InMemoryServerTransport(this);
        return Server;
    }

    /// <summary>A client end; each has an address of its own unless <paramref name="address"/> names one to share.</summary>
    public InMemoryClientTransport CreateClient(string? address = null) => new(this, address ?? "mem-" + (++_clients).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Counts only clients made without an address, as ++ runs only then: the first is mem-1,
    /// whatever named ones came before.
    /// </summary>
    private int _clients;

    /// <summary>
    /// The link exists from here on, before the server has accepted it, so a client may send at
    /// once; its data queues behind the connect event.
    /// </summary>
    internal int OpenLink(InMemoryClientTransport client)
    {
        var id = _nextPeer++;
        Links[id] = client;
        ServerInbox.Enqueue((id, Kind.Connect, [], DeliveryChannel.Reliable, LinkCloseReason.Remote));
        return id;
    }

    /// <summary>
    /// Clients learn of the loss at their next poll. Clearing Links makes their sends vanish until
    /// then.
    /// </summary>
    internal void ServerGone()
    {
        Server = null;
        foreach (var (id, client) in Links.ToList())
            client.Closed(id, LinkCloseReason.Timeout, []);
        Links.Clear();
    }

    /// <summary>Cuts a client's link as a lost connection would: both sides see a time-out.</summary>
    public void Drop(InMemoryClientTransport client)
    {
        // A failed attempt's -1 is never in Links, so it ends here too, as does a second Drop of
        // the same link.
        var id = client.LinkId;
        if (id == 0 || !Links.Remove(id)) return;
        client.Closed(id, LinkCloseReason.Timeout, []);
        ServerInbox.Enqueue((id, Kind.Disconnect, [], DeliveryChannel.Reliable, LinkCloseReason.Timeout));
    }
}

public sealed class InMemoryServerTransport : IServerTransport
{
    private readonly InMemoryNetwork _net;

    internal InMemoryServerTransport(InMemoryNetwork net) => _net = net;

    public void Poll(IServerTransportHandler handler)
    {
        // Only what was queued before this poll, so a reply cannot loop within one poll.
        var count = _net.ServerInbox.Count;
        for (var i = 0; i < count && _net.ServerInbox.Count > 0; i++)
        {
            var (peer, kind, data, channel, reason) = _net.ServerInbox.Dequeue();
            switch (kind)
            {
                case InMemoryNetwork.Kind.Connect:
                    // The client may have disconnected, or been dropped, before this poll; the
                    // handler is then not asked.
                    if (!_net.Links.TryGetValue(peer, out var client)) break;
                    // An empty array is a refusal too. A refused peer gets no OnPeerConnected, and
                    // its client receives the bytes as the final message.
                    if (handler.CheckConnection(client.Address) is { } refusal)
                    {
                        _net.Links.Remove(peer);
                        client.Closed(peer, LinkCloseReason.ConnectFailed, refusal);
                        break;
                    }
                    handler.OnPeerConnected(peer, client.Address);
                    client.Accepted(peer);
                    break;
                case InMemoryNetwork.Kind.Data:
                    _net.Delivered++;
                    handler.OnData(peer, data, channel);
                    break;
                case InMemoryNetwork.Kind.Disconnect:
                    handler.OnPeerDisconnected(peer, reason);
                    break;
            }
        }
    }

    public void Send(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        // Copied because the span belongs to the caller and delivery comes later. Without a link
        // the data is dropped silently.
        if (_net.Links.TryGetValue(peer, out var client)) client.Enqueue(peer, data.ToArray(), channel);
    }

    public void Disconnect(int peer, ReadOnlySpan<byte> finalMessage)
    {
        // Removing the link first makes a repeated call do nothing. The server's own handler hears
        // of the close through the queue, in a later pass of Poll's loop or a later poll, with
        // reason Local.
        if (!_net.Links.Remove(peer, out var client)) return;
        client.Closed(peer, LinkCloseReason.Remote, finalMessage.ToArray());
        _net.ServerInbox.Enqueue((peer, InMemoryNetwork.Kind.Disconnect, [], DeliveryChannel.Reliable, LinkCloseReason.Local));
    }

    public void Flush() { }

    public long QueuedBytes(int peer) => _net.Links.TryGetValue(peer, out var client) ? client.PendingBytes : 0;

    public void Dispose() => _net.ServerGone();
}

public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork _net;
    private readonly Queue<(int Link, int Kind, byte[] Data, DeliveryChannel Channel, LinkCloseReason Reason)> _inbox = new();
    private const int KindConnected = 0, KindData = 1, KindClosed = 2;

    internal InMemoryClientTransport(InMemoryNetwork net, string address)
    {
        _net = net;
        Address = address;
    }

    /// <summary>The current link (the server's peer id), or 0.</summary>
    public int LinkId { get; private set; }

    /// <summary>Where the server sees this client come from.</summary>
    public string Address { get; }

    /// <summary>Bytes the server sent that this end has not polled yet.</summary>
    public long PendingBytes { get; private set; }

    public void Connect()
    {
        // Also holds off a new attempt while a close is still unpolled, since LinkId is reset only
        // by polling it or by Disconnect.
        if (LinkId != 0) return;
        if (_net.Server is null)
        {
            // The failure is queued rather than raised here, and LinkId becomes -1 so that Poll
            // takes the entry as belonging to the current attempt.
            _inbox.Enqueue((-1, KindClosed, [], DeliveryChannel.Reliable, LinkCloseReason.ConnectFailed));
            LinkId = -1;
            return;
        }
        LinkId = _net.OpenLink(this);
    }

    public void Disconnect()
    {
        var id = LinkId;
        LinkId = 0;
        // Dropping the unread events keeps the old link silent, and PendingBytes must go to 0 with
        // them.
        _inbox.Clear();
        PendingBytes = 0;
        // If the server closed the link first, Remove finds nothing and no second disconnect event
        // is queued.
        if (id > 0 && _net.Links.Remove(id))
            _net.ServerInbox.Enqueue((id, InMemoryNetwork.Kind.Disconnect, [], DeliveryChannel.Reliable, LinkCloseReason.Remote));
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        // LinkId outlives a close by the server until it is polled, so Links is checked as well.
        if (LinkId > 0 && _net.Links.ContainsKey(LinkId))
            _net.ServerInbox.Enqueue((LinkId, InMemoryNetwork.Kind.Data, data.ToArray(), channel, LinkCloseReason.Remote));
    }

    public void Poll(IClientTransportHandler handler)
    {
        var count = _inbox.Count;
        // A handler may call Disconnect, which empties the inbox: with 3 events queued and a
        // disconnect in the first, the count alone would dequeue from an empty queue.
        for (var i = 0; i < count && _inbox.Count > 0; i++)
        {
            var (link, kind, data, channel, reason) = _inbox.Dequeue();
            // Subtracted before the link check, so that skipped data also leaves the count.
            if (kind == KindData) PendingBytes -= data.Length;
            if (link != LinkId) continue;
            switch (kind)
            {
                case KindConnected: handler.OnConnected(); break;
                case KindData: _net.Delivered++; handler.OnData(data, channel); break;
                case KindClosed:
                    // Reset before the handler runs, so that it can call Connect from within
                    // OnDisconnected.
                    LinkId = 0;
                    handler.OnDisconnected(reason, data);
                    break;
            }
        }
    }

    public void Flush() { }

    public void Dispose() => Disconnect();

    internal void Accepted(int link) => _inbox.Enqueue((link, KindConnected, [], DeliveryChannel.Reliable, LinkCloseReason.Remote));
    internal void Enqueue(int link, byte[] data, DeliveryChannel channel)
    {
        PendingBytes += data.Length;
        _inbox.Enqueue((link, KindData, data, channel, LinkCloseReason.Remote));
    }
    /// <summary>
    /// The final message is not added to PendingBytes, matching Poll, which subtracts only for
    /// KindData.
    /// </summary>
    internal void Closed(int link, LinkCloseReason reason, byte[] finalMessage) =>
        _inbox.Enqueue((link, KindClosed, finalMessage, DeliveryChannel.Reliable, reason));
}
