using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Services;

/// <summary>One drawn row of a board list. The medal is chosen once, when the row starts.</summary>
public sealed class ScoreListSee : Behaviour
{
    public Sprite? Top1, Top2, Top3;
    public Text? Rank, PlayerName, Kill, Kill2, Death;
    public Image? RankTop;

    /// <summary>Fills the row; an empty row gets empty texts.</summary>
    public void Show(string rank, string name, string kills, string deaths)
    {
        if (Rank) Rank!.text = rank;
        if (PlayerName) PlayerName!.text = name;
        if (Kill) Kill!.text = kills;
        if (Kill2) Kill2!.text = kills;
        if (Death) Death!.text = deaths;
    }

    public override void Start()
    {
        if (!RankTop) return;
        var medal = ScorePager.Medal(Rank ? Rank!.text : "") switch
        {
            1 => Top1,
            2 => Top2,
            3 => Top3,
            _ => null,
        };
        RankTop!.sprite = medal;
        RankTop.enabled = medal is not null;
    }
}
