namespace Brakmoor.NetworkService.Transport;

/// <summary>Reliable ordered for everything but state streams, which go unreliable sequenced.</summary>
public enum DeliveryChannel : byte
{
    Reliable = 0,
    Stream = 1,
}

/// <summary>Why a link ended, as a transport sees it.</summary>
public enum LinkCloseReason
{
    /// <summary>This side asked for it.</summary>
    Local,
    /// <summary>The other side closed it.</summary>
    Remote,
    /// <summary>No answer in time.</summary>
    Timeout,
    /// <summary>The connection could not be made.</summary>
    ConnectFailed,
}

public interface IServerTransportHandler
{
    /// <summary>Asked before a link from <paramref name="address"/> is accepted: null accepts, anything else is the refusal sent back.</summary>
    byte[]? CheckConnection(string address);
    void OnPeerConnected(int peer, string address);
    void OnPeerDisconnected(int peer, LinkCloseReason reason);
    void OnData(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel);
}

/// <summary>The server end. Events are raised only inside <see cref="Poll"/>, on the calling thread.</summary>
public interface IServerTransport : IDisposable
{
    void Poll(IServerTransportHandler handler);
    void Send(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel);
    /// <summary>Closes the link; <paramref name="finalMessage"/> reaches the peer with the close.</summary>
    void Disconnect(int peer, ReadOnlySpan<byte> finalMessage);
    /// <summary>Pushes queued sends out now rather than on the next library tick.</summary>
    void Flush();
    /// <summary>Bytes sent to the peer and not yet taken by it (on UDP an estimate from the reliable queue).</summary>
    long QueuedBytes(int peer);
}

public interface IClientTransportHandler
{
    void OnConnected();
    /// <summary><paramref name="finalMessage"/> is what the server sent with its close, or empty.</summary>
    void OnDisconnected(LinkCloseReason reason, ReadOnlySpan<byte> finalMessage);
    void OnData(ReadOnlySpan<byte> data, DeliveryChannel channel);
}

/// <summary>The client end; can connect again after a disconnect. Events only inside <see cref="Poll"/>.</summary>
public interface IClientTransport : IDisposable
{
    void Connect();
    /// <summary>Closes the link; no events from that link are raised afterwards.</summary>
    void Disconnect();
    void Send(ReadOnlySpan<byte> data, DeliveryChannel channel);
    void Poll(IClientTransportHandler handler);
    void Flush();
}
