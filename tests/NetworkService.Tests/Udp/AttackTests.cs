using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;
using Xunit.Abstractions;

namespace Brakmoor.NetworkService.Tests.Udp;

/// <summary>
/// The console host in its own process on loopback, attacked by clients written for each test from 127.0.0.2,
/// while an honest pair plays in a room of its own. After each attack the process is still up, the pair still
/// relays a call within 20 ms at the 99th percentile, and the server's resident memory stays under a bound.
/// </summary>
public class AttackTests(ITestOutputHelper output)
{
    private const double LatencyBoundMs = 20;
    private const double MemoryBoundMiB = 160;
    private const string Attacker = "127.0.0.2";
    /// <summary>
    /// How long a wait for something that must happen may take: generous, since the whole suite runs on one loaded
    /// machine; it ends as soon as the thing happens, and an attack that keeps it from happening still fails.
    /// </summary>
    private const double Settle = 30;
    private static readonly NetVector3 Pos = new(1, 2, 3);

    private void Survives(string[] serverArgs, Action<ServerProcess, Swarm> attack)
    {
        using var server = ServerProcess.Start(serverArgs);
        using var pair = HonestPair.Join(server.Port);
        using var swarm = new Swarm(server.Port);
        attack(server, swarm);
        swarm.RunInBackground();

        Assert.True(server.IsUp, "the server process ended: " + string.Join(" | ", server.Log.TakeLast(5)));
        Assert.True(pair.Connected, "the honest pair lost its room");
        var p99 = pair.P99Ms(LatencyBoundMs);
        var rss = server.ResidentMiB;
        output.WriteLine($"honest call p99 {p99:0.0} ms, server resident memory {rss:0} MiB (bound {MemoryBoundMiB} MiB)");
        Assert.True(p99 <= LatencyBoundMs, $"p99 {p99:0.0} ms");
        Assert.True(rss < MemoryBoundMiB, $"resident {rss:0} MiB");
        Assert.All(server.Log, line => Assert.DoesNotContain(line, c => char.IsControl(c)));
    }

    private static Swarm.Peer Owner(Swarm swarm, string room, out int view)
    {
        var peer = swarm.Greeted(1, Attacker, room).Single();
        var actor = peer.Last<JoinedMessage>()!.Room.LocalActor;
        view = actor * 1000 + 1;
        peer.Send(new InstantiateMessage(view, "Soldier", Pos, NetQuaternion.Identity, 0, []));
        return peer;
    }

    [Fact]
    public void A_stream_one_byte_over_the_limit()
    {
        Survives([], (_, swarm) =>
        {
            var sender = Owner(swarm, "X", out var view);
            var reader = swarm.Greeted(1, Attacker, "X").Single();
            // The reader is sent the sender's instance once the server holds it; a stream before that is refused.
            swarm.Pump(Settle, () => reader.Kept.OfType<InstanceEventMessage>().Any(e => e.ViewId == view));
            sender.SendRaw(RelayTests.StreamOfLength(view, ProtocolLimits.MaxStreamMessageBytes), DeliveryChannel.Stream);
            swarm.Pump(Settle, () => reader.Kept.OfType<StreamEventMessage>().Any());
            Assert.Single(reader.Kept.OfType<StreamEventMessage>());

            var over = RelayTests.StreamOfLength(view, ProtocolLimits.MaxStreamMessageBytes + 1);
            var biggest = new byte[sender.Link!.GetMaxSinglePacketSize(LiteNetLib.DeliveryMethod.Sequenced)];
            biggest[0] = (byte)MessageType.Stream;
            for (var i = 0; i < 200 && !sender.Closed; i++)
            {
                sender.SendRaw(over, DeliveryChannel.Stream);
                sender.SendRaw(biggest, DeliveryChannel.Stream);
                swarm.Pump(0.005);
            }
            swarm.Pump(Settle, () => sender.Closed);
            Assert.Single(reader.Kept.OfType<StreamEventMessage>());
            Assert.Equal(ErrorCode.ProtocolViolation, sender.Refusal?.Code);
        });
    }

    [Fact]
    public void Ten_megabytes_of_lobby_listed_properties()
    {
        Survives([], (server, swarm) =>
        {
            var peers = swarm.Greeted(16, Attacker);
            var blob = new byte[1500];
            var keys = Enumerable.Range(0, 10).Select(k => "Listed" + k).ToArray();
            var big = new RoomOptions { CustomRoomProperties = keys.ToDictionary(k => k, _ => (object?)blob), PropertiesListedInLobby = keys };
            long sent = 0;
            var end = DateTime.UtcNow.AddSeconds(4);
            for (var round = 0; sent < 10_000_000 && peers.Any(p => !p.Closed) && DateTime.UtcNow < end; round++)
            {
                foreach (var (p, i) in peers.Select((p, i) => (p, i)))
                {
                    // A room full of listed properties, then writes that would make them bigger.
                    p.Send(new JoinOrCreateMessage("Big" + i + "-" + round, "x", round % 2 == 0 ? big : new RoomOptions { PropertiesListedInLobby = keys }));
                    p.Send(new SetPropertiesMessage(0, keys.ToDictionary(k => k, _ => (object?)blob)));
                    p.Send(new LeaveRoomMessage());
                    sent += 2 * 15_200;
                }
                swarm.Pump(0.01);
            }
            swarm.Pump(5, () => peers.All(p => p.Closed));
            output.WriteLine($"{sent} bytes of listed properties sent, {peers.Count(p => p.Closed)} of {peers.Count} attackers dropped");
            using var fresh = new RoomClient(new UdpClientTransport("127.0.0.1", server.Port), new StopwatchClock());
            Assert.True(HonestPair.Connect(fresh));
            Assert.All(fresh.RoomList, r => Assert.True(r.Properties.Count * 1500 <= 1024));
        });
    }

    [Fact]
    public void A_flood_of_buffered_calls_and_instances()
    {
        Survives([], (_, swarm) =>
        {
            var peers = swarm.Greeted(16, Attacker, "Flood");
            var payload = new byte[15_000];
            foreach (var p in peers) p.Send(new InstantiateMessage(p.Last<JoinedMessage>()!.Room.LocalActor * 1000 + 1, "Soldier", Pos, NetQuaternion.Identity, 0, [payload]));
            var end = DateTime.UtcNow.AddSeconds(3);
            for (var n = 2; DateTime.UtcNow < end; n++)
            {
                foreach (var p in peers.Where(p => !p.Closed))
                {
                    var view = p.Last<JoinedMessage>()!.Room.LocalActor * 1000;
                    p.Send(new SendRpcMessage(view + 1, RpcTarget.OthersBuffered, "setTarget", [payload]));
                    if (n < 999) p.Send(new InstantiateMessage(view + n, "Soldier", Pos, NetQuaternion.Identity, 0, [payload]));
                }
                swarm.Pump(0.02);
            }
            var late = swarm.Greeted(1, "127.0.0.3", "Flood").Single();
            swarm.Pump(1);
            Assert.InRange(late.BytesIn, 1, 256 * 1024 + 64 * 1024);
        });
    }

    [Fact]
    public void A_greeting_that_never_comes()
    {
        // A deadline of a few seconds: on a loaded machine opening the links and the first pump can take most of one.
        Survives(["--greeting-timeout", "3"], (_, swarm) =>
        {
            var silent = Enumerable.Range(0, 16).Select(_ => swarm.Open(Attacker)).ToList();
            swarm.Pump(Settle, () => silent.All(p => p.Connected || p.Closed));
            swarm.Pump(Settle, () => silent.All(p => p.Closed));
            // Each was accepted and held until its deadline, then closed for not greeting.
            Assert.All(silent, p => Assert.True(p.Connected && p.OpenSeconds >= 1, $"open {p.OpenSeconds:0.0} s"));
            Assert.All(silent, p => Assert.Equal(ErrorCode.Timeout, p.Refusal?.Code));
            Assert.Single(swarm.Greeted(1, Attacker));
        });
    }

    [Fact]
    public void Eleven_hundred_idle_connections_from_one_address()
    {
        // A long greeting deadline: on a loaded machine opening 1,100 links can outlast the default, and an accepted
        // link then closes for not greeting, which is not what this test is about.
        Survives(["--greeting-timeout", "60"], (server, swarm) =>
        {
            var idle = Enumerable.Range(0, 1100).Select(_ => swarm.Open(Attacker, keep: false)).ToList();
            swarm.Pump(Settle, () => idle.All(p => p.Connected || p.Closed));
            // A link refused just after its accept shows as connected until the refusal arrives; a server that kept
            // more than its cap never gets here.
            swarm.Pump(Settle, () => idle.Count(p => p.Connected && !p.Closed) <= 16);
            var accepted = idle.Where(p => p.Connected && !p.Closed).ToList();
            output.WriteLine($"{accepted.Count} of {idle.Count} accepted");
            Assert.InRange(accepted.Count, 1, 16);
            // Links past the cap are refused, either at the request or just after the accept (then with the reason);
            // which of the two depends on timing, so either counts.
            Assert.All(idle.Except(accepted), p => Assert.True(p.Closed && p.Refusal?.Code is null or ErrorCode.ServerFull));
            foreach (var p in accepted) p.Send(new HelloMessage("v2.7.7", "eu", "idle", 1));
            swarm.Pump(0.5);
            using var fresh = new RoomClient(new UdpClientTransport("127.0.0.1", server.Port), new StopwatchClock());
            Assert.True(HonestPair.Connect(fresh, () => swarm.Pump(0.001)));
        });
    }

    [Fact]
    public void Join_and_leave_churn_with_three_hundred_in_the_lobby()
    {
        // Joins are paced like connections; unpaced here, so the churn runs at the message rate the whole time.
        Survives(["--max-connections-per-address", "400", "--connect-burst", "400", "--connects-per-second", "100000"], (_, swarm) =>
        {
            var lobby = swarm.Greeted(300, "127.0.0.3");
            Assert.Equal(300, lobby.Count);
            var churners = swarm.Greeted(16, Attacker);
            var before = lobby.Select(p => p.Kept.OfType<LobbyMessage>().Count()).ToList();
            long bytesIn = lobby.Sum(p => p.BytesIn);
            var seconds = 3.0;
            var watched = System.Diagnostics.Stopwatch.StartNew();
            var end = DateTime.UtcNow.AddSeconds(seconds);
            long requests = 0;
            var start = DateTime.UtcNow;
            while (DateTime.UtcNow < end)
            {
                // As fast as a peer's message rate allows: 150 joins and 150 leaves a second each, in four rooms.
                var due = (long)((DateTime.UtcNow - start).TotalSeconds * 300) * churners.Count;
                for (; requests < due; requests += 2)
                {
                    var i = (int)(requests / 2 % churners.Count);
                    churners[i].Send(new JoinOrCreateMessage("Churn" + (i % 4), "c", new RoomOptions()));
                    churners[i].Send(new LeaveRoomMessage());
                }
                swarm.Pump(0.001);
            }
            swarm.Pump(0.6);
            swarm.Pump(Settle, () => lobby.Select((p, i) => p.Kept.OfType<LobbyMessage>().Count() - before[i]).All(n => n > 0));
            var lists = lobby.Select((p, i) => p.Kept.OfType<LobbyMessage>().Count() - before[i]).ToList();
            var elapsed = watched.Elapsed.TotalSeconds;
            var bytesOut = lobby.Sum(p => p.BytesIn) - bytesIn;
            output.WriteLine($"{requests} churn requests; each lobby peer got at most {lists.Max()} lists; {bytesOut} bytes to the lobby in {elapsed:0.0} s");
            // One list per half second at most, and the first at once, over the time watched (longer than the
            // churn's when the machine is busy).
            Assert.All(lists, n => Assert.InRange(n, 1, (int)(elapsed / 0.5) + 3));
            Assert.All(churners, p => Assert.False(p.Closed));
        });
    }

    [Fact]
    public void Connect_requests_from_addresses_that_never_answer()
    {
        Survives([], (server, swarm) =>
        {
            // As requests with forged sources would: 1,100 addresses, one request each, never reading a reply.
            var request = CapturedConnectRequest(server.Port);
            var target = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, server.Port);
            var sockets = Enumerable.Range(0, 1100).Select(i =>
                new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Parse($"127.5.{i / 250}.{i % 250 + 1}"), 0))).ToList();
            try
            {
                foreach (var s in sockets) s.Send(request, target);
                Thread.Sleep(500);
                var newcomer = swarm.Open("127.0.0.77");
                swarm.Pump(Settle, () => newcomer.Connected || newcomer.Closed);
                Assert.True(newcomer.Connected, "a newcomer could not connect: " + newcomer.Refusal?.Reason);
            }
            finally
            {
                foreach (var s in sockets) s.Dispose();
            }
        });
    }

    /// <summary>The bytes of the first datagram a client sends to connect.</summary>
    internal static byte[] CapturedConnectRequest(int port)
    {
        var capture = new FirstDatagram();
        var m = new LiteNetLib.NetManager(new LiteNetLib.EventBasedNetListener(), capture) { IPv6Enabled = false };
        m.StartInManualMode(System.Net.IPAddress.Parse("127.5.200.1"), System.Net.IPAddress.IPv6None, 0);
        m.Connect("127.0.0.1", port, ReturnCheck.ConnectData(UdpServerTransport.DefaultKey, capture));
        m.ManualUpdate(1);
        m.Stop();
        return capture.First ?? throw new InvalidOperationException("no connect request was sent");
    }

    private sealed class FirstDatagram : LinkToken
    {
        public byte[]? First;
        public override void ProcessOutBoundPacket(ref System.Net.IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            First ??= data.AsSpan(offset, length).ToArray();
            base.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);
        }
    }

    [Fact]
    public void Fragments_of_messages_that_never_complete()
    {
        Survives([], (server, swarm) =>
        {
            // 48 links from three addresses each keep the library reassembling as many messages as it will,
            // of as many fragments as it will take, and never send the last fragment of any.
            var fragments = UdpServerTransport.FragmentsFor(new Server.ServerOptions().LargestMessageBytes);
            var peers = new[] { "127.0.0.2", "127.0.0.3", "127.0.0.4" }
                .SelectMany(a => swarm.Greeted(16, a, layer: () => new NeverComplete(fragments))).ToList();
            var big = new byte[60_000];
            big[0] = (byte)MessageType.Ping;
            for (var round = 0; round < 12; round++)
            {
                foreach (var p in peers)
                    for (var i = 0; i < 10; i++) p.Link!.Send(big, LiteNetLib.DeliveryMethod.ReliableUnordered);
                swarm.Pump(1);
            }
        });
    }

    /// <summary>Renumbers every fragment it sends so that each message it opens lacks its last fragment.</summary>
    private sealed class NeverComplete(ushort total) : LinkToken
    {
        private int _sent;
        public override void ProcessOutBoundPacket(ref System.Net.IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            if ((data[offset] & 0x1F) == 1 && (data[offset] & 0x80) != 0)
            {
                var k = _sent++;
                BitConverter.TryWriteBytes(data.AsSpan(offset + 4), (ushort)(1000 + k / (total - 1) % 64));
                BitConverter.TryWriteBytes(data.AsSpan(offset + 6), (ushort)(k % (total - 1)));
                BitConverter.TryWriteBytes(data.AsSpan(offset + 8), total);
            }
            base.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);
        }
    }

    [Fact]
    public void Junk_datagrams_from_an_address_that_never_connects()
    {
        Survives([], (server, _) =>
        {
            // Each is a line in the transport library's error log: a packet type it does not know, and a
            // connect request that is cut short.
            byte[][] junk = [[0x1F], [0x06, 1, 2, 3]];
            using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(Attacker), 0));
            var target = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, server.Port);
            var before = server.Log.Count;
            for (var i = 0; i < 20_000; i++) socket.Send(junk[i % junk.Length], target);
            Thread.Sleep(500);
            var written = server.Log.Count - before;
            output.WriteLine($"20000 junk datagrams, {written} log lines");
            Assert.InRange(written, 0, 4);
        });
    }

    [Fact]
    public void Garbage_oversized_and_malformed_packets()
    {
        Survives([], (_, swarm) =>
        {
            var peers = swarm.Greeted(8, Attacker, "Junk");
            var rng = new Random(5);
            var depthBomb = Enumerable.Repeat((byte)9, 64).Prepend((byte)1).ToArray();
            byte[][] shapes =
            [
                new byte[64 * 1024],
                new byte[16 * 1024 + 1],
                MessageCodec.Encode(new SetPropertiesMessage(0, new() { ["a"] = 1 })).Concat(new byte[] { 1 }).ToArray(),
                [(byte)MessageType.SendRpc, .. depthBomb],
                [(byte)MessageType.Hello, 3, 0xff, 0xfe, 0xfd],
                [(byte)MessageType.Batch, 200, 1, 2],
            ];
            for (var i = 0; i < 300 && peers.Any(p => !p.Closed); i++)
            {
                foreach (var p in peers)
                {
                    var junk = new byte[rng.Next(1, 900)];
                    rng.NextBytes(junk);
                    p.SendRaw(junk, i % 2 == 0 ? DeliveryChannel.Stream : DeliveryChannel.Reliable);
                    p.SendRaw(shapes[i % shapes.Length]);
                }
                swarm.Pump(0.005);
            }
            swarm.Pump(Settle, () => peers.All(p => p.Closed));
            Assert.All(peers, p => Assert.Equal(ErrorCode.ProtocolViolation, p.Refusal?.Code));
        });
    }

    [Fact]
    public void A_peer_that_stops_reading()
    {
        Survives(["--max-peer-queue-bytes", "32768"], (server, swarm) =>
        {
            // Talkers from four addresses, each within what one address may have relayed to a room at this budget.
            var talkers = new[] { "127.0.0.3", "127.0.0.4", "127.0.0.5", "127.0.0.6" }.Select(from =>
            {
                var peer = swarm.Greeted(1, from, "Q").Single();
                var view = peer.Last<JoinedMessage>()!.Room.LocalActor * 1000 + 1;
                peer.Send(new InstantiateMessage(view, "Soldier", Pos, NetQuaternion.Identity, 0, []));
                return (Peer: peer, View: view);
            }).ToList();
            var stuck = swarm.Greeted(1, Attacker, "Q").Single();
            // The talkers' soldiers reach the newcomer once the server holds them: calls before that are on nothing.
            swarm.Pump(Settle, () => stuck.Kept.OfType<InstanceEventMessage>().Count() >= talkers.Count);
            stuck.Paused = true;
            var payload = new byte[8000];
            bool Dropped() => server.Log.Any(l => l.Contains("queued and not read", StringComparison.Ordinal));
            var end = DateTime.UtcNow.AddSeconds(Settle);
            while (DateTime.UtcNow < end && !Dropped())
            {
                foreach (var (peer, view) in talkers) peer.Send(new SendRpcMessage(view, RpcTarget.Others, "FireRemoteRPC", [payload]));
                swarm.Pump(1, Dropped);
            }
            Assert.True(Dropped(), "the peer that stopped reading was kept");
            Assert.All(talkers, t => Assert.False(t.Peer.Closed));
        });
    }

    [Fact]
    public void Calls_creations_and_values_out_of_turn()
    {
        Survives([], (server, swarm) =>
        {
            var master = Owner(swarm, "Turn", out var soldier);
            var other = swarm.Greeted(1, Attacker, "Turn", nick: "raw").Single();
            var mine = other.Last<JoinedMessage>()!.Room.LocalActor * 1000;
            // The master's soldier reaches a newcomer once the server holds it: calls on it before that are on nothing.
            swarm.Pump(Settle, () => other.Kept.OfType<InstanceEventMessage>().Any(e => e.ViewId == soldier));
            foreach (var (template, n) in new[] { ("_RoomController", 1), ("C4n", 2), ("botAi", 3) })
                other.Send(new InstantiateMessage(mine + n, template, Pos, NetQuaternion.Identity, 0, []));
            other.Send(new SendRpcMessage(soldier, RpcTarget.Others, "DamageRemote", [new object?[] { 1, new[] { float.NaN } }]));
            for (var i = 0; i < 200; i++)
                other.Send(new SendRpcMessage(soldier, RpcTarget.AllBuffered, "DamageRemote", [new[] { 1, 0, 0 }, 2]));
            var liar = swarm.Open(Attacker);
            swarm.Pump(Settle, () => liar.Connected);
            liar.Send(new HelloMessage("v2.7.7\n00:00:00 room opened: 'x'\u001b[2J", "eu", "l", 1));
            bool Logged() => server.Log.Any(l => l.Contains("version 'v2.7.7?00:00:00", StringComparison.Ordinal));
            int Relayed() => master.Kept.OfType<RpcEventMessage>().Count(r => r.Method == "DamageRemote");
            swarm.Pump(Settle, () => other.Closed && liar.Closed && Logged() && Relayed() > 0);
            // And as long again as before for whatever else the master was to be sent.
            swarm.Pump(1);

            // The burst, and what came back of the allowance while the server worked through the rest.
            Assert.InRange(Relayed(), 40, 60);
            Assert.DoesNotContain(master.Kept.OfType<InstanceEventMessage>(), e => e.Template != "Soldier");
            Assert.Equal(" (2)", other.Last<JoinedMessage>()!.Room.Players[^1].NickName[3..]);
            Assert.True(other.Closed, "200 refused and over-rate calls should cost the sender its link");
            Assert.Contains(server.Log, l => l.Contains("version 'v2.7.7?00:00:00", StringComparison.Ordinal));
        });
    }
}
