namespace Brakmoor.Game;

/// <summary>
/// Ids of the texts the desktop build adds to the language file (its <c>text</c> elements), read with
/// <see cref="xmlReader.Extra"/>; every language has each of them.
/// </summary>
public static class ExtraText
{
    public const string Kills = "kills", Deaths = "deaths", Ping = "ping", Score = "score", Camera = "camera", Send = "send",
        Say = "say", TeamSay = "teamSay", Spectators = "spectators", JoinedFight = "joinedFight",
        PrefsReset = "prefsReset", ConnectionLost = "connectionLost", ServerUnreachable = "serverUnreachable";

    public static readonly string[] All = [Kills, Deaths, Ping, Score, Camera, Send, Say, TeamSay, Spectators, JoinedFight, PrefsReset, ConnectionLost, ServerUnreachable];

    /// <summary>The text from a table when there is one, else from the built-in file in the player's language.</summary>
    public static string Of(xmlReader? table, string id) => table ? table!.Extra(id) : xmlReader.ExtraText(id);
}
