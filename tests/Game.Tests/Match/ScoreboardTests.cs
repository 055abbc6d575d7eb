/*
 * Checks the scoreboard from its pure helpers up to what a player sees and clicks. The first tests
 * call the static Scoreboard methods with plain values. The later ones build a room through
 * SpawnRooms, let the master write kills, health or scores, run frames so that every device
 * catches up, and then read the rows, the podium or the recorded drawing on one device.
 * ThreeOnTeams supplies the usual cast of three, and Click turns a point on the GUI into mouse
 * input. Code that touches a device's objects runs inside room.On, which makes that device the
 * current one.
 */
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class ScoreboardTests
{
    /// <summary>
    /// The columns are the two head counts, our team (0 for none), the countdown flag and the
    /// expected state of buttons A and B. Our own team's button stays off, and a move must not
    /// leave the other side outnumbered. At 1 against 2 a team B player may go to A, giving 2
    /// against 1, but at 1 against 1 the same move would give 2 against 0 and is refused. The
    /// countdown turns both buttons off, even at 1 against 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0, false, false, true)]
    [InlineData(1, 1, 0, false, true, true)]
    [InlineData(1, 1, 2, false, false, false)]
    [InlineData(1, 1, 1, false, false, false)]
    [InlineData(1, 2, 1, false, false, false)]
    [InlineData(1, 2, 2, false, true, false)]
    [InlineData(0, 0, 0, false, true, true)]
    [InlineData(1, 1, 0, true, false, false)]
    [InlineData(1, 3, 0, true, false, false)]
    public void TeamButtonsFollowTheBalanceRule(int countA, int countB, int ourTeam, bool countdown, bool a, bool b)
    {
        Assert.Equal(a, Scoreboard.TeamButtonEnabled(1, ourTeam, countA, countB, countdown));
        Assert.Equal(b, Scoreboard.TeamButtonEnabled(2, ourTeam, countA, countB, countdown));
    }

    /// <summary>
    /// A rank entry is one string holding a name and two numbers. Names with semicolons, hyphens,
    /// digits and outer spaces must come back unchanged, so a new entry format still has to tell
    /// such a name from the numbers around it.
    /// </summary>
    [Theory]
    [InlineData("Ann", 1, 7)]
    [InlineData("a;b-c", 2, 3)]
    [InlineData("-;-", 1, 0)]
    [InlineData(" x-1;2 ", 2, 12)]
    public void RankEntriesKeepNameTeamAndKills(string name, int team, int kills)
        => Assert.Equal((name, team, kills), Scoreboard.ParseRank(Scoreboard.RankEntry(name, team, kills)));

    /// <summary>
    /// The sort has to be stable. A and C both have 3 kills and keep their order, and B with 7 goes
    /// last, giving A, C, B. Read from the end, that is the order of the podium test further down,
    /// where the later of two equal players takes the higher place.
    /// </summary>
    [Fact]
    public void RankSortsByKillsFewestFirstKeepingTheOrderOfEqualOnes()
    {
        var rank = new List<string> { Scoreboard.RankEntry("A", 1, 3), Scoreboard.RankEntry("B", 2, 7), Scoreboard.RankEntry("C", 1, 3) };
        Scoreboard.SortRank(rank);
        Assert.Equal(["A", "C", "B"], rank.Select(e => Scoreboard.ParseRank(e).Name));
    }

    /// <summary>
    /// Ann is index 0 on team 1, Bob index 1 and Cid index 2 on team 2. The default of 200 is
    /// shorter than the 240 that SpawnRooms uses by itself, so a bomb-mode elimination ends the
    /// round at once, which the podium test depends on.
    /// </summary>
    private static MatchRoom ThreeOnTeams(string mode = "NORMAL", float roundDuration = 200f)
    {
        var room = SpawnRooms.Room(mode, roundDuration, "Ann", "Bob", "Cid");
        room.SetTeam(0, 1);
        room.SetTeam(1, 2);
        room.SetTeam(2, 2);
        // Alive before the master's next room write, which would count everyone dead.
        for (var i = 0; i < 3; i++) room.MasterSets(0, i, "PlayerHP", 100);
        room.Frames();
        return room;
    }

    /// <summary>
    /// The rows are read on Bob's device (index 1), so his row is the local one. Cid, with 4 kills,
    /// 1 death and no health, must come before Bob and carry the dead mark. The names must also
    /// follow teamAPlayers and teamBPlayers in the same order. Ping is set to 0 in a copy of Cid's
    /// row, so its real value cannot upset the comparison.
    /// </summary>
    [Fact]
    public void RowsMatchTheTeamListsWithKillsDeathsPingAndTheDeadMark()
    {
        var room = ThreeOnTeams("TDM");
        room.MasterSets(0, 2, "Kills", 4);
        room.MasterSets(0, 2, "Deaths", 1);
        room.MasterSets(0, 2, "PlayerHP", 0);
        room.Frames(3);
        var sb = room.Rc(1).sb!;
        var rows = room.On(1, () => (sb.TeamRows(1), sb.TeamRows(2)));
        Assert.Equal(room.Rc(1).teamAPlayers.Select(p => p.NickName), rows.Item1.Select(r => r.Name));
        Assert.Equal(room.Rc(1).teamBPlayers.Select(p => p.NickName), rows.Item2.Select(r => r.Name));
        // Outside bomb mode the list is sorted by kills: Cid first.
        Assert.Equal(new Scoreboard.Row(" Cid ", 2, true, false, 0, 4, 1), rows.Item2[0] with { Ping = 0 });
        Assert.Equal((" Bob ", false, true), (rows.Item2[1].Name, rows.Item2[1].Dead, rows.Item2[1].Local));
    }

    [Fact]
    public void PodiumShowsTheBestThreeOnEveryDeviceAtARoundResult()
    {
        var room = ThreeOnTeams();
        room.MasterSets(0, 0, "Kills", 3);
        room.MasterSets(0, 1, "Kills", 7);
        room.MasterSets(0, 2, "Kills", 3);
        room.Frames();
        // Ann is the only player on team 1, so taking her health eliminates that team. Together
        // with the score for team B this gives status 2, the result of a round won by B.
        room.MasterSets(0, 0, "PlayerHP", 0);
        room.MasterSetsRoom(0, "TeamBScore", 1);
        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == 2, 5));
        room.Frames(2);
        for (var i = 0; i < 3; i++)
        {
            var sb = room.Rc(i).sb!;
            // Two more frames have run since the result, so a count of 1 also shows that the
            // podium is not opened again each frame.
            Assert.Equal(1, sb.podiumsShown);
            Assert.True(room.On(i, () => sb.rowObj!.activeSelf));
            var f = sb.sbf!;
            // Ann and Cid both have 3: the later entry (Cid) takes second place.
            Assert.Equal((" Bob ", " Cid ", " Ann "), (f.First!.text, f.Two!.text, f.Three!.text));
            Assert.Equal(("7", "3", "3"), (f.Kill1!.text, f.Kill2!.text, f.Kill3!.text));
            // The model follows the player's team and the place: Bob and Cid of team 2 stand as
            // Teror1 and Teror2, Ann of team 1 as Counter3. The count of three in the next check
            // rules out a second model on the same place.
            Assert.True(f.Teror1!.activeSelf && f.Teror2!.activeSelf && f.Counter3!.activeSelf);
            Assert.Equal(3, f.Models.Count(m => m!.activeSelf));
            Assert.True(sb.timeReScore);
        }
        // The next round's spawn takes the podium away everywhere.
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 0, 8));
        room.Frames(2);
        for (var i = 0; i < 3; i++) Assert.False(room.On(i, () => room.Rc(i).sb!.rowObj!.activeSelf));
    }

    /// <summary>
    /// Needs no room, only the built panel on a single device. For each model the top of its head
    /// is projected through the panel's camera and compared with the lower edge of the name label
    /// for that place. Faults are gathered in a list first, so one failing run reports every bad
    /// pair.
    /// </summary>
    [Fact]
    public void EachPodiumNameSitsAboveItsSoldiersHead()
    {
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            var root = PodiumPanel.Build();
            var f = root.GetComponent<ScoreBoardFinish>()!;
            var camera = root.GetComponentsInChildren<Camera>(true).Single();
            var faults = new List<string>();
            foreach (var (model, label) in new[] { (f.Counter1!, f.First!), (f.Counter2!, f.Two!), (f.Counter3!, f.Three!),
                (f.TerorArtic1!, f.First!), (f.TerorArtic2!, f.Two!), (f.TerorArtic3!, f.Three!) })
            {
                // Merges the bounds of all the model's renderers, inactive ones included, because
                // the panel is built without showing any podium. Bounds is a struct, so the lambda
                // has to return its changed copy.
                var top = model.GetComponentsInChildren<Renderer>(true).Select(r => r.bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
                var head = camera.WorldToViewportPoint(new Vector3(top.center.x, top.max.y, top.center.z)).y;
                var rect = label.rectTransform;
                // Both heights are fractions of the screen counted from the bottom. The anchor
                // marks the label's middle, so half the label height, divided by the design height
                // to make it a fraction, is taken off to reach its lower edge.
                var bottom = rect.anchorMin.y - PodiumPanel.LabelHeight / 2f / Draw2DProvider.DefaultHeight;
                if (head >= bottom) faults.Add(label.gameObject.name + "'s name (from " + bottom + ") is drawn over " + model.name + "'s head (up to " + head + ")");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        });
    }

    /// <summary>
    /// ScoreBoardFinishOn runs twice: the second call meets texts left in places two and three and
    /// must blank them, while Ann's own 0 kills stay visible. The start time is read after that
    /// call with no frame between. One second into 5.5 leaves about 4.5, shown as 4; at the end the
    /// text is 0 and the timer is back at 5.
    /// </summary>
    [Fact]
    public void APodiumOfOneLeavesTheOtherPlacesEmptyAndItsClockCountsFromFiveAndAHalf()
    {
        var room = SpawnRooms.Room("FFA", "Ann");
        room.SetTeam(0, 1);
        room.Frames();
        var sb = room.Rc(0).sb!;
        room.On(0, () => sb.ScoreBoardFinishOn());
        // An earlier podium of three (a round with bots) left its counts: an empty place shows none.
        room.On(0, () => { sb.sbf!.Kill2!.text = "4"; sb.sbf.Kill3!.text = "0"; sb.ScoreBoardFinishOn(); });
        Assert.Equal((" Ann ", "", ""), (sb.sbf!.First!.text, sb.sbf.Two!.text, sb.sbf.Three!.text));
        Assert.Equal(("0", "", ""), (sb.sbf.Kill1!.text, sb.sbf.Kill2!.text, sb.sbf.Kill3!.text));
        Assert.Equal(1, sb.sbf.Models.Count(m => m!.activeSelf));
        var start = room.Host.Elapsed;
        // The clock reads whole seconds.
        room.Host.RunFor(1f);
        Assert.Equal("4", sb.sbf.Time!.text);
        Assert.True(room.RunUntil(() => !sb.timeReScore, 7));
        Assert.InRange(room.Host.Elapsed - start, 5.4, 5.6);
        Assert.Equal(("0", 5f), (sb.sbf.Time!.text, sb.timer));
    }

    /// <summary>
    /// The first press only closes the board and asks for one more advertisement, with the player
    /// still in the room. The second sets leavingRoom, brings up the Loader scene and leaves the
    /// other device with a list of one player. The request count is read beforehand because only
    /// its growth matters.
    /// </summary>
    [Fact]
    public void LeaveNeedsTwoPressesAndReturnsToTheLobby()
    {
        var room = SpawnRooms.Room("TDM", "Ann", "Bob");
        var rc = room.Rc(1);
        var ads = rc.GetComponent<MatchAds>()!;
        var requests = ads.loadRequests;
        room.On(1, () => { rc.showScoreBoard = true; rc.sb!.PressLeave(); });
        room.Frames(3);
        Assert.True(room.On(1, () => Network.InRoom));
        Assert.False(rc.showScoreBoard);
        Assert.Equal(requests + 1, ads.loadRequests);

        room.On(1, () => rc.sb!.PressLeave());
        Assert.True(rc.leavingRoom);
        Assert.True(room.RunUntil(() => room[1].Scenes.Active.name == "Loader", 5));
        Assert.True(room.RunUntil(() => room.On(0, () => Network.PlayerList.Length) == 1, 5));
    }

    /// <summary>A click at a point given top-left, y down, as the GUI sees it.</summary>
    private static void Click(MatchRoom room, int i, float x, float y)
    {
        // Press and release each get their own BeginFrame and host step, so the GUI sees the
        // button go down in one frame and up in the next. The y value is flipped because
        // mousePosition counts from the bottom: y = 0 at the top becomes DefaultHeight.
        var d = room[i];
        d.Input.BeginFrame();
        d.Input.mousePosition = new Vector3(x, Draw2DProvider.DefaultHeight - y, 0);
        d.Input.Press(KeyCode.Mouse0);
        room.Host.Step();
        d.Input.BeginFrame();
        d.Input.Release(KeyCode.Mouse0);
        room.Host.Step();
    }

    /// <summary>
    /// The clicked point is built from the window's layout. 255 left of the screen's middle is the
    /// window's left edge, 253 further is where the right picture begins, and 125 more lands inside
    /// it, 123 right of the middle in total. Vertically the sum is 2.5 below the middle. A change
    /// to the window's size or place has to be carried over here.
    /// </summary>
    [Fact]
    public void TheTeamSelectionWindowOpensTheMatchAndItsPictureButtonPicksTheTeam()
    {
        var room = SpawnRooms.Room("NORMAL", "Ann");
        var rc = room.Rc(0);
        Assert.True(rc.showScoreBoard);
        Assert.True(rc.sb!.ReklamOn);
        // Team B's picture is the right half of the window in the middle of the screen.
        Click(room, 0, Draw2DProvider.DefaultWidth / 2 - 255f + 253f + 125f, Draw2DProvider.DefaultHeight / 2 - 133.5f + 136f);
        Assert.Equal(2, room.On(0, () => Network.LocalPlayer!.Get("Team")));
        Assert.Equal(1, rc.sb.ShowFirst);
        Assert.False(rc.showScoreBoard);
        room.UntilSpawned(0);
    }

    [Fact]
    public void TheBoardDrawsBothTeamsAndAfterTheSecondLeavePressTheLeavingNotice()
    {
        var room = ThreeOnTeams("TDM");
        var draw = new RecordingDraw2D();
        Draw2DProvider.Of(room[1]).Draw = draw;
        var rc = room.Rc(1);
        // ShowFirst is 1 once a team has been picked, as the test above shows. Setting it here
        // gives the score table instead of the team selection window.
        room.On(1, () => { rc.sb!.ShowFirst = 1; rc.showScoreBoard = true; });
        draw.Clear();
        room.Frames(2);
        foreach (var text in new[] { " Ann ", " Bob ", " Cid ", "Counter Score: 0", "Terorist Score: 0", "Deaths", "Ping: " })
            Assert.True(draw.TextCalls(text).Any(), text + " not drawn");
        Assert.DoesNotContain(room[1].Log, l => l.Type is LogType.Error or LogType.Exception);

        // With leavingAdmob already set, a single PressLeave counts as the second press. The
        // recording is then cleared and only one step run, so the notice has to be drawn in the
        // very next frame.
        room.On(1, () => { rc.sb!.leavingAdmob = true; rc.sb.PressLeave(); });
        draw.Clear();
        room.Host.Step();
        Assert.True(draw.TextCalls(room.On(1, () => rc.xml!.Text(79))).Any());
    }
}
