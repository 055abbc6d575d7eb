using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests;

public class LimitTests
{
    private static readonly NetVector3 Pos = new(1, 2, 3);

    /// <summary>An honest pair in room R whose master owns a soldier; the other counts the calls it gets.</summary>
    private static (Harness H, RoomClient A, RoomClient B, int View, List<RpcCall> Got) HonestPair(ServerOptions? options = null)
    {
        var h = new Harness(options ?? new ServerOptions { LobbyUpdateSeconds = 0 });
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var view = a.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        h.Pump();
        var got = new List<RpcCall>();
        b.RpcReceived += got.Add;
        return (h, a, b, view, got);
    }

    private static void AssertStillPlays(Harness h, RoomClient a, int view, List<RpcCall> got)
    {
        got.Clear();
        Assert.True(a.SendRpc(view, "FireRemoteRPC", RpcTarget.Others));
        h.Pump();
        Assert.Equal("FireRemoteRPC", Assert.Single(got).Method);
    }

    [Theory]
    [InlineData("messages")]
    [InlineData("bytes")]
    public void A_flood_is_cut_to_the_peers_rate_and_its_sender_dropped_while_the_room_plays_on(string kind)
    {
        var (h, a, _, view, got) = HonestPair();
        var flooder = new RawPeer(h);
        flooder.Hello();
        flooder.Join("R");
        h.Pump();
        var own = 3001;
        flooder.Send(new InstantiateMessage(own, "Soldier", Pos, NetQuaternion.Identity, 0, []));
        h.Pump();
        got.Clear();

        // 5,000 small calls, or 100 calls of 15 KB: either is far over what a peer may send at once.
        object pad = kind == "bytes" ? new byte[15_000] : "";
        for (var i = 0; i < (kind == "bytes" ? 100 : 5000); i++)
            flooder.Send(new SendRpcMessage(own, RpcTarget.Others, "FireRemoteRPC", [pad]));
        h.Pump();

        Assert.True(flooder.Closed);
        Assert.Equal(ErrorCode.ProtocolViolation, flooder.Refusal!.Code);
        Assert.True(h.Server.Stats.RateLimited > 0);
        var limit = kind == "bytes" ? (int)(h.Server.Options.ByteBurst / 15_000) + 1 : (int)h.Server.Options.MessageBurst;
        Assert.InRange(got.Count, 1, limit);
        Assert.Equal(2, h.Server.PlayerCount("R"));
        AssertStillPlays(h, a, view, got);
    }

    [Fact]
    public void A_link_that_never_greets_is_dropped_at_the_deadline_and_a_greeted_one_stays()
    {
        var h = new Harness(new ServerOptions { GreetingTimeoutSeconds = 5, LobbyUpdateSeconds = 0 });
        var silent = new RawPeer(h);
        var greeted = new RawPeer(h);
        greeted.Hello();
        h.Pump();
        h.Clock.Advance(4.9);
        h.Pump();
        Assert.False(silent.Closed);
        h.Clock.Advance(0.2);
        h.Pump();
        Assert.True(silent.Closed);
        Assert.Equal(ErrorCode.Timeout, silent.Refusal!.Code);
        Assert.False(greeted.Closed);
        Assert.Equal(1, h.Server.ConnectionCount);
    }

    [Fact]
    public void One_address_gets_its_share_of_connections_and_of_rooms_and_no_more()
    {
        var h = new Harness(new ServerOptions { MaxConnectionsPerAddress = 3, MaxRoomsPerAddress = 2, LobbyUpdateSeconds = 0 });
        var crowd = Enumerable.Range(0, 5).Select(_ => new RawPeer(h, "10.1.1.1")).ToList();
        h.Pump();
        Assert.Equal(3, crowd.Count(p => !p.Closed));
        Assert.All(crowd.Where(p => p.Closed), p => Assert.Equal(ErrorCode.ServerFull, p.Refusal!.Code));
        var elsewhere = h.Connected("elsewhere");
        Assert.True(elsewhere.IsConnected);

        var open = crowd.Where(p => !p.Closed).ToList();
        for (var i = 0; i < 3; i++)
        {
            open[i].Hello();
            open[i].Join("Room" + i);
        }
        h.Pump();
        Assert.Equal(2, h.Server.RoomCount);
        Assert.Equal(ErrorCode.TooManyRooms, open[2].Last<JoinFailedMessage>()!.Code);
        // Joining a room that exists is not creating one.
        open[2].Join("Room0");
        h.Pump();
        Assert.NotNull(open[2].Last<JoinedMessage>());

        // A connection that ends frees its slot.
        open[0].Link.Disconnect();
        h.Pump();
        var late = new RawPeer(h, "10.1.1.1");
        h.Pump();
        Assert.False(late.Closed);
    }

    [Fact]
    public void New_connections_from_one_address_are_paced_and_the_pace_comes_back()
    {
        var h = new Harness(new ServerOptions { ConnectsPerSecond = 2, ConnectBurst = 10, LobbyUpdateSeconds = 0 });
        var refused = 0;
        for (var i = 0; i < 20; i++)
        {
            var p = new RawPeer(h, "10.2.2.2");
            h.Pump(2);
            if (p.Closed) refused++;
            else p.Link.Disconnect();
            h.Pump(2);
        }
        Assert.Equal(10, refused);
        Assert.True(h.Connected("elsewhere").IsConnected);
        h.Clock.Advance(1);
        var later = new RawPeer(h, "10.2.2.2");
        h.Pump();
        Assert.False(later.Closed);
    }

    [Fact]
    public void A_peer_that_stops_reading_is_dropped_instead_of_buffered_for()
    {
        var (h, a, _, view, got) = HonestPair(new ServerOptions { MaxPeerQueueBytes = 64 * 1024, LobbyUpdateSeconds = 0 });
        var stuck = new RawPeer(h);
        stuck.Hello();
        stuck.Join("R");
        h.Pump();
        stuck.Polled = false;
        // Seven calls a second stay inside what one address may have relayed to the others.
        var text = new string('x', 1000);
        for (var round = 0; round < 10; round++)
        {
            for (var i = 0; i < 7; i++) a.SendRpc(view, "FireRemoteRPC", RpcTarget.Others, text);
            h.Pump(1);
            h.Clock.Advance(1);
        }
        h.Pump();

        Assert.True(stuck.Link.PendingBytes < 64 * 1024 + 16 * 1024, "the server kept queueing for a peer that does not read");
        Assert.Equal(2, h.Server.PlayerCount("R"));
        Assert.Equal(70, got.Count);
        stuck.Poll();
        Assert.True(stuck.Closed);
        AssertStillPlays(h, a, view, got);
    }

    /// <summary>
    /// Five links from one address in the honest pair's room each send their whole byte burst at once, aimed at
    /// everyone or at the master, or twice with a leave and a join between. Together that is more than a member's
    /// queue holds, which used to drop the honest members as peers that do not read.
    /// </summary>
    [Theory]
    [InlineData("calls to the others")]
    [InlineData("calls to the master")]
    [InlineData("player property writes")]
    [InlineData("calls, a rejoin, calls")]
    public void A_crowd_from_one_address_cannot_fill_the_other_members_queues(string kind)
    {
        var (h, a, b, view, got) = HonestPair();
        var crowd = Enumerable.Range(0, 5).Select(_ => new RawPeer(h, "10.9.9.9")).ToList();
        foreach (var (p, i) in crowd.Select((p, i) => (p, i)))
        {
            p.Hello("crowd" + i);
            p.Join("R", "crowd" + i);
        }
        h.Pump();
        int Actor(RawPeer p) => p.Last<JoinedMessage>()!.Room.LocalActor;
        var crowdBytes = new Dictionary<RoomClient, long> { [a] = 0, [b] = 0 };
        foreach (var victim in new[] { a, b })
        {
            victim.RpcReceived += r => { if (r.SenderActor > 2) crowdBytes[victim] += 15_000; };
            victim.PlayerPropertiesChanged += e => { if (e.SenderActor > 2) crowdBytes[victim] += 900; };
        }

        void Burst()
        {
            foreach (var p in crowd)
            {
                if (kind == "player property writes")
                    for (var i = 0; i < 280; i++) p.Send(new SetPropertiesMessage(Actor(p), Harness.Props(("Blob", new byte[900]))));
                else
                    for (var i = 0; i < 17; i++)
                        p.Send(new SendRpcMessage(Actor(p) * 1000 + 1, kind == "calls to the master" ? RpcTarget.MasterClient : RpcTarget.Others,
                            "FireRemoteRPC", [new byte[15_000]]));
            }
            h.Pump();
        }
        Burst();
        if (kind == "calls, a rejoin, calls")
        {
            foreach (var p in crowd)
            {
                p.Send(new LeaveRoomMessage());
                p.Join("R");
            }
            h.Pump();
            Burst();
        }

        Assert.True(a.InRoom && b.InRoom, "an honest member was dropped: " + string.Join(" | ", h.ServerLog));
        // One address's share of a member's queue in a room of ten, however many links it brings.
        Assert.All(crowdBytes.Values, n => Assert.InRange(n, 0, h.Server.Options.MaxPeerQueueBytes / 16));
        Assert.True(crowdBytes[a] > 0);
        AssertStillPlays(h, a, view, got);
    }

    /// <summary>
    /// Four links of one address join the honest pair's room and leave it again at their message rate for five
    /// seconds. The master writes every newcomer's start values, as the game does: driven by the joins, it went
    /// over its own message rate and was dropped. Joins are paced per address as connections are.
    /// </summary>
    [Fact]
    public void Joins_from_one_address_are_paced_so_churn_cannot_drive_the_master_over_its_rate()
    {
        var (h, a, b, view, got) = HonestPair();
        a.PlayerEntered += p => a.SetPlayerProperties(p.ActorNumber, Harness.Props(("Kills", 0), ("Deaths", 0), ("PlayerHP", -1)));
        var entered = 0;
        b.PlayerEntered += _ => entered++;
        var churners = Enumerable.Range(0, 4).Select(_ => new RawPeer(h, "10.9.9.9")).ToList();
        foreach (var p in churners) p.Hello();
        h.Pump();
        const int Tenths = 50;
        for (var t = 0; t < Tenths; t++)
        {
            for (var i = 0; i < 20; i++)
                foreach (var p in churners)
                {
                    p.Join("R");
                    p.Send(new LeaveRoomMessage());
                }
            h.Pump(2);
            h.Clock.Advance(0.1);
        }

        Assert.True(a.InRoom && b.InRoom, string.Join(" | ", h.ServerLog));
        var options = h.Server.Options;
        Assert.InRange(entered, 1, options.ConnectBurst + Tenths / 10.0 * options.ConnectsPerSecond);
        Assert.Equal(ErrorCode.ServerFull, churners.SelectMany(p => p.Received.OfType<JoinFailedMessage>()).First().Code);
        // The pace is the address's: others join as ever.
        Assert.True(h.Joined("R", "late").InRoom);
        AssertStillPlays(h, a, view, got);
    }

    /// <summary>
    /// Links of one address open and close rooms as fast as its join pace allows, a burst and then two a second: two
    /// log lines each, and without a budget a line for every message when joins were not paced. Another address's
    /// line still gets in, and the lines left out are counted in one line a minute later.
    /// </summary>
    [Fact]
    public void Rooms_opened_and_closed_from_one_address_write_a_few_lines_a_minute_and_a_count()
    {
        var h = new Harness(new ServerOptions { LobbyUpdateSeconds = 0.5 });
        var churners = Enumerable.Range(0, 4).Select(_ => new RawPeer(h, "10.9.9.9")).ToList();
        foreach (var p in churners) p.Hello();
        h.Pump();
        var cycles = 0;
        void Churn(int times)
        {
            for (var i = 0; i < times; i++)
            {
                var p = churners[cycles % churners.Count];
                p.Join("churn" + cycles++);
                p.Send(new LeaveRoomMessage());
            }
            h.Pump();
        }
        Churn((int)h.Server.Options.ConnectBurst);
        for (var second = 0; second < 20; second++)
        {
            h.Clock.Advance(1);
            Churn((int)h.Server.Options.ConnectsPerSecond);
            if (second == 10) h.Joined("Honest", "a");
        }
        Assert.All(churners, p => Assert.Null(p.Last<JoinFailedMessage>()));
        var churnLines = h.ServerLog.Count(l => l.Contains("'churn", StringComparison.Ordinal));
        Assert.InRange(churnLines, 20, 30);
        Assert.Contains(h.ServerLog, l => l.StartsWith("room opened: 'Honest'", StringComparison.Ordinal));

        h.Clock.Advance(61);
        h.Pump();
        var count = Assert.Single(h.ServerLog, l => l.Contains("more lines about 10.9.9.9", StringComparison.Ordinal));
        Assert.Equal(2 * cycles - churnLines, long.Parse(count.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_fault_while_handling_one_peers_message_drops_that_peer_with_one_log_line_and_the_server_goes_on()
    {
        var (h, a, _, view, got) = HonestPair();
        var log = new List<string>();
        h.Server.Options.Log = line =>
        {
            if (line.Contains("'Boom'", StringComparison.Ordinal) && line.Contains("opened", StringComparison.Ordinal))
                throw new InvalidOperationException("log sink failed");
            log.Add(line);
        };
        var victim = new RawPeer(h);
        victim.Hello();
        victim.Join("Boom");
        h.Pump();

        Assert.True(victim.Closed);
        Assert.Single(log, l => l.Contains("fault", StringComparison.Ordinal));
        Assert.Equal(1, h.Server.Stats.HandlerFaults);
        Assert.DoesNotContain("Boom", h.Server.RoomNames);
        AssertStillPlays(h, a, view, got);
    }

    [Fact]
    public void Lobby_lists_go_out_at_most_once_per_interval_however_fast_rooms_churn()
    {
        var h = new Harness(new ServerOptions { LobbyUpdateSeconds = 1 });
        var watcher = h.Connected("w");
        var lists = 0;
        watcher.RoomListUpdated += () => lists++;
        var churner = h.Connected("c");
        for (var i = 0; i < 20; i++)
        {
            churner.JoinOrCreateRoom("Churn" + i);
            h.Pump(3);
            churner.LeaveRoom();
            h.Pump(3);
        }
        var stayer = h.Joined("Stays", "s");
        Assert.InRange(lists, 0, 1);
        h.Clock.Advance(1);
        h.Pump();
        Assert.InRange(lists, 1, 2);
        Assert.Equal(["Stays"], watcher.RoomList.Select(r => r.Name));
        Assert.NotNull(stayer.Room);
    }

    /// <summary>
    /// Any change in a listed room sends the whole list to everyone in the lobby. With the list at its bound, one
    /// room's master changing a listed value as often as it likes drew 32 KB every half second for each of them.
    /// </summary>
    [Fact]
    public void A_long_lobby_list_goes_out_less_often_however_often_a_listed_room_changes()
    {
        var h = new Harness(new ServerOptions { LobbyUpdateSeconds = 0.5 });
        var listed = new RoomOptions { MaxPlayers = 10, PropertiesListedInLobby = ["Map"], CustomRoomProperties = Harness.Props(("Map", new string('m', 900))) };
        var masters = Enumerable.Range(0, 36).Select(i => h.Joined("Room" + i, "m" + i, listed)).ToList();
        var watcher = h.Connected("w");
        var bytes = 0L;
        watcher.RoomListUpdated += () => bytes += watcher.RoomList.Sum(r => r.Name.Length + 16 + 900);
        h.Clock.Advance(1);
        h.Pump();
        bytes = 0;
        var seconds = 30;
        for (var tick = 0; tick < seconds * 10; tick++)
        {
            masters[0].SetRoomProperties(Harness.Props(("Map", (tick % 2 == 0 ? 'a' : 'b') + new string('m', 899))));
            h.Clock.Advance(0.1);
            h.Pump(2);
        }
        var options = h.Server.Options;
        Assert.InRange(bytes, seconds * options.LobbyBytesPerSecond / 2, seconds * options.LobbyBytesPerSecond + 2 * options.MaxLobbyListBytes);
        h.Clock.Advance(5);
        h.Pump();
        Assert.StartsWith("b", watcher.RoomList.Single(r => r.Name == "Room0").Properties["Map"] as string);
    }

    /// <summary>
    /// Ten soldiers as the game plays them, with margin: streams at 20 Hz, a shot relay at the fastest fire rate,
    /// a shotgun's seven pellets four times a second on one victim, chat and the ping property.
    /// </summary>
    [Fact]
    public void Ten_soldiers_at_full_fire_stay_well_inside_every_limit()
    {
        var h = new Harness(new ServerOptions());
        var players = Enumerable.Range(0, 10).Select(i => h.Joined("Match", " Player" + i + " ")).ToList();
        var views = players.Select(p => p.Instantiate("Soldier", Pos, NetQuaternion.Identity)).ToList();
        h.Pump();
        var streams = 0;
        players[0].StreamReceived += _ => streams++;
        var step = 1.0 / 60;
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            h.Clock.Advance(step);
            for (var i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (frame % 3 == 0) p.SendStream(views[i], Pos, new NetVector3(0, 1, 100), 5, true, 2);
                if (frame % 4 == 0) p.SendRpc(views[i], "FireRemoteRPC", RpcTarget.Others);
                if (frame % 15 == 0)
                    for (var pellet = 0; pellet < 7; pellet++)
                        p.SendRpc(views[(i + 1) % views.Count], "DamageRemote", RpcTarget.All, new[] { 9, 1, 1 }, p.LocalActor);
                if (frame % 120 == i) p.SendRpc(100, "SendChatRemote", RpcTarget.All, p.NickName, "gg", 1, false);
                if (frame % 210 == i) p.SetLocalPlayerProperties(Harness.Props(("Ping", 30 + i)));
            }
            h.Pump(1);
        }
        h.Pump();

        var stats = h.Server.Stats;
        Assert.Equal((0L, 0L, 0L, 0L, 0L), (stats.RateLimited, stats.DroppedCalls, stats.DroppedStreams, stats.BadPackets, stats.PeersKicked));
        Assert.All(players, p => Assert.True(p.InRoom));
        Assert.InRange(streams, 9 * 200 - 9, 9 * 200);
    }
}
