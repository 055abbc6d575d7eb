using LiteNetLib;

namespace Brakmoor.NetworkService.Transport;

/// <summary>UDP client end over LiteNetLib; events are raised inside <see cref="Poll"/>.</summary>
public sealed class UdpClientTransport : IClientTransport
{
    private readonly NetManager _manager;
    private readonly string _host;
    private readonly int _port;
    private readonly string _key;
    private NetPeer? _peer;
    private int _challenges;
    private IClientTransportHandler? _handler;

    public UdpClientTransport(string host, int port, string key = UdpServerTransport.DefaultKey, int disconnectTimeoutMs = 10000)
    {
        _host = host;
        _port = port;
        _key = key;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += peer =>
        {
            if (peer == _peer) _handler?.OnConnected();
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer != _peer) return;
            // The server's return check: connect again with its cookie (a few times at most, should it keep asking).
            if (_challenges++ < 3 && ReturnCheck.Answer(_manager!, peer, info, _key) is { } again)
            {
                _peer = again;
                _manager!.TriggerUpdate();
                return;
            }
            _peer = null;
            var final = info.AdditionalData is { AvailableBytes: > 0 } d ? d.GetRemainingBytes() : [];
            _handler?.OnDisconnected(MapReason(info.Reason), final);
        };
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            if (peer == _peer)
                _handler?.OnData(reader.GetRemainingBytesSpan(), method == DeliveryMethod.Sequenced ? DeliveryChannel.Stream : DeliveryChannel.Reliable);
            reader.Recycle();
        };
        _manager = new NetManager(listener)
        {
            UpdateTime = 1, DisconnectTimeout = disconnectTimeoutMs, AutoRecycle = false, IPv6Enabled = false,
            MaxFragmentsCount = UdpServerTransport.FragmentsFor(Protocol.MessageCodec.MaxServerPacketBytes),
        };
    }

    internal static LinkCloseReason MapReason(DisconnectReason reason) => reason switch
    {
        DisconnectReason.DisconnectPeerCalled => LinkCloseReason.Local,
        DisconnectReason.Timeout => LinkCloseReason.Timeout,
        DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected or DisconnectReason.HostUnreachable
            or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost or DisconnectReason.InvalidProtocol => LinkCloseReason.ConnectFailed,
        _ => LinkCloseReason.Remote,
    };

    public void Connect()
    {
        if (_peer is not null) return;
        if (!_manager.IsRunning) _manager.Start();
        _challenges = 0;
        _peer = _manager.Connect(_host, _port, ReturnCheck.ConnectData(_key));
        _manager.TriggerUpdate();
    }

    public void Disconnect()
    {
        var peer = _peer;
        _peer = null;
        if (peer is not null) _manager.DisconnectPeer(peer);
    }

    /// <summary>The session never hands over more than one datagram on the stream channel; anything the library refuses is dropped.</summary>
    public void Send(ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        try { _peer?.Send(data, 0, channel == DeliveryChannel.Stream ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered); }
        catch (TooBigPacketException) { }
    }

    public void Poll(IClientTransportHandler handler)
    {
        _handler = handler;
        try { _manager.PollEvents(); }
        finally { _handler = null; }
    }

    public void Flush() => _manager.TriggerUpdate();

    public void Dispose()
    {
        Disconnect();
        _manager.Stop();
    }
}
