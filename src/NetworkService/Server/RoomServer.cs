using System.Globalization;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

/// <summary>
/// The room server. Single-threaded: everything happens inside <see cref="Poll"/>, driven by one transport.
/// </summary>
public sealed partial class RoomServer : IServerTransportHandler, IDisposable
{
    private readonly IServerTransport _transport;
    private readonly IClock _clock;
    private readonly double _start;
    private readonly Dictionary<int, ServerPeer> _peers = new();
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _roomOrder = new();
    private readonly PacketWriter _writer = new(1024);
    private bool _lobbyDirty;

    public RoomServer(IServerTransport transport, IClock clock, ServerOptions? options = null)
    {
        _transport = transport;
        _clock = clock;
        _start = clock.Now;
        Options = options ?? new ServerOptions();
    }

    public ServerOptions Options { get; }
    public ServerStats Stats { get; } = new();

    /// <summary>Network time in seconds: starts at <see cref="ServerOptions.TimeOffset"/>.</summary>
    public double ServerTime => _clock.Now - _start + Options.TimeOffset;

    public int RoomCount => _rooms.Count;
    public IReadOnlyList<string> RoomNames => _roomOrder.Select(r => r.Name).ToArray();
    public int PlayersOnline => _peers.Values.Count(p => p.Greeted);
    public int PlayerCount(string room) => _rooms.TryGetValue(room, out var r) ? r.Members.Count : 0;

    /// <summary>Handles everything the transport has received, then pushes the replies out.</summary>
    public void Poll()
    {
        _transport.Poll(this);
        if (_lobbyDirty) BroadcastLobby();
        _transport.Flush();
    }

    public void Dispose() => _transport.Dispose();

    void IServerTransportHandler.OnPeerConnected(int peer) => _peers[peer] = new ServerPeer(peer);

    void IServerTransportHandler.OnPeerDisconnected(int peer, LinkCloseReason reason)
    {
        if (!_peers.Remove(peer, out var p)) return;
        if (p.Room is not null) RemoveFromRoom(p, sendLeft: false);
        if (p.Greeted) _lobbyDirty = true;
    }

    void IServerTransportHandler.OnData(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        if (!_peers.TryGetValue(peer, out var p)) return;
        if (!MessageCodec.TryDecode(data, out var message) || message is not ClientMessage m || (!p.Greeted && m is not HelloMessage))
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
                if (p.Room is null || p.Member is null) { Send(p, new ErrorMessage(ErrorCode.NotInRoom, "Not in a room.")); break; }
                OnRoomMessage(p.Room, p.Member, m);
                break;
        }
    }

    private void BadPacket(ServerPeer p)
    {
        Stats.BadPackets++;
        if (++p.BadPackets < Options.MaxBadPackets) return;
        Stats.PeersKicked++;
        Log("peer " + p.Id.ToString(CultureInfo.InvariantCulture) + " disconnected after " +
            p.BadPackets.ToString(CultureInfo.InvariantCulture) + " malformed packets");
        Kick(p, ErrorCode.ProtocolViolation, "Too many malformed packets.");
    }

    private void Kick(ServerPeer p, ErrorCode code, string reason)
    {
        if (p.Room is not null) RemoveFromRoom(p, sendLeft: false);
        _peers.Remove(p.Id);
        if (p.Greeted) _lobbyDirty = true;
        MessageCodec.Encode(_writer, new RefusedMessage(code, reason));
        _transport.Disconnect(p.Id, _writer.Span);
    }

    private void OnHello(ServerPeer p, HelloMessage hello)
    {
        if (p.Greeted) { BadPacket(p); return; }
        if (!string.Equals(hello.Version, Options.GameVersion, StringComparison.Ordinal))
        {
            Log("refused a client of version '" + hello.Version + "'");
            Kick(p, ErrorCode.VersionMismatch, "Game version " + hello.Version + " does not match the server's " + Options.GameVersion + ".");
            return;
        }
        p.Greeted = true;
        p.Region = hello.Region;
        p.NickName = hello.NickName;
        _lobbyDirty = true;
        Send(p, new WelcomeMessage(hello.ClientTime, ServerTime, Listings(), PlayersOnline));
    }

    private RoomListing[] Listings() =>
        _roomOrder.Where(r => r.IsVisible).Take(ProtocolLimits.MaxRoomsListed).Select(r => r.ToListing()).ToArray();

    private void BroadcastLobby()
    {
        _lobbyDirty = false;
        MessageCodec.Encode(_writer, new LobbyMessage(Listings(), PlayersOnline));
        foreach (var p in _peers.Values)
            if (p.Greeted && p.Room is null) _transport.Send(p.Id, _writer.Span, DeliveryChannel.Reliable);
    }

    private void Send(ServerPeer p, ServerMessage m, DeliveryChannel channel = DeliveryChannel.Reliable)
    {
        MessageCodec.Encode(_writer, m);
        _transport.Send(p.Id, _writer.Span, channel);
    }

    /// <summary>Encodes once and sends to every member but <paramref name="exceptActor"/>.</summary>
    private void Broadcast(ServerRoom room, ServerMessage m, int exceptActor, DeliveryChannel channel = DeliveryChannel.Reliable)
    {
        MessageCodec.Encode(_writer, m);
        foreach (var member in room.Members)
            if (member.Actor != exceptActor) _transport.Send(member.Peer.Id, _writer.Span, channel);
    }

    private void Log(string line) => Options.Log?.Invoke(line);
}
