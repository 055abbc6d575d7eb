using Brakmoor.Platform.UI;
using System.Globalization;

namespace Brakmoor.Game;

/// <summary>The round-end podium panel: twelve models (three places × four soldier looks), names, kills and a clock.</summary>
public sealed class ScoreBoardFinish : Behaviour
{
    public SceneObject? Counter1, Counter2, Counter3;
    public SceneObject? CounterSas1, CounterSas2, CounterSas3;
    public SceneObject? Teror1, Teror2, Teror3;
    public SceneObject? TerorArtic1, TerorArtic2, TerorArtic3;
    public Text? First, Two, Three;
    public Text? Kill1, Kill2, Kill3;
    public Text? Time;

    public IEnumerable<SceneObject?> Models =>
        [Counter1, Counter2, Counter3, CounterSas1, CounterSas2, CounterSas3, Teror1, Teror2, Teror3, TerorArtic1, TerorArtic2, TerorArtic3];
}

// The podium: the round's three best, shown when a round result arrives.
public sealed partial class Scoreboard
{
    /// <summary>The podium panel template; built in code when the scene gives none.</summary>
    public SceneObject? ScoreScreen;
    /// <summary>Ranking entries "name;team-kills".</summary>
    public List<string> Rank = new();
    public ScoreBoardFinish? sbf;
    public SceneObject? rowObj;
    public bool timeReScore;
    public float timer = 5.5f;
    /// <summary>Round-end podiums shown in this scene.</summary>
    public int podiumsShown;

    public const string CanvasName = "CanvasAna";

    private void CreatePodium()
    {
        if (rowObj) return;
        rowObj = ScoreScreen ? EngineObject.Instantiate(ScoreScreen!) : PodiumPanel.Build();
        rowObj.SetActive(false);
        sbf = rowObj.GetComponent<ScoreBoardFinish>();
    }

    public static string RankEntry(string name, int team, int kills)
        => name + ";" + team.ToString(CultureInfo.InvariantCulture) + "-" + kills.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads an entry back: the name before the last ";", the team up to the last "-", the kills after it.</summary>
    public static (string Name, int Team, int Kills) ParseRank(string entry)
    {
        var semi = entry.LastIndexOf(';');
        var dash = entry.LastIndexOf('-');
        if (semi < 0 || dash < semi) return (entry, 0, 0);
        int.TryParse(entry.AsSpan(semi + 1, dash - semi - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var team);
        int.TryParse(entry.AsSpan(dash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kills);
        return (entry[..semi], team, kills);
    }

    /// <summary>By kills, fewest first; equal kills keep their order.</summary>
    public static void SortRank(List<string> rank)
    {
        var sorted = rank.OrderBy(e => ParseRank(e).Kills).ToList();
        rank.Clear();
        rank.AddRange(sorted);
    }

    /// <summary>Rebuilds the ranking of both teams (or of the one "FFA" list) with this device's bots.</summary>
    public void DisplayScoreBoard()
    {
        Rank.Clear();
        if (rc is null || !rc) return;
        foreach (var row in TeamRows(1)) Rank.Add(RankEntry(row.Name, row.Team, row.Kills));
        if (!IsFfa)
            foreach (var row in TeamRows(2)) Rank.Add(RankEntry(row.Name, row.Team, row.Kills));
        SortRank(Rank);
    }

    /// <summary>Fills and shows the podium with the round's three best; the display canvas goes away meanwhile.</summary>
    public void ScoreBoardFinishOn()
    {
        podiumsShown++;
        CreatePodium();
        DisplayScoreBoard();
        if (sbf is { } f)
        {
            foreach (var m in f.Models) m?.SetActive(false);
            Place(f, 1, f.First, f.Kill1, f.Counter1, f.CounterSas1, f.Teror1, f.TerorArtic1);
            Place(f, 2, f.Two, f.Kill2, f.Counter2, f.CounterSas2, f.Teror2, f.TerorArtic2);
            Place(f, 3, f.Three, f.Kill3, f.Counter3, f.CounterSas3, f.Teror3, f.TerorArtic3);
            if (Rank.Count > 0) Debug.Log("Round best: " + ParseRank(Rank[^1]).Name);
        }
        SetDisplayCanvas(false);
        timeReScore = true;
        rowObj?.SetActive(true);
    }

    private void Place(ScoreBoardFinish f, int place, Text? name, Text? kills, SceneObject? a, SceneObject? a2, SceneObject? b, SceneObject? b2)
    {
        var i = Rank.Count - place;
        if (i < 0)
        {
            // The panel is kept from round to round: a fuller earlier podium's count would stay under nobody.
            if (name) name!.text = "";
            if (kills) kills!.text = "";
            return;
        }
        var (who, team, k) = ParseRank(Rank[i]);
        if (name) name!.text = who;
        if (kills) kills!.text = k.ToString(CultureInfo.InvariantCulture);
        var second = IsSecondModelBot(who);
        if (team == 1) (second ? a2 : a)?.SetActive(true);
        else if (team == 2) (second ? b2 : b)?.SetActive(true);
    }

    private static bool IsSecondModelBot(string name)
        => SceneObject.Find(name) is { } go && go.GetComponent<IScoreboardBot>() is { BotModel2: true };

    /// <summary>The podium panel is on screen.</summary>
    public bool PodiumShown => rowObj && rowObj!.activeSelf;

    /// <summary>Hides the podium (a spawn of the local player, or the next round).</summary>
    public void HidePodium()
    {
        if (rowObj) rowObj!.SetActive(false);
    }

    /// <summary>The display canvas comes back and the podium goes.</summary>
    public void CanvaOn()
    {
        SetDisplayCanvas(true);
        HidePodium();
    }

    private static void SetDisplayCanvas(bool on)
    {
        var canvas = SceneObject.Find(CanvasName)?.GetComponent<Canvas>();
        if (canvas) canvas!.enabled = on;
    }

    private void PodiumClock()
    {
        if (!timeReScore) return;
        timer -= Time.deltaTime;
        var text = sbf ? sbf!.Time : null;
        // The podium's clock counts whole seconds.
        if (text) text!.text = ((int)timer).ToString(CultureInfo.InvariantCulture);
        if (timer > 0f) return;
        if (text) text!.text = "0";
        timer = 5f;
        timeReScore = false;
    }
}
