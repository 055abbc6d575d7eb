/*
 * Checks what a room controller keeps current during play: team lists, activity lines, the buy and
 * scoreboard windows, the frame rate and the zone tags. Each test builds its own MatchRoom and
 * joins players by name; the place in the join order is the device index passed to Rc, Player, On
 * and SetTeam. Properties are written first, then Frames or RunFor lets the controllers react
 * before the asserts, except in the same-frame test, which reads back at once. GameSettings is
 * read inside On, because its values belong to one device. The key tests go through Press, which
 * acts on device 0.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class PlayersAndFrameTests
{
    [Theory]
    [InlineData("TDM", new[] { "Bob", "Cid" }, "Ann, Dan")]
    [InlineData("NORMAL", new[] { "Cid", "Bob" }, "Ann, Dan")]
    public void TeamListsFollowTheTeamPropertySortedByKillsOutsideBombMode(string mode, string[] teamB, string spectators)
    {
        var room = new MatchRoom(mode);
        foreach (var n in new[] { "Ann", "Bob", "Cid", "Dan" }) room.Join(n);
        // Bob and Cid go to team 2. Ann gets no team and Dan gets 7, which belongs to neither
        // list, so both must turn up among the spectators.
        room.SetTeam(1, 2);
        room.SetTeam(2, 2);
        room.SetTeam(3, 7);
        room.MasterSets(0, 1, "Kills", 5);
        room.MasterSets(0, 2, "Kills", 2);
        room.Frames();
        // Cid joined after Bob: room order puts Cid first only once kills decide.
        var rc = room.Rc(3);
        var b = rc.teamBPlayers.Select(p => p.NickName.Trim()).ToArray();
        if (mode == "NORMAL") Assert.Equal(new[] { "Bob", "Cid" }, b);
        else Assert.Equal(teamB, b);
        Assert.Empty(rc.teamAPlayers);
        // Nicknames carry a space on each side, so the raw text is like " Ann ,  Dan "; splitting
        // on the comma and trimming each piece gives "Ann, Dan".
        Assert.Equal(spectators, string.Join(", ", rc.spectatorNames.Split(", ").Select(s => s.Trim())));
        Assert.Equal(7, rc.ourTeam);
        Assert.Equal(7, room.On(3, () => GameSettings.ourTeam));
    }

    // Steps run on the master in one frame, each read back at once as the round logic and the scoreboard would:
    // "hp|kills|team NAME N" writes a key, "off"/"on" switch the controller, "mode M" switches the game mode.
    [Theory]
    [InlineData("kills Cid 3", "Cid Ann Bob")]
    [InlineData("hp Cid 50;kills Cid 3;hp Bob 20", "Cid Ann Bob")]
    [InlineData("kills Bob 2;kills Cid 2;kills Ann 1", "Bob Cid Ann")]
    [InlineData("kills Cid 3;kills Cid 0", "Ann Bob Cid")]
    [InlineData("off;kills Bob 2;on;hp Ann 90", "Bob Ann Cid")]
    [InlineData("team Ann 2", "Bob Cid|Ann")]
    [InlineData("team Ann 2;hp Bob 10;team Ann 1", "Ann Bob Cid")]
    [InlineData("kills Cid 3;mode NORMAL;hp Ann 10", "Ann Bob Cid")]
    [InlineData("mode NORMAL;kills Cid 3;mode TDM;hp Ann 10", "Cid Ann Bob")]
    public void TeamListsShowEveryUpdateToAReaderInTheSameFrame(string steps, string expected)
    {
        var room = new MatchRoom("TDM");
        foreach (var n in new[] { "Ann", "Bob", "Cid" }) room.Join(n);
        for (var i = 0; i < 3; i++) room.SetTeam(i, 1);
        room.Frames();
        var rc = room.Rc(0);
        // These are the players as device 0 sees them, since the steps run there and write through
        // these objects.
        var players = Enumerable.Range(0, 3).ToDictionary(i => new[] { "Ann", "Bob", "Cid" }[i], i => room.Player(0, i));
        static string Names(List<NetPlayer> list) => string.Join(" ", list.Select(p => p.NickName.Trim()));
        // The whole sequence runs inside one On call, so no frame passes between a write and the
        // final read; lists rebuilt only on the next frame would fail here. Equal kills keep the
        // join order: Bob 2, Cid 2, Ann 1 reads "Bob Cid Ann".
        var seen = room.On(0, () =>
        {
            foreach (var step in steps.Split(';'))
            {
                var w = step.Split(' ');
                switch (w[0])
                {
                    case "off": rc.enabled = false; break;
                    case "on": rc.enabled = true; break;
                    case "mode": rc.currentGameMode = w[1]; break;
                    default:
                        // Any word other than hp and kills falls through to Team, so "team Ann 2"
                        // writes Team = 2 and moves Ann to the other list.
                        var key = w[0] switch { "hp" => "PlayerHP", "kills" => "Kills", _ => "Team" };
                        Network.SetPlayerProperties(players[w[1]], new PropertyTable { [key] = int.Parse(w[2]) });
                        break;
                }
            }
            // The second team is added only when it has members: "team Ann 2" gives "Bob Cid|Ann",
            // while an empty team B leaves no bar.
            return Names(rc.teamAPlayers) + (rc.teamBPlayers.Count > 0 ? "|" + Names(rc.teamBPlayers) : "");
        });
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void PlayersLeavingAreListedOutAndTheLeaverGoesBackThroughTheLoader()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        room.Join("Bob");
        room.SetTeam(1, 2);
        room.Frames();
        Assert.Single(room.Rc(0).teamBPlayers);
        room.On(1, () => Network.LeaveRoom());
        // Leaving takes time to reach the other device, so the test waits until Ann's player list
        // is down to one before it looks at her team lists.
        Assert.True(room.RunUntil(() => room.On(0, () => Network.PlayerList.Length) == 1, 5));
        room.Frames();
        Assert.Empty(room.Rc(0).teamBPlayers);
        // The newest line stands last, and its leading space comes from the padded nickname.
        Assert.Equal(" Bob left the game", room.Rc(0).actionReports[^1].middleText);
        Assert.Equal("Loader", room.On(1, () => SceneManager.GetActiveScene().name));
    }

    [Fact]
    public void ActivityLinesKeepTheNewestThree()
    {
        var room = new MatchRoom("TDM");
        foreach (var n in new[] { "Ann", "Bob", "Cid", "Dan" }) room.Join(n);
        // Ann's device gets four notices, her own first; the fourth pushes out the oldest, so the
        // line about Ann is gone.
        Assert.Equal(new[] { " Bob joined the game", " Cid joined the game", " Dan joined the game" },
            room.Rc(0).actionReports.Select(r => r.middleText));
        Assert.True(room.On(0, () => GameSettings.updateActionReports));
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 15, true)]
    public void BuyKeyTogglesTheBuyWindowOnlyWithoutASoldierOrWhileBuyingIsOpen(bool soldier, int timeToPurchase, bool opens)
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        var rc = room.Rc(0);
        // The soldier decides whether the purchase time matters: without one, 0 still opens the
        // window; with one, 0 refuses it and 1 is already enough.
        room.On(0, () => rc.ourPlayer = soldier ? new SceneObject(" Ann ").AddComponent<PlayerNetwork>() : null);
        rc.timeToPurchase = timeToPurchase;
        Press(room, KeyCode.B);
        Assert.Equal(opens, rc.showBuyMenu);
        Assert.Equal(opens, rc.bm!.enabled);
        Assert.Equal(!opens, rc.showScoreBoard);
        // This holds in both outcomes, because the scoreboard shown since set-up stays up when the
        // buy window is refused, and either window counts as an open menu.
        Assert.True(room.On(0, () => GameSettings.menuOpened));
    }

    [Fact]
    public void TabClosesTheOtherWindowsAndTogglesTheScoreboard()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        var rc = room.Rc(0);
        Press(room, KeyCode.B);
        Assert.True(rc.showBuyMenu);
        Press(room, KeyCode.Tab);
        Assert.False(rc.showBuyMenu);
        Assert.True(rc.showScoreBoard && rc.sb!.OpenScore);
        Press(room, KeyCode.Tab);
        Assert.False(rc.showScoreBoard);
        Assert.False(room.On(0, () => GameSettings.menuOpened));
        // Both windows are closed by now, so only the chat state can set menuOpened again.
        rc.mc!.chatState = ChatState.Team;
        room.Frames(1);
        Assert.True(room.On(0, () => GameSettings.menuOpened));
    }

    [Fact]
    public void FrameRateAndCrosshairFollowTheFrameTime()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        var rc = room.Rc(0);
        rc.distance = 40f;
        // Steps of 1/50 s must be measured as 50 frames per second. The same run brings the
        // distance from 40 down to its floor of 5, and the range also fails if it drops below
        // that.
        room.Host.RunFor(1.2f, 1f / 50f);
        Assert.Equal(50f, room.On(0, () => GameSettings.currentFPS), 1);
        Assert.InRange(rc.distance, 5f, 5.01f);
    }

    /// <summary>
    /// Stands in for the soldier's zone detection with flags the test sets by hand. playerKilled is
    /// fixed to false, so the death in the test comes only from the PlayerNetwork component.
    /// </summary>
    private sealed class FakeMover : Behaviour, IZoneTags
    {
        public bool Site, Defuse, Box;
        public bool playerKilled => false;
        public bool C4tg => Site;
        public bool Diffusetg => Defuse;
        public bool C4XTG => Box;
    }

    [Fact]
    public void ZoneTagsFollowTheLivingSoldierHoldWhileDeadAndClearWithoutOne()
    {
        var room = new MatchRoom("NORMAL");
        room.Join("Ann");
        var rc = room.Rc(0);
        // Both components sit on one object, as the controller is given only ourPlayer and must
        // reach the tags from there.
        var mover = room.On(0, () =>
        {
            var soldier = new SceneObject(" Ann ");
            rc.ourPlayer = soldier.AddComponent<PlayerNetwork>();
            return soldier.AddComponent<FakeMover>();
        });
        (mover.Site, mover.Defuse, mover.Box) = (true, true, false);
        room.Frames(1);
        Assert.Equal((true, true, false), (rc.C4Tag, rc.DiffuseTag, rc.C4XTag));
        // The flags change together with the death, so a controller that still read them would
        // show (false, false, true) instead of the held values.
        rc.ourPlayer!.playerKilled = true;
        (mover.Site, mover.Defuse, mover.Box) = (false, false, true);
        room.Frames(1);
        Assert.Equal((true, true, false), (rc.C4Tag, rc.DiffuseTag, rc.C4XTag));
        // ourPlayer is not set to null by hand: destroying the object must be enough to clear the
        // tags.
        room.On(0, () => EngineObject.Destroy(rc.ourPlayer!.gameObject));
        room.Frames(2);
        Assert.Equal((false, false, false), (rc.C4Tag, rc.DiffuseTag, rc.C4XTag));
    }

    /// <summary>
    /// Holds the key for one host step and releases it in the next, so the controllers see the
    /// press and the release in separate frames. The last BeginFrame closes the release frame, so
    /// that later steps don't start with a fresh key change.
    /// </summary>
    private static void Press(MatchRoom room, KeyCode key)
    {
        var input = room[0].Input;
        input.BeginFrame();
        input.Press(key);
        room.Host.Step();
        input.BeginFrame();
        input.Release(key);
        room.Host.Step();
        input.BeginFrame();
    }
}
