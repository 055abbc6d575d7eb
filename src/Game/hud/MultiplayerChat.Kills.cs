namespace Brakmoor.Game;

// The kill rows. Every device draws the same few rows every frame: each row keeps its drawn texts, and the whole
// feed is drawn in full once and then given again while no row, picture, style or screen width changed.
public sealed partial class MultiplayerChat
{
    private readonly List<KillLine> _killRows = new();
    private readonly GuiRecording _killFeed = new();
    /// <summary>What the kept feed was drawn with besides its rows.</summary>
    private (int Width, int Rows, Texture2D Head, GUIStyle Style, Font? Font) _killFeedWith;

    private sealed class KillLine
    {
        public (string, string, string, Color, Color)? Parts;
        public (string Weapon, bool Head)? Weapon;
        public Shown Left, Right;
        /// <summary>The weapon's picture the row was last drawn with.</summary>
        public Texture2D? Icon;
    }

    /// <summary>The row's drawn forms, made again when its texts or colours changed; true when they did.</summary>
    private bool KillRow(int i, ActionReport r, out KillLine row)
    {
        var parts = (r.leftText, r.middleText, r.rightText, r.leftTextColor, r.rightTextColor);
        while (_killRows.Count <= i) _killRows.Add(new KillLine());
        row = _killRows[i];
        if (row.Parts is { } had && Same(had, r)) return false;
        // A new line moves the others up a row: their texts are taken from the row below, not made again.
        var below = i + 1 < _killRows.Count && _killRows[i + 1].Parts is { } next && Same(next, r) ? _killRows[i + 1] : null;
        row.Parts = parts;
        row.Weapon = below is not null ? below.Weapon : KillWeapon(r.middleText);
        row.Left = below?.Left ?? NameShown(r.leftText.Length > 0 ? Colored(r.leftTextColor, r.leftText, "</color> ") : "");
        row.Right = below?.Right ?? NameShown(r.rightText.Length > 0 ? Colored(r.rightTextColor, r.rightText, "</color>") : "");
        return true;
    }

    // Every kill on every device makes a new row naming two of the room's few players in their team colours: the
    // drawn forms of a name are made once, not through the colour rewrite and the tag strip at every kill.
    private readonly Dictionary<string, Shown> _shownNames = new(StringComparer.Ordinal);
    private const int ShownNamesKept = 256;

    private Shown NameShown(string rich)
    {
        if (_shownNames.TryGetValue(rich, out var shown)) return shown;
        if (_shownNames.Count >= ShownNamesKept) _shownNames.Clear();
        return _shownNames[rich] = Shown.Of(rich);
    }

    // Field by field: the tuple's own comparison looks each field's comparer up at run time, for every row of every frame.
    private static bool Same((string Left, string Middle, string Right, Color LeftColor, Color RightColor) had, ActionReport r)
        => string.Equals(had.Left, r.leftText) && string.Equals(had.Middle, r.middleText) && string.Equals(had.Right, r.rightText)
            && had.LeftColor.Equals(r.leftTextColor) && had.RightColor.Equals(r.rightTextColor);

    private void DrawKillLines(int w)
    {
        if (!GameSettings.updateWeaponActionReports || !rc) return;
        // The podium takes the whole screen with the display's canvas off; the feed's rows ran across its names.
        if (rc!.sb is { } sb && sb && sb.PodiumShown) return;
        var lines = rc!.actionWeaponsReports;
        var count = Math.Max(0, Math.Min(GameSettings.actionWeaponReportsLimit, lines.Count));
        bool changed = false, any = false;
        for (var i = 0; i < count; i++)
        {
            changed |= KillRow(i, lines[i], out var row);
            if (row.Weapon is not var (weapon, _)) continue;
            any = true;
            var icon = Icon(weapon);
            if (!ReferenceEquals(icon, row.Icon)) (row.Icon, changed) = (icon, true);
        }
        if (!any) return;
        guiStyle.fontSize = 14;
        guiStyle.alignment = TextAnchor.MiddleCenter;
        var with = (w, count, HeadShot, guiStyle, guiStyle.font);
        if (!changed && _killFeedWith.Equals(with) && GUI.DrawRecorded(_killFeed)) return;
        GUI.BeginRecording(_killFeed);
        for (var i = 0; i < count; i++)
            if (_killRows[i].Weapon is var (_, head)) DrawKillLine(i, lines[i], _killRows[i], head, w);
        GUI.EndRecording(_killFeed);
        _killFeedWith = with;
    }

    private void DrawKillLine(int i, ActionReport r, KillLine row, bool head, int w)
    {
        float y = 25 * i, l = r.leftText.Length, p = r.rightText.Length;
        var shift = head ? 30f : 0f;
        GUI.color = RowShade;
        GUI.Box(new Rect(w - 10 * (l + p) - 90 - shift, y + 47.5f, 600, 25), "");
        GUI.color = Color.white;
        GUI.DrawTexture(new Rect(w - 10.5f * p - 75 - (head ? 32 : 0), y + 45.5f, 56, 28), row.Icon);
        if (head) GUI.DrawTexture(new Rect(w - 10.5f * p - 54, y + 45.5f, 30, 28), HeadShot);
        ShadowedLabel(new Rect(w - 10 * (l + p) - 88 - shift, y + 47.5f, 10 * l, 25), row.Left);
        ShadowedLabel(new Rect(w - 10 * p - 20, y + 47.5f, 10 * p, 25), row.Right);
    }
}
