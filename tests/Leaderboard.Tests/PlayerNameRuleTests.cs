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

    /// <summary>Invisible, direction and lookalike spellings that would show as another name or as blank.</summary>
    [Theory]
    [InlineData("Victim\u200B", false)]             // zero-width space: a second "Victim"
    [InlineData("Vic\u200Ctim", false)]             // zero-width non-joiner
    [InlineData("\u202EnimdA", false)]              // right-to-left override shows "Admin"
    [InlineData("a\u2066b\u2069", false)]           // isolates
    [InlineData("Bob\u200E", false)]                // left-to-right mark
    [InlineData("Popup1\u200B", false)]             // looks like a switch row
    [InlineData("Bo\u00ADb", false)]                // soft hyphen
    [InlineData("Bob\u2060", false)]                // word joiner
    [InlineData("Bob\uFE0F", false)]                // presentation selector on a letter
    [InlineData("Bob\uDB40\uDC62", false)]          // tag character
    [InlineData("\u3164", false)]                   // Hangul filler: a blank name
    [InlineData("Bob\u2800", false)]                // blank braille pattern
    [InlineData("a\u3000b", false)]                 // ideographic space
    [InlineData("a\u00A0b", false)]                 // no-break space
    [InlineData("Bo\u200Db", false)]                // joiner between letters
    [InlineData("\u200D\uD83D\uDE00", false)]       // joiner with nothing before it
    [InlineData("Re\u0301mi", false)]               // decomposed: another owner of "Rémi"
    [InlineData("R\u00E9mi", true)]
    [InlineData("\u1100\u1161", false)]             // decomposed Hangul
    [InlineData("\uAC00", true)]
    [InlineData("x\u0301", true)]                   // a mark with no precomposed form
    [InlineData("\u0071\u0307\u0323", false)]       // marks out of canonical order
    [InlineData("\u0071\u0323\u0307", true)]
    [InlineData("\u212B", false)]                   // angstrom sign decomposes to Å
    [InlineData("\uD83D\uDC68\u200D\uD83D\uDC69\u200D\uD83D\uDC67", true)] // family
    [InlineData("\uD83D\uDC69\uD83C\uDFFD\u200D\uD83D\uDCBB", true)]       // skin tone then joiner
    [InlineData("\u2764\uFE0F\u200D\uD83D\uDD25", true)]                    // selector then joiner
    [InlineData("1\uFE0F\u20E3", true)]                                      // keycap
    [InlineData("\u0627\u0644\u0645\u0644\u0643", true)]                      // Arabic
    [InlineData("\u0E01\u0E34", true)]                                       // Thai with a mark
    public void RefusesInvisibleAndUnnormalisedSpellings(string name, bool valid)
    {
        Assert.Equal(valid, PlayerNameRule.IsValid(name));
    }

    /// <summary>Tags the game's displays interpret would show the name as another, or in a colour of its own.</summary>
    [Theory]
    [InlineData("<b>Victim</b>", false)]
    [InlineData("<i></i>Victim", false)]
    [InlineData("<B>Victim", false)]
    [InlineData("<size=40>Victim", false)]
    [InlineData("Victim</size>", false)]
    [InlineData("<color=#FF0000>Victim", false)]
    [InlineData("<COLOR=\"#ff000080\">Vic", false)]
    [InlineData("<<b>b>Victim", false)]
    [InlineData("<3 Victim", true)]                 // not a tag
    [InlineData("<color=red>Victim", true)]         // shown as written
    [InlineData("Victim</color>", true)]            // closes nothing, shown as written
    [InlineData("<bold>Victim", true)]
    public void RefusesTagsTheGameInterprets(string name, bool valid)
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
