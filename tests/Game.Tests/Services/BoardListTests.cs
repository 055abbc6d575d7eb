/*
 * Checks the leaderboard screen against a real board service filled with 25 players: loading,
 * paging, medals, layout and the message for a failed download. InitializeAsync posts the players
 * and builds the screen on the rig's HighScore component. The tests press the screen's buttons and
 * read the drawn rows back through Row, Ranks and Medals. A download needs _rig.Settle before its
 * rows can be read, while paging redraws the list already held and can be read at once.
 */
using Brakmoor.Game.Services;
using Brakmoor.Leaderboard;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Services;

public class BoardListTests : IAsyncLifetime
{
    private readonly BoardRig _rig = new();
    /// <summary>
    /// The parent of the drawn rows, through which Row, Ranks and Medals read. A test that builds
    /// another screen has to set it again, or it goes on reading the old rows.
    /// </summary>
    private Transform _rows = null!;
    private LeaderboardScreen _screen = null!;

    public async Task InitializeAsync()
    {
        await _rig.InitializeAsync();
        var key = new string('k', 32);
        // P01 gets 99 points and P25 gets 75, so a player's number is also the rank and the
        // expected lists can be written as plain ranges.
        for (var i = 1; i <= 25; i++)
            Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "insert.php", "P" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "score", 100 - i, key));
        _rig.Run(() =>
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            _screen = LeaderboardScreen.Build(canvas.transform, _rig.Hg, "All time", Vector2.zero);
            _rows = _rig.Hg.parentTransform!;
        });
    }

    public Task DisposeAsync() => _rig.DisposeAsync();

    private ScoreListSee Row(int i) => _rows.GetChild(i).gameObject.GetComponent<ScoreListSee>()!;

    private string[] Ranks() => _rig.Run(() => Enumerable.Range(0, _rows.childCount).Select(i => Row(i).Rank!.text).ToArray());

    /// <summary>The medal image of each of the first rows: its sprite's order among the three, or 0 when switched off.</summary>
    private int[] Medals(int rows) => _rig.Run(() => Enumerable.Range(0, rows).Select(i =>
    {
        var see = Row(i);
        if (!see.RankTop!.enabled) return 0;
        // A sprite that is none of the three gives -1, which matches no expected value and so
        // fails the test.
        return see.RankTop.sprite == see.Top1 ? 1 : see.RankTop.sprite == see.Top2 ? 2 : see.RankTop.sprite == see.Top3 ? 3 : -1;
    }).ToArray());

    private void Press(Func<LeaderboardScreen, Button?> button) => _rig.Run(() => button(_screen)!.onClick.Invoke());

    /// <summary>
    /// A page has 20 rows, and those without a player have an empty rank. Expected(11, 25) is
    /// therefore 15 numbers and 5 empty strings. A range of more than 20 makes Repeat throw.
    /// </summary>
    private static string[] Expected(int first, int last)
        => Enumerable.Range(first, last - first + 1).Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Concat(Enumerable.Repeat("", 20 - (last - first + 1))).ToArray();

    /// <summary>
    /// Zed is added while the screen is closed, and his 500 points beat the best of 99. Finding him
    /// in the first row shows that opening the screen fetched a new list instead of showing the old
    /// one.
    /// </summary>
    [Fact]
    public async Task Opening_the_board_loads_its_list_without_a_refresh()
    {
        _rig.Run(() => _screen.gameObject.SetActive(false));
        _rig.Settle();
        var key = new string('k', 32);
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "insert.php", "Zed", "score", 500, key));
        _rig.Run(() => _screen.gameObject.SetActive(true));
        _rig.Settle();
        Assert.Equal(("1", "Zed"), _rig.Run(() => (Row(0).Rank!.text, Row(0).PlayerName!.text)));
    }

    [Fact]
    public void A_board_whose_service_cannot_be_reached_says_so_until_a_refresh_loads_it()
    {
        // A port nobody listens on any more.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. Its number is read while the listener runs,
        // and stopping it leaves an address that refuses connections.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // Kept so that the same board can be pointed back at the working service, where a refresh
        // has to hide the message and bring the rows back.
        var real = _rig.Run(() => _rig.Hg.myUrl);
        bool Shown() => _rig.Run(() => _screen.notLoaded!.gameObject.activeInHierarchy);
        _rig.Settle();
        Assert.False(Shown());

        _rig.Run(() => _rig.Hg.myUrl = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/alltime/");
        Press(s => s.refreshButton);
        _rig.Settle();
        Assert.True(Shown(), "a failed download left the board empty without a word");
        Assert.Equal(0, _rig.Run(() => _rows.childCount));

        _rig.Run(() => _rig.Hg.myUrl = real);
        Press(s => s.refreshButton);
        _rig.Settle();
        Assert.False(Shown());
        Assert.Equal(Expected(1, 20), Ranks());
    }

    /// <summary>
    /// A page step moves the start by 10 while 20 rows are shown, so the pages begin at 1, 11 and
    /// 21 and overlap. A further press on next at the last page changes nothing. On that page the
    /// first row is P21 with 100 - 21 = 79 points.
    /// </summary>
    [Fact]
    public void The_downloaded_list_pages_by_ten_and_always_holds_one_page_of_rows()
    {
        _rig.Run(() => _rig.Hg.Restart());
        _rig.Settle();
        Assert.Equal(Expected(1, 20), Ranks());
        Assert.Equal(25, _rig.Run(() => _rig.Hg.count));

        Press(s => s.nextButton);
        Assert.Equal(Expected(11, 25), Ranks());
        Press(s => s.nextButton);
        Press(s => s.nextButton);
        Assert.Equal(Expected(21, 25), Ranks());
        Press(s => s.prevButton);
        Assert.Equal(Expected(11, 25), Ranks());
        Press(s => s.firstButton);
        Assert.Equal(Expected(1, 20), Ranks());
        Press(s => s.lastButton);
        Assert.Equal(Expected(21, 25), Ranks());
        Assert.Equal(("P21", "79", "79", "0"), _rig.Run(() => (Row(0).PlayerName!.text, Row(0).Kill!.text, Row(0).Kill2!.text, Row(0).Death!.text)));
    }

    /// <summary>
    /// The refresh is pressed before the first download has finished. If both results were added
    /// up, there would be more than 20 rows and a count above 25. The last page's number is worked
    /// out from the count, so 30 confirms it again.
    /// </summary>
    [Fact]
    public void A_restart_while_a_download_is_in_flight_draws_one_page_with_the_true_count()
    {
        _rig.Run(() => _rig.Hg.Restart());
        Press(s => s.refreshButton);
        _rig.Settle();
        Assert.Equal(Expected(1, 20), Ranks());
        Assert.Equal(25, _rig.Run(() => _rig.Hg.count));
        _rig.Run(() => _rig.Hg.lastPage());
        Assert.Equal(30, _rig.Run(() => _rig.Hg.pageNumber));
    }

    [Fact]
    public void On_a_scaled_canvas_the_rows_keep_to_their_board_and_the_medals_cover_no_text()
    {
        // The lobby draws its boards side by side on a canvas at 0.76.
        var screen = _rig.Run(() =>
        {
            var canvas = new SceneObject("Scaled", typeof(RectTransform), typeof(Canvas));
            canvas.GetComponent<Canvas>()!.scaleFactor = 0.76f;
            // The first screen is switched off because the new one is built on the same HighScore
            // component. Build gives that component a new parent for its rows, so _rows is read
            // again afterwards.
            _screen.gameObject.SetActive(false);
            return LeaderboardScreen.Build(canvas.transform, _rig.Hg, "allTime", new Vector2(440f, 10f));
        });
        _rows = _rig.Run(() => _rig.Hg.parentTransform!);
        _rig.Settle();
        Rect Of(SceneObject go)
        {
            // Corner 0 is the lower left and corner 2 the upper right, which is enough for an
            // upright rectangle.
            var c = new Vector3[4];
            go.GetComponent<RectTransform>()!.GetWorldCorners(c);
            return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
        }
        _rig.Run(() =>
        {
            var board = Of(screen.gameObject);
            for (var i = 0; i < 3; i++)
            {
                var see = Row(i);
                var medal = Of(see.RankTop!.gameObject);
                Assert.True(see.RankTop.enabled && board.Contains(medal.min) && board.Contains(medal.max), "medal " + (i + 1) + " lies outside its board");
                foreach (var text in new[] { see.Rank!, see.PlayerName!, see.Kill!, see.Death! })
                    Assert.False(medal.Overlaps(Of(text.gameObject)), "medal " + (i + 1) + " covers " + text.gameObject.name);
                Assert.True(board.Contains(Of(see.Death!.gameObject).max), "row " + (i + 1) + " runs past its board");
            }
        });
    }

    [Fact]
    public void Medals_follow_the_rank_and_the_page_marker_outlives_the_board()
    {
        _rig.Run(() => _rig.Hg.Restart());
        _rig.Settle();
        // The medals are set during a frame, so a step is needed after each new page before they
        // can be read.
        _rig.Host.Step();
        Assert.Equal([1, 2, 3, 0], Medals(4));
        Press(s => s.nextButton);
        _rig.Host.Step();
        Assert.Equal([0, 0, 0], Medals(3));

        // The next lobby's board opens on the page shown last.
        var next = _rig.Run(() =>
        {
            // The old board is destroyed at once, before its successor is created, as in a change
            // of lobby. The next board still opens at rank 11, so the page shown last cannot be
            // kept in the component itself.
            EngineObject.DestroyImmediate(_rig.Hg.gameObject);
            var b = new SceneObject("Lobby2").AddComponent<HighScore>();
            b.myUrl = _rig.Service.BoardAddress(Brakmoor.Leaderboard.BoardKind.AllTime).ToString();
            LeaderboardScreen.Build(new SceneObject("Canvas2", typeof(RectTransform), typeof(Canvas)).transform, b, "All time", Vector2.zero);
            return b;
        });
        _rig.Settle();
        _rows = _rig.Run(() => next.parentTransform!);
        Assert.Equal(Expected(11, 25), Ranks());
    }
}
