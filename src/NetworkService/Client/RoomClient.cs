using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Client;

/// <summary>
/// One device's session with the room server, independent of any engine. Call <see cref="Poll"/> once a frame:
/// every event is raised from it, except a device's own property writes and its calls to All, whose handlers
/// run at once inside the call. Not thread-safe; use it from one thread.
/// </summary>
public sealed partial class RoomClient : IClientTransportHandler, IDisposable
{
    private readonly IClientTransport _transport;
    private readonly IClock _clock;
    private readonly PacketWriter _writer = new(512);
    private readonly BatchWriter _streamOut = new();
    private string _version = "";
    private string _region = "";
    private double _connectDeadline;
    private bool _disconnectRequested;
    private List<RoomInfo> _rooms = new();

    public RoomClient(IClientTransport transport, IClock clock, RoomClientSettings? settings = null)
    {
        _transport = transport;
        _clock = clock;
        Settings = settings ?? new RoomClientSettings();
    }

    public RoomClientSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to the server and ready to list and join (also true while in a room).</summary>
    public bool IsConnected => State == ClientState.Connected;

    /// <summary>The cause of the last end of a session.</summary>
    public DisconnectCause LastDisconnectCause { get; private set; }

    /// <summary>The last refusal or error text from the server.</summary>
    public string LastServerMessage { get; private set; } = "";

    public string GameVersion => _version;
    public string Region => _region;

    /// <summary>Sent with the next join; kept byte for byte.</summary>
    public string NickName { get; set; } = "";

    /// <summary>Visible rooms, full and closed ones included; ready when <see cref="Connected"/> is raised.</summary>
    public IReadOnlyList<RoomInfo> RoomList => _rooms;
    public int CountOfRooms => _rooms.Count;
    public int CountOfPlayersOnline { get; private set; }
    public int CountOfPlayersInRooms => _rooms.Sum(r => r.PlayerCount);

    /// <summary>Malformed packets received from the server and dropped.</summary>
    public int BadPackets { get; private set; }

    /// <summary>Raised when the session is ready; the room list has arrived with it.</summary>
    public event Action? Connected;
    /// <summary>Raised once per session end. A deliberate <see cref="Disconnect"/> gives <see cref="DisconnectCause.ClientDisconnect"/>.</summary>
    public event Action<DisconnectCause>? Disconnected;
    /// <summary>The lobby list or the online count changed (never raised inside a room).</summary>
    public event Action? RoomListUpdated;
    /// <summary>A refused call or write, or another server notice. Not a session failure.</summary>
    public event Action<ErrorCode, string>? ServerError;
    /// <summary>A handler threw while an event was dispatched; the exception is swallowed so delivery goes on.</summary>
    public event Action<Exception>? HandlerFailed;

    /// <summary>Starts a session; valid only when <see cref="State"/> is Disconnected.</summary>
    public bool Connect(string gameVersion, string region, string? nickName = null)
    {
        if (State != ClientState.Disconnected) return false;
        _version = gameVersion;
        _region = region;
        if (nickName is not null) NickName = nickName;
        _disconnectRequested = false;
        State = ClientState.Connecting;
        _connectDeadline = _clock.Now + Settings.ConnectTimeoutSeconds;
        ResetTime();
        _transport.Connect();
        _transport.Flush();
        return true;
    }

    /// <summary>Ends the session. Completed in the next <see cref="Poll"/>, which raises LeftRoom (if in a room) and Disconnected(ClientDisconnect).</summary>
    public void Disconnect()
    {
        if (State is ClientState.Disconnected or ClientState.Disconnecting) return;
        State = ClientState.Disconnecting;
        _disconnectRequested = true;
        _transport.Disconnect();
        _incoming.Clear();
        _streamOut.Clear();
    }

    public void Dispose() => _transport.Dispose();

    /// <summary>
    /// Encodes the message and hands it on; false (nothing sent) when it holds a NaN or infinite number or is
    /// bigger than its channel carries: a stream must fit one datagram once the server has stamped it.
    /// Streams are batched into datagrams until <see cref="Flush"/>; a reliable message goes at once, after the
    /// streams queued before it, so packets leave in the order of the calls.
    /// </summary>
    private bool Send(ClientMessage m, DeliveryChannel channel = DeliveryChannel.Reliable)
    {
        MessageCodec.Encode(_writer, m);
        var limit = channel == DeliveryChannel.Stream ? ProtocolLimits.MaxStreamMessageBytes : ProtocolLimits.MaxPacketBytes;
        if (_writer.WroteNonFinite || _writer.Length > limit) return false;
        if (channel == DeliveryChannel.Reliable)
        {
            SendStreams();
            _transport.Send(_writer.Span, channel);
            return true;
        }
        if (!_streamOut.TryAdd(_writer.Span))
        {
            SendStreams();
            if (!_streamOut.TryAdd(_writer.Span)) _transport.Send(_writer.Span, channel);
        }
        return true;
    }

    private void SendStreams()
    {
        if (_streamOut.Count == 0) return;
        _transport.Send(_streamOut.Packet, DeliveryChannel.Stream);
        _streamOut.Clear();
    }

    /// <summary>Hands everything queued since the last flush to the transport and sends it now (also done at the end of <see cref="Poll"/>).</summary>
    public void Flush()
    {
        SendStreams();
        _transport.Flush();
    }

    private void Raise(Action? handler)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { ReportHandlerFailure(e); }
    }

    private void Raise<T>(Action<T>? handler, T arg)
    {
        if (handler is null) return;
        try { handler(arg); }
        catch (Exception e) { ReportHandlerFailure(e); }
    }

    private void ReportHandlerFailure(Exception e)
    {
        if (HandlerFailed is { } h) h(e);
        else Console.Error.WriteLine("RoomClient handler failed: " + e);
    }
}
