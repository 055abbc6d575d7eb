/*
 * Checks what the server accepts from a room member: calls, streams, new instances, property
 * writes, nicknames and logged strings. A Harness holds the server and its clients, and messages
 * take effect elsewhere only once Pump has run. Actors are numbered from 1 in join order, the
 * first is the master, and an instance's view id is the actor times 1000 plus a counter, so the
 * first one of actor 2 is 2001. RawPeer sends protocol messages directly, for input that has to
 * reach the server as built. Results are read from client events and from the server's Stats and
 * log.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;

namespace Brakmoor.NetworkService.Tests;

public class AuthorityTests
{
    private static readonly NetVector3 Pos = new(1, 2, 3);

    /// <summary>
    /// Buffered means replayed to later joiners. A call on another member's view still arrives
    /// live, but only the view owner's calls are kept for replay.
    /// </summary>
    [Fact]
    public void Calls_on_anothers_view_are_never_buffered_but_the_owners_are()
    {
        var h = new Harness();
        var a = h.Joined("R", "a");
        var soldier = a.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        var b = h.Joined("R", "b");
        h.Pump();
        var ra = new Recorder(a);
        b.SendRpc(soldier, "DamageRemote", RpcTarget.AllBuffered, new[] { 1, 0, 0 }, 2);
        b.SendRpc(100, "SendChatRemote", RpcTarget.OthersBuffered, "b", "hi", 1, false);
        a.SendRpc(soldier, "DoReloadRemote", RpcTarget.OthersBuffered);
        h.Pump();
        // The owner sees both calls at once, so the buffered target did not get them refused, only
        // left out of the replay.
        Assert.Equal(["rpc 1001 DamageRemote by 2", "rpc 100 SendChatRemote by 2"], ra.Take());

        var late = h.Connected("late");
        var rl = new Recorder(late);
        // The recorder is attached before the join, so the whole replay is captured: the instance
        // and the owner's reload, but neither the damage nor the chat from actor 2.
        late.JoinOrCreateRoom("R");
        h.Pump();
        Assert.Equal(["joined", "instance 1001 Soldier of 1", "rpc 1001 DoReloadRemote by 1"], rl.Take());
    }

    [Fact]
    public void A_burst_of_hits_on_one_player_is_cut_to_the_open_call_burst_and_other_targets_keep_their_own_allowance()
    {
        // The strike limit is raised because the flood below causes many refusals, and b has to
        // stay in the room to send its second burst.
        var h = new Harness(new ServerOptions { LobbyUpdateSeconds = 0, MaxStrikes = 1000 });
        var a = h.Joined("R", "a");
        var b = h.Joined("R", "b");
        var c = h.Joined("R", "c");
        var soldierA = a.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        var soldierC = c.Instantiate("Soldier", Pos, NetQuaternion.Identity);
        h.Pump();
        var atA = 0;
        var atC = 0;
        a.RpcReceived += r => atA += r.ViewId == soldierA ? 1 : 0;
        c.RpcReceived += r => atC += r.ViewId == soldierC ? 1 : 0;

        for (var i = 0; i < 200; i++) b.SendRpc(soldierA, "DamageRemote", RpcTarget.All, new[] { 1, 0, 0 }, 2);
        // This goes out after the flood on soldierA has used up its allowance. It still arrives,
        // which shows that the allowance is counted per target and not per sender alone.
        b.SendRpc(soldierC, "DamageRemote", RpcTarget.All, new[] { 1, 0, 0 }, 2);
        // A view of nobody in the room is no target at all.
        b.SendRpc(99_001, "DamageRemote", RpcTarget.All, new[] { 1, 0, 0 }, 2);
        h.Pump();
        Assert.Equal((int)h.Server.Options.OpenCallBurst, atA);
        Assert.Equal(1, atC);
        // The drops are the calls cut from the 200, plus the one aimed at view 99001.
        Assert.Equal(200 - atA + 1, h.Server.Stats.DroppedCalls);

        // A tenth of a second later the allowance has partly come back.
        h.Clock.Advance(0.1);
        for (var i = 0; i < 200; i++) b.SendRpc(soldierA, "DamageRemote", RpcTarget.All, new[] { 1, 0, 0 }, 2);
        h.Pump();
        var options = h.Server.Options;
        // atA runs on from the first burst, so the expected total is that burst plus the refill,
        // which cannot exceed one burst. With a burst of 20 and 50 calls per second, 0.1 s would
        // give back 5 and the total would be 25.
        Assert.Equal((int)(options.OpenCallBurst + Math.Min(options.OpenCallBurst, 0.1 * options.OpenCallsPerSecond)), atA);
    }

    /// <summary>
    /// A team of 0 is never written, so that player has no Team property. Bots need a creator who
    /// is the only one with a team: [0, 1, 0] lets o create them and m not, while [0, 1, 2] refuses
    /// o because t has a team too.
    /// </summary>
    public static TheoryData<string, string, int[], bool> Creations => new()
    {
        // template, creator (m master, o other, t third), teams of m/o/t, accepted
        { "_RoomController", "m", [0, 0, 0], true },
        { "_RoomController", "o", [0, 0, 0], false },
        { "C4n", "o", [1, 2, 0], false },
        { "C4n", "m", [1, 2, 0], true },
        { "botAi", "o", [0, 1, 0], true },
        { "botAiTr", "m", [1, 0, 0], true },
        { "botAiSas", "m", [0, 1, 0], false },
        { "botAiTrArtic", "o", [0, 1, 2], false },
        { "botAi", "o", [0, 0, 0], false },
        { "Soldier", "o", [1, 2, 1], true },
    };

    /// <summary>
    /// Sixty players each join and leave again; what an honest device sends about one of them crosses its leave: the
    /// master's start values for the newcomer (the game writes them on every join), or a hit on its soldier. Counted
    /// as refusals, those got the honest device dropped after some thirty visitors.
    /// </summary>
    [Theory]
    [InlineData("the master's start values")]
    [InlineData("a hit on the soldier")]
    public void What_crosses_a_players_leave_costs_the_honest_sender_nothing(string kind)
    {
        var h = new Harness();
        var master = h.Joined("R", "master");
        var shooter = h.Joined("R", "shooter");
        for (var i = 0; i < 60; i++)
        {
            // Each visitor is a new member with its own address and actor number, so view ids
            // differ from round to round.
            var visitor = new RawPeer(h, "10.0.0." + i);
            visitor.Hello();
            visitor.Join("R");
            h.Pump();
            var actor = visitor.Last<JoinedMessage>()!.Room.LocalActor;
            visitor.Send(new InstantiateMessage(actor * 1000 + 1, "Soldier", Pos, NetQuaternion.Identity, 0, []));
            h.Pump();
            // The leave and the honest message are both sent before the next Pump, so the sender
            // cannot yet know that the visitor has gone. A Pump between them would remove the
            // crossing this test is about.
            visitor.Send(new LeaveRoomMessage());
            if (kind == "a hit on the soldier") shooter.SendRpc(actor * 1000 + 1, "DamageRemote", RpcTarget.All, new[] { 9, 1, 1 }, shooter.LocalActor);
            else master.SetPlayerProperties(actor, Harness.Props(("Kills", 0), ("Deaths", 0), ("PlayerHP", -1)));
            h.Pump();
        }

        // The server log is the failure text, so a dropped sender comes with the server's reason.
        Assert.True(master.InRoom && shooter.InRoom, string.Join(" | ", h.ServerLog));
        Assert.Equal(0, h.Server.Stats.PeersKicked);
        Assert.Equal(2, h.Server.PlayerCount("R"));
    }

    [Theory]
    [MemberData(nameof(Creations))]
    public void The_match_controller_and_the_bomb_come_from_the_master_and_bots_from_the_one_player_with_a_team(
        string template, string creator, int[] teams, bool accepted)
    {
        // Join order fixes the roles: m becomes actor 1 and master, o actor 2, t actor 3.
        var h = new Harness();
        var players = new[] { h.Joined("R", "m"), h.Joined("R", "o"), h.Joined("R", "t") };
        for (var i = 0; i < 3; i++)
            if (teams[i] != 0) players[i].SetLocalPlayerProperties(Harness.Props(("Team", teams[i])));
        h.Pump();
        var seen = new List<InstanceInfo>();
        // The third player watches because it creates nothing in any row, so what it sees has
        // passed through the server.
        players[2].InstanceCreated += seen.Add;
        // The position of the letter in "mot" is the index into players: "o" gives 1.
        var who = players["mot".IndexOf(creator, StringComparison.Ordinal)];

        who.Instantiate(template, Pos, NetQuaternion.Identity);
        h.Pump();
        Assert.Equal(accepted, seen.Count == 1 && seen[0].Template == template);
        Assert.Equal(accepted ? 0 : 1, h.Server.Stats.DroppedCalls);
    }

    /// <summary>
    /// The last row is the control: it nests values like the others but holds finite numbers only,
    /// so it must pass.
    /// </summary>
    public static TheoryData<string, object?> NonFinite => new()
    {
        { "float", float.NaN },
        { "double", double.PositiveInfinity },
        { "vector", new NetVector3(0, float.NegativeInfinity, 0) },
        { "quaternion", new NetQuaternion(0, 0, 0, float.NaN) },
        { "float array", new[] { 1f, float.NaN } },
        { "nested array", new object?[] { 1, new object?[] { "x", new[] { 2f, float.PositiveInfinity } } } },
        { "table", new Dictionary<string, object?> { ["a"] = new Dictionary<string, object?> { ["b"] = double.NaN } } },
        { "finite", new object?[] { 1.5f, new NetVector3(1, 2, 3), new Dictionary<string, object?> { ["a"] = 2.0 } } },
    };

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_nan_or_infinity_at_any_depth_of_a_call_a_stream_or_a_property_is_refused(string kind, object? value)
    {
        var h = new Harness();
        var honest = h.Joined("R", "honest");
        var got = new List<string>();
        honest.RpcReceived += r => got.Add("rpc");
        honest.StreamReceived += s => got.Add("stream");
        honest.RoomPropertiesChanged += _ => got.Add("room");
        var raw = new RawPeer(h);
        raw.Hello();
        raw.Join("R");
        h.Pump();
        // The raw peer joins second and is actor 2, which makes 2001 a view it may own.
        var view = 2001;
        raw.Send(new InstantiateMessage(view, "Soldier", Pos, NetQuaternion.Identity, 0, []));
        h.Pump();
        // Clears whatever the join and setup recorded, so that only the three messages below
        // count.
        got.Clear();
        // The raw peer is not the master. Without this permission the property write could be
        // refused for its key, and the test would say nothing about the value.
        h.Server.Options.Authority.RoomKeysAnyoneMayWrite.Add("Note");

        raw.Send(new SendRpcMessage(view, RpcTarget.Others, "FireRemoteRPC", [value]));
        // The send time is finite here, so the value alone decides.
        raw.Send(new StreamMessage(view, 1001, [Pos, value]), Transport.DeliveryChannel.Stream);
        raw.Send(new SetPropertiesMessage(0, Harness.Props(("Note", value))));
        h.Pump();

        var finite = kind == "finite";
        Assert.Equal(finite ? ["rpc", "stream", "room"] : [], got);
        // Each of the three messages counts as one bad packet, however deep the value sits.
        Assert.Equal(finite ? 0 : 3, h.Server.Stats.BadPackets);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.NegativeInfinity)]
    public void A_stream_with_a_send_time_that_is_not_a_finite_number_is_refused(double sendTime)
    {
        var h = new Harness();
        var honest = h.Joined("R", "honest");
        var streams = 0;
        honest.StreamReceived += _ => streams++;
        var raw = new RawPeer(h);
        raw.Hello();
        raw.Join("R");
        h.Pump();
        // The two streams differ only in their send time, so the single arrival must be the
        // second. The refusal counts as a dropped stream, not as a bad packet.
        raw.Send(new StreamMessage(2001, sendTime, [Pos]), Transport.DeliveryChannel.Stream);
        raw.Send(new StreamMessage(2001, 1001, [Pos]), Transport.DeliveryChannel.Stream);
        h.Pump();
        Assert.Equal(1, streams);
        Assert.Equal(1, h.Server.Stats.DroppedStreams);
    }

    /// <summary>
    /// The suffix takes the first free number and goes in front of trailing blanks but after
    /// closing tags. A name of 32 characters is cut to 28 so that " (2)" still fits: 28 + 4 = 32.
    /// </summary>
    [Theory]
    [InlineData(new[] { " Ann " }, " Ann ", " Ann (2) ")]
    [InlineData(new[] { " Ann ", " Ann (2) " }, " Ann ", " Ann (3) ")]
    [InlineData(new[] { "abcdefghijklmnopqrstuvwxyz012345" }, "abcdefghijklmnopqrstuvwxyz012345", "abcdefghijklmnopqrstuvwxyz01 (2)")]
    // Compared as drawn: blanks around it, invisible characters, other spaces and the tags the game draws.
    [InlineData(new[] { "Ann" }, " Ann ", " Ann (2) ")]
    [InlineData(new[] { " Victim " }, "Victim\u200B", "Victim\u200B (2)")]
    [InlineData(new[] { " Victim " }, "\u202EVic\u200Dtim\u2060", "\u202EVic\u200Dtim\u2060 (2)")]
    [InlineData(new[] { " Victim " }, "\u00A0Victim\u3000", "\u00A0Victim (2)\u3000")]
    [InlineData(new[] { " Victim " }, "<b>Victim</b>", "<b>Victim</b> (2)")]
    [InlineData(new[] { " Victim " }, " <i>Vic</i>tim ", " <i>Vic</i>tim (2) ")]
    [InlineData(new[] { " Victim " }, "<color=#FF0000>Victim", "<color=#FF0000>Victim (2)")]
    [InlineData(new[] { " Victim ", " Victim (2) " }, "<size=30>Victim</size>", "<size=30>Victim</size> (3)")]
    [InlineData(new[] { " Victim " }, "<<b>b>Victim", "<<b>b>Victim (2)")]
    // Control characters become spaces, duplicate or not: a line break drew the name over other lines.
    [InlineData(new string[0], "Ann\nBob\r", "Ann Bob ")]
    [InlineData(new[] { "Ann Bob" }, "Ann\tBob", "Ann Bob (2)")]
    // What reads differently stays as sent.
    [InlineData(new[] { " Victim " }, " victim ", " victim ")]
    [InlineData(new[] { " Victim " }, "<color=red>Victim", "<color=red>Victim")]
    [InlineData(new[] { " Victim " }, "Vic tim", "Vic tim")]
    public void A_nickname_already_in_the_room_gets_a_suffix_that_its_owner_also_goes_by(string[] present, string joiner, string expected)
    {
        var h = new Harness();
        foreach (var n in present) h.Joined("R", n);
        var c = h.Joined("R", joiner);
        // The joiner's player entry, its client's own nickname and the first client's player list
        // must agree, or members would know one player by two names.
        Assert.Equal(expected, c.LocalPlayer!.NickName);
        Assert.Equal(expected, c.NickName);
        Assert.Equal(expected, h.Clients[0].Room!.Players[^1].NickName);
        Assert.Equal(present.Length + 1, c.Room!.Players.Select(p => p.NickName).Distinct().Count());
    }

    [Fact]
    public void Strings_a_peer_sent_reach_the_log_without_control_characters()
    {
        var h = new Harness();
        var c = h.NewClient();
        // The line break would start a log line that looks genuine, and the escape character could
        // steer a terminal. Each such character turns into one '?'.
        c.Connect("v2.7.7\n12:00:00 room opened: 'fake'\u001b[2J", "eu");
        h.Pump();
        h.Joined("line\r\nbreak\u202e", "n");
        Assert.Contains(h.ServerLog, l => l.StartsWith("refused a client of version 'v2.7.7?12:00:00 room opened: 'fake'?[2J'", StringComparison.Ordinal));
        Assert.Contains(h.ServerLog, l => l.Contains("'line??break?'", StringComparison.Ordinal));
        // U+202E is tested by itself because char.IsControl covers control characters only, and
        // this one is a format character.
        Assert.All(h.ServerLog, l => Assert.DoesNotContain(l, ch => char.IsControl(ch) || ch == '\u202e'));
    }

    [Fact]
    public void A_write_mixing_allowed_and_refused_keys_applies_the_allowed_and_answers_with_the_refused_keys_only()
    {
        var h = new Harness();
        var master = h.Joined("R", "m");
        var other = h.Joined("R", "o");
        master.SetRoomProperties(Harness.Props(("GameStatus", 1), ("Blob", new string('x', 2000))));
        // Actor 2 is the other player; its Kills of 4 is the value that has to survive.
        master.SetPlayerProperties(2, Harness.Props(("Kills", 4)));
        h.Pump();
        var refusals = new List<PropertiesChange>();
        // Sender 0 marks the server's answer to a refused write, as actors start at 1.
        other.PlayerPropertiesChanged += e => { if (e.SenderActor == 0) refusals.Add(e); };

        other.SetLocalPlayerProperties(Harness.Props(("Team", 2), ("Kills", 99)));
        h.Pump();
        Assert.Equal(["Kills"], Assert.Single(refusals).Changed.Keys);
        // Team is kept and Kills is back at 4 in the writer's own copy; the master's copy must
        // show the same.
        Assert.Equal((2, 4), ((int)other.LocalPlayer!.Properties["Team"]!, (int)other.LocalPlayer.Properties["Kills"]!));
        Assert.Equal(2, master.Room!.GetPlayer(2)!.Properties["Team"]);
        Assert.Equal(4, master.Room.GetPlayer(2)!.Properties["Kills"]);
    }
}
