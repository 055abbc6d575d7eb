/*
 * Throws generated bytes at the decoder, a running server and a connected client, and requires
 * each to reject them without failing. Packets is the common source: it encodes the Seeds once,
 * then yields pure noise for every third packet and a Mutate result for the others. Its generator
 * is built from the given seed, so a failing run can be repeated with the same packets. The tests
 * also bound their counters, which shows that the input really reached the code that rejects it.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests;

public class FuzzTests
{
    /// <summary>
    /// Client requests and server events are mixed on purpose, since one packet stream serves both
    /// directions. A message kind added to the protocol is only mutated here once it has an entry.
    /// </summary>
    private static readonly NetMessage[] Seeds =
    [
        new HelloMessage("v2.7.7", "eu", " Gamer ", 1),
        new JoinOrCreateMessage("Room", " n ", new RoomOptions { MaxPlayers = 10, CustomRoomProperties = Harness.Props(("MapName", "Dust"), ("RoundDuration", 240f)), PropertiesListedInLobby = ["MapName"] }),
        new LeaveRoomMessage(),
        new SetPropertiesMessage(0, Harness.Props(("GameStatus", 1), ("WinningPlayer", new PlayerRef(1)))),
        new SetPropertiesMessage(1, Harness.Props(("Team", 1), ("Ping", 30))),
        new SendRpcMessage(100, RpcTarget.AllBuffered, "WonCT", [new[] { 1, 2, 3 }, "x", 2.5f]),
        new InstantiateMessage(1001, "Soldier", new NetVector3(1, 2, 3), NetQuaternion.Identity, 0, [1, "a"]),
        new DestroyMessage(1001),
        new StreamMessage(1001, 1001.5, [new NetVector3(1, 2, 3), 2, true]),
        new PingMessage(3),
        new JoinedMessage(new RoomSnapshot("R", 10, true, true, true, 2, 1, [new PlayerData(1, "a", Harness.Props(("Kills", 1)))], Harness.Props(("MapName", "Dust")), ["MapName"])),
        new PropertiesChangedMessage(0, 1, Harness.Props(("GameStatus", 2))),
        new RpcEventMessage(100, 1, "WonT", [1]),
        new InstanceEventMessage(1001, 1, "Bot", new NetVector3(0, 0, 0), NetQuaternion.Identity, 0, []),
        new StreamEventMessage(1001, 1, 5, [1f]),
        new WelcomeMessage(1, 1000, [new RoomListing("R", 1, 10, true, Harness.Props(("MapName", "Dust")))], 3),
        new WriteRefusedMessage(0, ErrorCode.NotAllowed, Harness.Props(("GameStatus", null))),
    ];

    /// <summary>
    /// Applies one to three edits to a copy; the encoded seeds are reused for later packets and
    /// must stay intact. A case whose guard fails falls through to the truncation in default.
    /// </summary>
    private static byte[] Mutate(Random rng, byte[] seed)
    {
        var b = seed.ToList();
        var edits = rng.Next(1, 4);
        for (var i = 0; i < edits; i++)
        {
            switch (rng.Next(5))
            {
                // Flips a single bit: a draw of 3 gives the mask 8, so 0x01 becomes 0x09.
                case 0 when b.Count > 0: b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when b.Count > 0: b[rng.Next(b.Count)] = (byte)rng.Next(256); break;
                case 2: b.Insert(rng.Next(b.Count + 1), (byte)rng.Next(256)); break;
                // The index starts at 1, so removal never takes the first byte. Together with the
                // cut below this keeps a non-empty packet non-empty, which matters because
                // RemoveRange would get a negative count on an empty list.
                case 3 when b.Count > 1: b.RemoveAt(rng.Next(1, b.Count)); break;
                default:
                    // The upper bound is exclusive: with 5 bytes the cut is 1 to 5, and 5 removes
                    // nothing.
                    var cut = rng.Next(1, b.Count + 1);
                    b.RemoveRange(cut, b.Count - cut);
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Runs lazily, and each enumeration starts a new generator, so equal arguments give the same
    /// sequence again.
    /// </summary>
    private static IEnumerable<byte[]> Packets(int seed, int count)
    {
        var rng = new Random(seed);
        var encoded = Seeds.Select(MessageCodec.Encode).ToArray();
        for (var i = 0; i < count; i++)
        {
            if (i % 3 == 0)
            {
                // Lengths run from 0 to 63, so empty packets are part of the input.
                var p = new byte[rng.Next(0, 64)];
                rng.NextBytes(p);
                if (p.Length > 0 && rng.Next(2) == 0) p[0] = (byte)rng.Next(1, 40);
                yield return p;
            }
            else yield return Mutate(rng, encoded[rng.Next(encoded.Length)]);
        }
    }

    [Fact]
    public void The_decoder_never_throws_on_random_and_mutated_packets()
    {
        var decoded = 0;
        foreach (var p in Packets(1234, 20000))
            if (MessageCodec.TryDecode(p, out _, MessageCodec.MaxServerPacketBytes)) decoded++;
        // Both ends matter: zero decoded would mean the input never gets past the first checks,
        // and all 20,000 would mean nothing is refused.
        Assert.InRange(decoded, 1, 19999);
    }

    private sealed class Sink : IClientTransportHandler
    {
        public bool Closed;
        public void OnConnected() { }
        public void OnDisconnected(LinkCloseReason reason, ReadOnlySpan<byte> finalMessage) => Closed = true;
        public void OnData(ReadOnlySpan<byte> data, DeliveryChannel channel) { }
    }

    [Fact]
    public void The_server_survives_garbage_from_many_peers_and_disconnects_the_persistent_ones()
    {
        // Each link below sends 200 garbage packets, so a limit of 100 strikes is within reach of
        // a single link.
        var h = new Harness(new Server.ServerOptions { MaxStrikes = 100 });
        var honest = h.Joined("R", "honest");
        honest.Instantiate("Soldier", new NetVector3(0, 0, 0), NetQuaternion.Identity);
        h.Pump();
        var hello = MessageCodec.Encode(new HelloMessage(Harness.Version, "eu", "f", 0));
        var join = MessageCodec.Encode(new JoinOrCreateMessage("R", "f", new RoomOptions()));
        var sinks = new List<Sink>();
        var batch = 0;
        // 6,000 packets in chunks of 200 make 30 links, each with its own connection and strike
        // count.
        foreach (var chunk in Packets(99, 6000).Chunk(200))
        {
            var link = h.Net.CreateClient();
            var sink = new Sink();
            sinks.Add(sink);
            link.Connect();
            link.Send(hello, DeliveryChannel.Reliable);
            // Every other link joins the honest client's room first, so garbage arrives both from
            // room members and from peers that have only greeted.
            if (batch++ % 2 == 0) link.Send(join, DeliveryChannel.Reliable);
            foreach (var p in chunk) link.Send(p, DeliveryChannel.Reliable);
            h.Server.Poll();
            // The harness does not know these links, so they are polled by hand, and once more
            // after the pump to pick up a close that came later.
            link.Poll(sink);
            h.Pump(1);
            link.Poll(sink);
        }

        Assert.True(h.Server.Stats.BadPackets > 2500);
        Assert.True(h.Server.Stats.PeersKicked > 0);
        Assert.Contains(sinks, s => s.Closed);
        Assert.True(honest.InRoom);
        Assert.Equal(ClientState.Connected, honest.State);
    }

    [Fact]
    public void The_client_survives_garbage_from_the_server()
    {
        var h = new Harness();
        var c = h.Joined("R", "c");
        // Calling OnData directly puts the bytes into the client as if the transport had delivered
        // them, with no server or link in between.
        var handler = (IClientTransportHandler)c;
        foreach (var p in Packets(7, 5000))
        {
            handler.OnData(p, DeliveryChannel.Reliable);
            c.Poll();
        }
        Assert.True(c.BadPackets > 1000);
    }
}
