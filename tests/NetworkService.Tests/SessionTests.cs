/*
 * Checks the client's session from connecting to its end: timeouts, refusals, shutdown,
 * reconnecting, held events and network time. The tests move a manual clock by hand and choose who
 * runs: pumping the harness runs both sides, while polling one client leaves the server silent.
 * Recorder lines give the events in the order in which they were raised, so most tests assert the
 * exact sequence. Whenever a session ends inside a room, "left" comes before "disconnected".
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Tests;

public class SessionTests
{
    [Fact]
    public void A_server_that_falls_silent_ends_the_session_within_seconds_but_a_long_frame_here_does_not()
    {
        var h = new Harness();
        var c = h.Joined("R", "a");
        var r = new Recorder(c);
        // A long frame on this side: nothing was asked meanwhile, so nothing is missing.
        h.Clock.Advance(10);
        h.Pump();
        Assert.True(c.InRoom);

        // The server dies: it answers nothing from now on.
        var died = h.Clock.Now;
        // Only the client is polled, so the server stays silent. The bound of 20 seconds ends the
        // loop if the client never notices.
        while (c.IsConnected && h.Clock.Now - died < 20)
        {
            // Small steps let the client ask and then wait for the missing answer, unlike the
            // single jump of ten seconds above.
            h.Clock.Advance(0.05);
            c.Poll();
        }
        Assert.False(c.IsConnected);
        Assert.InRange(h.Clock.Now - died, 1, 5);
        Assert.Equal(["left", "disconnected Timeout"], r.Take());
    }

    [Fact]
    public void Paused_delivery_holds_every_room_event_in_order_and_resumes_them_in_order()
    {
        var h = new Harness();
        var master = h.Joined("R", "m");
        var view = master.Instantiate("Soldier", new NetVector3(0, 0, 0), NetQuaternion.Identity);
        // Sent before c exists; being buffered, it is replayed to c when it joins.
        master.SendRpc(100, "WonT", RpcTarget.OthersBuffered);
        h.Pump();

        var c = h.Connected("c");
        var r = new Recorder(c);
        // The flag drops inside the event itself, so even the soldier and the buffered call that
        // come with the join are held.
        c.JoinedRoom += () => c.IsMessageQueueRunning = false; // as the lobby does before loading the map
        c.JoinOrCreateRoom("R");
        h.Pump();
        master.SetRoomProperties(Harness.Props(("GameStatus", 0)));
        master.SendRpc(100, "PostActivityRemote", RpcTarget.Others, "hello");
        master.SendStream(view, new NetVector3(1, 1, 1));
        master.SetPlayerProperties(2, Harness.Props(("Kills", 1)));
        // A third player enters while c is paused, which adds the last of the held events.
        var third = h.Joined("R", "t");
        h.Clock.Advance(30); // pings and keep-alive go on meanwhile
        h.Pump();

        Assert.Equal(["joined"], r.Take());
        Assert.True(c.IsConnected);
        // Holding an event also holds its effect: the room's table still shows the state from
        // before the write.
        Assert.False(c.Room!.Properties.ContainsKey("GameStatus"));
        // Two events from before the join (the soldier and WonT) and five since: the room write,
        // the call, the stream, the player write and the entry.
        Assert.Equal(7, c.HeldEventCount);

        c.IsMessageQueueRunning = true;
        h.Pump();
        // Lines that start with "error" are left out, so the comparison covers room events alone.
        Assert.Equal(
        [
            "instance 1001 Soldier of 1", "rpc 100 WonT by 1", "room GameStatus=0 by 1", "rpc 100 PostActivityRemote by 1",
            "stream 1001 by 1", "player 2 Kills=1 by 1", "entered 3",
        ], r.Take().Where(l => !l.StartsWith("error", StringComparison.Ordinal)));
        Assert.Equal(3, c.Room.PlayerCount);
        Assert.NotNull(third.Room);
    }

    [Fact]
    public void A_version_mismatch_is_refused_with_a_reason()
    {
        var h = new Harness();
        var c = h.NewClient();
        var r = new Recorder(c);
        c.Connect("v2.7.6", "eu");
        h.Pump();
        // No "connected" line comes first: the version is judged before the session counts as
        // open.
        Assert.Equal(["disconnected VersionMismatch"], r.Take());
        Assert.Equal(ClientState.Disconnected, c.State);
        // The message names the version the server runs, not the one the client sent.
        Assert.Contains("v2.7.7", c.LastServerMessage, StringComparison.Ordinal);
        Assert.Equal(0, h.Server.PlayersOnline);
    }

    [Fact]
    public void A_server_shutting_down_tells_every_player_at_once_and_takes_no_one_new()
    {
        var h = new Harness();
        var inRoom = h.Joined("R", "a");
        var inLobby = h.Connected("b");
        var (r1, r2) = (new Recorder(inRoom), new Recorder(inLobby));
        h.Server.Shutdown();
        h.Pump();
        // The player in a room gets "left" first, while the one in the lobby has no room to leave.
        Assert.Equal(["left", "disconnected Refused"], r1.Take());
        Assert.Equal(["disconnected Refused"], r2.Take());
        Assert.Equal("The server is shutting down.", inLobby.LastServerMessage);
        // The players sent away by a shutdown do not count as kicked.
        Assert.Equal((0, 0, 0L), (h.Server.ConnectionCount, h.Server.RoomCount, h.Server.Stats.PeersKicked));

        var late = h.NewClient("c");
        var r3 = new Recorder(late);
        // The server still answers after shutting down, so a newcomer gets the reason and not a
        // timeout.
        late.Connect(Harness.Version, "eu");
        h.Pump();
        Assert.Equal(["disconnected Refused"], r3.Take());
        Assert.Equal("The server is shutting down.", late.LastServerMessage);
    }

    [Fact]
    public void A_deliberate_disconnect_is_not_a_failure_and_the_session_can_connect_again()
    {
        var h = new Harness();
        var c = h.Joined("R", "c");
        var r = new Recorder(c);
        c.Disconnect();
        // Disconnecting takes until the next pump. Until then the state says so, a new connect is
        // refused and no event is raised.
        Assert.Equal(ClientState.Disconnecting, c.State);
        Assert.False(c.Connect(Harness.Version, "eu"));
        Assert.Empty(r.Lines);
        h.Pump();
        Assert.Equal(["left", "disconnected ClientDisconnect"], r.Take());
        Assert.Equal(0, h.Server.RoomCount);

        // The same client object is used again, and it must start clean with a single "connected".
        Assert.True(c.Connect(Harness.Version, "eu"));
        h.Pump();
        Assert.Equal(["connected"], r.Take());
    }

    [Fact]
    public void Connecting_with_no_server_fails_once()
    {
        var net = new Transport.InMemoryNetwork();
        var c = new RoomClient(net.CreateClient(), new Transport.ManualClock());
        var r = new Recorder(c);
        c.Connect(Harness.Version, "eu");
        c.Poll();
        // The second poll would show a failure reported twice.
        c.Poll();
        Assert.Equal(["disconnected ConnectFailed"], r.Take());
    }

    [Fact]
    public void The_lobby_list_follows_rooms_opening_filling_and_closing_without_reconnecting()
    {
        var h = new Harness();
        var watcher = h.Connected("w");
        var updates = 0;
        // Counts updates to show that the list changed through events and not only when it was
        // read.
        watcher.RoomListUpdated += () => updates++;
        var a = h.Joined("Open", "a");
        h.Joined("Hidden", "x", new RoomOptions { IsVisible = false });
        h.Pump();
        // The room opened with IsVisible false is running but is not listed.
        Assert.Equal(["Open"], watcher.RoomList.Select(x => x.Name));
        h.Joined("Open", "b");
        h.Pump();
        Assert.Equal(2, watcher.RoomList[0].PlayerCount);
        Assert.True(updates > 0);
        // The watcher, a, x and b: the player in the hidden room still counts as online.
        Assert.Equal(4, watcher.CountOfPlayersOnline);
        Assert.Equal(ClientState.Connected, watcher.State);
        Assert.NotNull(a.Room);
    }

    [Fact]
    public void Network_time_is_above_one_second_in_a_new_room_and_follows_the_server_clock()
    {
        var h = new Harness();
        var c = h.Joined("R", "c");
        Assert.True(c.NetworkTime > 1);
        // Compared to three decimal places, so client and server may differ by less than a
        // millisecond or so.
        Assert.Equal(h.Server.ServerTime, c.NetworkTime, 3);
        h.Clock.Advance(12.25);
        h.Pump();
        Assert.Equal(h.Server.ServerTime, c.NetworkTime, 3);
        Assert.Equal(0, c.PingMs);
    }

    [Fact]
    public void Join_requests_that_cannot_be_made_return_false_without_an_event()
    {
        var h = new Harness();
        var c = h.NewClient();
        var r = new Recorder(c);
        // There is no connection yet, so the request cannot be sent.
        Assert.False(c.JoinOrCreateRoom("R"));
        c.Connect(Harness.Version, "eu");
        h.Pump();
        Assert.False(c.JoinOrCreateRoom(""));
        // A name of nothing but spaces is refused like an empty one.
        Assert.False(c.JoinOrCreateRoom("   "));
        Assert.True(c.JoinOrCreateRoom("R"));
        // The first join is still unanswered, and only one may be pending at a time.
        Assert.False(c.JoinOrCreateRoom("R"));
        h.Pump();
        // The four refused requests left no line; the false return is the whole answer.
        Assert.Equal(["connected", "joined"], r.Take());
    }
}
