using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Brakmoor.NetworkService.Transport;

/// <summary>UDP client end over LiteNetLib; events are raised inside <see cref="Poll"/>.</summary>
public sealed class UdpClientTransport : IClientTransport
{
    private readonly NetManager _manager;
    private readonly string _host;
    private readonly int _port;
    private readonly string _key;
    private readonly Func<string, IPAddress[]> _lookup;
    private readonly LinkToken _token = new();
    private NetPeer? _peer;
    private int _challenges;
    private IClientTransportHandler? _handler;

    /// <param name="lookup">Resolves a host name (the system's resolver unless given).</param>
    public UdpClientTransport(string host, int port, string key = UdpServerTransport.DefaultKey, int disconnectTimeoutMs = 10000,
        Func<string, IPAddress[]>? lookup = null)
    {
        _host = host;
        _lookup = lookup ?? Dns.GetHostAddresses;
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
            if (_challenges++ < 3 && ReturnCheck.Answer(_manager!, peer, info, _token, _key) is { } again)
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
        _manager = new NetManager(listener, _token)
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
        var data = ReturnCheck.ConnectData(_key, _token);
        _peer = ServerAddress() is { } address ? _manager.Connect(new IPEndPoint(address, _port), data) : _manager.Connect(_host, _port, data);
        _manager.TriggerUpdate();
    }

    /// <summary>
    /// The server's IPv4 address. The library picks a name's IPv6 address first, which this IPv4-only socket
    /// cannot reach, so a server whose name also has one could not be joined. Null leaves it to the library
    /// (an address literal, or a name with no IPv4 address, which then fails as before).
    /// </summary>
    private IPAddress? ServerAddress()
    {
        if (IPAddress.TryParse(_host, out _)) return null;
        try { return Array.Find(_lookup(_host), a => a.AddressFamily == AddressFamily.InterNetwork); }
        catch (SocketException) { return null; }
        catch (ArgumentException) { return null; }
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
