namespace Brakmoor.Game;

/// <summary>
/// Where the weapons and the damage code reach the match controller: the hit indicator, the kill line, the kill
/// money and the respawn. Each call lives only here so the controller's own operations plug in at one place.
/// </summary>
public static class CombatMatch
{
    private sealed class State
    {
        public readonly List<(string Name, string Text, int Team)> killLines = new();
        public readonly List<int> hitDirections = new(), killCash = new(), respawns = new();
    }

    private static readonly DeviceLocal<State> Local = new(() => new State());

    /// <summary>How many of the newest entries each record keeps: another member's hit calls alone add one each.</summary>
    public const int RecordLength = 256;

    private static void Record<T>(List<T> list, T entry)
    {
        if (list.Count >= RecordLength) list.RemoveRange(0, list.Count - RecordLength + 1);
        list.Add(entry);
    }

    /// <summary>Kill lines this device reported as the killer, in order.</summary>
    public static IReadOnlyList<(string Name, string Text, int Team)> KillLines => Local.Value.killLines;
    public static IReadOnlyList<int> HitDirections => Local.Value.hitDirections;
    public static IReadOnlyList<int> KillCash => Local.Value.killCash;
    public static IReadOnlyList<int> Respawns => Local.Value.respawns;

    public static RoomController? Controller => GameSettings.rc is { } rc && rc ? rc : null;

    /// <summary>Lights the hit indicator of the local player.</summary>
    public static void DoHitDetector(int direction)
    {
        Record(Local.Value.hitDirections, direction);
        Controller?.DoHitDetector(direction);
    }

    /// <summary>The killer's device sends the kill line of its kill.</summary>
    public static void ReportKill(string killedName, string weaponText, int killedTeam)
    {
        Record(Local.Value.killLines, (killedName, weaponText, killedTeam));
        Controller?.ReportKill(killedName, weaponText, killedTeam);
    }

    /// <summary>The kill money of the local player's kill, by the last body part hit.</summary>
    public static void AddKillCash(int bodyPart)
    {
        Record(Local.Value.killCash, bodyPart);
        Controller?.AddKillCash(bodyPart);
    }

    /// <summary>The victim's device after its soldier died: the respawn with the killer for the death camera.</summary>
    public static void PrepareRespawn(int team, bool wasSwitched, bool resetOn)
    {
        Record(Local.Value.respawns, team);
        Controller?.PrepareRespawn(team, wasSwitched, resetOn);
    }
}
