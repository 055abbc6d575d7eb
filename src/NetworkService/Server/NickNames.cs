using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Brakmoor.NetworkService.Server;

/// <summary>
/// Nicknames compared as players see them. The game keeps a nickname as sent (its padding spaces too) and draws it
/// with its tags interpreted, so two names that differ only in tags, invisible characters or surrounding blanks
/// read as one: the duplicate rule compares this key instead of the text.
/// </summary>
internal static partial class NickNames
{
    // Every tag one of the game's text displays interprets: colour (a #RRGGBB or #RRGGBBAA value, quotes allowed),
    // bold, italic and size. A stray closing tag is shown as written by some displays; dropping it anyway only
    // makes a name count as taken sooner.
    [GeneratedRegex("<color=\"*#(?:[0-9a-f]{6}|[0-9a-f]{8})\"*>|</color>|</?[bi]>|<size=\\d+>|</size>",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Tags();

    /// <summary>
    /// The name as drawn: characters that draw as nothing removed, every kind of space one plain space, the tags
    /// taken out (again until none is left, so a tag cannot be built from the pieces of others), the ends trimmed.
    /// </summary>
    public static string VisibleKey(string nick)
    {
        var sb = new StringBuilder(nick.Length);
        foreach (var r in nick.EnumerateRunes())
        {
            if (DrawsAsNothing(r)) continue;
            if (Rune.IsWhiteSpace(r)) sb.Append(' ');
            else sb.Append(r.ToString());
        }
        var text = sb.ToString();
        while (Tags().IsMatch(text)) text = Tags().Replace(text, "");
        return text.Trim(' ');
    }

    /// <summary>
    /// The name with every control character (line breaks, tabs, escapes) made a plain space: a line break in a name
    /// drew the rest of it over the lines below on every other player's screen.
    /// </summary>
    public static string WithoutControls(string nick)
        => nick.Any(char.IsControl) ? new string(nick.Select(c => char.IsControl(c) ? ' ' : c).ToArray()) : nick;

    /// <summary>Controls, format characters (zero-width, direction marks, tags) and the other default-ignorable ones.</summary>
    private static bool DrawsAsNothing(Rune r)
    {
        var cp = r.Value;
        var category = Rune.GetUnicodeCategory(r);
        return category is UnicodeCategory.Control or UnicodeCategory.Format
            || cp is 0x34F or 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800
            || cp is (>= 0x180B and <= 0x180F) or (>= 0xFE00 and <= 0xFE0F) or (>= 0xFFF0 and <= 0xFFF8) or (>= 0xE0000 and <= 0xE0FFF);
    }
}
