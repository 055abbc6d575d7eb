using System.Globalization;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

/// <summary>
/// The room server. Single-threaded: everything happens inside <see cref="Poll"/>, driven by one transport.
/// Nothing a peer sends can stop it: a message that cannot be handled drops that peer, and every byte the
/// server holds or queues is counted against the budgets of <see cref="ServerOptions"/>.
/// </summary>
public sealed partial class RoomServer : IServerTransportHandler, IDisposable
{
    private const ReadOptions ClientValues = ReadOptions.FiniteOnly | ReadOptions.RawValues;

    private readonly IServerTransport _transport;
    private readonly IClock _clock;
    private readonly double _start;
    private readonly Dictionary<int, ServerPeer> _peers = new();
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _roomOrder = new();
    private readonly PacketWriter _writer = new(1024);
    private readonly List<ServerPeer> _drops = new();
    private double _now;
    private int _greeted;
    private long _heldBytes;

    public RoomServer(IServerTransport transport, IClock clock, ServerOptions? options = null)
    {
        _transport = transport;
        _clock = clock;
        _start = clock.Now;
        _now = clock.Now;
        Options = options ?? new ServerOptions();
    }

    public ServerOptions Options { get; }
    public ServerStats Stats { get; } = new();

    /// <summary>Network time in seconds: starts at <see cref="ServerOptions.TimeOffset"/>.</summary>
    public double ServerTime => _clock.Now - _start + Options.TimeOffset;

    public int RoomCount => _rooms.Count;
    public IReadOnlyList<string> RoomNames => _roomOrder.Select(r => r.Name).ToArray();
    public int PlayersOnline => _greeted;
    public int PlayerCount(string room) => _rooms.TryGetValue(room, out var r) ? r.Members.Count : 0;
    public int ConnectionCount => _peers.Count;

    /// <summary>Bytes the rooms hold: properties, buffered calls and instances, as encoded.</summary>
    public long HeldBytes => _heldBytes;

    /// <summary>What <see cref="ServerOptions.MaxServerBytes"/> bounds.</summary>
    private long TotalBytes => _heldBytes + _queuedBytes;

    /// <summary>Handles everything the transport has received, then pushes the replies out.</summary>
    public void Poll()
    {
        _now = _clock.Now;
        _transport.Poll(this);
        ProcessDrops();
        CheckGreetings();
        if (LobbyDue) BroadcastLobby();
        FlushAll();
        _transport.Flush();
    }

    /// <summary>Poll for a host's loop: a fault that escapes anyway is logged and the loop goes on.</summary>
    public void PollGuarded()
    {
        try { Poll(); }
        catch (Exception e)
        {
            Stats.HandlerFaults++;
            Log("poll failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    public void Dispose() => _transport.Dispose();

    byte[]? IServerTransportHandler.CheckConnection(string address) => RefusalFor(address, asking: true);

    void IServerTransportHandler.OnPeerConnected(int peer, string address)
    {
        if (RefusalFor(address, asking: false) is { } refusal)
        {
            _transport.Disconnect(peer, refusal);
            return;
        }
        var p = new ServerPeer(peer, address, _now);
        _peers[peer] = p;
        _perAddress[address] = _perAddress.GetValueOrDefault(address) + 1;
        _greetQueue.Enqueue(p);
    }

    void IServerTransportHandler.OnPeerDisconnected(int peer, LinkCloseReason reason)
    {
        if (!_peers.TryGetValue(peer, out var p) || p.Dropping) return;
        if (p.Room is not null) RemoveFromRoom(p, sendLeft: false);
        Forget(p);
    }

    void IServerTransportHandler.OnData(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        if (!_peers.TryGetValue(peer, out var p) || p.Dropping) return;
        try
        {
            Receive(p, data);
        }
        catch (Exception e)
        {
            // A fault of ours must cost one peer, never the server.
            Stats.HandlerFaults++;
            Log(p.Address, "peer " + Describe(p) + " dropped after a fault handling its message: " + e.GetType().Name + ": " + e.Message);
            Drop(p, ErrorCode.ProtocolViolation, "The server could not handle a message.");
        }
        ProcessDrops();
    }

    /// <summary>One packet: a batch or a single message, each counted against the peer's rates, streams relayed on their bytes.</summary>
    private void Receive(ServerPeer p, ReadOnlySpan<byte> data)
    {
        if (data.Length > Options.MaxPacketBytes)
        {
            BadPacket(p);
            return;
        }
        if (!p.Bytes.Take(data.Length, _now, Options.BytesPerSecond, Options.ByteBurst))
        {
            OverRate(p);
            return;
        }
        var batch = new BatchReader(data);
        while (!p.Dropping && batch.Next(out var message))
        {
            if (!p.Messages.Take(1, _now, Options.MessagesPerSecond, Options.MessageBurst)) OverRate(p);
            else Handle(p, message);
        }
        if (batch.Failed && !p.Dropping) BadPacket(p);
    }

    private void Handle(ServerPeer p, ReadOnlySpan<byte> data)
    {
        if (data[0] == (byte)MessageType.Stream && p.Greeted)
        {
            OnStream(p, data);
            return;
        }
        if (!MessageCodec.TryDecode(data, out var message, Options.MaxPacketBytes, ClientValues) || message is not ClientMessage m
            || (!p.Greeted && m is not HelloMessage))
        {
            BadPacket(p);
            return;
        }
        switch (m)
        {
            case HelloMessage hello: OnHello(p, hello); break;
            case PingMessage ping: Send(p, new PongMessage(ping.ClientTime, ServerTime)); break;
            case JoinOrCreateMessage join: OnJoinOrCreate(p, join); break;
            case LeaveRoomMessage:
                if (p.Room is not null) RemoveFromRoom(p, sendLeft: true);
                else Send(p, new LeftRoomMessage());
                break;
            default:
                if (p.Room is null || p.Member is null)
                {
                    Refuse(p);
                    Send(p, new ErrorMessage(ErrorCode.NotInRoom, "Not in a room."));
                    break;
                }
                p.Room.LastActive = _now;
                OnRoomMessage(p.Room, p.Member, m);
                break;
        }
    }

    private void OnHello(ServerPeer p, HelloMessage hello)
    {
        if (p.Greeted) { BadPacket(p); return; }
        if (!string.Equals(hello.Version, Options.GameVersion, StringComparison.Ordinal))
        {
            Log(p.Address, "refused a client of version '" + hello.Version + "' from " + Describe(p));
            Drop(p, ErrorCode.VersionMismatch, "Game version " + hello.Version + " does not match the server's " + Options.GameVersion + ".", counted: false);
            return;
        }
        p.Greeted = true;
        p.Region = hello.Region;
        _greeted++;
        MarkLobbyDirty();
        Send(p, new WelcomeMessage(hello.ClientTime, ServerTime, Listings(), PlayersOnline));
    }

    /// <summary>Encodes once into the shared writer and queues it for the peer.</summary>
    private void Send(ServerPeer p, ServerMessage m, DeliveryChannel channel = DeliveryChannel.Reliable)
    {
        MessageCodec.Encode(_writer, m);
        Queue(p, _writer.Span, channel);
    }

    /// <summary>Encodes once and queues it for every member but <paramref name="exceptActor"/>.</summary>
    private void Broadcast(ServerRoom room, ServerMessage m, int exceptActor, DeliveryChannel channel = DeliveryChannel.Reliable)
    {
        MessageCodec.Encode(_writer, m);
        Broadcast(room, _writer.Span, exceptActor, channel);
    }

    private void Broadcast(ServerRoom room, ReadOnlySpan<byte> message, int exceptActor, DeliveryChannel channel)
    {
        foreach (var member in room.Members)
            if (member.Actor != exceptActor) Queue(member.Peer, message, channel);
    }

    private void Log(string line) => Options.Log?.Invoke(Printable(line));

    /// <summary>Control and format characters (newlines, terminal escapes, direction overrides) become '?'.</summary>
    internal static string Printable(string s)
    {
        static bool Bad(char c) => char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format;
        if (!s.Any(Bad)) return s;
        return string.Create(s.Length, s, (span, src) =>
        {
            for (var i = 0; i < src.Length; i++) span[i] = Bad(src[i]) ? '?' : src[i];
        });
    }

    private static string Describe(ServerPeer p) => p.Id.ToString(CultureInfo.InvariantCulture) + " (" + p.Address + ")";
}
