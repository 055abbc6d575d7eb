namespace Brakmoor.Game.Services;

/// <summary>
/// The page marker of a board list. A page shows 20 rows from rank <see cref="pageNumber"/> - 9,
/// and each move goes 10 ranks, so consecutive pages share 10 ranks.
/// </summary>
public sealed class ScorePager
{
    public const int RowsPerPage = 20;
    public const int Step = 10;

    /// <summary>Always a multiple of 10, at least 10; survives lobby visits.</summary>
    public int pageNumber { get; private set; } = Step;

    /// <summary>Records in the current list.</summary>
    public int count { get; private set; }

    public int FirstRank => pageNumber - (Step - 1);

    /// <summary>Takes a new list. A marker left past the end by a longer list moves back to the last page.</summary>
    public void SetCount(int records)
    {
        count = Math.Max(0, records);
        if (pageNumber > LastPageNumber) pageNumber = LastPageNumber;
    }

    /// <summary>The smallest multiple of 10 not below the count, and 10 for ten records or fewer.</summary>
    public int LastPageNumber => count <= Step ? Step : (count + Step - 1) / Step * Step;

    public bool Next()
    {
        if (pageNumber >= count) return false;
        pageNumber += Step;
        return true;
    }

    public bool Prev()
    {
        if (pageNumber == Step) return false;
        pageNumber -= Step;
        return true;
    }

    public bool First()
    {
        if (pageNumber == Step) return false;
        pageNumber = Step;
        return true;
    }

    /// <summary>Always redraws, as the last-page control does even when already there.</summary>
    public bool Last()
    {
        pageNumber = LastPageNumber;
        return true;
    }

    /// <summary>The 20 slots of the page: the rank and record of a filled slot, or null for an empty one.</summary>
    public IEnumerable<(int Rank, PlayerScoreDto Row)?> Page(IReadOnlyList<PlayerScoreDto> list)
    {
        for (var i = 0; i < RowsPerPage; i++)
        {
            var rank = FirstRank + i;
            yield return rank <= list.Count ? (rank, list[rank - 1]) : null;
        }
    }

    /// <summary>Which medal a row shows from its rank text: 1 to 3, or 0 for none.</summary>
    public static int Medal(string? rankText) => rankText switch
    {
        "1" => 1,
        "2" => 2,
        "3" => 3,
        _ => 0,
    };
}
