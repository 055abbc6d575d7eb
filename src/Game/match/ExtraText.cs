using System.Globalization;
using System.Reflection;

namespace Brakmoor.Game;

/// <summary>
/// Ids of the texts the desktop build adds to the language file (its <c>text</c> elements), read with
/// <see cref="xmlReader.Extra"/>; every language has each of them. The match's are here, each front-end screen
/// adds its own in a file of this class.
/// </summary>
public static partial class ExtraText
{
    public const string Kills = "kills", Deaths = "deaths", Ping = "ping", Score = "score", Camera = "camera", Send = "send",
        Say = "say", TeamSay = "teamSay", Spectators = "spectators", JoinedFight = "joinedFight",
        PrefsReset = "prefsReset", ConnectionLost = "connectionLost", ServerUnreachable = "serverUnreachable",
        QualityVeryLow = "qualityVeryLow", QualityLow = "qualityLow", QualityMedium = "qualityMedium", QualityHigh = "qualityHigh",
        QualityVeryHigh = "qualityVeryHigh";

    /// <summary>Every id, read off the constants of this class.</summary>
    public static readonly string[] All = typeof(ExtraText).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    /// <summary>The preference holding the picked language (an index into the language file).</summary>
    private const string LanguageKey = "SelectedLanguages";

    private const int Turkish = 1;

    /// <summary>The language the player picked (the first, English, outside a device).</summary>
    public static int Language => Device.CurrentOrNull is null ? 0 : PlayerPrefs.GetInt(LanguageKey, 0);

    /// <summary>The text from a table when there is one, else from the built-in file in the player's language.</summary>
    public static string Of(xmlReader? table, string id) => table ? table!.Extra(id) : xmlReader.ExtraText(id);

    /// <summary>The text in the player's language.</summary>
    public static string Of(string id) => xmlReader.ExtraText(id);

    /// <summary>The text in the player's language with its {0}, {1}, ... filled in (numbers culture-invariant).</summary>
    public static string Format(string id, params object?[] args) => string.Format(CultureInfo.InvariantCulture, xmlReader.ExtraText(id), args);

    /// <summary>Upper case as the player's language writes it: Turkish keeps the dot of a capital i, and its dotless i becomes I.</summary>
    public static string Upper(string s) => (Language == Turkish ? s.Replace('i', 'İ').Replace('ı', 'I') : s).ToUpperInvariant();
}
