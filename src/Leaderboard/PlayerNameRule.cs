using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Brakmoor.Leaderboard;

/// <summary>
/// The one rule for player names, shared by the service and the game's name field.
/// A valid name survives the list format (no "," or ";"), shows the same trimmed or not, has one
/// spelling for what it shows (no invisible or direction characters, no tags the game's displays
/// interpret, normalisation form C), and is not one of the switch rows that only the admin may write.
/// </summary>
public static partial class PlayerNameRule
{
    public const int MaxLength = 24;

    private const int ZeroWidthJoiner = 0x200D;

    /// <summary>The switch rows whose ban value turns a lobby popup on (1) or off.</summary>
    public static IReadOnlyList<string> SwitchNames { get; } = ["Popup1", "Popup2"];

    /// <summary>True when a player may use this name.</summary>
    public static bool IsValid(string? name) => IsWellFormed(name) && !IsReserved(name);

    /// <summary>Length and characters only; the switch names pass this test.</summary>
    public static bool IsWellFormed(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        // Surrounding blanks would let " Bob" be shown (trimmed) as "Bob".
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return false;
        var ascii = true;
        var prev = -1;
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (c < 0x80)
            {
                if (c is ',' or ';' || char.IsControl(c)) return false;
                prev = c;
                continue;
            }
            ascii = false;
            if (char.IsLowSurrogate(c)) return false;
            if (char.IsHighSurrogate(c) && (i + 1 >= name.Length || !char.IsLowSurrogate(name[i + 1]))) return false;
            var cp = char.ConvertToUtf32(name, i);
            var next = i + (cp > 0xFFFF ? 2 : 1) < name.Length ? char.ConvertToUtf32(name, i + (cp > 0xFFFF ? 2 : 1)) : -1;
            if (!IsAllowedAt(cp, prev, next, name, i)) return false;
            if (cp > 0xFFFF) i++;
            prev = cp;
        }
        if (name.Contains('<') && DisplayTags().IsMatch(name)) return false;
        return ascii || IsNfc(name);
    }

    // Every tag one of the game's text displays interprets: colour (a #RRGGBB or #RRGGBBAA value, quotes allowed),
    // bold, italic and size; a closing colour tag shows as written unless one was opened. "<b>Bob</b>" would show
    // on every board as "Bob", another player's name.
    [GeneratedRegex("<color=\"*#(?:[0-9a-f]{6}|[0-9a-f]{8})\"*>|</?[bi]>|<size=\\d+>|</size>",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex DisplayTags();

    /// <summary>
    /// Refuses what shows as nothing or changes how the rest shows: controls, format and
    /// default-ignorable characters (bidi controls, zero-width characters, variation selectors, tags),
    /// spaces other than U+0020 and the blank letters. A zero-width joiner may join two emoji, and an
    /// emoji may carry its presentation selector.
    /// </summary>
    private static bool IsAllowedAt(int cp, int prev, int next, string name, int index)
    {
        if (cp == ZeroWidthJoiner) return IsEmoji(BaseBefore(name, index)) && IsEmoji(next);
        if (cp is 0xFE0E or 0xFE0F) return IsEmoji(prev) || prev is >= '0' and <= '9' or '#' or '*';
        if (IsDefaultIgnorable(cp) || cp is 0x2800 or 0x2028 or 0x2029) return false;
        return CharUnicodeInfo.GetUnicodeCategory(cp) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }

    /// <summary>The scalar before a joiner, past a presentation selector or a skin tone.</summary>
    private static int BaseBefore(string name, int index)
    {
        var i = index;
        while (i > 0)
        {
            var cp = char.IsLowSurrogate(name[i - 1]) && i >= 2 ? char.ConvertToUtf32(name[i - 2], name[i - 1]) : name[i - 1];
            i -= cp > 0xFFFF ? 2 : 1;
            if (cp is 0xFE0F || cp is >= 0x1F3FB and <= 0x1F3FF) continue;
            return cp;
        }
        return -1;
    }

    /// <summary>Pictographic blocks: enough to tell an emoji sequence from a joiner hidden between letters.</summary>
    private static bool IsEmoji(int cp) => cp is 0xA9 or 0xAE or 0x203C or 0x2049 or 0x2122 or 0x2139 or 0x24C2
        or 0x3030 or 0x303D or 0x3297 or 0x3299
        or (>= 0x2190 and <= 0x21FF) or (>= 0x2300 and <= 0x23FF) or (>= 0x25A0 and <= 0x25FF)
        or (>= 0x2600 and <= 0x27BF) or (>= 0x2900 and <= 0x297F) or (>= 0x2B00 and <= 0x2BFF)
        or (>= 0x1F000 and <= 0x1FAFF);

    private static bool IsDefaultIgnorable(int cp) => cp is 0xAD or 0x34F or 0x61C or 0x115F or 0x1160 or 0x3164
        or 0xFEFF or 0xFFA0
        or (>= 0x17B4 and <= 0x17B5) or (>= 0x180B and <= 0x180F) or (>= 0x200B and <= 0x200F)
        or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F) or (>= 0xFE00 and <= 0xFE0F)
        or (>= 0xFFF0 and <= 0xFFF8) or (>= 0x1BCA0 and <= 0x1BCA3) or (>= 0x1D173 and <= 0x1D17A)
        or (>= 0xE0000 and <= 0xE0FFF);

    /// <summary>True for the switch names, in any letter case.</summary>
    public static bool IsReserved(string? name) => CanonicalSwitchName(name) is not null;

    /// <summary>The switch row's own spelling for a reserved name, else null.</summary>
    public static string? CanonicalSwitchName(string? name)
    {
        if (name is null) return null;
        foreach (var s in SwitchNames)
        {
            if (string.Equals(s, name, StringComparison.OrdinalIgnoreCase)) return s;
        }
        return null;
    }

    /// <summary>Whether the text equals its normalisation form C (the runtime's own normaliser is off under invariant globalization).</summary>
    public static bool IsNfc(string text)
    {
        // Nothing below U+0300 decomposes or combines.
        if (text.All(c => c < 0x300)) return true;
        var original = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) original.Add(r.Value);
        return Nfc.Compose(Nfc.Decompose(original)).SequenceEqual(original);
    }
}
