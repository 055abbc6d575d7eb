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
            if (EndsWithTag(middle, name, "")) return (name, false);
            if (Array.IndexOf(PlainOnly, name) < 0 && EndsWithTag(middle, name, "Hd")) return (name, true);
        }
        return null;
    }

    /// <summary>Whether a text ends in "[" + name + "]" + suffix, ignoring case.</summary>
    private static bool EndsWithTag(string text, string name, string suffix)
    {
        var length = name.Length + 2 + suffix.Length;
        if (text.Length < length) return false;
        var tail = text.AsSpan(text.Length - length);
        return tail[0] == '[' && tail[name.Length + 1] == ']'
            && tail.Slice(1, name.Length).Equals(name, StringComparison.OrdinalIgnoreCase)
            && tail[(name.Length + 2)..].Equals(suffix, StringComparison.OrdinalIgnoreCase);
    }

    // The rows are drawn every frame but change rarely: each row's drawn forms are kept with the parts they were built from.
    private readonly List<((string, string, string, Color, Color, Color) Parts, Shown Text)> _activityRows = new();
    private readonly List<((string, string, string, Color, Color) Parts, Shown Text)> _chatRows = new();

    /// <summary>A row's rich text as drawn: its colours made readable, and the plain text of its shadow.</summary>
    private readonly record struct Shown(string Rich, string Readable, string Shadow)
    {
        public static Shown Of(string rich) => new(rich, ReadableTags(rich), RichText.Strip(rich));
    }

    private Shown ActivityRow(int i, ActionReport r)
    {
        var parts = (r.leftText, r.middleText, r.rightText, r.leftTextColor, r.rightTextColor, GameSettings.whitetColor);
        while (_activityRows.Count <= i) _activityRows.Add(default);
        if (_activityRows[i].Text.Rich is null || !_activityRows[i].Parts.Equals(parts)) _activityRows[i] = (parts, Shown.Of(ActivityText(r)));
        return _activityRows[i].Text;
    }

    private Shown ChatRow(int i, Message m)
    {
        var parts = (m.isTeamChat, m.senderName, m.text, m.senderTeamColor, GameSettings.whitetColor);
        while (_chatRows.Count <= i) _chatRows.Add(default);
        if (_chatRows[i].Text.Rich is null || !_chatRows[i].Parts.Equals(parts)) _chatRows[i] = (parts, Shown.Of(ChatText(m)));
        return _chatRows[i].Text;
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
        // The name is set apart; the message is not, so a message in Arabic turns the whole row right to left.
        text += Colored(m.senderTeamColor, Bidi.Isolate(m.senderName), ": </color>");
        return text + Colored(GameSettings.whitetColor, m.text, "</color>");
    }

    /// <summary>The rows' boxes: dark, so the light names and texts on them read over any sky or wall.</summary>
    private static readonly Color RowShade = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// A rich-text row with its colours made readable (<see cref="GameSettings.ReadableName"/>) and a black copy one
    /// pixel down and right under it.
    /// </summary>
    private void ShadowedLabel(Rect r, Shown shown)
    {
        GUI.color = new Color(0f, 0f, 0f, 0.85f);
        GUI.Label(new Rect(r.x + 1, r.y + 1, r.width, r.height), shown.Shadow, guiStyle);
        GUI.color = Color.white;
        GUI.Label(r, shown.Readable, guiStyle);
    }

    private static readonly System.Text.RegularExpressions.Regex ColourTag = new("<color=#([0-9A-F]{6})>", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Every colour tag of a row with its colour lightened for reading.</summary>
    public static string ReadableTags(string richText) => ColourTag.Replace(richText, m =>
    {
        var v = Convert.ToInt32(m.Groups[1].Value, 16);
        var c = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        return "<color=#" + GameSettings.ColorToHex(GameSettings.ReadableName(c)) + ">";
    });

    private void DrawActivityLines()
    {
        if (!GameSettings.updateActionReports || !rc) return;
        var lines = rc!.actionReports;
        for (var i = 0; i < GameSettings.actionReportsLimit && i < lines.Count; i++)
        {
            var r = lines[i];
            float y = 200 + 24 * i;
            var text = ActivityRow(i, r);
            GUI.color = RowShade;
            GUI.Box(new Rect(0, y, 10 * (r.leftText.Length + r.middleText.Length + r.rightText.Length) + 2, 24), "");
            guiStyle.fontSize = 14;
            guiStyle.alignment = TextAnchor.MiddleLeft;
            ShadowedLabel(new Rect(15, y, 5 * text.Rich.Length, 24), text);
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
            GUI.color = RowShade;
            GUI.Box(new Rect(0, y, 9.5f * (m.isTeamChat.Length + m.senderName.Length + m.text.Length) + 34, 24), "");
            guiStyle.fontSize = 14;
            guiStyle.alignment = TextAnchor.MiddleLeft;
            ShadowedLabel(new Rect(15, y, 5 * m.text.Length, 24), ChatRow(i, m));
        }
    }
}
