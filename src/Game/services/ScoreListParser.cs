using System.Globalization;
using Brakmoor.Leaderboard;

namespace Brakmoor.Game.Services;

/// <summary>
/// Reads the list reply: records "name,kills,deaths,ban;" back to back, in rank order.
/// A record that does not fit the grammar is skipped, so one bad name cannot hide the whole board.
/// </summary>
public static class ScoreListParser
{
    public static List<PlayerScoreDto> Parse(string? reply)
    {
        var rows = new List<PlayerScoreDto>();
        if (string.IsNullOrEmpty(reply)) return rows;
        var start = 0;
        while (start < reply.Length)
        {
            var end = reply.IndexOf(';', start);
            // Text after the last ";" is not a record.
            if (end < 0) break;
            if (TryParseRecord(reply.AsSpan(start, end - start), out var row)) rows.Add(row);
            start = end + 1;
        }
        return rows;
    }

    private static bool TryParseRecord(ReadOnlySpan<char> record, out PlayerScoreDto row)
    {
        row = null!;
        Span<Range> parts = stackalloc Range[5];
        if (record.Split(parts, ',') != 4) return false;
        if (!TryInt(record[parts[1]], out var kills) || !TryInt(record[parts[2]], out var deaths) || !TryInt(record[parts[3]], out var ban))
            return false;
        // No player can have a longer name, or one with a control character: from a broken or hostile service, such a
        // name ran over every row of the board (a line break, or tens of thousands of characters wrapped in one row).
        var name = record[parts[0]];
        if (name.Trim().Length > PlayerNameRule.MaxLength || name.ContainsAnyInRange('\0', '\x1F') || name.ContainsAnyInRange('\x7F', '\x9F'))
            return false;
        row = new PlayerScoreDto(name.ToString(), kills, deaths, ban);
        return true;
    }

    private static bool TryInt(ReadOnlySpan<char> s, out int value)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
