/*
 * Checks how the server and client pass on stream messages and hand out actor numbers and view
 * ids. RawPeer sends bytes straight to the server, past the client's own checks, and counts the
 * packets it receives; RoomClient tests cover what the client refuses or batches itself. View ids
 * are built as actor number times 1000 plus a counter from 1, so a raw sender must use ids from
 * its own actor's range. StreamOfLength supplies messages of an exact size for the limits.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests;

public class RelayTests
{
    private static readonly NetVector3 Pos = new(1, 2, 3);

    /// <summary>A stream message of exactly <paramref name="length"/> bytes: a byte array padded to fit.</summary>
    internal static byte[] StreamOfLength(int viewId, int length)
    {
        // Starts with padding as long as the whole message, which is too much once the header is
        // added, and shrinks it until the encoded size matches. Throws if no padding gives that
        // exact size.
        for (var pad = length; pad >= 0; pad--)
        {
            var bytes = MessageCodec.Encode(new StreamMessage(viewId, 1001, [new byte[pad]]));
            if (bytes.Length == length) return bytes;
        }
        throw new InvalidOperationException("no stream of " + length + " bytes");
    }

    [Theory]
    [InlineData(ProtocolLimits.MaxStreamMessageBytes, true)]
    [InlineData(ProtocolLimits.MaxStreamMessageBytes + 1, false)]
    public void A_stream_up_to_the_limit_is_relayed_in_one_datagram_and_one_byte_over_is_refused(int length, bool relayed)
    {
        var h = new Harness();
        var reader = new RawPeer(h);
        reader.Hello();
        reader.Join("R");
        var sender = new RawPeer(h);
        sender.Hello();
        sender.Join("R");
        h.Pump();
        // Taken after the join traffic has been pumped, so the difference later is the stream's
        // packets alone.
        var before = reader.Packets;

        // The sender joined second and is actor 2, which makes 2001 an id of its own.
        sender.Link.Send(StreamOfLength(2001, length), DeliveryChannel.Stream);
        h.Pump();
        var events = reader.Received.OfType<StreamEventMessage>().ToList();
        Assert.Equal(relayed ? 1 : 0, events.Count);
        Assert.Equal(relayed ? 0 : 1, h.Server.Stats.DroppedStreams);
        Assert.Equal(relayed ? 1 : 0, reader.Packets - before);
        // An oversized stream costs the sender that message, not its connection.
        Assert.False(sender.Closed);
    }

    /// <summary>
    /// Eight links of one address each stream at the most one peer may send; an honest member streams beside them.
    /// Relayed as sent, the address poured eight peers' worth into every member's link.
    /// </summary>
    [Fact]
    public void The_links_of_one_address_together_stream_no_more_than_one_peer_may_send()
    {
        var h = new Harness();
        var reader = h.Joined("R", "reader");
        var honest = h.Joined("R", "honest");
        var honestView = honest.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        // All eight share one address, which is what puts them under one allowance.
        var crowd = Enumerable.Range(0, 8).Select(_ => new RawPeer(h, "10.9.9.9")).ToList();
        foreach (var (p, i) in crowd.Select((p, i) => (p, i)))
        {
            p.Hello("c" + i);
            p.Join("R", "c" + i);
        }
        h.Pump();
        var fromCrowd = 0L;
        var fromHonest = 0;
        reader.StreamReceived += s =>
        {
            // Counts 900 for each crowd stream, the length of the message as sent, not the size of
            // the relayed event.
            if (s.ViewId == honestView) fromHonest++;
            else fromCrowd += 900;
        };
        const int Seconds = 10;
        for (var second = 0; second < Seconds; second++)
        {
            foreach (var p in crowd)
            {
                // Each link streams for its own actor; actor 3, say, uses view 3001.
                var stream = StreamOfLength(p.Last<JoinedMessage>()!.Room.LocalActor * 1000 + 1, 900);
                // 70 messages of 900 bytes are 63,000 bytes a second per link, or 504,000 for the
                // eight together.
                for (var i = 0; i < 70; i++) p.Link.Send(stream, DeliveryChannel.Stream);
            }
            for (var i = 0; i < 20; i++) honest.SendStream(honestView, Pos);
            h.Pump(2);
            h.Clock.Advance(1);
        }

        var perSecond = h.Server.Options.BytesPerSecond;
        // Ten seconds of one peer's allowance, with one second's worth of slack on either side.
        Assert.InRange(fromCrowd, (Seconds - 1) * perSecond, (Seconds + 1) * perSecond);
        // All 200 honest streams arrive, so the crowd's excess is not taken from another address.
        Assert.Equal(20 * Seconds, fromHonest);
        Assert.All(crowd, p => Assert.False(p.Closed));
    }

    [Fact]
    public void The_client_refuses_a_stream_too_big_for_a_datagram_and_batches_the_others()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var view = a.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        var reader = new RawPeer(h);
        reader.Hello();
        reader.Join("R");
        h.Pump();
        var packets = reader.Packets;

        // The array alone fills the limit, so the message header takes it over.
        Assert.False(a.SendStream(view, new byte[ProtocolLimits.MaxStreamMessageBytes]));
        Assert.False(a.SendStream(view, new NetVector3(float.NaN, 0, 0)));
        for (var i = 0; i < 30; i++) Assert.True(a.SendStream(view, Pos, Pos, i, true, 2));
        h.Pump();

        var events = reader.Received.OfType<StreamEventMessage>().ToList();
        // The loop counter travels as the third value, so this checks order as well as count; the
        // two refused streams must not appear.
        Assert.Equal(Enumerable.Range(0, 30), events.Select(e => (int)e.Values[2]!));
        // Thirty streams in at most three packets can only come from batching.
        Assert.InRange(reader.Packets - packets, 1, 3);
        Assert.Equal(0, h.Server.Stats.BadPackets);
    }

    [Fact]
    public void Actor_numbers_and_view_ids_stay_in_range_in_a_room_that_lives_for_ever()
    {
        // Six numbers for forty joins force reuse. The host keeps one and the first leaver's
        // soldier blocks another, so the other 39 joins share four.
        var h = new Harness(new ServerOptions { MaxActorNumber = 6, LobbyUpdateSeconds = 0 });
        var host = h.Joined("Forever", "host", new RoomOptions { MaxPlayers = 4, CleanupCacheOnLeave = false });
        var actors = new List<int>();
        var views = new List<int>();
        var stale = 0;
        for (var i = 0; i < 40; i++)
        {
            var c = h.Joined("Forever", "p" + i);
            actors.Add(c.LocalActor);
            var view = c.Instantiate("Soldier", Pos, NetQuaternion.Identity);
            views.Add(view);
            h.Pump();
            // Without clean-up the first leaver's soldier stays: its number may not come back while it does.
            if (i == 0) stale = c.LocalActor;
            else c.Destroy(view);
            c.LeaveRoom();
            h.Pump();
        }
        Assert.All(actors, a => Assert.InRange(a, 1, 6));
        Assert.Equal(1, actors.Count(a => a == stale));
        // A reused actor number starts its view ids again at 1, for example 3001 each time actor 3
        // comes back; this works because the earlier holder destroyed its view.
        Assert.Equal(actors.Select(a => a * 1000 + 1), views);
        Assert.True(host.IsMasterClient);
        Assert.Equal(0, h.Server.Stats.DroppedCalls);
        var soldier = stale * 1000 + 1;
        // The soldier still belongs to the number of the player who left it, long after that
        // player has gone.
        Assert.Equal(stale, host.ViewOwner(soldier));
    }
}
