using System.Net;
using System.Net.Sockets;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Tests.Udp;
using Brakmoor.NetworkService.Transport;
using LiteNetLib;

namespace Brakmoor.NetworkService.Tests;

public class UdpTests
{
    // Generous: the whole suite runs on one loaded machine, and a wait ends as soon as what it waits for happens.
    private static void PollUntil(IReadOnlyList<RoomClient> clients, Func<bool> done, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting over UDP");
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_room_works_over_real_udp_on_loopback_with_the_embedded_server()
    {
        using var server = EmbeddedServer.Start(port: 0);
        Assert.NotEqual(0, server.Port);
        var clock = new StopwatchClock();
        var clients = new[] { " Gamer1 ", "b", "c" }
            .Select(n => new RoomClient(new UdpClientTransport("127.0.0.1", server.Port), clock) { NickName = n })
            .ToList();
        try
        {
            foreach (var c in clients) c.Connect("v2.7.7", "eu");
            PollUntil(clients, () => clients.All(c => c.IsConnected));

            var options = new RoomOptions { MaxPlayers = 10, CustomRoomProperties = Harness.Props(("MapName", "Dust")), PropertiesListedInLobby = ["MapName"] };
            clients[0].JoinOrCreateRoom("Udp", options);
            PollUntil(clients, () => clients[0].InRoom);
            clients[1].JoinOrCreateRoom("Udp", options);
            clients[2].JoinOrCreateRoom("Udp", options);
            PollUntil(clients, () => clients.All(c => c.InRoom && c.Room!.PlayerCount == 3));
            Assert.Equal(" Gamer1 ", clients[2].Room!.GetPlayer(1)!.NickName);
            Assert.True(clients[0].IsMasterClient);

            var calls = new List<RpcCall>();
            var streams = new List<StreamUpdate>();
            clients[2].RpcReceived += calls.Add;
            clients[2].StreamReceived += streams.Add;
            clients[0].SetRoomProperties(Harness.Props(("GameStatus", 0)));
            var view = clients[1].Instantiate("Soldier", new NetVector3(1, 2, 3), NetQuaternion.Identity);
            clients[1].SendRpc(view, "FireRemoteRPC", RpcTarget.Others, 4);
            PollUntil(clients, () => calls.Count == 1 && clients[2].Room!.Properties.ContainsKey("GameStatus"));
            clients[1].SendStream(view, new NetVector3(4, 5, 6));
            PollUntil(clients, () => streams.Count > 0);

            Assert.Equal((view, clients[1].LocalActor), (calls[0].ViewId, calls[0].SenderActor));
            Assert.Equal(new NetVector3(4, 5, 6), streams[0].Values[0]);
            Assert.True(clients[2].NetworkTime > 1000);

            clients[0].LeaveRoom();
            // The other two joined at once, so either may hold actor 2.
            var next = clients.Skip(1).MinBy(c => c.LocalActor)!;
            PollUntil(clients, () => next.IsMasterClient && clients[2].MasterClient?.ActorNumber == 2);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Theory]
    [InlineData("--max-packet-bytes")]
    [InlineData("--max-lobby-list-bytes")]
    public void A_limit_set_as_high_as_its_option_allows_still_serves_players(string option)
    {
        // The largest message the server sends is worked out from these; it must not come round to nothing.
        var cl = CommandLine.Parse([option, int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)], out var error);
        Assert.Equal("", error);
        using var server = EmbeddedServer.Start(0, cl!.Options);
        using var client = new RoomClient(new UdpClientTransport("127.0.0.1", server.Port), new StopwatchClock());
        client.Connect("v2.7.7", "eu");
        PollUntil([client], () => client.IsConnected);
        client.JoinOrCreateRoom("High", new RoomOptions { MaxPlayers = 10 });
        PollUntil([client], () => client.InRoom);
    }

    [Fact]
    public void A_server_name_with_an_IPv6_address_before_its_IPv4_one_is_joined_over_IPv4()
    {
        using var server = EmbeddedServer.Start(0);
        var lookup = (string name) => name == "rooms.test" ? new[] { IPAddress.IPv6Loopback, IPAddress.Loopback } : throw new SocketException();
        using var client = new RoomClient(new UdpClientTransport("rooms.test", server.Port, lookup: lookup), new StopwatchClock());
        client.Connect("v2.7.7", "eu");
        PollUntil([client], () => client.IsConnected);
    }

    [Theory]
    [InlineData(false, "The server is full.")]
    [InlineData(true, "Too many connections from one address.")]
    public void A_player_refused_at_the_door_is_told_why(bool perAddress, string reason)
    {
        // The return check read the refusal's data to look for its cookie and left nothing of the reason.
        var options = perAddress ? new ServerOptions { MaxConnectionsPerAddress = 1 } : new ServerOptions { MaxConnections = 1 };
        using var server = EmbeddedServer.Start(0, options);
        using var first = new RoomClient(new UdpClientTransport("127.0.0.1", server.Port), new StopwatchClock());
        using var second = new RoomClient(new UdpClientTransport("127.0.0.1", server.Port), new StopwatchClock());
        first.Connect("v2.7.7", "eu");
        PollUntil([first], () => first.IsConnected);
        DisconnectCause? cause = null;
        second.Disconnected += c => cause = c;
        second.Connect("v2.7.7", "eu");
        PollUntil([first, second], () => cause is not null);
        Assert.Equal((DisconnectCause.Refused, reason), (cause, second.LastServerMessage));
    }

    [Theory]
    [InlineData("peer not found, disconnect", new byte[] { 15, 1 })]
    [InlineData("connect request with a later time", new byte[] { 6, 13, 0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 127, 0, 0, 0, 0, 16, 2, 0, 0, 0, 127, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_datagram_forged_from_a_players_address_does_not_end_its_link(string what, byte[] forged)
    {
        using var f = new LinkedPlayer();
        using (var forger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            forger.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            forger.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), f.Player.LocalPort));
            forger.SendTo(forged, new IPEndPoint(IPAddress.Loopback, f.Transport.Port));
            Thread.Sleep(300);
        }
        Assert.True(f.Server.ConnectionCount == 1, what + " ended the player's link");
        f.Link!.Send(MessageCodec.Encode(new JoinOrCreateMessage("Kept", "p", new RoomOptions())), DeliveryMethod.ReliableOrdered);
        Assert.True(f.Settled(() => f.Joined), "the player's link no longer carries its requests");
    }

    [Fact]
    public void Junk_messages_forged_from_a_players_address_do_not_count_against_it()
    {
        // Each would be a malformed message from the player, and twice the strikes that drop one are sent.
        using var f = new LinkedPlayer();
        using (var forger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            forger.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            forger.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), f.Player.LocalPort));
            // An unreliable packet, under each of the four connection numbers the library tells links apart by.
            for (var i = 0; i < 2 * new ServerOptions().MaxStrikes; i++)
                for (var number = 0; number < 4; number++)
                    forger.SendTo([(byte)(number << 5), 0xEE, 0xEE, 0xEE, 0xEE, 0xEE, 0xEE, 0xEE, 0xEE, 0xEE], new IPEndPoint(IPAddress.Loopback, f.Transport.Port));
            Thread.Sleep(300);
        }
        Assert.Equal(1, f.Server.ConnectionCount);
        f.Link!.Send(MessageCodec.Encode(new JoinOrCreateMessage("Kept", "p", new RoomOptions())), DeliveryMethod.ReliableOrdered);
        Assert.True(f.Settled(() => f.Joined), "the player's link no longer carries its requests");
    }

    [Fact]
    public void A_player_that_lost_its_link_connects_again_from_the_same_port_at_once()
    {
        // Its side gave up on the link (say it heard nothing for a while) without a word to the server, which
        // still holds the old one and would for seconds more.
        using var f = new LinkedPlayer();
        f.Player.DisconnectPeerForce(f.Link!);
        f.Link = f.Player.Connect("127.0.0.1", f.Transport.Port, ReturnCheck.ConnectData(UdpServerTransport.DefaultKey, f.Token));
        // Well within the 10 s the server would otherwise hold the old link.
        Assert.True(f.Settled(() => f.Link?.ConnectionState == ConnectionState.Connected, 8), "the player could not connect again");
        var received = f.Received;
        f.Link!.Send(MessageCodec.Encode(new HelloMessage("v2.7.7", "eu", "p", 1)), DeliveryMethod.ReliableOrdered);
        Assert.True(f.Settled(() => f.Received > received), "the new link is not greeted");
        f.Link.Send(MessageCodec.Encode(new JoinOrCreateMessage("Again", "p", new RoomOptions())), DeliveryMethod.ReliableOrdered);
        Assert.True(f.Settled(() => f.Joined), "the new link does not carry the player's requests");
        Assert.Equal(1, f.Server.ConnectionCount);
    }

    [Fact]
    public void A_player_that_connected_again_from_the_same_port_keeps_its_link_once_the_old_one_is_forgotten()
    {
        // It connects again with the same token; the old link's token is kept for the server's time-out, and
        // forgetting it then must leave the new link's alone.
        using var f = new LinkedPlayer(disconnectTimeoutMs: 2000);
        f.Player.DisconnectPeerForce(f.Link!);
        f.Link = f.Player.Connect("127.0.0.1", f.Transport.Port, ReturnCheck.ConnectData(UdpServerTransport.DefaultKey, f.Token));
        Assert.True(f.Settled(() => f.Link?.ConnectionState == ConnectionState.Connected, 8), "the player could not connect again");
        f.Link!.Send(MessageCodec.Encode(new HelloMessage("v2.7.7", "eu", "p", 1)), DeliveryMethod.ReliableOrdered);
        f.Settled(() => false, 4);
        f.Link.Send(MessageCodec.Encode(new JoinOrCreateMessage("Again", "p", new RoomOptions())), DeliveryMethod.ReliableOrdered);
        Assert.True(f.Settled(() => f.Joined), "the new link no longer carries the player's requests");
    }

    /// <summary>A real server on a thread and a player linked to it from 127.0.0.2, greeted and in the lobby.</summary>
    private sealed class LinkedPlayer : IDisposable
    {
        public readonly UdpServerTransport Transport;
        public readonly RoomServer Server;
        public readonly NetManager Player;
        public readonly LinkToken Token = new();
        public NetPeer? Link;
        public bool Joined;
        public int Received;
        private readonly Thread _thread;
        private volatile bool _stop;

        public LinkedPlayer(int disconnectTimeoutMs = 10000)
        {
            Transport = new UdpServerTransport(IPAddress.Loopback, 0, disconnectTimeoutMs: disconnectTimeoutMs);
            Server = new RoomServer(Transport, new StopwatchClock());
            _thread = new Thread(() => { while (!_stop) { Server.PollGuarded(); Thread.Sleep(1); } });
            _thread.Start();
            // Shares its address and port with others, as a forger's datagrams would.
            var listener = new EventBasedNetListener();
            Player = new NetManager(listener, Token) { ReuseAddress = true, IPv6Enabled = false };
            listener.PeerDisconnectedEvent += (closed, info) => Link = ReturnCheck.Answer(Player, closed, info, Token) ?? Link;
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                Joined |= MessageCodec.TryDecode(reader.GetRemainingBytesSpan(), out var m, MessageCodec.MaxServerPacketBytes) && m is JoinedMessage;
                Received++;
                reader.Recycle();
            };
            try
            {
                Player.Start(IPAddress.Parse("127.0.0.2"), IPAddress.IPv6None, 0);
                Link = Player.Connect("127.0.0.1", Transport.Port, ReturnCheck.ConnectData(UdpServerTransport.DefaultKey, Token));
                Assert.True(Settled(() => Link?.ConnectionState == ConnectionState.Connected));
                Link!.Send(MessageCodec.Encode(new HelloMessage("v2.7.7", "eu", "p", 1)), DeliveryMethod.ReliableOrdered);
                Assert.True(Settled(() => Server.PlayersOnline == 1));
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public bool Settled(Func<bool> done, double seconds = 30)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (!done() && DateTime.UtcNow < end) { Player.PollEvents(); Thread.Sleep(1); }
            return done();
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
            Server.Dispose();
            Player.Stop();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_connect_request_is_answered_once_and_leaves_nothing_behind(bool serverFull)
    {
        // A refused request used to leave a link behind in the library for its disconnect timeout (10 s), sending
        // the refusal again every 300 ms until the client acknowledged it. An address that never does, from
        // thousands of ports with their cookies, held the server's memory and drew datagrams without end.
        using var transport = new UdpServerTransport(IPAddress.Loopback, 0, maxPeers: serverFull ? 0 : 1024);
        var handler = new Refusing();
        var request = AttackTests.CapturedConnectRequest(transport.Port);
        var server = new IPEndPoint(IPAddress.Loopback, transport.Port);
        var sockets = Enumerable.Range(0, 8).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0))).ToList();
        try
        {
            foreach (var s in sockets) s.Send(request, server);
            var challenges = Answers(sockets, transport, handler, 3, until: a => a.All(x => x.Count > 0));
            for (var i = 0; i < sockets.Count; i++)
            {
                Assert.True(ReturnCheck.TryReadChallenge(Assert.Single(challenges[i]).AsSpan(9), out var cookie));
                sockets[i].Send([.. request, .. cookie], server);
            }
            Assert.All(Answers(sockets, transport, handler, 1.5), a =>
            {
                var refusal = Assert.Single(a);
                Assert.True(MessageCodec.TryDecode(refusal.AsSpan(9), out var m, MessageCodec.MaxServerPacketBytes));
                Assert.Equal(ErrorCode.ServerFull, Assert.IsType<RefusedMessage>(m).Code);
            });
            Assert.Null(handler.Peer);
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    /// <summary>The datagrams that reach each socket within the time, or until <paramref name="until"/> holds.</summary>
    private static List<List<byte[]>> Answers(List<UdpClient> sockets, UdpServerTransport transport, IServerTransportHandler handler,
        double seconds, Func<List<List<byte[]>>, bool>? until = null)
    {
        var got = sockets.Select(_ => new List<byte[]>()).ToList();
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end && until?.Invoke(got) != true)
        {
            transport.Poll(handler);
            for (var i = 0; i < sockets.Count; i++)
            {
                IPEndPoint? from = null;
                while (sockets[i].Available > 0) got[i].Add(sockets[i].Receive(ref from));
            }
            Thread.Sleep(1);
        }
        return got;
    }

    /// <summary>Stands in for a server that refuses every link it is asked about.</summary>
    private sealed class Refusing : IServerTransportHandler
    {
        public int? Peer;
        public byte[]? CheckConnection(string address) => MessageCodec.Encode(new RefusedMessage(ErrorCode.ServerFull, "Too many."));
        public void OnPeerConnected(int peer, string address) => Peer = peer;
        public void OnPeerDisconnected(int peer, LinkCloseReason reason) { }
        public void OnData(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel) { }
    }

    /// <summary>Stands in for the server: remembers the one link the transport accepts.</summary>
    private sealed class OneLink : IServerTransportHandler
    {
        public int? Peer;
        public byte[]? CheckConnection(string address) => null;
        public void OnPeerConnected(int peer, string address) => Peer = peer;
        public void OnPeerDisconnected(int peer, LinkCloseReason reason) => Peer = null;
        public void OnData(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel) { }
    }

    [Theory]
    [InlineData(2000, 10)]
    [InlineData(300, 900)]
    [InlineData(40, 5000)]
    public void What_waits_for_a_stalled_link_counts_as_its_own_bytes(int messages, int length)
    {
        // A link that stops acknowledging (as one that stalls for a moment does): once the library's window of
        // packets in flight is full, everything handed to it waits. Tiny messages must not count as a full
        // packet each, or a player is dropped for a few kilobytes; big ones must count whole.
        using var transport = new UdpServerTransport(IPAddress.Loopback, 0);
        var handler = new OneLink();
        using var swarm = new Swarm(transport.Port);
        var client = swarm.Open();
        swarm.Pump(30, () =>
        {
            transport.Poll(handler);
            transport.Flush();
            return client.Connected && handler.Peer is not null;
        });
        var peer = handler.Peer ?? throw new InvalidOperationException("no link");
        client.Paused = true;
        for (var i = 0; i < 100; i++) transport.Send(peer, new byte[3000], DeliveryChannel.Reliable);
        transport.Flush();
        // The library's thread fills the window on its next tick; on a busy machine that may be a while.
        for (var (last, still) = (-1L, 0); still < 3; Thread.Sleep(100))
        {
            var now = transport.QueuedBytes(peer);
            still = now == last ? still + 1 : 0;
            last = now;
        }

        var before = transport.QueuedBytes(peer);
        Assert.True(before > 0, "the window should be full and the rest waiting");
        for (var i = 0; i < messages; i++) transport.Send(peer, new byte[length], DeliveryChannel.Reliable);
        var waiting = transport.QueuedBytes(peer) - before;
        // Packets carry at least 500 bytes each (the smallest MTU); each may count 100 bytes besides its data.
        var packets = messages * (length / 500 + 1);
        Assert.InRange(waiting, (long)messages * length, (long)messages * length + packets * 100L);
    }
}
