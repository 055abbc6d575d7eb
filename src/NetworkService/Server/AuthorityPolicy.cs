namespace Brakmoor.NetworkService.Server;

/// <summary>Who may write what, call what and create what. The server enforces it; receivers see the stamped sender.</summary>
public sealed class AuthorityPolicy
{
    /// <summary>Room keys any member may write. Every other room key is the master's alone.</summary>
    public HashSet<string> RoomKeysAnyoneMayWrite { get; } = new(StringComparer.Ordinal);

    /// <summary>Player keys only the master writes, on any player's table (its own included).</summary>
    public HashSet<string> MasterOnlyPlayerKeys { get; } = new(StringComparer.Ordinal) { "Kills", "Deaths", "PlayerHP" };

    /// <summary>
    /// Calls any member may make on a view it does not own (hits on another soldier or a bot, chat and kill-feed
    /// lines on the match controller, a bot's defuse). Everything else is accepted from the view's owner only.
    /// Made by a non-owner they are never buffered and are rate-limited per sender and target player.
    /// </summary>
    public HashSet<string> OpenMethods { get; } = new(StringComparer.Ordinal)
    {
        "DamageRemote", "AiDamage", "DiffuseC4Now", "BotDiffuseC4", "PostActivityRemote", "PostActivityRemoteWeapons", "SendChatRemote",
    };

    /// <summary>Calls the master may make on any view: its verdicts on other players' soldiers and on bots' kills.</summary>
    public HashSet<string> MasterMethods { get; } = new(StringComparer.Ordinal) { "KillPlayer", "BotKilledSoldier" };

    /// <summary>
    /// Calls that go to the sender's team only (same "Team" player property) when their bool argument at the
    /// given index is true: team chat never reaches the other team's devices.
    /// </summary>
    public Dictionary<string, int> TeamCalls { get; } = new(StringComparer.Ordinal) { ["SendChatRemote"] = 3 };

    /// <summary>Templates only the master creates through the network: the match controller and the planted bomb.</summary>
    public HashSet<string> MasterTemplates { get; } = new(StringComparer.Ordinal) { "_RoomController", "C4n" };

    /// <summary>
    /// Bot templates: created by the device of the room's only player with a team (1 or 2), which fills the room
    /// with bots; refused from anyone else, the master included when it is not that player.
    /// </summary>
    public HashSet<string> BotTemplates { get; } = new(StringComparer.Ordinal) { "botAi", "botAiSas", "botAiTr", "botAiTrArtic" };

    /// <summary>The player property that holds a player's team.</summary>
    public string TeamKey { get; set; } = "Team";

    public bool IsRoomKeyMasterOnly(string key) => !RoomKeysAnyoneMayWrite.Contains(key);
}
