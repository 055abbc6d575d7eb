/*
 * Checks the life of a room as clients see it: listing, creating, joining, leaving, change of
 * master and failed joins. Each test drives RoomClient objects against one in-memory server from
 * the Harness, and requests take effect when the harness is pumped. A Recorder attached to a
 * client turns its events into lines, and Take is used to compare those gathered since the last
 * look. It is attached after the set-up, so earlier events do not show.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Tests;

public class RoomTests
{
    [Fact]
    public void Three_clients_see_the_same_room_list_when_connected()
    {
        var h = new Harness();
        h.Joined("Room1234", " Host ", new RoomOptions
        {
            MaxPlayers = 10,
            CustomRoomProperties = Harness.Props(("MapName", "Dust"), ("RoundDuration", 240f), ("GameMode", "NORMAL"), ("Hidden", 1)),
            PropertiesListedInLobby = ["MapName", "RoundDuration", "GameMode"],
        });
        var clients = Enumerable.Range(0, 3).Select(_ => h.NewClient()).ToList();
        var listAtConnect = new List<IReadOnlyList<RoomInfo>>();
        foreach (var c in clients)
        {
            // Copies the list inside the Connected handler, which proves that it is already filled
            // when the event is raised and not just some time later.
            c.Connected += () => listAtConnect.Add(c.RoomList);
            c.Connect(Harness.Version, "eu");
        }
        h.Pump();

        Assert.Equal(3, listAtConnect.Count);
        foreach (var list in listAtConnect)
        {
            var room = Assert.Single(list);
            // One player of ten: the three watching clients are connected but are not counted in
            // the room.
            Assert.Equal(("Room1234", 1, 10), (room.Name, room.PlayerCount, room.MaxPlayers));
            Assert.Equal(240f, Assert.IsType<float>(room.Properties["RoundDuration"]));
            // Hidden is a room property too, but it is not among the keys named for the lobby.
            Assert.False(room.Properties.ContainsKey("Hidden"));
        }
        // The host and the three watchers.
        Assert.All(clients, c => Assert.Equal(4, c.CountOfPlayersOnline));
    }

    [Fact]
    public void Join_or_create_by_name_makes_one_room_with_the_creator_as_master_and_keeps_nicknames()
    {
        var h = new Harness();
        var a = h.Connected();
        var b = h.Connected();
        var c = h.Connected();
        // The names are set after connecting, so they have to reach the server with the join. The
        // spaces must survive untrimmed.
        a.NickName = " Gamer12345 ";
        b.NickName = "  b";
        c.NickName = "c  ";
        // All three requests go out before the server answers any, so the first to arrive creates
        // the room and the other two must land in it.
        foreach (var x in new[] { a, b, c }) Assert.True(x.JoinOrCreateRoom("Arena", new RoomOptions { MaxPlayers = 10 }));
        h.Pump();

        Assert.Equal(1, h.Server.RoomCount);
        Assert.Equal(3, h.Server.PlayerCount("Arena"));
        foreach (var x in new[] { a, b, c })
        {
            Assert.Equal([1, 2, 3], x.Room!.Players.Select(p => p.ActorNumber));
            Assert.Equal([" Gamer12345 ", "  b", "c  "], x.Room.Players.Select(p => p.NickName));
            Assert.Equal(1, x.MasterClient!.ActorNumber);
        }
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        Assert.Contains(h.ServerLog, l => l.Contains("room opened: 'Arena'", StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_master_leaves_the_next_player_becomes_master_and_the_last_leaver_closes_the_room()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var c = h.Joined("R", "c");
        var rb = new Recorder(b);
        var ra = new Recorder(a);

        a.LeaveRoom();
        h.Pump();

        // The leaver hears only of its own leaving, not of the change of master that follows.
        Assert.Equal(["left"], ra.Take());
        Assert.Null(a.Room);
        // The departure is told before the new master, who is actor 2, the next in join order.
        Assert.Equal(["player left 1", "master 2"], rb.Take());
        Assert.True(b.IsMasterClient);
        Assert.Equal(2, c.MasterClient!.ActorNumber);

        b.LeaveRoom();
        c.LeaveRoom();
        h.Pump();
        // The room goes with its last player, and a, now back among the rooms, sees an empty list.
        Assert.Equal(0, h.Server.RoomCount);
        Assert.Contains(h.ServerLog, l => l.Contains("room closed: 'R'", StringComparison.Ordinal));
        Assert.Empty(a.RoomList);
    }

    [Fact]
    public void Players_are_found_by_number_as_they_leave_and_join_and_each_client_keeps_its_own_player()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var c = h.Joined("R", "c");
        // Leaves a gap in the numbers: actor 3 now stands second in the list, so a lookup that
        // took position for number would return the wrong player.
        b.LeaveRoom();
        h.Pump();
        var d = h.Joined("R", "d");
        h.Pump();

        foreach (var (x, own) in new[] { (a, 1), (c, 3), (d, 4) })
        {
            // The newcomer becomes actor 4; the number 2 just freed is not given to it.
            Assert.Equal([1, 3, 4], x.Room!.Players.Select(p => p.ActorNumber));
            Assert.Null(x.Room.GetPlayer(2));
            Assert.Equal(["a", "c", "d"], new[] { 1, 3, 4 }.Select(n => x.Room.GetPlayer(n)!.NickName));
            Assert.Equal((own, true), (x.LocalActor, x.LocalPlayer!.IsLocal));
            // The same object, not an equal copy, so a change to one is seen through the other.
            Assert.Same(x.Room.GetPlayer(own), x.LocalPlayer);
        }
    }

    [Fact]
    public void A_join_to_a_full_room_fails_with_exactly_one_event()
    {
        var h = new Harness();
        h.Joined("Small", "a", new RoomOptions { MaxPlayers = 2 });
        // The second join gives no options, and the limit of two set by the creator stands.
        h.Joined("Small", "b");
        var late = h.Connected("c");
        var r = new Recorder(late);

        Assert.True(late.JoinOrCreateRoom("Small"));
        h.Pump();
        // Gives a join timer left running the chance to raise a second failure after RoomFull.
        h.Clock.Advance(60);
        h.Pump();

        Assert.Equal(["join failed RoomFull"], r.Take());
        Assert.False(late.InRoom);
        // A refused join ends the attempt, not the session.
        Assert.True(late.IsConnected);
    }

    [Fact]
    public void A_join_with_no_answer_times_out_once_and_a_late_success_is_undone()
    {
        var h = new Harness();
        var c = h.Connected("c");
        var r = new Recorder(c);
        Assert.True(c.JoinOrCreateRoom("Slow"));
        h.Clock.Advance(c.Settings.JoinTimeoutSeconds + 1);
        // Only the client runs, so it gives up while its request still waits for the server.
        c.Poll(); // the server has not run yet
        Assert.Equal(["join failed Timeout"], r.Take());

        // The server now handles the late request and lets the client in. The client must say
        // nothing of it and leave again, which closes the room and brings the count back to 0.
        h.Pump();
        Assert.Empty(r.Take());
        Assert.False(c.InRoom);
        Assert.Equal(0, h.Server.RoomCount);
        // The undone join must not block the next one, nor be mistaken for its answer.
        Assert.True(c.JoinOrCreateRoom("Next"));
        h.Pump();
        Assert.Equal(["joined"], r.Take());
    }

    [Fact]
    public void A_dropped_connection_during_a_join_gives_one_failure_then_disconnected()
    {
        var h = new Harness();
        var c = h.Connected("c");
        var r = new Recorder(c);
        c.JoinOrCreateRoom("X");
        h.Net.Drop(h.Links[c]);
        h.Pump();
        // The pending join is settled first, so its caller gets an answer before the session ends.
        Assert.Equal(["join failed Disconnected", "disconnected Timeout"], r.Take());
    }
}
