namespace Brakmoor.Game.Tests.Combat;

public class BotGreetingTests
{
    [Fact]
    public void ABotsJoinNoticesKeepASpaceBetweenItsNameAndTheText()
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Room.SetTeam(0, 1);
        r.Run(1f);
        Assert.NotEmpty(r.Bots(0));
        // The feed keeps its newest lines: all of them bot notices by now.
        var lines = r.Room.On(0, () => r.Room.Rc(0).actionReports.Select(a => a.middleText).ToList());
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Matches(@"^ Gamer\d+ joined (the game|team)$", l));
    }
}
