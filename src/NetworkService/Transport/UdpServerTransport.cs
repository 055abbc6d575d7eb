using System.Net;
using LiteNetLib;

namespace Brakmoor.NetworkService.Transport;

/// <summary>
/// UDP server end over LiteNetLib. Events are queued by the library's thread and raised inside
/// <see cref="Poll"/>; <see cref="Flush"/> triggers the send tick so a relay does not wait a full update period.
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    public const string DefaultKey = "brakmoor-room";

    private readonly NetManager _manager;
    private readonly Dictionary<int, NetPeer> _peers = new();
    private readonly int _maxPeers;
    private IServerTransportHandler? _handler;

    public UdpServerTransport(IPAddress bind, int port, int maxPeers = 1024, string key = DefaultKey, int disconnectTimeoutMs = 10000)
    {
        _maxPeers = maxPeers;
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request =>
        {
            if (_manager!.ConnectedPeersCount >= _maxPeers) request.Reject();
            else request.AcceptIfKey(key);
        };
        listener.PeerConnectedEvent += peer =>
        {
            _peers[peer.Id] = peer;
            _handler?.OnPeerConnected(peer.Id);
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (!_peers.Remove(peer.Id)) return;
            _handler?.OnPeerDisconnected(peer.Id, UdpClientTransport.MapReason(info.Reason));
        };
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var channel = method == DeliveryMethod.Sequenced ? DeliveryChannel.Stream : DeliveryChannel.Reliable;
            _handler?.OnData(peer.Id, reader.GetRemainingBytesSpan(), channel);
            reader.Recycle();
        };
        _manager = new NetManager(listener)
        {
            UpdateTime = 1,
            DisconnectTimeout = disconnectTimeoutMs,
            AutoRecycle = false,
            IPv6Enabled = false,
        };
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
    }

    public void Send(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        if (_peers.TryGetValue(peer, out var p))
            p.Send(data, 0, channel == DeliveryChannel.Stream ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
    }

    public void Disconnect(int peer, ReadOnlySpan<byte> finalMessage)
    {
        if (_peers.TryGetValue(peer, out var p)) _manager.DisconnectPeer(p, finalMessage);
    }

    public void Flush() => _manager.TriggerUpdate();

    public void Dispose() => _manager.Stop();
}
