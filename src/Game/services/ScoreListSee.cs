namespace Brakmoor.Game.Services;

/// <summary>One drawn row of a board list. The medal is chosen once, when the row starts.</summary>
public sealed class ScoreListSee : Behaviour
{
    public string rankText = "", nameText = "", killText = "", kill2Text = "", deathText = "";
    /// <summary>1 to 3 for the medal shown, 0 with the medal image off.</summary>
    public int medal;

    public void Show(string rank, string name, string kills, string deaths)
    {
        rankText = rank;
        nameText = name;
        killText = kills;
        kill2Text = kills;
        deathText = deaths;
    }

    public override void Start() => medal = ScorePager.Medal(rankText);
}
