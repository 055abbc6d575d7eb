using Brakmoor.NetworkService.Protocol;
namespace Brakmoor.Game;

/// <summary>One activity or kill-feed line: up to three texts, the outer two in colour.</summary>
public sealed class ActionReport
{
    public string leftText, middleText, rightText;
    public Color leftTextColor, rightTextColor;
    public float timer;

    public ActionReport(string leftText, string middleText, string rightText, Color leftTextColor, Color rightTextColor, float timer = 15f)
    {
        this.leftText = leftText;
        this.middleText = middleText;
        this.rightText = rightText;
        this.leftTextColor = leftTextColor;
        this.rightTextColor = rightTextColor;
        this.timer = timer;
    }
}

// Activity lines (joins, leaves, team choices) and kill lines, shown by the chat window on every device.
public sealed partial class RoomController
{
    public List<ActionReport> actionReports = new();
    public List<ActionReport> actionWeaponsReports = new();

    /// <summary>A colour reference of a line: 1 team A, 2 team B, anything else the HUD colour.</summary>
    public static Color LineColor(int colorRef) => colorRef switch
    {
        1 => GameSettings.teamAColor,
        2 => GameSettings.teamBColor,
        _ => GameSettings.HUDColor,
    };

    /// <summary>Text that is drawn as rich text, without the tags a player could slip in.</summary>
    public static string Plain(string? text) => RichText.Strip(text ?? "");

    /// <summary>A player's name put into a line of the game's own words: plain, and set apart so that its direction stays its own.</summary>
    public static string NameInLine(string? name) => Bidi.Isolate(Plain(name));

    /// <summary>Appends an activity line on this device only.</summary>
    public void PostActivityRemote(string leftText, string middleText, string rightText, int leftColorRef, int rightColorRef)
        => AddLine(actionReports, GameSettings.actionReportsLimit, leftText, middleText, rightText, leftColorRef, rightColorRef, weapons: false);

    /// <summary>The longest killer or victim text of a kill line: a player's name with the writers' leading spaces.</summary>
    public const int KillLineNameChars = ProtocolLimits.MaxNickNameChars + 2;

    /// <summary>
    /// Appends a kill line on this device only. Its outer texts name players and are held to a name's length: they
    /// come from other devices, and a longer one was drawn across the whole screen.
    /// </summary>
    public void PostActivityRemoteWeapons(string leftText, string middleText, string rightText, int leftColorRef, int rightColorRef)
        => AddLine(actionWeaponsReports, GameSettings.actionWeaponReportsLimit, NamePart(Plain(leftText)), middleText, NamePart(Plain(rightText)),
            leftColorRef, rightColorRef, weapons: true);

    private static string NamePart(string text)
    {
        if (text.Length <= KillLineNameChars) return text;
        var end = char.IsHighSurrogate(text[KillLineNameChars - 1]) ? KillLineNameChars - 1 : KillLineNameChars;
        return text[..end];
    }

    /// <summary>
    /// A team choice sent by <see cref="JoinedTeam"/>. The line is rebuilt here from the server-stamped sender and the
    /// team, so no device can post a line in another player's name or with text of its own.
    /// </summary>
    [RemoteCall]
    private void PostActivityRemote(string leftText, string middleText, string rightText, int leftColorRef, int rightColorRef, NetMessageInfo info)
    {
        var team = rightColorRef is 1 or 2 ? rightColorRef : 0;
        // Free for all has no teams to name: everyone is put on the first.
        if (currentGameMode == ModeFfa) PostActivityRemote("", NameInLine(SenderName(info)) + ExtraText.Of(xml, ExtraText.JoinedFight), "", 0, 0);
        else PostActivityRemote("", NameInLine(SenderName(info)) + xml?.button73, TeamLabel(team), 0, team);
    }

    /// <summary>A kill line sent by <see cref="ReportKill"/>; the killer is the stamped sender.</summary>
    [RemoteCall]
    private void PostActivityRemoteWeapons(string leftText, string middleText, string rightText, int leftColorRef, int rightColorRef, NetMessageInfo info)
        => PostActivityRemoteWeapons(Plain(SenderName(info)), Plain(middleText), Plain(rightText),
            info.Sender is { } killer ? IntOf(killer, "Team") : leftColorRef, rightColorRef);

    private static string SenderName(NetMessageInfo info) => info.Sender?.NickName ?? Network.NickName;

    private string TeamLabel(int team) => team switch
    {
        1 => GameSettings.teamAName,
        2 => GameSettings.teamBName,
        _ => ExtraText.Of(xml, ExtraText.Spectators),
    };

    private static void AddLine(List<ActionReport> list, int limit, string left, string middle, string right, int leftRef, int rightRef, bool weapons)
    {
        // Lines are drawn as rich text; names and texts come from players.
        list.Add(new ActionReport(Plain(left), Plain(middle), Plain(right), LineColor(leftRef), LineColor(rightRef)));
        if (list.Count > Math.Max(0, limit)) list.RemoveAt(0);
        if (weapons) GameSettings.updateWeaponActionReports = true;
        else GameSettings.updateActionReports = true;
    }

    private NetworkView? ControllerView => GetComponent<NetworkView>();

    /// <summary>Sends the kill line of a kill by the local player to every device.</summary>
    public void ReportKill(string killedName, string weaponName, int killedTeam)
        => ControllerView?.RPC("PostActivityRemoteWeapons", RpcTarget.All, Network.NickName, weaponName ?? "", killedName ?? "", ourTeam, killedTeam);

    /// <summary>Sends the team-choice line of the local player to every device.</summary>
    public void JoinedTeam(int team)
        => ControllerView?.RPC("PostActivityRemote", RpcTarget.All, "", Network.NickName + xml?.button73, TeamLabel(team), 0, team is 1 or 2 ? team : 0);

    /// <summary>Each line lives 15 s; a removed line's successor is looked at on the next step.</summary>
    partial void FeedTimersStep()
    {
        var dt = Time.deltaTime;
        if (Expire(actionReports, dt)) GameSettings.updateActionReports = true;
        if (Expire(actionWeaponsReports, dt)) GameSettings.updateWeaponActionReports = true;
    }

    private static bool Expire(List<ActionReport> lines, float dt)
    {
        var removed = false;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].timer > 0f) lines[i].timer -= dt;
            else
            {
                lines.RemoveAt(i);
                removed = true;
            }
        }
        return removed;
    }
}
