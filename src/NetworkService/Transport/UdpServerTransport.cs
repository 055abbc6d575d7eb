using System.Net;
using LiteNetLib;

namespace Brakmoor.NetworkService.Transport;

/// <summary>
/// UDP server end over LiteNetLib. Events are queued by the library's thread and raised inside
/// <see cref="Poll"/>; <see cref="Flush"/> triggers the send tick so a relay does not wait a full update period.
/// A send never throws: what the library cannot carry is dropped and counted.
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    public const string DefaultKey = "brakmoor-room";

    private static readonly byte[] ServerFull = Protocol.MessageCodec.Encode(new Protocol.RefusedMessage(Protocol.ErrorCode.ServerFull, "The server is full."));

    private readonly NetManager _manager;
    private readonly Dictionary<int, Link> _peers = new();
    private readonly int _maxPeers;
    private readonly int _maxMessageBytes;
    private readonly InboundFilter _filter;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly Queue<(double At, (IPAddress, int) Key, ulong Token, long Accept)> _forget = new();
    // The latest acceptance at each address and port with a token: a client connecting again keeps its token,
    // so only this tells a closed link's token from the new link's.
    private readonly Dictionary<(IPAddress, int), long> _accepts = new();
    private long _acceptCount;
    private IServerTransportHandler? _handler;

    /// <param name="maxMessageBytes">
    /// Largest reliable message either way. The library reassembles fragmented messages before anyone sees them,
    /// so this also bounds what one peer can make the server hold for a message in flight.
    /// </param>
    /// <param name="maxReceivedBytes">Largest message a client may send; fragments of bigger ones are dropped on arrival.</param>
    public UdpServerTransport(IPAddress bind, int port, int maxPeers = 1024, int maxMessageBytes = 256 * 1024,
        string key = DefaultKey, int disconnectTimeoutMs = 10000, int maxReceivedBytes = Protocol.ProtocolLimits.MaxPacketBytes)
    {
        _maxPeers = maxPeers;
        _maxMessageBytes = maxMessageBytes;
        _filter = new InboundFilter(FragmentsFor(maxReceivedBytes));
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request =>
        {
            // Every refusal is one datagram and leaves nothing behind. The library's other kind keeps a link for its
            // disconnect timeout, sending the refusal again every 300 ms until the client acknowledges it: one address
            // that never did, from 15,000 ports with their cookies, held 130 MB of the server and drew some thirty
            // datagrams a request. A client whose refusal is lost asks again and is answered again.
            if (!request.Data.TryGetString(out var given) || given != key || !request.Data.TryGetULong(out var token)) request.RejectForce();
            else if (!ReturnCheck.IsValid(request.Data.GetRemainingBytesSpan(), request.RemoteEndPoint)) request.RejectForce(ReturnCheck.Challenge(request.RemoteEndPoint));
            else if (_manager!.ConnectedPeersCount >= _maxPeers) request.RejectForce(ServerFull);
            else if (_handler?.CheckConnection(request.RemoteEndPoint.Address.ToString()) is { } refusal) request.RejectForce(refusal);
            else
            {
                // Known before the acceptance leaves, so the client's first datagram with the token is let in.
                var at = (request.RemoteEndPoint.Address, request.RemoteEndPoint.Port);
                _filter.Linked[at] = token;
                _accepts[at] = ++_acceptCount;
                if (request.Accept() is null)
                {
                    _filter.Linked.TryRemove(KeyValuePair.Create(at, token));
                    _accepts.Remove(at);
                }
            }
        };
        listener.PeerConnectedEvent += peer =>
        {
            var at = (peer.Address, peer.Port);
            _peers[peer.Id] = new Link(peer, _filter.Linked.GetValueOrDefault(at), _accepts.GetValueOrDefault(at));
            _handler?.OnPeerConnected(peer.Id, peer.Address.ToString());
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (!_peers.Remove(peer.Id, out var link)) return;
            // Kept a while: the library sends its closing notice again until the client answers, and the client takes
            // nothing without the token once linked.
            _forget.Enqueue((_clock.Elapsed.TotalSeconds + disconnectTimeoutMs / 1000.0, (peer.Address, peer.Port), link.Token, link.Accept));
            _handler?.OnPeerDisconnected(peer.Id, UdpClientTransport.MapReason(info.Reason));
        };
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var channel = method == DeliveryMethod.Sequenced ? DeliveryChannel.Stream : DeliveryChannel.Reliable;
            _handler?.OnData(peer.Id, reader.GetRemainingBytesSpan(), channel);
            reader.Recycle();
        };
        _manager = new NetManager(listener, _filter)
        {
            UpdateTime = 1,
            DisconnectTimeout = disconnectTimeoutMs,
            AutoRecycle = false,
            IPv6Enabled = false,
            MaxFragmentsCount = FragmentsFor(maxMessageBytes),
        };
        _filter.SendRaw = (datagram, to) => _manager.SendUnconnectedMessage(datagram, to);
        if (!_manager.Start(bind, IPAddress.IPv6None, port))
            throw new InvalidOperationException("Could not bind UDP " + bind + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The bound port (useful when started on port 0).</summary>
    public int Port => _manager.LocalPort;

    public void Poll(IServerTransportHandler handler)
    {
        _handler = handler;
        try { _manager.PollEvents(); }
        finally { _handler = null; }
        var now = _clock.Elapsed.TotalSeconds;
        while (_forget.TryPeek(out var gone) && gone.At <= now)
        {
            _forget.Dequeue();
            // Only if no newer link was accepted there since.
            if (_accepts.GetValueOrDefault(gone.Key) != gone.Accept) continue;
            _accepts.Remove(gone.Key);
            _filter.Linked.TryRemove(KeyValuePair.Create(gone.Key, gone.Token));
        }
    }

    /// <summary>Fragments the library may cut a message into (or take one apart from); its default is 65,535.</summary>
    internal static ushort FragmentsFor(int messageBytes) => (ushort)Math.Min(ushort.MaxValue, messageBytes / 900 + 2);

    /// <summary>Sends the library refused or that were too big for their channel.</summary>
    public long DroppedSends { get; private set; }

    public void Send(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        if (!_peers.TryGetValue(peer, out var link)) return;
        var p = link.Peer;
        var method = channel == DeliveryChannel.Stream ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
        if (data.Length > (channel == DeliveryChannel.Stream ? p.GetMaxSinglePacketSize(method) : _maxMessageBytes))
        {
            DroppedSends++;
            return;
        }
        try
        {
            p.Send(data, 0, method);
            if (channel == DeliveryChannel.Reliable) link.Handed(data.Length);
        }
        catch (Exception e) when (e is TooBigPacketException or InvalidOperationException or ArgumentException)
        {
            DroppedSends++;
        }
    }

    /// <summary>The packets waiting in the peer's reliable queue, each at its own size and what the library holds it in.</summary>
    public long QueuedBytes(int peer) => _peers.TryGetValue(peer, out var link) ? link.Queued() : 0;

    public void Disconnect(int peer, ReadOnlySpan<byte> finalMessage)
    {
        if (_peers.TryGetValue(peer, out var link)) _manager.DisconnectPeer(link.Peer, finalMessage);
    }

    public void Flush() => _manager.TriggerUpdate();

    /// <summary>
    /// A peer and the sizes of the reliable packets handed to the library for it, oldest first. The library only
    /// tells how many packets still wait, and they are the newest ones handed, so their bytes are the newest that
    /// many sizes. Counting each at a full MTU instead made a few hundred tiny messages (streams and calls taking
    /// turns go out one packet each) look like a megabyte, and a player whose link stalled for a moment was dropped.
    /// </summary>
    private sealed class Link(NetPeer peer, ulong token, long accept)
    {
        public ulong Token { get; } = token;
        public long Accept { get; } = accept;

        // The library's headers, and about what its packet object and array take besides the data.
        private const int ChannelHeaderBytes = 4;
        private const int FragmentHeaderBytes = 6;
        private const int HeldPerPacketBytes = 80;

        private readonly Queue<int> _sizes = new();
        private long _bytes;

        public NetPeer Peer { get; } = peer;

        /// <summary>Records the packets one reliable send became, split as the library splits it.</summary>
        public void Handed(int length)
        {
            var mtu = Peer.Mtu;
            if (length + ChannelHeaderBytes <= mtu)
            {
                Add(ChannelHeaderBytes + length);
                return;
            }
            var part = mtu - ChannelHeaderBytes - FragmentHeaderBytes;
            for (var left = length; left > 0; left -= part) Add(ChannelHeaderBytes + FragmentHeaderBytes + Math.Min(part, left));
        }

        public long Queued()
        {
            var waiting = Peer.GetPacketsCountInReliableQueue(0, true);
            while (_sizes.Count > waiting) _bytes -= _sizes.Dequeue();
            return _bytes;
        }

        private void Add(int packetBytes)
        {
            _sizes.Enqueue(packetBytes + HeldPerPacketBytes);
            _bytes += packetBytes + HeldPerPacketBytes;
        }
    }

    public void Dispose() => _manager.Stop();
}
