/*
 * Plays bomb-mode rounds in a simulated room of several devices and checks how a round is decided,
 * scored, shown and restarted. Most tests build a room with ThreePlayers, change hit points or
 * bomb state through the master's device (index 0), and run the room until a device's
 * currentGameStatus shows the result and then falls back to 0. Status 1 is a round for team A, 2
 * one for team B, 0 a round in play. The master decides first, seen in GameSettings.TimeOff, and
 * the status follows some seconds later. Results are often read on another device, which proves
 * they reached it.
 */
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class BombModeRoundTests
{
    /// <summary>Ann (master) on team A, Bob and Cid on team B, everyone alive.</summary>
    internal static MatchRoom ThreePlayers(float roundDuration = 200f)
    {
        // The default of 200 seconds starts the clock below RoomController.FirstRoundGrace, so
        // eliminations count from the first frame. A test of the grace itself has to pass a longer
        // round.
        var room = new MatchRoom("NORMAL", roundDuration);
        room.Join("Ann");
        room.Join("Bob");
        room.Join("Cid");
        room.SetTeam(0, 1);
        room.SetTeam(1, 2);
        room.SetTeam(2, 2);
        // Setting a team here spawns no soldier, so the hit points written by the master are what
        // makes a player count as alive.
        for (var i = 0; i < 3; i++) room.MasterSets(0, i, "PlayerHP", 100);
        room.Frames();
        return room;
    }

    private static void Kill(MatchRoom room, params int[] devices)
    {
        foreach (var i in devices) room.MasterSets(0, i, "PlayerHP", 0);
        // The check runs with the next change of the room, such as the kill total.
        room.MasterSetsRoom(0, "TeamAScore", (int)(room.Room(0, "TeamAScore") ?? 0) + 1);
        room.Frames();
    }

    /// <summary>
    /// Puts the bomb flag and a tagged object on the master's device only, without a real plant.
    /// The other devices know nothing of this bomb, and their clocks run on.
    /// </summary>
    private static void PlantBomb(MatchRoom room)
        => room.On(0, () => { GameSettings.C4on = true; new SceneObject(C4.ObjectName) { tag = C4.Tag }; });

    /// <summary>
    /// Columns are the devices that fall, whether the bomb is down, the expected status, and the
    /// room property that must then hold 1. The draw has no winner to score, so its key is empty
    /// and that check is skipped. The last row shows that the attackers still win by elimination
    /// with the bomb planted.
    /// </summary>
    public static TheoryData<int[], bool, int, string> Eliminations => new()
    {
        { [0], false, 2, "TeamBNormalScore" },
        { [1, 2], false, 1, "TeamANormalScore" },
        { [0, 1, 2], false, RoomController.StatusNoWinner, "" },
        { [0], true, 2, "TeamBNormalScore" },
    };

    [Theory]
    [MemberData(nameof(Eliminations))]
    public void EliminationEndsTheRoundThenEveryoneRespawnsForTheNext(int[] dead, bool bombPlanted, int status, string scoreKey)
    {
        var room = ThreePlayers();
        if (bombPlanted) PlantBomb(room);
        // Counted before the kill, so that exactly one more request per device can be demanded
        // after the restart.
        var spawns = Enumerable.Range(0, 3).Select(i => room.Rc(i).spawnRequests).ToArray();
        Kill(room, dead);
        Assert.True(room.On(0, () => GameSettings.TimeOff));
        // An elimination that decides the round also clears the bomb flag and the bomb on the
        // master at once, before the result is shown.
        if (bombPlanted) Assert.False(room.On(0, () => GameSettings.C4on || SceneObject.Find("C4n(Clone)") is not null));

        var decided = room.Host.Elapsed;
        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == status, 5));
        // The result is shown about three seconds after the decision; the range leaves room for
        // whole frames.
        Assert.InRange(room.Host.Elapsed - decided, 2.9, 3.3);
        if (scoreKey != "") Assert.Equal(1, room.Room(2, scoreKey));
        Assert.Equal(1, room.Rc(0).sb!.podiumsShown);

        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == 0, 7));
        room.Frames();
        for (var i = 0; i < 3; i++) Assert.Equal(spawns[i] + 1, room.Rc(i).spawnRequests);
        Assert.False(room.On(0, () => GameSettings.TimeOff));
        // Still 1 after the restart: going back to status 0 must not show the podium again.
        Assert.Equal(1, room.Rc(0).sb!.podiumsShown);
    }

    /// <summary>A round drawn with the bomb down: the next round starts without it on every device, Ann's too, who only watches.</summary>
    [Fact]
    public void ABombLeftByADrawnRoundIsGoneInTheNextOnEveryDevice()
    {
        var room = new MatchRoom("NORMAL", 200f);
        room.Join("Ann");
        room.Join("Bob");
        room.Join("Cid");
        // Ann is given no team, which is why ThreePlayers does not serve here.
        room.SetTeam(1, 1);
        room.SetTeam(2, 2);
        for (var i = 1; i < 3; i++) room.MasterSets(0, i, "PlayerHP", 100);
        room.Frames();
        // PlantBomb would reach the master's device only, so each device gets its own flag and
        // bomb.
        for (var i = 0; i < 3; i++) room.On(i, () => { GameSettings.C4on = true; new SceneObject(C4.ObjectName) { tag = C4.Tag }; });
        Kill(room, 1, 2);
        Assert.True(room.RunUntil(() => room.Rc(0).currentGameStatus == RoomController.StatusNoWinner, 5), "no draw");
        Assert.True(room.RunUntil(() => room.Rc(0).currentGameStatus == 0, 8), "no next round");
        // The wait above watched Ann's device alone; these frames let the others follow her into
        // the new round.
        room.Frames(3);
        for (var i = 0; i < 3; i++) Assert.True(room.On(i, () => C4.Planted() is null), "the bomb stayed on device " + i);
    }

    [Fact]
    public void APlayerOfAnotherDeviceWhoChangesTeamCountsAsDeadAtOnce()
    {
        var room = ThreePlayers();
        // Cid leaves team B for team A: his soldier is gone until his spawn five seconds later.
        room.On(2, () => room.Rc(2).PrepareRespawn(1, true, false));
        room.Frames();
        // Leaving a team writes -1, and each of the three devices must see it for Cid, not just
        // his own.
        for (var d = 0; d < 3; d++) Assert.Equal(-1, room.Player(d, 2).Get("PlayerHP"));
        // So Ann's fall leaves team A with nobody standing.
        Kill(room, 0);
        Assert.True(room.On(0, () => GameSettings.TimeOff));
        // Four seconds cover the three-second wait for the result but end before Cid's spawn at
        // five, so he cannot have been standing again.
        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == 2, 4));
    }

    [Fact]
    public void TheScoreboardOpenedByTabShowsTheRoundsEachTeamWon()
    {
        var room = ThreePlayers();
        Kill(room, 1, 2);
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 0 && room.Rc(1).teamANormalScore == 1, 12));
        // Bob and Cid must stand again before Ann falls, or the second round would have no winner
        // and team B no point.
        for (var i = 0; i < 3; i++) room.MasterSets(0, i, "PlayerHP", 100);
        room.Frames();
        Kill(room, 0);
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 0 && room.Rc(1).teamBNormalScore == 1, 12));

        var draw = new RecordingDraw2D();
        // Teams were set without the team window; the board shows as after a pick.
        room.On(1, () => { Draw2DProvider.Of(room[1]).Draw = draw; room.Rc(1).sb!.ShowFirst = 1; });
        var d = room[1];
        d.Input.BeginFrame(); d.Input.Press(KeyCode.Tab); room.Host.Step();
        // The key goes down in one frame and up in the next, and the board must still be open
        // afterwards: Tab toggles it and need not be held.
        d.Input.BeginFrame(); d.Input.Release(KeyCode.Tab); room.Host.Step();
        Assert.True(room.Rc(1).showScoreBoard);
        // Drops the text recorded so far, so that the checks below see just the next frame.
        draw.Clear();
        room.Frames(1);
        // Two kills were counted, one round won by each team.
        Assert.Equal(2, room.Room(1, "TeamAScore"));
        // The kill total of team A is 2 by now, so a board that printed kills instead of rounds
        // won would not show 1 here.
        Assert.NotEmpty(draw.TextCalls(room.On(1, () => GameSettings.teamAName) + " Score: 1"));
        Assert.NotEmpty(draw.TextCalls(room.On(1, () => GameSettings.teamBName) + " Score: 1"));
    }

    [Fact]
    public void TeamBEliminatedWithTheBombPlantedDoesNotEndTheRound()
    {
        var room = ThreePlayers();
        PlantBomb(room);
        Kill(room, 1, 2);
        Assert.False(room.On(0, () => GameSettings.TimeOff));
        // Longer than the three seconds after which a decided round shows its result, so status 0
        // means that nothing was decided.
        room.Host.RunFor(4f);
        Assert.Equal(0, room.Rc(1).currentGameStatus);
    }

    [Theory]
    [InlineData("Counter", 1)]
    [InlineData("Terorist", 2)]
    public void BombOutcomeDecidesTheRound(string winTeam, int status)
    {
        var room = ThreePlayers();
        PlantBomb(room);
        // Writing the winner on the master alone is enough; the status and the score are then read
        // on Bob's device.
        room.On(0, () => GameSettings.WinTeam = winTeam);
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == status, 5));
        Assert.Equal(1, room.Room(1, status == 1 ? "TeamANormalScore" : "TeamBNormalScore"));
    }

    [Fact]
    public void FirstRoundEliminationsCountOnlyFromTheGraceOn()
    {
        // 240 seconds start the clock above the grace limit, so the first elimination falls before
        // it counts.
        var room = ThreePlayers(roundDuration: 240f);
        Kill(room, 0);
        Assert.False(room.On(0, () => GameSettings.TimeOff));
        Assert.True(room.RunUntil(() => room.Rc(0).currentRoundTime <= RoomController.FirstRoundGrace, 10));
        // Ann already has 0 hit points. The second call matters for its change of the kill total,
        // which makes the master check again.
        Kill(room, 0);
        Assert.True(room.On(0, () => GameSettings.TimeOff));
    }

    [Fact]
    public void ClockRunningOutGivesTeamTheRoundAfterOneSecond()
    {
        // Both teams stand when the two seconds are over, and the round goes to team A.
        var room = ThreePlayers(roundDuration: 2f);
        Assert.True(room.RunUntil(() => room.On(0, () => GameSettings.TimeOff), 3));
        var decided = room.Host.Elapsed;
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 1, 3));
        // A round ended by the clock waits about one second, not the three of an elimination.
        Assert.InRange(room.Host.Elapsed - decided, 0.9, 1.3);
        Assert.Equal("00:00", room.Rc(1).roundTimeString);
    }

    [Fact]
    public void OneAgainstOneEndsWithASingleRestart()
    {
        var room = new MatchRoom("NORMAL", 200f);
        room.Join("Ann");
        room.Join("Bob");
        room.SetTeam(0, 1);
        room.SetTeam(1, 2);
        room.MasterSets(0, 0, "PlayerHP", 100);
        room.MasterSets(0, 1, "PlayerHP", 100);
        room.Frames();
        Kill(room, 1);
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 1, 5));
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 0, 7));
        // A second restart would fall within these seconds and show up as another podium or
        // another round win.
        room.Host.RunFor(4f);
        Assert.Equal(1, room.Rc(0).sb!.podiumsShown);
        Assert.Equal(1, room.Room(0, "TeamANormalScore"));
    }

    [Fact]
    public void TwelfthRoundWinEndsTheMatchOnEveryDeviceWithOneSpawnEach()
    {
        var room = ThreePlayers();
        // With 11 rounds won, the next elimination of team B is the twelfth win and ends the
        // match.
        room.MasterSetsRoom(0, "TeamANormalScore", 11);
        room.MasterSets(0, 1, "Kills", 7);
        room.Frames();
        var spawns = Enumerable.Range(0, 3).Select(i => room.Rc(i).spawnRequests).ToArray();
        // The team-selection window has already asked for one.
        var ads = Enumerable.Range(0, 3).Select(i => room.Rc(i).GetComponent<MatchAds>()!.loadRequests).ToArray();
        Kill(room, 1, 2);
        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == 1, 5));
        Assert.Equal(12, room.Rc(2).teamANormalScore);
        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == 0, 7));
        room.Frames(5);
        for (var i = 0; i < 3; i++)
        {
            var rc = room.Rc(i);
            Assert.Equal(spawns[i] + 1, rc.spawnRequests);
            Assert.Equal(ads[i] + 1, rc.GetComponent<MatchAds>()!.loadRequests);
            // The round wins go back to 0 too, whereas after an ordinary round they are kept.
            Assert.Equal((0, 0, 0, 0), (rc.teamAScore, rc.teamBScore, rc.teamANormalScore, rc.teamBNormalScore));
        }
        // Bob's 7 kills are read as Cid's device sees them, so the reset must have travelled
        // there.
        Assert.Equal(0, room.Player(2, 1).Get("Kills"));
    }

    [Fact]
    public void DeviceJoiningDuringAResultWaitsForTheNextRound()
    {
        var room = ThreePlayers();
        Kill(room, 0);
        Assert.True(room.RunUntil(() => room.Rc(0).currentGameStatus == 2, 5));
        room.Join("Dan");
        var dan = room.Rc(3);
        // Dan's device takes over the result already showing, and picking a team meanwhile must
        // not make it ask for a spawn.
        Assert.Equal(2, dan.previousGameStatus);
        room.SetTeam(3, 1);
        room.Frames();
        Assert.Equal(0, dan.spawnRequests);
        Assert.True(room.RunUntil(() => dan.currentGameStatus == 0, 7));
        Assert.Equal(1, dan.spawnRequests);
    }

    [Fact]
    public void NewMasterFinishesTheRoundTheOldMasterLeftShowing()
    {
        var room = ThreePlayers();
        Kill(room, 0);
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 2, 5));
        room.On(0, () => Network.LeaveRoom());
        Assert.True(room.RunUntil(() => room.On(1, () => Network.IsMasterClient), 5));
        // Read once Bob is master and before he restarts the round, so the one request expected
        // below comes from his restart.
        var spawns = room.Rc(2).spawnRequests;
        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == 0, 8));
        Assert.Equal(spawns + 1, room.Rc(2).spawnRequests);
        // Names in C4Who stand between spaces. The new master must have drawn a carrier from team
        // B.
        Assert.Contains(room.Room(2, "C4Who") as string, new[] { " Bob ", " Cid " });
    }

    [Fact]
    public void PlantedBombHoldsTheRoundClock()
    {
        var room = ThreePlayers();
        room.Host.RunFor(1f);
        PlantBomb(room);
        var (held, text) = (room.Rc(0).currentRoundTime, room.Rc(0).roundTimeString);
        room.Host.RunFor(2f);
        Assert.Equal((held, text), (room.Rc(0).currentRoundTime, room.Rc(0).roundTimeString));
        // Bob's device has no bomb flag, so its own clock loses about two seconds while Ann's
        // stands still.
        Assert.True(room.Rc(1).currentRoundTime < held - 1.5f);
    }
}
