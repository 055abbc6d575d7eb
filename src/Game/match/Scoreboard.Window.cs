/*
 * Draws the scoreboard as an immediate-mode window, so each GUI pass reads the room, the team
 * lists and the bots afresh. ScoreboardWindow lays out the room line and buttons, calls Headers,
 * then has DisplayTeamPlayers draw one column per team, or a single wide one in "FFA". TeamRows
 * turns players and bots into rows and also feeds the podium's ranking in DisplayScoreBoard. Rank
 * is shared with the podium: the window refills and sorts it while drawing. GUI.color and
 * GUI.enabled are global, so code that changes them has to set them back for the controls that
 * follow.
 */
using System.Globalization;

namespace Brakmoor.Game;

// The scoreboard window: room line, team or join buttons, options and leave, headers and one box per player.
public sealed partial class Scoreboard
{
    public const string TeamATag = "#348BE1", TeamBTag = "#FF9100";

    /// <summary>One row of a team column as the board shows it.</summary>
    public readonly record struct Row(string Name, int Team, bool Dead, bool Local, int Ping, int Kills, int Deaths);

    /// <summary>
    /// The invariant culture keeps the digits and sign independent of the device's language.
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs rc to be set, since it is read without a check; a missing room only yields 0/0 in the
    /// top line.
    /// </summary>
    private void ScoreboardWindow(int id)
    {
        var room = Network.CurrentRoom;
        GUI.Label(new Rect(15f, 0f, 750f, 35f),
            RoomController.Plain(room?.Name) + " - " + Num(room?.PlayerCount ?? 0) + "/" + Num(room?.MaxPlayers ?? 0) + " - " + Mode);
        if (GUI.Button(new Rect(822f, 1f, 28f, 29f), "", GameSettings.closeButtonStyle))
        {
            Click();
            rc!.showScoreBoard = false;
        }

        if (!IsFfa)
        {
            // GUI.enabled holds for every control drawn after it, so each team button gets its own
            // check and the options and leave buttons need it switched back on.
            GUI.enabled = CanPick(1);
            if (GUI.Button(new Rect(15f, 50f, 150f, 30f), "<color=" + TeamATag + ">" + GameSettings.teamAName + "</color>")) PickTeam(1);
            GUI.enabled = CanPick(2);
            if (GUI.Button(new Rect(175f, 50f, 150f, 30f), "<color=" + TeamBTag + ">" + GameSettings.teamBName + "</color>")) PickTeam(2);
        }
        else
        {
            // Joining is open only without a team and with no countdown running. A countdown from
            // 6 steps down to 1 and SpawnPlayer then assigns -1, so the exact float comparison
            // holds.
            GUI.enabled = rc!.ourTeam == 0 && rc.currentRespawnTime == -1f;
            if (GUI.Button(new Rect(15f, 50f, 310f, 30f), Text(58))) PickTeam(1);
        }
        GUI.enabled = true;
        if (GUI.Button(new Rect(495f, 50f, 150f, 30f), Text(60))) PressOptions();
        if (GUI.Button(new Rect(655f, 50f, 150f, 30f), Text(61))) PressLeave();

        Headers();

        // The buttons and headers sit at fixed rects the layout knows nothing of; this gap keeps
        // the scroll view from being drawn over them.
        GUILayout.Space(100f);
        scoreBoardScroll = GUILayout.BeginScrollView(scoreBoardScroll, true, true, GUILayout.Height(325f));
        GUILayout.BeginHorizontal();
        // DisplayTeamPlayers appends to Rank, so without this the list would grow with each pass.
        Rank.Clear();
        if (!IsFfa)
        {
            DisplayTeamPlayers(1, 400f);
            DisplayTeamPlayers(2, 400f);
        }
        else
        {
            DisplayTeamPlayers(1, 808f);
        }
        GUILayout.EndHorizontal();
        GUILayout.EndScrollView();
        // Fewest kills first, as the podium reads from the end. With A 3, B 5, C 5 the first place
        // is C, because equal kills keep their order.
        SortRank(Rank);
        GUILayout.Space(15f);
        GUI.color = Color.white;
        GUILayout.Label(RoomController.Plain(rc!.spectatorNames));
    }

    private void Headers()
    {
        var white = Color.white;
        if (!IsFfa)
        {
            // Bomb mode is won by rounds: its score is the rounds won, not the kill totals.
            var (a, b) = Mode == RoomController.ModeNormal ? (rc!.teamANormalScore, rc.teamBNormalScore) : (rc!.teamAScore, rc.teamBScore);
            Shadowed(new Rect(15f, 80f, 300f, 35f), GameSettings.teamAName + Extra(ExtraText.Score) + Num(a), GameSettings.textShadowColor, GameSettings.ReadableName(GameSettings.teamAColor));
            Coloured(new Rect(260f, 80f, 300f, 35f), Extra(ExtraText.Kills), white);
            Coloured(new Rect(335f, 80f, 300f, 35f), Extra(ExtraText.Deaths), white);
            Shadowed(new Rect(420f, 80f, 300f, 35f), GameSettings.teamBName + Extra(ExtraText.Score) + Num(b), GameSettings.textShadowColor, GameSettings.ReadableName(GameSettings.teamBColor));
        }
        else
        {
            Shadowed(new Rect(15f, 80f, 300f, 35f), Text(62) + Num(rc!.currentKillLimit) + Text(63), Color.black, GameSettings.ReadableName(GameSettings.teamAColor));
        }
        // The right-hand pair serves team B's column, or the single wide list in "FFA", which has
        // no left-hand pair.
        Coloured(new Rect(665f, 80f, 300f, 35f), Extra(ExtraText.Kills), white);
        Coloured(new Rect(740f, 80f, 300f, 35f), Extra(ExtraText.Deaths), white);
        GUI.color = white;
    }

    private static void Shadowed(Rect r, string text, Color shadow, Color color)
    {
        // The shadow goes one unit right and down, (15, 80) to (16, 81), and must be drawn first
        // or it would cover the text.
        Coloured(new Rect(r.x + 1f, r.y + 1f, r.width, r.height), text, shadow);
        Coloured(r, text, color);
    }

    private static void Coloured(Rect r, string text, Color color)
    {
        GUI.color = color;
        GUI.Label(r, text);
    }

    /// <summary>The rows of a team column: its players in list order, then this device's bots of the team.</summary>
    public List<Row> TeamRows(int team)
    {
        var rows = new List<Row>();
        var players = team == 1 ? rc!.teamAPlayers : rc!.teamBPlayers;
        foreach (var p in players)
        {
            // A player without an int "PlayerHP" counts as dead, as does the -1 written on a
            // bomb-mode team choice.
            var dead = !RoomController.TryInt(p, "PlayerHP", out var hp) || hp <= 0;
            rows.Add(new Row(RoomController.Plain(p.NickName), RoomController.IntOf(p, "Team"), dead, p.IsLocal,
                RoomController.IntOf(p, "Ping"), RoomController.IntOf(p, "Kills"), RoomController.IntOf(p, "Deaths")));
        }
        // Bots that don't implement IScoreboardBot are skipped. The rest count as local, with a
        // fixed ping of 95, and are dead below 1 health, so 0.5 is dead.
        foreach (var bot in (team == 1 ? rc.teamABots : rc.teamBBots).OfType<IScoreboardBot>())
            rows.Add(new Row(RoomController.Plain(bot.BotName), team, bot.Health < 1, true, 95, bot.KillAll, bot.DieAll));
        return rows;
    }

    private void DisplayTeamPlayers(int team, float fieldWidth)
    {
        GUILayout.BeginVertical(GUILayout.Width(fieldWidth));
        var rows = TeamRows(team);
        // HasBots covers both teams, so a column without rows stays blank when only the other team
        // has bots. The early return must close the vertical group itself.
        if (rows.Count == 0 && !rc!.HasBots)
        {
            GUI.color = new Color(1f, 1f, 1f, 0.5f);
            GUILayout.Box(Text(64), GUILayout.Width(fieldWidth));
            GUILayout.Space(5f);
            GUILayout.Label("...");
            GUI.color = Color.white;
            GUILayout.EndVertical();
            return;
        }
        foreach (var row in rows)
        {
            GUI.color = row.Local ? Color.white : GameSettings.otherPlayerGUIBoxColor;
            GUILayout.BeginVertical("", GUI.skin.box, GUILayout.Width(fieldWidth));
            GUILayout.BeginHorizontal();
            if (row.Dead)
            {
                GUI.color = GameSettings.customRedColor;
                GUILayout.Label("*", GUILayout.Width(12f));
                GUILayout.Space(5f);
            }
            // Goes by the row's own team, not the column; any value but 1, even an unset 0, gets
            // team B's colour.
            GUI.color = row.Team == 1 ? GameSettings.teamAColor : GameSettings.teamBColor;
            GUILayout.Label(row.Name);
            GUILayout.Space(5f);
            GUILayout.EndHorizontal();
            GUI.color = Color.white;
            GUILayout.BeginHorizontal();
            GUILayout.Label(Extra(ExtraText.Ping) + ": " + Num(row.Ping), GUILayout.Width(125f));
            GUILayout.FlexibleSpace();
            GUILayout.Label(Num(row.Kills), GUILayout.Width(75f));
            GUILayout.Label(Num(row.Deaths), GUILayout.Width(75f));
            GUILayout.EndHorizontal();
            GUILayout.EndVertical();
            Rank.Add(RankEntry(row.Name, row.Team, row.Kills));
        }
        GUI.color = Color.white;
        GUILayout.EndVertical();
    }
}

/// <summary>What the scoreboard and podium show of a computer-controlled soldier.</summary>
public interface IScoreboardBot
{
    /// <summary>
    /// The podium searches the scene for an object with the name shown in the row to read
    /// BotModel2; if none matches, the first model is shown.
    /// </summary>
    string BotName { get; }
    float Health { get; }
    int KillAll { get; }
    int DieAll { get; }
    /// <summary>Built from the second model of its team.</summary>
    bool BotModel2 { get; }
}
