/*
 * Checks how calls, instances and streams travel between the members of a room, and what a later
 * joiner is replayed. A Recorder turns a client's events into short lines in order of arrival;
 * Take returns and empties them, while Lines only looks. Actors count from 1 in join order, and
 * view ids are the actor times 1000 plus a counter. What a client does locally shows before Pump,
 * and everything that passes through the server shows after it.
 */
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Tests;

public class CallTests
{
    private static readonly NetVector3 Pos = new(1, 2, 3);

    [Fact]
    public void A_call_to_All_runs_on_the_sender_at_once_and_reaches_the_others_with_the_stamped_sender()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var c = h.Joined("R", "c");
        var view = b.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        h.Pump();
        var ra = new Recorder(a);
        var rb = new Recorder(b);
        var rc = new Recorder(c);
        // Keeps the arguments of the first call only, which is KillPlayer, so the later calls
        // cannot replace them.
        object?[]? args = null;
        c.RpcReceived += r => args ??= r.Args;

        b.SendRpc(view, "KillPlayer", RpcTarget.All, 7, "x", new[] { 1, 2, 3 });
        // There has been no Pump yet, so this line comes from the sender's own local run.
        Assert.Equal(["rpc 2001 KillPlayer by 2"], rb.Take());
        b.SendRpc(view, "FireRemoteRPC", RpcTarget.Others);
        b.SendRpc(view, "ToMaster", RpcTarget.MasterClient);
        h.Pump();

        // The server does not send a call to All back to its sender, which would otherwise run it
        // twice.
        Assert.Empty(rb.Take());
        Assert.Equal(["rpc 2001 KillPlayer by 2", "rpc 2001 FireRemoteRPC by 2", "rpc 2001 ToMaster by 2"], ra.Take());
        Assert.Equal(["rpc 2001 KillPlayer by 2", "rpc 2001 FireRemoteRPC by 2"], rc.Take());
        Assert.Equal(7, args![0]);
        // An int array arrives as int[], not as a list of objects.
        Assert.Equal(new[] { 1, 2, 3 }, Assert.IsType<int[]>(args[2]));

        // The master calling MasterClient does not run it inside the call; it comes back once from the server.
        a.SendRpc(100, "ToMaster", RpcTarget.MasterClient);
        Assert.Empty(ra.Lines);
        h.Pump();
        Assert.Equal(["rpc 100 ToMaster by 1"], ra.Take());
        Assert.Empty(rc.Take());
    }

    [Fact]
    public void A_buffered_call_reaches_a_late_joiner_after_its_instance_and_is_purged_with_its_view()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var bot = a.Instantiate("Bot", Pos, NetQuaternion.Identity, 0, ["Gamer17"]);
        a.SendRpc(bot, "setTarget", RpcTarget.AllBuffered, 5);
        // This call sits on view 100, not on the bot, so it outlives the bot's destruction below.
        a.SendRpc(100, "WonCT", RpcTarget.OthersBuffered);
        h.Pump();

        var late = h.Connected("late");
        var rl = new Recorder(late);
        late.JoinOrCreateRoom("R");
        h.Pump();
        // The instance must come before the call on it, or the joiner would have no object to run
        // setTarget on.
        Assert.Equal(["joined", "instance 1001 Bot of 1", "rpc 1001 setTarget by 1", "rpc 100 WonCT by 1"], rl.Take());

        a.Destroy(bot);
        h.Pump();
        Assert.Equal(["destroyed 1001"], rl.Take());
        var later = h.Connected("later");
        var r2 = new Recorder(later);
        later.JoinOrCreateRoom("R");
        h.Pump();
        Assert.Equal(["joined", "rpc 100 WonCT by 1"], r2.Take());
    }

    [Fact]
    public void The_call_buffer_is_capped_per_room()
    {
        var h = new Harness(new Server.ServerOptions { MaxBufferedCallsPerRoom = 3 });
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var ra = new Recorder(a);
        // Five calls meet a limit of three: the last two each bring an error, and the first three
        // are kept.
        for (var i = 0; i < 5; i++) a.SendRpc(100, "AiDamage", RpcTarget.OthersBuffered, i);
        h.Pump();
        Assert.Equal(["error BufferFull", "error BufferFull"], ra.Take());
        var late = h.Connected("late");
        var rl = new Recorder(late);
        late.JoinOrCreateRoom("R");
        h.Pump();
        Assert.Equal(3, rl.Lines.Count(l => l.StartsWith("rpc", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(100, "WonCT")]
    [InlineData(166, "Explode")]
    [InlineData(1001, "KillPlayer")]
    public void A_spoofed_call_on_a_view_the_sender_does_not_own_is_dropped(int view, string method)
    {
        // None of the three views belongs to the sender: 1001 is the master's soldier, and 100 and
        // 166 are outside the range of any actor's own ids.
        var h = new Harness();
        var master = h.Joined("R", "m");
        master.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        var other = h.Joined("R", "o");
        h.Pump();
        var rm = new Recorder(master);

        other.SendRpc(view, method, RpcTarget.Others);
        other.SendStream(view, Pos);
        h.Pump();

        // The call and the stream are refused separately, and each adds one to its own counter.
        Assert.Empty(rm.Lines);
        Assert.Equal(1, h.Server.Stats.DroppedCalls);
        Assert.Equal(1, h.Server.Stats.DroppedStreams);
    }

    [Fact]
    public void Open_methods_may_target_any_view_and_carry_the_real_sender()
    {
        var h = new Harness();
        var master = h.Joined("R", "m");
        var soldier = master.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        var other = h.Joined("R", "o");
        h.Pump();
        var rm = new Recorder(master);
        // The last argument is 1, yet the call is recorded as coming from 2: the sender is taken
        // from the connection and not from the arguments.
        other.SendRpc(soldier, "DamageRemote", RpcTarget.All, new[] { 1, 0, 0 }, 1);
        other.SendRpc(100, "SendChatRemote", RpcTarget.All, "hi");
        h.Pump();
        Assert.Equal(["rpc 1001 DamageRemote by 2", "rpc 100 SendChatRemote by 2"], rm.Take());
    }

    [Fact]
    public void An_instance_appears_everywhere_with_one_view_id_and_goes_when_its_owner_leaves()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var c = h.Joined("R", "c");
        var seen = new List<(string Who, Client.InstanceInfo Info)>();
        a.InstanceCreated += i => seen.Add(("a", i));
        c.InstanceCreated += i => seen.Add(("c", i));

        var view = b.Instantiate("Soldier", Pos, new NetQuaternion(0, 1, 0, 0), 0, [2, "Counter"]);
        // The id is known before any Pump, since the client numbers its own instances.
        Assert.Equal(2001, view);
        Assert.Equal(2002, b.Instantiate("Soldier", Pos, NetQuaternion.Identity));
        h.Pump();
        // Two instances seen by two watchers make four entries.
        Assert.Equal(4, seen.Count);
        Assert.All(seen.Where(s => s.Info.ViewId == 2001), s =>
        {
            Assert.Equal((2, "Soldier", Pos), (s.Info.OwnerActor, s.Info.Template, s.Info.Position));
            Assert.Equal("Counter", s.Info.Data[1]);
        });
        Assert.Equal(2, a.ViewOwner(2001));

        var ra = new Recorder(a);
        b.LeaveRoom();
        h.Pump();
        // Instances go before their owner does, so handlers can still look up the player when an
        // object is destroyed.
        Assert.Equal(["destroyed 2001", "destroyed 2002", "player left 2"], ra.Take());
    }

    [Fact]
    public void Without_cleanup_on_leave_a_leavers_instances_stay_for_late_joiners()
    {
        var h = new Harness();
        // The option is set by the member who opens the room and also covers those who join later.
        h.Joined("R", "a", new RoomOptions { CleanupCacheOnLeave = false });
        var b = h.Joined("R", "b");
        b.Instantiate("Bomb", Pos, NetQuaternion.Identity);
        b.LeaveRoom();
        h.Pump();
        var late = h.Connected("c");
        var r = new Recorder(late);
        late.JoinOrCreateRoom("R");
        h.Pump();
        // The replayed instance still names actor 2 as its owner, although that player has left.
        Assert.Equal(["joined", "instance 2001 Bomb of 2"], r.Take());
    }

    [Fact]
    public void Streams_reach_the_others_with_the_send_time()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var view = a.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        h.Pump();
        var got = new List<Client.StreamUpdate>();
        b.StreamReceived += got.Add;
        h.Clock.Advance(0.5);
        a.SendStream(view, Pos, new NetVector3(0, 0, 100), 3, true, 2);
        // A position with NaN must not arrive; Assert.Single below would fail on a second stream.
        a.SendStream(view, new NetVector3(float.NaN, 0, 0));
        h.Pump();
        var s = Assert.Single(got);
        Assert.Equal((view, 1), (s.ViewId, s.SenderActor));
        // The clock has not moved since the send, so the sender's current network time is still
        // the send time.
        Assert.Equal(a.NetworkTime, s.SendTime, 6);
        Assert.Equal([Pos, new NetVector3(0, 0, 100), 3, true, 2], s.Values);
    }
}
