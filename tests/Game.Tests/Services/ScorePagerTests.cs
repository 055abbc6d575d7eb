/*
 * Checks how the score list is paged: a page shows twenty rows but a move shifts it by ten, so
 * neighbouring pages overlap. The pager is given the record count before it is asked to move, and
 * the list itself when a page is drawn.
 */
using Brakmoor.Game.Services;

namespace Brakmoor.Game.Tests.Services;

public class ScorePagerTests
{
    /// <summary>
    /// Scores fall as the number rises, so P1 leads and list order is rank order.
    /// </summary>
    private static List<PlayerScoreDto> Records(int n)
        => Enumerable.Range(1, n).Select(i => new PlayerScoreDto("P" + i, 100 - i, i, 0)).ToList();

    /// <summary>First and last filled rank of the page and its number of empty rows ("-" for none filled).</summary>
    private static string Describe(ScorePager pager, List<PlayerScoreDto> list)
    {
        var slots = pager.Page(list).ToList();
        Assert.Equal(ScorePager.RowsPerPage, slots.Count);
        var filled = slots.Where(s => s is not null).Select(s => s!.Value.Rank).ToList();
        // Once one row is empty, every later row is empty too.
        Assert.True(slots.SkipWhile(s => s is not null).All(s => s is null));
        return filled.Count == 0 ? "-" : $"{filled[0]}-{filled[^1]}/{slots.Count - filled.Count}";
    }

    /// <summary>
    /// With 25 records the starts are 1, 11 and 21; a third next would start at 31 and is refused.
    /// Last counts as a move even when its page is already shown, unless the list is empty.
    /// </summary>
    public static TheoryData<int, string, string> Moves => new()
    {
        // records, moves (n=next p=prev f=first l=last), page after each move ("!" = nothing moved)
        { 25, "nnnlf", "11-25/5 21-25/15 ! 21-25/15 1-20/0" },
        { 30, "ln", "21-30/10 !" },
        { 0, "lnpf", "- ! ! !" },
        { 10, "nl", "! 1-10/10" },
        { 11, "nnp", "11-11/19 ! 1-11/9" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Pages_move_by_ten_and_show_twenty_rows(int records, string moves, string expected)
    {
        var list = Records(records);
        var pager = new ScorePager();
        pager.SetCount(list.Count);
        // The page before any move: 25 records give "1-20/0", 10 give "1-10/10".
        Assert.Equal(records == 0 ? "-" : $"1-{Math.Min(20, records)}/{20 - Math.Min(20, records)}", Describe(pager, list));
        var seen = new List<string>();
        foreach (var m in moves)
        {
            var moved = m switch { 'n' => pager.Next(), 'p' => pager.Prev(), 'f' => pager.First(), _ => pager.Last() };
            seen.Add(moved ? Describe(pager, list) : "!");
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void A_shorter_list_pulls_a_surviving_page_marker_back_to_its_last_page()
    {
        var pager = new ScorePager();
        pager.SetCount(45);
        pager.Last();
        // The marker is the end of the page's first ten ranks: with 45 records the last page
        // starts at 41, so it reads 50.
        Assert.Equal(50, pager.pageNumber);
        pager.SetCount(25);
        Assert.Equal(30, pager.pageNumber);
        // A longer list does not move the marker.
        pager.SetCount(40);
        Assert.Equal(30, pager.pageNumber);
    }

    /// <summary>
    /// The rank is compared as exact text, so a leading blank earns no medal.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("4", 0)]
    [InlineData("", 0)]
    [InlineData(" 1", 0)]
    public void Medals_go_to_the_first_three_ranks(string rank, int medal) => Assert.Equal(medal, ScorePager.Medal(rank));
}
