using Brakmoor.Game.Services;

namespace Brakmoor.Game.Tests.Services;

public class ScoreListParserTests
{
    // The longest name a player may have.
    private const int Longest = 24;

    public static TheoryData<string, string[]> Replies => new()
    {
        { "", [] },
        { "Ann,5,2,0;Bob,3,4,0;", ["Ann|5|2|0", "Bob|3|4|0"] },
        // Text after the last ";" is not a record.
        { "Ann,5,2,0;\n", ["Ann|5|2|0"] },
        { "Ann,5,2,0", [] },
        // Blanks around a name stay; around a number they are allowed.
        { "  Ann ,  5 ,-2,+0;", ["  Ann |5|-2|0"] },
        // A comma in a name shifts the fields: that record only is dropped.
        { "a,b,1,2,0;Bob,3,4,0;", ["Bob|3|4|0"] },
        // A semicolon in a name ends a broken record; what follows it reads on its own.
        { "Ann,5,2,0;x;y,1,2,0;Bob,3,4,0;", ["Ann|5|2|0", "y|1|2|0", "Bob|3|4|0"] },
        { "Big,2147483648,0,0;Max,2147483647,0,0;", ["Max|2147483647|0|0"] },
        { "Ann,five,2,0;Bob,3,4,0;", ["Bob|3|4|0"] },
        { "Ann,,2,0;", [] },
        { "é & #+=,1,1,1;", ["é & #+=|1|1|1"] },
        { ";;;", [] },
        // A name no player can have is dropped: longer than the longest, or holding a control character.
        { "Ann,1,1,0;" + new string('W', Longest + 1) + ",9,1,0;" + new string('W', Longest) + ",8,1,0;",
            ["Ann|1|1|0", new string('W', Longest) + "|8|1|0"] },
        { " " + new string('W', Longest) + " ,1,1,0;", [" " + new string('W', Longest) + " |1|1|0"] },
        { "Line\nLine,9,1,0;Tab\tTab,9,1,0;Nul\0,9,1,0;Next\u0085,9,1,0;Bob,3,4,0;", ["Bob|3|4|0"] },
        { "<html><body>500, Internal; Error</body></html>", [] },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Parses_well_formed_records_and_skips_the_rest(string reply, string[] expected)
    {
        var rows = ScoreListParser.Parse(reply);
        Assert.Equal(expected, rows.Select(r => $"{r.PlayerName}|{r.score}|{r.Death}|{r.Ban}"));
    }
}
