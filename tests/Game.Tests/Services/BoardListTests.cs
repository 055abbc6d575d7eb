using Brakmoor.Game.Services;
using Brakmoor.Leaderboard;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

public class BoardListTests : IAsyncLifetime
{
    private readonly BoardRig _rig = new();
    private Transform _rows = null!;

    public async Task InitializeAsync()
    {
        await _rig.InitializeAsync();
        var key = new string('k', 32);
        for (var i = 1; i <= 25; i++)
            Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "insert.php", "P" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "score", 100 - i, key));
        _rig.Run(() =>
        {
            _rows = new SceneObject("Rows").transform;
            var template = SceneObject.CreateTemplate("Row");
            template.AddComponent<ScoreListSee>();
            _rig.Hg.textGenerate = template;
            _rig.Hg.parentTransform = _rows;
        });
    }

    public Task DisposeAsync() => _rig.DisposeAsync();

    private string[] Ranks() => _rig.Run(() => Enumerable.Range(0, _rows.childCount)
        .Select(i => _rows.GetChild(i).gameObject.GetComponent<ScoreListSee>()!.rankText).ToArray());

    private static string[] Expected(int first, int last)
        => Enumerable.Range(first, last - first + 1).Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Concat(Enumerable.Repeat("", 20 - (last - first + 1))).ToArray();

    [Fact]
    public void The_downloaded_list_pages_by_ten_and_always_holds_one_page_of_rows()
    {
        _rig.Run(() => _rig.Hg.Restart());
        _rig.Settle();
        Assert.Equal(Expected(1, 20), Ranks());
        Assert.Equal(25, _rig.Run(() => _rig.Hg.count));

        _rig.Run(() => _rig.Hg.nextPage());
        Assert.Equal(Expected(11, 25), Ranks());
        _rig.Run(() => { _rig.Hg.nextPage(); _rig.Hg.nextPage(); });
        Assert.Equal(Expected(21, 25), Ranks());
        _rig.Run(() => _rig.Hg.firstPage());
        Assert.Equal(Expected(1, 20), Ranks());
        _rig.Run(() => _rig.Hg.lastPage());
        Assert.Equal(Expected(21, 25), Ranks());
    }

    [Fact]
    public void A_restart_while_a_download_is_in_flight_draws_one_page_with_the_true_count()
    {
        _rig.Run(() => { _rig.Hg.Restart(); _rig.Hg.Restart(); });
        _rig.Settle();
        Assert.Equal(Expected(1, 20), Ranks());
        Assert.Equal(25, _rig.Run(() => _rig.Hg.count));
        _rig.Run(() => _rig.Hg.lastPage());
        Assert.Equal(30, _rig.Run(() => _rig.Hg.pageNumber));
    }

    [Fact]
    public void The_page_marker_survives_a_new_lobby_and_the_medals_follow_the_rank()
    {
        _rig.Run(() => _rig.Hg.Restart());
        _rig.Settle();
        _rig.Run(() => _rig.Hg.nextPage());
        _rig.Host.Step();
        var medals = _rig.Run(() => Enumerable.Range(0, 3).Select(i => _rows.GetChild(i).gameObject.GetComponent<ScoreListSee>()!.medal).ToArray());
        Assert.Equal([0, 0, 0], medals);

        // A second board component of the same class shares the marker.
        var other = _rig.Run(() =>
        {
            var b = new SceneObject("Board2").AddComponent<HighScore>();
            b.myUrl = _rig.Hg.myUrl;
            return b;
        });
        Assert.Equal(20, _rig.Run(() => other.pageNumber));
        _rig.Run(() => _rig.Hg.firstPage());
        _rig.Host.Step();
        medals = _rig.Run(() => Enumerable.Range(0, 4).Select(i => _rows.GetChild(i).gameObject.GetComponent<ScoreListSee>()!.medal).ToArray());
        Assert.Equal([1, 2, 3, 0], medals);
        _rig.Settle();
    }
}
