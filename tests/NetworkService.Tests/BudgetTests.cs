/*
 * Checks the limits on what the server keeps in memory: property tables, buffered calls and
 * instances, one member's share of a room, the lobby list and the server's total. Tests shrink the
 * limits through Small or their own ServerOptions, fill them, and then look at two things: the
 * error codes the writer gets, and what a client arriving afterwards receives. Pump has to run
 * before either can be read. The clock is advanced by hand because message rates and the order of
 * room activity depend on it.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;

namespace Brakmoor.NetworkService.Tests;

public class BudgetTests
{
    private static readonly NetVector3 Pos = new(1, 2, 3);

    /// <summary>
    /// Gives a new object on each call, so a test may change further limits before it passes the
    /// options to its Harness.
    /// </summary>
    private static ServerOptions Small() => new()
    {
        LobbyUpdateSeconds = 0,
        MaxRoomPropertyBytes = 2048,
        MaxLobbyPropertyBytes = 256,
        MaxPlayerPropertyBytes = 512,
        MaxBufferedBytesPerRoom = 4096,
    };

    /// <summary>
    /// Sizes lie on both sides of the budgets in Small: 1500 and 2100 around 2048, 200 and 300
    /// around 256, 450 and 600 around 512.
    /// </summary>
    [Theory]
    [InlineData("room", 1500, true)]
    [InlineData("room", 2100, false)]
    [InlineData("lobby", 200, true)]
    [InlineData("lobby", 300, false)]
    [InlineData("player", 450, true)]
    [InlineData("player", 600, false)]
    public void A_write_that_would_take_a_table_over_its_byte_budget_is_refused_whole(string table, int size, bool accepted)
    {
        var h = new Harness(Small());
        var master = h.Joined("R", "m", new RoomOptions { MaxPlayers = 10, PropertiesListedInLobby = ["MapName"] });
        var other = h.Joined("R", "o");
        var errors = new List<ErrorCode>();
        master.ServerError += (code, _) => errors.Add(code);
        // MapName is listed in the lobby and so also counts against the lobby budget. Its 300
        // bytes would fit the room's 2048, so that refusal comes from the lobby's 256.
        var key = table == "lobby" ? "MapName" : "Blob";
        // GameStatus would fit by itself; it rides along to show that a write is taken or refused
        // as a whole.
        var write = Harness.Props((key, new byte[size]), ("GameStatus", 1));

        // True here means only that the client sent the write. The server's refusal follows after
        // Pump, as an error.
        Assert.True(table == "player" ? master.SetLocalPlayerProperties(write) : master.SetRoomProperties(write));
        h.Pump();

        var seen = table == "player" ? other.Room!.GetPlayer(1)!.Properties : other.Room!.Properties;
        Assert.Equal(accepted, seen.ContainsKey(key));
        Assert.Equal(accepted, seen.ContainsKey("GameStatus"));
        Assert.Equal(accepted ? [] : [ErrorCode.TooLarge], errors);
        // The writer's early copy is put back.
        var own = table == "player" ? master.LocalPlayer!.Properties : master.Room!.Properties;
        Assert.Equal(accepted, own.ContainsKey(key));
    }

    /// <summary>
    /// The first row passes the room's 2048 bytes. The second, at 300, passes only the lobby's 256,
    /// and only because MapName is listed there.
    /// </summary>
    [Theory]
    [InlineData(3000, false)]
    [InlineData(300, true)]
    public void A_room_whose_properties_are_over_budget_is_not_created(int listedBytes, bool lobbyOnly)
    {
        var h = new Harness(Small());
        var c = h.Connected("c");
        var failures = new List<JoinFailure>();
        c.JoinRoomFailed += failures.Add;
        c.JoinOrCreateRoom("Big", new RoomOptions
        {
            CustomRoomProperties = Harness.Props(("MapName", new byte[listedBytes])),
            PropertiesListedInLobby = lobbyOnly ? ["MapName"] : [],
        });
        h.Pump();
        Assert.Equal(ErrorCode.TooLarge, Assert.Single(failures).Code);
        Assert.Equal(0, h.Server.RoomCount);
    }

    [Fact]
    public void Buffered_calls_stop_at_the_rooms_byte_budget_and_a_late_joiner_gets_no_more()
    {
        var h = new Harness(Small());
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var live = 0;
        b.RpcReceived += _ => live++;
        var full = 0;
        a.ServerError += (code, _) => full += code == ErrorCode.BufferFull ? 1 : 0;
        // Four calls of a little over 1000 bytes fit into 4096 and a fifth does not, so six of the
        // ten are refused a place in the buffer. All ten are still delivered live.
        for (var i = 0; i < 10; i++) a.SendRpc(100, "WonCT", RpcTarget.OthersBuffered, new byte[1000]);
        h.Pump();
        Assert.Equal(10, live);
        Assert.Equal(6, full);

        var late = h.Connected("late");
        var replayed = 0;
        late.RpcReceived += _ => replayed++;
        late.JoinOrCreateRoom("R");
        h.Pump();
        Assert.Equal(4, replayed);
        // The upper bound adds up the full buffer, three members' property tables and the room's
        // own table.
        Assert.True(h.Server.HeldBytes <= 4096 + 3 * 512 + 2048);
    }

    /// <summary>Instances and buffered calls a late joiner is replayed, per owner or caller.</summary>
    private static Dictionary<int, int> Replayed(Harness h, string room)
    {
        // Handlers are attached before the join because the replay arrives during the Pump that
        // follows. Someone who holds nothing has no entry, so indexing the result by that actor
        // throws.
        var late = h.Connected("late");
        var held = new Dictionary<int, int>();
        late.InstanceCreated += i => held[i.OwnerActor] = held.GetValueOrDefault(i.OwnerActor) + 1;
        late.RpcReceived += r => held[r.SenderActor] = held.GetValueOrDefault(r.SenderActor) + 1;
        late.JoinOrCreateRoom(room);
        h.Pump();
        return held;
    }

    /// <summary>A master's objects in a match: its soldier, six bots and a buffered call on the match controller.</summary>
    private static void CreateMastersObjects(Harness h, RoomClient master)
    {
        // One soldier, six bots and one call make the 8 entries that callers expect. The caller
        // has to give the master a team first and be sure that no other player has one, or the
        // bots are refused.
        master.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        for (var i = 0; i < 6; i++) master.Instantiate("botAi", Pos, NetQuaternion.Identity, 0, ["Bot " + i, 1, false]);
        master.SendRpc(100, "WonCT", RpcTarget.AllBuffered, 1);
        h.Pump();
    }

    // Strikes would drop the flooder and take its objects with it; they are off here so it keeps what it got.
    [Theory]
    [InlineData("instances", 100, 100)]
    [InlineData("calls", 101, 101)]
    [InlineData("bytes", 20, 26)]
    public void One_member_holds_no_more_than_its_share_of_the_rooms_cache_and_the_others_still_create(string kind, int least, int most)
    {
        // The flooder's first soldier counts as well: 100 instances include it, while 101 calls
        // are that soldier plus 100 buffered calls. For bytes a range is given, as each entry
        // takes somewhat more than its 1000 bytes of padding.
        var h = new Harness(new ServerOptions { LobbyUpdateSeconds = 0, MaxStrikes = int.MaxValue });
        var master = h.Joined("R", "m");
        master.SetLocalPlayerProperties(Harness.Props(("Team", 1)));
        var soldier = h.Joined("R", "s");
        var flooder = h.Joined("R", "f");
        var own = flooder.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        h.Pump();
        // Only the two honest members are watched; the flooder is expected to be refused.
        var honestErrors = new List<ErrorCode>();
        master.ServerError += (code, _) => honestErrors.Add(code);
        soldier.ServerError += (code, _) => honestErrors.Add(code);

        // 1,000 entries (1 KB each for bytes) in steps its message and byte rates allow: the whole room's budget.
        var pad = new byte[kind == "bytes" ? 1000 : 0];
        for (var i = 1; i <= 1000; i++)
        {
            if (kind == "calls") flooder.SendRpc(own, "FireRemoteRPC", RpcTarget.OthersBuffered, i);
            else flooder.Instantiate("Soldier", Pos, NetQuaternion.Identity, 0, [pad]);
            // Without the pauses the rate limits could stop the flood before it reached the limit
            // on the share.
            if (i % 100 == 0)
            {
                h.Pump();
                h.Clock.Advance(5);
            }
        }
        // Runs after the flood, so it succeeds only if the flooder has left room for others.
        CreateMastersObjects(h, master);
        soldier.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        h.Pump();

        Assert.Empty(honestErrors);
        var held = Replayed(h, "R");
        Assert.Equal(8, held[master.LocalActor]);
        Assert.Equal(1, held[soldier.LocalActor]);
        Assert.InRange(held[flooder.LocalActor], least, most);
    }

    [Fact]
    public void Objects_left_behind_by_members_who_came_and_went_never_take_what_is_kept_for_the_master()
    {
        // With cleanup off, a leaver's instances stay and go on using the room's budget.
        var h = new Harness(new ServerOptions { LobbyUpdateSeconds = 0, MaxStrikes = int.MaxValue });
        var master = h.Joined("Keep", "m", new RoomOptions { MaxPlayers = 10, CleanupCacheOnLeave = false });
        master.SetLocalPlayerProperties(Harness.Props(("Team", 1)));
        var churner = h.Connected("c");
        // Each visit is a new member with a share of its own; what it leaves behind stays in the room.
        for (var visit = 0; visit < 12; visit++)
        {
            // Every visit joins under a new actor number, so a limit per member alone would never
            // stop the pile from growing.
            churner.JoinOrCreateRoom("Keep");
            h.Pump();
            for (var i = 0; i < 100; i++) churner.Instantiate("Soldier", Pos, NetQuaternion.Identity);
            h.Pump();
            h.Clock.Advance(1);
            churner.LeaveRoom();
            h.Pump();
        }
        var errors = new List<ErrorCode>();
        master.ServerError += (code, _) => errors.Add(code);
        CreateMastersObjects(h, master);

        Assert.Empty(errors);
        var held = Replayed(h, "Keep");
        Assert.Equal(8, held[master.LocalActor]);
        // Twelve visits try 1,200 instances. 900 stay, spread over several former actors, and the
        // master's eight entries still fit.
        Assert.Equal(900, held.Where(kv => kv.Key != master.LocalActor).Sum(kv => kv.Value));
    }

    [Fact]
    public void A_call_a_leaver_left_in_the_room_keeps_nothing_else_of_the_leaver()
    {
        // Each leaver's call left behind counted its own bytes against the budgets, but held on to its player's
        // link, batches and property table besides: a room kept a thousand of them unseen.
        var room = new ServerRoom("Keep", 10, new RoomOptions { CleanupCacheOnLeave = false }, "10.0.0.1");
        // Only weak references come back, so this list does not itself keep a peer alive.
        var leavers = Enumerable.Range(1, 3).Select(actor => LeaveCallBehind(room, actor)).ToList();
        // The second collection picks up objects that were still waiting for their finalizers
        // during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The entries still know their sender's number although the members are gone.
        Assert.Equal([1, 2, 3], room.Cache.Select(e => e.Sender));
        Assert.Equal(3, room.BufferedCalls);
        Assert.All(leavers, link => Assert.False(link.IsAlive));
    }

    /// <summary>A member joins, buffers a call and leaves; gives its link, weakly.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LeaveCallBehind(ServerRoom room, int actor)
    {
        // Peer and member live only in this frame, which has ended when the caller collects. If
        // the method were inlined, they could stay reachable from the caller and the check would
        // fail for no good reason.
        var peer = new ServerPeer(actor, "10.0.0." + actor, 0) { ReliableOut = new BatchWriter() };
        var member = new RoomMember(peer, actor, "p" + actor);
        member.Properties["Team"] = 1;
        room.Members.Add(member);
        room.AddToCache(new CacheEntry(actor * 1000 + 1, member, [1, 2, 3], isInstance: false));
        room.Members.Remove(member);
        return new WeakReference(peer);
    }

    [Fact]
    public void The_lobby_list_keeps_within_its_byte_bound_the_most_recently_active_rooms_in_opening_order()
    {
        var options = Small();
        // 200 bytes hold only a few of the ten rooms. The exact number depends on the size of an
        // entry, so the test accepts three to five.
        options.MaxLobbyListBytes = 5 * 40;
        var h = new Harness(options);
        var hosts = new List<RoomClient>();
        for (var i = 0; i < 10; i++)
        {
            hosts.Add(h.Joined("Room" + i, "h" + i, new RoomOptions { CustomRoomProperties = Harness.Props(("MapName", "Dust")), PropertiesListedInLobby = ["MapName"] }));
            h.Clock.Advance(1);
        }
        foreach (var i in new[] { 7, 2, 5 })
        {
            // A property write counts as activity, which moves rooms 7, 2 and 5 ahead of rooms
            // opened later.
            hosts[i].SetLocalPlayerProperties(Harness.Props(("Ping", i)));
            h.Pump();
            h.Clock.Advance(1);
        }
        // A change of players makes a fresh list.
        h.Joined("Room2", "x");
        var watcher = h.Connected("w");

        var names = watcher.RoomList.Select(r => r.Name).ToList();
        Assert.InRange(names.Count, 3, 5);
        // Rooms were opened in the order of their digits, so ordinal name order equals opening
        // order. Activity decides which rooms are listed, not where they stand.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Contains("Room2", names);
        Assert.Contains("Room5", names);
        Assert.Contains("Room7", names);
        Assert.DoesNotContain("Room0", names);
    }

    [Fact]
    public void Busy_rooms_from_a_few_addresses_take_their_turns_of_the_lobby_list_and_idle_rooms_from_others_stay_listed()
    {
        var options = Small();
        options.MaxLobbyPropertyBytes = 1024;
        options.MaxLobbyListBytes = 4096;
        var h = new Harness(options);
        // Opens a room from a given address with a listed property of a chosen size, then moves
        // the clock so that no two rooms were last active at the same moment.
        RoomClient Host(string room, string address, int listedBytes)
        {
            var c = h.NewClient("host", address);
            c.Connect(Harness.Version, "eu");
            h.Pump();
            c.JoinOrCreateRoom(room, new RoomOptions
            {
                CustomRoomProperties = Harness.Props(("MapName", new string('m', listedBytes))),
                PropertiesListedInLobby = ["MapName"],
            });
            h.Pump();
            h.Clock.Advance(1);
            return c;
        }
        var honest = Enumerable.Range(0, 6).Select(i => "Honest" + i).ToList();
        foreach (var (name, i) in honest.Select((n, i) => (n, i))) Host(name, "10.0.0." + i, 8);
        // Two addresses, eight rooms each at their lobby budget, kept busy after the honest rooms went quiet.
        var busy = new List<(string Room, string Address, RoomClient Host)>();
        // The name ends in the address's last digit and the room's index, so Busy16 is room 6 of
        // 10.6.6.1.
        foreach (var address in new[] { "10.6.6.1", "10.6.6.2" })
            for (var i = 0; i < 8; i++) busy.Add(("Busy" + address[^1] + i, address, Host("Busy" + address[^1] + i, address, 900)));
        // Rooms become active in the order they were opened, so 6 and 7 are the latest of each
        // address. By recency alone all the places would go to the second address.
        foreach (var (_, _, host) in busy)
        {
            host.SetLocalPlayerProperties(Harness.Props(("Ping", 1)));
            h.Pump();
            h.Clock.Advance(1);
        }
        // A new player makes a fresh list.
        h.Joined("Honest0", "x");
        var listed = h.Connected("w").RoomList.Select(r => r.Name).ToList();

        Assert.All(honest, name => Assert.Contains(name, listed));
        // Each busy address gets the same turns, its most recently active rooms.
        Assert.Equal(["Busy16", "Busy17", "Busy26", "Busy27"], listed.Where(n => n.StartsWith("Busy", StringComparison.Ordinal)));
    }

    [Fact]
    public void Past_the_servers_total_budget_new_state_is_refused_and_what_is_there_stays()
    {
        var options = Small();
        // Each 1800-byte write fits its own room's 2048, but two of them make 3600 and pass the
        // server's 3000.
        options.MaxServerBytes = 3000;
        var h = new Harness(options);
        var a = h.Joined("A", "a");
        var b = h.Joined("B", "b");
        var errors = new List<ErrorCode>();
        b.ServerError += (code, _) => errors.Add(code);
        a.SetRoomProperties(Harness.Props(("Blob", new byte[1800])));
        h.Pump();
        b.SetRoomProperties(Harness.Props(("Blob", new byte[1800])));
        b.SendRpc(100, "WonCT", RpcTarget.AllBuffered, new byte[1800]);
        h.Pump();
        // The same shortage is reported by kind: ServerFull for the property write, BufferFull for
        // the buffered call, and TooLarge for the room creation below.
        Assert.Equal([ErrorCode.ServerFull, ErrorCode.BufferFull], errors);
        Assert.True(a.Room!.Properties.ContainsKey("Blob"));
        Assert.True(h.Server.HeldBytes <= 3000);
        var c = h.Connected("c");
        var failures = new List<JoinFailure>();
        c.JoinRoomFailed += failures.Add;
        c.JoinOrCreateRoom("C", new RoomOptions { CustomRoomProperties = Harness.Props(("Blob", new byte[1800])) });
        h.Pump();
        Assert.Equal(ErrorCode.TooLarge, Assert.Single(failures).Code);
    }
}
