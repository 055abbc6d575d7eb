namespace Brakmoor.Leaderboard;

/// <summary>
/// The one rule for player names, shared by the service and the game's name field.
/// A valid name survives the list format (no "," or ";"), shows the same trimmed or not,
/// and is not one of the switch rows that only the admin may write.
/// </summary>
public static class PlayerNameRule
{
    public const int MaxLength = 24;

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
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (c is ',' or ';' || char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFEFF') return false;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= name.Length || !char.IsLowSurrogate(name[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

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
}
