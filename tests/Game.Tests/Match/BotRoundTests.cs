/*
 * Plays rounds with one human, Ann, and bots that are only FakeBot flags, so the result rests on
 * who is marked dead. The first test fills the room controller's bot lists, lets the host run and
 * reads the status back; the second takes a match through its end and counts the resets.
 */
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class BotRoundTests
{
    private sealed class FakeBot(bool dead) : IRoundBot
    {
        public bool IsDead { get; set; } = dead;
        public int Resets;
        public void ResetKillsDeaths() => Resets++;
    }

    /// <summary>
    /// Ann is on team A. In the second case she and both A bots are dead while one B bot lives, so
    /// the status must be 2.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { false, false }, new[] { true, true, true }, 1)]
    [InlineData(true, new[] { true, true }, new[] { false, true, true }, 2)]
    [InlineData(true, new[] { true, true }, new[] { true, true, true }, RoomController.StatusNoWinner)]
    [InlineData(false, new[] { false }, new[] { true, true, true }, 0)]
    [InlineData(false, new[] { true, false }, new[] { false, true, true }, 0)]
    public void LoneHumanRoundIsDecidedOverPlayersAndBots(bool humanDead, bool[] botsA, bool[] botsB, int status)
    {
        var room = new MatchRoom("NORMAL", 200f);
        room.Join("Ann");
        room.SetTeam(0, 1);
        room.MasterSets(0, 0, "PlayerHP", humanDead ? 0 : 100);
        var rc = room.Rc(0);
        rc.HowPlayerBot = 0; // no bot fill: the bots are the test's own
        rc.teamABots.AddRange(botsA.Select(d => (IRoundBot)new FakeBot(d)));
        rc.teamBBots.AddRange(botsB.Select(d => (IRoundBot)new FakeBot(d)));
        room.Host.RunFor(4f);
        Assert.Equal(status, rc.currentGameStatus);
        // TimeOff is kept per device, hence the read inside On(0). It must be set for a decided
        // round, a draw included, and clear while the status is 0.
        Assert.Equal(status != 0, room.On(0, () => GameSettings.TimeOff));
    }

    [Fact]
    public void MatchEndResetsTheBotsCounters()
    {
        var room = new MatchRoom("TDM", roundDuration: 1.5f);
        room.Join("Ann");
        var bot = new FakeBot(false);
        room.Rc(0).teamBBots.Add(bot);
        Assert.True(room.RunUntil(() => room.Rc(0).currentGameStatus == 3, 3));
        Assert.True(room.RunUntil(() => room.Rc(0).currentGameStatus == 0, 6));
        room.Frames();
        Assert.Equal(1, bot.Resets);
    }
}
