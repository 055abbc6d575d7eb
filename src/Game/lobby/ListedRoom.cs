using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game.Lobby;

/// <summary>
/// A room of the lobby list with its listed settings read by type. Values of the wrong type read as absent,
/// so a room written by another client cannot break the lobby.
/// </summary>
public sealed record ListedRoom(string Name, int PlayerCount, int MaxPlayers, IReadOnlyDictionary<string, object?> Properties)
{
    public static ListedRoom From(RoomInfo r) => new(r.Name, r.PlayerCount, r.MaxPlayers, r.Properties);

    public string MapName => Properties.TryGetValue("MapName", out var v) && v is string s ? s : "";
    public string GameMode => Properties.TryGetValue("GameMode", out var v) && v is string s ? s : "";
    public string SpecMode => Properties.TryGetValue("SpecMode", out var v) && v is string s ? s : "";

    public float RoundDuration => Properties.TryGetValue("RoundDuration", out var v) ? v switch
    {
        float f => f,
        int i => i,
        double d => (float)d,
        _ => 0f,
    } : 0f;

    /// <summary>The kill limit, or -1 when the room has none.</summary>
    public int KillLimit => Properties.TryGetValue("KillLimit", out var v) && v is int i ? i : -1;

    /// <summary>
    /// False for a room listed with texts no game writes: a control character (a line break) in its name, mode, map
    /// or spectator mode, or a mode or map longer than a room name may be. Drawn in its row, such a text ran over
    /// every other row of the list.
    /// </summary>
    public bool IsShowable => Showable(Name) && Showable(GameMode) && Showable(MapName) && Showable(SpecMode);

    private static bool Showable(string text) => text.Length <= ProtocolLimits.MaxRoomNameChars && !text.Any(char.IsControl);

    public bool IsFull => PlayerCount >= MaxPlayers;
    /// <summary>"OPEN" marks a private room: left out of quick play and shown without details.</summary>
    public bool IsPrivate => string.Equals(SpecMode, "OPEN", StringComparison.Ordinal);
}
