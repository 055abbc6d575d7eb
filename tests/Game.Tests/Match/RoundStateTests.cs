/*
 * Checks the round clock and the way a match ends, by time or by kill limit, and starts again.
 * Most tests shorten the round or let simulated time run, write scores or kills as the master, and
 * then watch currentGameStatus leave 0. The result is 1 or 2 for the winning team and 3 for a
 * draw, while FFA uses 3 and names its winner separately. Several asserts read device 1, which
 * isn't the master, so that they also cover the way over the network.
 */
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class RoundStateTests
{
    /// <summary>
    /// Seconds are rounded up before they are split: 59.05 becomes 60 and reads 01:00, and 238.7
    /// becomes 239 and reads 03:59. Negative time is held at zero. Hours are dropped, so 3661 s, or
    /// 61 minutes and 1 second, reads 01:01.
    /// </summary>
    [Theory]
    [InlineData(239.4f, "04:00")]
    [InlineData(238.7f, "03:59")]
    [InlineData(60f, "01:00")]
    [InlineData(59.05f, "01:00")]
    [InlineData(0.5f, "00:01")]
    [InlineData(0f, "00:00")]
    [InlineData(-1.2f, "00:00")]
    [InlineData(3661f, "01:01")]
    public void ClockTextRoundsUpToWholeSecondsAndNeverGoesNegative(float left, string text)
        => Assert.Equal(text, RoomController.ClockText(left, out _, out _));

    [Theory]
    [InlineData(5, 2, 1)]
    [InlineData(2, 5, 2)]
    [InlineData(3, 3, 3)]
    public void TdmClockEndGivesTheResultByKillsThenANewMatchForEveryone(int aKills, int bKills, int status)
    {
        var room = new MatchRoom("TDM", roundDuration: 3f);
        room.Join("Ann");
        room.Join("Bob");
        room.SetTeam(0, 1);
        room.SetTeam(1, 2);
        room.MasterSetsRoom(0, "TeamAScore", aKills);
        room.MasterSetsRoom(0, "TeamBScore", bKills);
        // Bob's four kills don't touch the team scores, which alone decide the result: with 5 to
        // 2, team A still wins. They are there to show that the new match clears them.
        room.MasterSets(0, 1, "Kills", 4);
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus != 0, 5));
        Assert.Equal(status, room.Room(1, "GameStatus"));
        Assert.Equal(status, room.Rc(1).previousGameStatus);
        Assert.False(room.Rc(1).showScoreBoard);
        // Taken while the result is showing, so the one extra request per device found later
        // belongs to the new match.
        var spawnsBefore = (room.Rc(0).spawnRequests, room.Rc(1).spawnRequests);

        // About four seconds of result, then a new match with cleared scores, kills and deaths.
        var start = room.Host.Elapsed;
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 0, 6));
        Assert.InRange(room.Host.Elapsed - start, 3.5, 4.6);
        // The status can turn 0 before the cleared scores and kills have arrived, so a few more
        // frames pass first.
        room.Frames(5);
        Assert.Equal((0, 0), (room.Rc(1).teamAScore, room.Rc(1).teamBScore));
        Assert.Equal(0, room.Player(1, 1).Get("Kills"));
        Assert.Equal((spawnsBefore.Item1 + 1, spawnsBefore.Item2 + 1), (room.Rc(0).spawnRequests, room.Rc(1).spawnRequests));
        Assert.NotEqual("", room.Rc(1).roundTimeString);
    }

    [Fact]
    public void ClockRunsOnEveryDeviceFromTheReferenceTime()
    {
        var room = new MatchRoom("TDM", roundDuration: 240f);
        room.Join("Ann");
        room.Join("Bob");
        room.Host.RunFor(1.5f);
        var (a, b) = (room.Rc(0), room.Rc(1));
        // 240 s less the 1.5 s run is 238.5 s, and the range allows for the time the joins took.
        Assert.InRange(a.currentRoundTime, 237f, 239f);
        Assert.InRange(b.currentRoundTime - a.currentRoundTime, -0.2f, 0.2f);
        Assert.Equal("03:59", b.roundTimeString);
    }

    [Fact]
    public void FfaClockEndNamesTheLeaderOrNoOne()
    {
        var room = new MatchRoom("FFA", roundDuration: 2f, killLimit: 30);
        room.Join("Ann");
        room.Join("Bob");
        room.SetTeam(0, 1);
        room.SetTeam(1, 1);
        // Three kills stay far below the limit of 30, so only the clock can end this match.
        room.MasterSets(0, 1, "Kills", 3);
        Assert.True(room.RunUntil(() => room.Rc(0).currentGameStatus == 3, 4));
        room.Frames();
        // Actor numbers are compared because each device has its own view of the player.
        Assert.Equal(room.Player(1, 1).ActorNumber, room.Rc(1).winningPlayer?.ActorNumber);

        // Nobody on a team: the result has no winner.
        var empty = new MatchRoom("FFA", roundDuration: 2f, killLimit: 30);
        empty.Join("Cid");
        Assert.True(empty.RunUntil(() => empty.Rc(0).currentGameStatus == 3, 4));
        Assert.Null(empty.Room(0, "WinningPlayer"));
    }

    [Theory]
    [InlineData(30, 30, 5f, false)]
    [InlineData(30, 30, 16f, true)]
    [InlineData(30, 29, 16f, false)]
    [InlineData(0, 50, 16f, false)]
    public void FfaKillLimitCountsOnlyAfterFifteenSecondsAndOnlyWithALimit(int limit, int kills, float after, bool ends)
    {
        var room = new MatchRoom("FFA", roundDuration: 600f, killLimit: limit);
        room.Join("Ann");
        room.Join("Bob");
        room.SetTeam(0, 1);
        room.SetTeam(1, 1);
        // The time passes before the kills are written, so that this write is the change that sets
        // off the check. 30 kills count at 16 s but not at 5 s, 29 are too few, and a limit of 0
        // never ends the match, even with 50.
        room.Host.RunFor(after);
        room.MasterSets(0, 1, "Kills", kills);
        room.Frames(5);
        Assert.Equal(ends ? 3 : 0, room.Rc(0).currentGameStatus);
        if (ends) Assert.Equal(room.Player(0, 1).ActorNumber, room.Rc(0).winningPlayer?.ActorNumber);
    }

    [Fact]
    public void FfaKillLimitReachedEarlyEndsAtTheNextChangeAfterFifteenSeconds()
    {
        var room = new MatchRoom("FFA", roundDuration: 600f, killLimit: 30);
        room.Join("Ann");
        room.SetTeam(0, 1);
        room.MasterSets(0, 0, "Kills", 30);
        room.Host.RunFor(16f);
        // Time passing the fifteen seconds ends nothing by itself, as the limit is checked when a
        // property changes. With a ping about every 3.5 s, the last one falls near 14 s and the
        // next near 17.5 s, so 16 s lies between them.
        Assert.Equal(0, room.Rc(0).currentGameStatus);
        // Publishing the ping is a property change like any other, and the result must stand at
        // once, without another frame.
        room.On(0, () => room.Rc(0).RefreshPing());
        Assert.Equal(3, room.Rc(0).currentGameStatus);
    }

    [Fact]
    public void MasterRepairsAMissingReferenceTime()
    {
        var room = new MatchRoom("TDM", roundDuration: 240f);
        room.Join("Ann");
        // Zero counts as missing, so the master must replace it with a time above 1, both in its
        // controller and in the room.
        room.MasterSetsRoom(0, "ReferenceTime", 0f);
        room.Frames(3);
        Assert.True(room.Rc(0).referenceTime > 1f);
        Assert.True((float)room.Room(0, "ReferenceTime")! > 1f);
        Assert.True(room[0].LogContains("Reference time missing, setting it again"));
    }
}
