namespace Brakmoor.Leaderboard.Tests;

public class PlayerNameRuleTests
{
    [Theory]
    [InlineData("Gamer12345", true)]
    [InlineData("a&b #+= é", true)]
    [InlineData("x' OR '1'='1", true)]
    [InlineData("123456789012345678901234", true)]
    [InlineData("1234567890123456789012345", false)]
    [InlineData("", false)]
    [InlineData(" x", false)]
    [InlineData("x ", false)]
    [InlineData("a,b", false)]
    [InlineData("a;b", false)]
    [InlineData("a\nb", false)]
    [InlineData("a\u0000b", false)]
    [InlineData("\uFEFFx", false)]
    [InlineData("Popup1", false)]
    [InlineData("popup2", false)]
    [InlineData("Popup3", true)]
    public void AcceptsOnlyNamesThatSurviveTheListAndAreNotSwitches(string name, bool valid)
    {
        Assert.Equal(valid, PlayerNameRule.IsValid(name));
    }

    [Fact]
    public void SwitchNamesAreWellFormedButReserved()
    {
        Assert.True(PlayerNameRule.IsWellFormed("Popup1"));
        Assert.Equal("Popup1", PlayerNameRule.CanonicalSwitchName("POPUP1"));
        Assert.Null(PlayerNameRule.CanonicalSwitchName("Gamer1"));
        // A lone surrogate cannot be written as UTF-8; attribute data would mangle it, so it is built here.
        Assert.False(PlayerNameRule.IsValid("a" + (char)0xD800 + "b"));
        Assert.True(PlayerNameRule.IsValid("a\uD83D\uDE00b"));
    }
}
