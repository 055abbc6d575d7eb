namespace Brakmoor.NetworkService.Server;

/// <summary>Who may write what and call what. The server enforces it; receivers see the stamped sender.</summary>
public sealed class AuthorityPolicy
{
    /// <summary>Room keys any member may write. Every other room key is the master's alone.</summary>
    public HashSet<string> RoomKeysAnyoneMayWrite { get; } = new(StringComparer.Ordinal);

    /// <summary>Player keys only the master writes, on any player's table (its own included).</summary>
    public HashSet<string> MasterOnlyPlayerKeys { get; } = new(StringComparer.Ordinal) { "Kills", "Deaths", "PlayerHP" };

    /// <summary>
    /// Calls any member may make on a view it does not own (hits on another soldier, chat and kill-feed lines
    /// on the match controller). Everything else is accepted from the view's owner only.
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

    public bool IsRoomKeyMasterOnly(string key) => !RoomKeysAnyoneMayWrite.Contains(key);
}

public sealed class ServerOptions
{
    public string GameVersion { get; set; } = "v2.7.7";
    public int MaxRooms { get; set; } = 1000;
    /// <summary>Upper bound for a room's max players; a room asking for 0 gets this.</summary>
    public int MaxPlayersPerRoom { get; set; } = 32;
    public int MaxBufferedCallsPerRoom { get; set; } = 1000;
    public int MaxInstancesPerRoom { get; set; } = 1000;
    /// <summary>Malformed packets a peer may send before it is disconnected.</summary>
    public int MaxBadPackets { get; set; } = 16;
    /// <summary>Added to the server clock so network time is already well above 1 s when rooms open.</summary>
    public double TimeOffset { get; set; } = 1000.0;
    public AuthorityPolicy Authority { get; set; } = new();
    /// <summary>One line per room opened and closed, refusals and disconnects of bad peers.</summary>
    public Action<string>? Log { get; set; }
}

/// <summary>Counters for tests and the console host.</summary>
public sealed class ServerStats
{
    public long BadPackets { get; internal set; }
    public long RefusedWrites { get; internal set; }
    public long DroppedCalls { get; internal set; }
    public long DroppedStreams { get; internal set; }
    public long PeersKicked { get; internal set; }
    public long StreamsRelayed { get; internal set; }
}
