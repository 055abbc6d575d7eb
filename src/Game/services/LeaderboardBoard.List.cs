using System.Collections;

namespace Brakmoor.Game.Services;

public abstract partial class LeaderboardBoard
{
    public string allScores => State.allScores;
    public int pageNumber => State.pager.pageNumber;
    public int count => State.pager.count;
    public IReadOnlyList<PlayerScoreDto> myList => State.myList;

    public override void Start() => StartCoroutine(GetRequest());

    /// <summary>Clears the rows and downloads the list again; the page marker stays.</summary>
    public void Restart()
    {
        detroyScoreObjects();
        State.allScores = "";
        StartCoroutine(GetRequest());
    }

    /// <summary>The list download. Only the newest download in flight is drawn, so two never add up.</summary>
    public IEnumerator GetRequest()
    {
        var state = State;
        var download = ++state.downloads;
        using var req = WebRequest.Get(ListUrl());
        yield return req.Send();
        if (download != state.downloads) yield break;
        state.notLoaded = !req.isSuccess;
        if (!req.isSuccess)
        {
            // An error reply is not a list: keep what is shown.
            Debug.Log("No received data");
            yield break;
        }
        state.allScores = req.text;
        Debug.Log(state.allScores);
        state.myList = ScoreListParser.Parse(state.allScores);
        state.pager.SetCount(state.myList.Count);
        if (state.allScores.Length == 0)
        {
            Debug.Log("No received data");
            yield break;
        }
        showScore(state.myList);
    }

    /// <summary>Draws the 20 rows of the current page under <see cref="parentTransform"/>.</summary>
    public void showScore(IReadOnlyList<PlayerScoreDto> list)
    {
        if (textGenerate is null) return;
        foreach (var slot in State.pager.Page(list))
        {
            var row = Instantiate(textGenerate);
            // The template is made in code, outside any canvas: kept at its world size under a scaled canvas (the
            // lobby's boards are drawn at 0.76) the row came out larger and beside its place, its medal over the
            // next board's scores. It takes the list's own scale instead.
            row.transform.SetParent(parentTransform, false);
            rowObj = row;
            var see = row.GetComponent<ScoreListSee>();
            if (slot is not (int rank, PlayerScoreDto record))
            {
                see?.Show("", "", "", "");
                continue;
            }
            var name = record.PlayerName.Trim();
            see?.Show(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), name,
                record.score.ToString(System.Globalization.CultureInfo.InvariantCulture),
                record.Death.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (cm is not null && string.Equals(name, cm.playerName, StringComparison.Ordinal)) cm.RewardMissionCase2();
        }
    }

    /// <summary>Removes every row at once, last first, so the container never holds two pages.</summary>
    public void detroyScoreObjects()
    {
        if (parentTransform is null) return;
        for (var i = parentTransform.childCount - 1; i >= 0; i--) DestroyImmediate(parentTransform.GetChild(i).gameObject);
    }

    public void nextPage() => Move(State.pager.Next());
    public void prevPage() => Move(State.pager.Prev());
    public void firstPage() => Move(State.pager.First());
    public void lastPage() => Move(State.pager.Last());

    private void Move(bool moved)
    {
        if (!moved) return;
        detroyScoreObjects();
        showScore(State.myList);
    }
}
