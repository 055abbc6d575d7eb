namespace Brakmoor.Game;

// The activity, kill and chat rows: colour-tagged texts and the kill line's weapon picked by its text's ending.
public sealed partial class MultiplayerChat
{
    /// <summary>Kill texts ending in these name no weapon that could hit a head.</summary>
    private static readonly string[] PlainOnly = [WeaponIcons.Grenade, WeaponIcons.Bomb, WeaponIcons.Fall];

    /// <summary>"&lt;color=#RRGGBB&gt;" + text + the closing given.</summary>
    public static string Colored(Color c, string text, string close) => "<color=#" + GameSettings.ColorToHex(c) + ">" + text + close;

    /// <summary>The weapon of a kill text: the first known "[NAME]" or "[NAME]Hd" it ends with, or null.</summary>
    public static (string Weapon, bool HeadShot)? KillWeapon(string? middle)
    {
        if (string.IsNullOrEmpty(middle)) return null;
        foreach (var name in WeaponIcons.Names)
        {
            var tag = "[" + name + "]";
            if (middle.EndsWith(tag, StringComparison.OrdinalIgnoreCase)) return (name, false);
            if (Array.IndexOf(PlainOnly, name) < 0 && middle.EndsWith(tag + "Hd", StringComparison.OrdinalIgnoreCase)) return (name, true);
        }
        return null;
    }

    public static string ActivityText(ActionReport r)
    {
        var text = "";
        if (r.leftText.Length > 0) text += Colored(r.leftTextColor, r.leftText, "</color> ");
        text += Colored(GameSettings.whitetColor, r.middleText, "</color> ");
        if (r.rightText.Length > 0) text += Colored(r.rightTextColor, r.rightText, "</color>");
        return text;
    }

    public static string ChatText(Message m)
    {
        var text = "";
        if (m.isTeamChat.Length > 0) text += Colored(GameSettings.whitetColor, m.isTeamChat, "</color> ");
        text += Colored(m.senderTeamColor, m.senderName, ": </color>");
        return text + Colored(GameSettings.whitetColor, m.text, "</color>");
    }

    private void DrawActivityLines()
    {
        if (!GameSettings.updateActionReports || !rc) return;
        var lines = rc!.actionReports;
        for (var i = 0; i < GameSettings.actionReportsLimit && i < lines.Count; i++)
        {
            var r = lines[i];
            float y = 200 + 24 * i;
            var text = ActivityText(r);
            GUI.color = new Color(1f, 1f, 1f, 0.5f);
            GUI.Box(new Rect(0, y, 10 * (r.leftText.Length + r.middleText.Length + r.rightText.Length) + 2, 24), "");
            guiStyle.fontSize = 14;
            guiStyle.alignment = TextAnchor.MiddleLeft;
            GUI.Label(new Rect(15, y, 5 * text.Length, 24), text, guiStyle);
        }
    }

    private void DrawKillLines(int w)
    {
        if (!GameSettings.updateWeaponActionReports || !rc) return;
        var lines = rc!.actionWeaponsReports;
        for (var i = 0; i < GameSettings.actionWeaponReportsLimit && i < lines.Count; i++)
        {
            var r = lines[i];
            if (KillWeapon(r.middleText) is not var (weapon, head)) continue;
            float row = 25 * i, l = r.leftText.Length, p = r.rightText.Length;
            var left = l > 0 ? Colored(r.leftTextColor, r.leftText, "</color> ") : "";
            var right = p > 0 ? Colored(r.rightTextColor, r.rightText, "</color>") : "";
            var shift = head ? 30f : 0f;
            GUI.color = new Color(1f, 1f, 1f, 0.5f);
            GUI.Box(new Rect(w - 10 * (l + p) - 90 - shift, row + 47.5f, 600, 25), "");
            GUI.color = Color.white;
            GUI.DrawTexture(new Rect(w - 10.5f * p - 75 - (head ? 32 : 0), row + 45.5f, 56, 28), Icon(weapon));
            if (head) GUI.DrawTexture(new Rect(w - 10.5f * p - 54, row + 45.5f, 30, 28), HeadShot);
            guiStyle.fontSize = 14;
            guiStyle.alignment = TextAnchor.MiddleCenter;
            GUI.Label(new Rect(w - 10 * (l + p) - 88 - shift, row + 47.5f, 10 * l, 25), left, guiStyle);
            GUI.Label(new Rect(w - 10 * p - 20, row + 47.5f, 10 * p, 25), right, guiStyle);
        }
    }

    private void DrawChatLines()
    {
        if (!GameSettings.updateChatMessages) return;
        for (var i = 0; i < GameSettings.chatMessagesLimit && i < messages.Count; i++)
        {
            var m = messages[i];
            if (m.timer <= 0f && chatState == ChatState.None) continue;
            float y = 245 + 24 * i;
            GUI.color = new Color(1f, 1f, 1f, 0.5f);
            GUI.Box(new Rect(0, y, 9.5f * (m.isTeamChat.Length + m.senderName.Length + m.text.Length) + 34, 24), "");
            guiStyle.fontSize = 14;
            guiStyle.alignment = TextAnchor.MiddleLeft;
            GUI.Label(new Rect(15, y, 5 * m.text.Length, 24), ChatText(m), guiStyle);
        }
    }
}
