using System.Globalization;

namespace Brakmoor.Leaderboard;

public enum BoardKind
{
    AllTime,
    Daily,
    Monthly,
}

public static class Boards
{
    public static IReadOnlyList<BoardKind> All { get; } = [BoardKind.AllTime, BoardKind.Daily, BoardKind.Monthly];

    /// <summary>The board's path segment and its key in storage.</summary>
    public static string Slug(BoardKind board) => board switch
    {
        BoardKind.AllTime => "alltime",
        BoardKind.Daily => "daily",
        BoardKind.Monthly => "monthly",
        _ => throw new ArgumentOutOfRangeException(nameof(board)),
    };

    /// <summary>
    /// The period a row belongs to, in UTC: "" for all-time, the day or the month otherwise.
    /// Only rows of the current period are visible, so a board empties itself when the period ends.
    /// </summary>
    public static string Period(BoardKind board, DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        return board switch
        {
            BoardKind.AllTime => "",
            BoardKind.Daily => utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            BoardKind.Monthly => utc.ToString("yyyy-MM", CultureInfo.InvariantCulture),
            _ => throw new ArgumentOutOfRangeException(nameof(board)),
        };
    }
}
