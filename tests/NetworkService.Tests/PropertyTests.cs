/*
 * Checks how property writes travel between clients through the server, and who may make them.
 * Each test builds a Harness, joins clients to one room and writes through one of them. The
 * writer's own table changes inside the call, while the server and the other clients learn of it
 * only when the harness is pumped. Checks placed before a pump therefore see the local effect
 * alone, and those after it see what the server accepted. Actor numbers follow join order, so the
 * first client joined is actor 1 and the master.
 */
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Tests;

public class PropertyTests
{
    [Fact]
    public void An_own_write_runs_the_writers_handlers_inside_the_call_and_reaches_the_others_in_order()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var c = h.Joined("R", "c");
        var seenInside = new List<object?>();
        // Lets the handler write once only. The nested run carries ReferenceTime alone and so
        // never reaches the counter, and the later GameStatus=1 write finds it at 1.
        var depth = 0;
        a.RoomPropertiesChanged += e =>
        {
            seenInside.Add(a.Room!.Properties.GetValueOrDefault("GameStatus"));
            // Re-entrant: a handler writing again runs the handlers again, still inside the outer call.
            if (e.Changed.ContainsKey("GameStatus") && depth++ == 0)
                a.SetRoomProperties(Harness.Props(("ReferenceTime", 1012.5f)));
        };
        var rb = new Recorder(b);
        var rc = new Recorder(c);

        a.SetRoomProperties(Harness.Props(("GameStatus", 0), ("TeamAScore", 0)));
        // Two entries from one write: the outer run sees GameStatus 0, then the nested run for
        // ReferenceTime sees the same 0. Both must be there before the call returns.
        Assert.Equal([0, 0], seenInside);
        Assert.Equal(1012.5f, a.Room!.Properties["ReferenceTime"]);
        a.SetRoomProperties(Harness.Props(("GameStatus", 1)));
        // Nothing has been pumped, so b has heard nothing of the three writes yet.
        Assert.Empty(rb.Lines);

        h.Pump();
        // The outer write comes before the nested one although the nested call finished first, so
        // a write has to be sent before its handlers run. The trailing 1 is the writer's actor
        // number.
        string[] expected = ["room GameStatus=0,TeamAScore=0 by 1", "room ReferenceTime=1012.5 by 1", "room GameStatus=1 by 1"];
        Assert.Equal(expected, rb.Take());
        Assert.Equal(expected, rc.Take());
        Assert.Equal(1, b.Room!.Properties["GameStatus"]);
        Assert.IsType<float>(b.Room.Properties["ReferenceTime"]);
    }

    [Fact]
    public void Writing_null_removes_the_key_everywhere_and_the_player_reference_type_survives()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        a.SetRoomProperties(Harness.Props(("WinningPlayer", new PlayerRef(2))));
        h.Pump();
        Assert.Equal(new PlayerRef(2), b.Room!.Properties["WinningPlayer"]);

        a.SetRoomProperties(Harness.Props(("WinningPlayer", null)));
        // The writer drops the key at once; a key left behind with a null value would fail here.
        Assert.False(a.Room!.Properties.ContainsKey("WinningPlayer"));
        h.Pump();
        Assert.False(b.Room.Properties.ContainsKey("WinningPlayer"));

        // A late joiner gets the table as the server holds it, which shows that the key is gone
        // there too and not just on the clients.
        var late = h.Joined("R", "c");
        Assert.False(late.Room!.Properties.ContainsKey("WinningPlayer"));
    }

    [Fact]
    public void Concurrent_writes_to_one_key_end_with_the_same_value_on_every_device()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        // b is not the master, so the key is opened to everyone; the test needs both writes
        // accepted.
        h.Server.Options.Authority.RoomKeysAnyoneMayWrite.Add("Note");
        // Both write before either hears of the other.
        b.SetRoomProperties(Harness.Props(("Note", "from b")));
        // b's write is sent first and a's second, so the server takes a's last. b has to give up
        // its own value for "from a", and a must not end with the older "from b".
        a.SetRoomProperties(Harness.Props(("Note", "from a")));
        h.Pump();
        var final = a.Room!.Properties["Note"];
        Assert.Equal("from a", final);
        Assert.Equal(final, b.Room!.Properties["Note"]);
    }

    /// <summary>
    /// Join order makes the master actor 1, the other writer actor 2 and the bystander actor 3. The
    /// master may set actor 2's Kills but not its Team, while actor 2 may set its own Team but not
    /// its own Kills. Every key used must be absent beforehand, because the test judges acceptance
    /// by whether the key exists.
    /// </summary>
    public static TheoryData<string, int, string, object, bool> Writes => new()
    {
        // writer, target actor (0 = room), key, value, accepted
        { "master", 0, "GameStatus", 1, true },
        { "other", 0, "GameStatus", 1, false },
        { "other", 0, "TeamAScore", 5, false },
        { "other", 0, "MapName", "Other", false },
        { "master", 2, "Kills", 3, true },
        { "master", 2, "PlayerHP", 40, true },
        { "master", 2, "Team", 1, false },
        { "other", 1, "Kills", 3, false },
        { "other", 3, "Deaths", 3, false },
        { "other", 2, "Kills", 9, false },
        { "other", 2, "Team", 2, true },
        { "other", 2, "Ping", 35, true },
        { "other", 3, "Team", 1, false },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void The_server_enforces_who_may_write_what(string writer, int target, string key, object value, bool accepted)
    {
        var h = new Harness();
        var master = h.Joined("R", "m");
        var other = h.Joined("R", "o");
        var third = h.Joined("R", "t");
        var w = writer == "master" ? master : other;
        var errors = new List<ErrorCode>();
        w.ServerError += (code, _) => errors.Add(code);

        // The call returns true even for writes that will be refused, since the verdict comes from
        // the server after the pump.
        Assert.True(target == 0 ? w.SetRoomProperties(Harness.Props((key, value))) : w.SetPlayerProperties(target, Harness.Props((key, value))));
        h.Pump();

        IReadOnlyDictionary<string, object?> Table(Client.RoomClient c) => target == 0 ? c.Room!.Properties : c.Room!.GetPlayer(target)!.Properties;
        Assert.Equal(accepted, Table(third).ContainsKey(key));
        // A refused writer gets its own copy put back.
        Assert.Equal(accepted, Table(w).ContainsKey(key));
        // One refusal gives the writer exactly one error, and an accepted write gives none.
        Assert.Equal(accepted ? [] : [ErrorCode.NotAllowed], errors);
        Assert.Equal(accepted ? 0 : 1, h.Server.Stats.RefusedWrites);
    }

    // A reader keeps what it drew from the players while this has not moved, and trusts a single step to be the
    // change it is told of; a change that moved it twice or not at all would leave that reader showing old tables.
    [Fact]
    public void The_players_revision_moves_one_step_for_every_player_change_a_handler_sees_and_none_for_room_writes()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var seen = new List<int>();
        // Reads the revision inside the handler, so the number must already have moved when the
        // event is raised.
        void Mark() => seen.Add(b.Room!.PlayersRevision);
        b.PlayerPropertiesChanged += _ => Mark();
        b.PlayerEntered += _ => Mark();
        b.PlayerLeft += _ => Mark();
        var start = b.Room!.PlayersRevision;

        b.SetLocalPlayerProperties(Harness.Props(("Team", 1), ("Ping", 20)));
        // Refused: b's copy changes at once and is put back when the refusal arrives.
        b.SetPlayerProperties(1, Harness.Props(("Kills", 3)));
        a.SetLocalPlayerProperties(Harness.Props(("Team", 2)));
        a.SetRoomProperties(Harness.Props(("GameStatus", 1)));
        h.Pump();
        var c = h.Joined("R", "c");
        c.LeaveRoom();
        h.Pump();

        // The six steps are b's own write (two keys, one step), its write of Kills, the undoing of
        // that write, a's Team, c entering and c leaving. The GameStatus write adds none.
        Assert.Equal(Enumerable.Range(start + 1, 6), seen);
        Assert.Equal(start + 6, b.Room.PlayersRevision);
    }

    [Fact]
    public void The_protected_room_keys_are_configurable()
    {
        var h = new Harness();
        h.Server.Options.Authority.RoomKeysAnyoneMayWrite.Add("Chat");
        h.Joined("R", "m");
        var other = h.Joined("R", "o");
        other.SetRoomProperties(Harness.Props(("Chat", "hi")));
        h.Pump();
        // The first client is the master; it sees a key written by a player who is not.
        Assert.Equal("hi", h.Clients[0].Room!.Properties["Chat"]);
    }
}
