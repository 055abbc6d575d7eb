/*
 * Checks what LeaderboardLobby does when a lobby starts: it uploads the stored counters, reads the
 * ban and the popup switches, and reports to the view. Each test sets the player name, and where
 * needed the counters or server rows, before calling StartAll on the device, then settles and
 * compares server text, stored preferences and recorded view events. The last test repeats the
 * start with nothing listening, to show that a failed request is not taken for an answer.
 */
using Brakmoor.Platform;
using Brakmoor.Game.Services;
using Brakmoor.Leaderboard;

namespace Brakmoor.Game.Tests.Services;

public class LobbyStartTests : IAsyncLifetime
{
    private readonly BoardRig _rig = new();

    public Task InitializeAsync() => _rig.InitializeAsync();
    public Task DisposeAsync() => _rig.DisposeAsync();

    /// <summary>
    /// The counters go into PlayerPrefs, where the lobby start picks them up, so this has to run
    /// before StartAll. The arguments are pairs of kills and deaths for all time, the day and the
    /// month.
    /// </summary>
    private void StoreCounters(int kills, int deaths, int daily, int dailyDeaths, int month, int monthDeaths) => _rig.Run(() =>
    {
        PlayerPrefs.SetInt(LeaderboardLobby.KillSayScoreKey, kills);
        PlayerPrefs.SetInt(LeaderboardLobby.DeathSayScoreKey, deaths);
        PlayerPrefs.SetInt(LeaderboardLobby.KillSayScoreDailyKey, daily);
        PlayerPrefs.SetInt(LeaderboardLobby.DeathSayScoreDailyKey, dailyDeaths);
        PlayerPrefs.SetInt(LeaderboardLobby.KillSayScoreMonthKey, month);
        PlayerPrefs.SetInt(LeaderboardLobby.DeathSayScoreMonthKey, monthDeaths);
    });

    [Fact]
    public async Task A_lobby_start_uploads_the_counters_and_the_boards_then_list_the_player()
    {
        _rig.View.PlayerName = "Rook";
        StoreCounters(kills: 7, deaths: 3, daily: 4, dailyDeaths: 2, month: 6, monthDeaths: 5);

        _rig.Run(() => _rig.Lobby.StartAll());
        _rig.Settle();

        // All-time: the stored counts go up. Daily and monthly had no row: a new period, counted from 0.
        Assert.Equal("Rook,7,3,0;", await _rig.GetText(BoardKind.AllTime, "select.php?limit=10"));
        Assert.Equal("Rook,0,0,0;", await _rig.GetText(BoardKind.Daily, "select.php?limit=10"));
        Assert.Equal("Rook,0,0,0;", await _rig.GetText(BoardKind.Monthly, "select.php?limit=10"));
        // The device's own counters must drop to 0 along with the new rows; otherwise the next
        // start would upload the 4 kills of the old day into the new one.
        Assert.Equal(0, _rig.Run(() => PlayerPrefs.GetInt(LeaderboardLobby.KillSayScoreDailyKey)));
        Assert.Equal(0, _rig.Run(() => PlayerPrefs.GetInt(LeaderboardLobby.DeathSayScoreMonthKey)));
        Assert.Contains("kills:7", _rig.View.Events);

        // A match later: the next start finds the period rows and uploads into them.
        StoreCounters(kills: 9, deaths: 4, daily: 2, dailyDeaths: 1, month: 2, monthDeaths: 1);
        _rig.Run(() => _rig.Lobby.StartAll());
        _rig.Settle();
        // The second upload replaces the row's counts instead of adding to them: 7 kills followed
        // by 9 give 9, not 16.
        Assert.Equal("Rook,9,4,0;", await _rig.GetText(BoardKind.AllTime, "select.php?limit=10"));
        Assert.Equal("Rook,2,1,0;", await _rig.GetText(BoardKind.Daily, "select.php?limit=10"));

        // The clients' own list downloads show the row, and the own row counts for the mission.
        _rig.View.MissionStage = 3;
        _rig.Run(() =>
        {
            var canvas = new SceneObject("Canvas", typeof(Brakmoor.Platform.UI.RectTransform), typeof(Brakmoor.Platform.UI.Canvas));
            var x = 0f;
            foreach (var board in new LeaderboardBoard[] { _rig.Hg, _rig.Daily, _rig.Month })
            {
                // Each screen is built before its board restarts, so the downloaded list has rows
                // to fill, and x moves on by one width to set the screens side by side.
                LeaderboardScreen.Build(canvas.transform, board, board.GetType().Name, new Vector2(x, 0));
                x += LeaderboardScreen.Size.x;
                board.Restart();
            }
        });
        _rig.Settle();
        // Assert.Single returns the one element, so each line checks both that the list holds one
        // row and what is in it.
        Assert.Equal(new PlayerScoreDto("Rook", 9, 4, 0), Assert.Single(_rig.Run(() => _rig.Hg.myList)));
        Assert.Equal(new PlayerScoreDto("Rook", 2, 1, 0), Assert.Single(_rig.Run(() => _rig.Daily.myList)));
        Assert.Equal(new PlayerScoreDto("Rook", 2, 1, 0), Assert.Single(_rig.Run(() => _rig.Month.myList)));
        // A filled board has 20 row objects even with one player listed, so childCount does not
        // tell how many players there are.
        Assert.All(new LeaderboardBoard[] { _rig.Hg, _rig.Daily, _rig.Month }, b => Assert.Equal(20, b.parentTransform!.childCount));
        // All three boards list Rook, yet the stage moves just once, from 3 to 4.
        Assert.Equal(["mission:4"], _rig.View.Events.Where(e => e.StartsWith("mission", StringComparison.Ordinal)));
        var first = _rig.Hg.parentTransform!.GetChild(0).gameObject.GetComponent<ScoreListSee>()!;
        Assert.Equal(("1", "Rook", "9", "4"), (first.Rank!.text, first.PlayerName!.text, first.Kill!.text, first.Death!.text));
        Assert.True(first.RankTop!.enabled && first.RankTop.sprite == first.Top1);
    }

    [Fact]
    public async Task Writes_carry_the_install_key_so_another_install_cannot_take_the_name()
    {
        _rig.View.PlayerName = "Rook";
        StoreCounters(kills: 5, deaths: 1, daily: 0, dailyDeaths: 0, month: 0, monthDeaths: 0);
        // This start creates Rook's row under the device's own key; the two posts below then try
        // to change it.
        _rig.Run(() => _rig.Lobby.StartAll());
        _rig.Settle();

        var stranger = new string('s', 32);
        // A different key gives 403 and a missing one 401. The score read afterwards is still 5,
        // not 40, so neither post got through.
        Assert.Equal(403, await _rig.Post(BoardKind.AllTime, "update.php", "Rook", "score", 40, stranger));
        Assert.Equal(401, await _rig.Post(BoardKind.AllTime, "update.php", "Rook", "score", 40));
        Assert.Equal("5", await _rig.GetText(BoardKind.AllTime, "getplayerscore.php?player=Rook"));
    }

    [Theory]
    [InlineData(1, "ban-screen")]
    [InlineData(0, null)]
    public async Task A_ban_is_read_at_the_lobby_start(int ban, string? expected)
    {
        _rig.View.PlayerName = "Rook";
        // The ban value is posted for 0 as well, so Lobby.Ban should read "0" there rather than
        // stay empty as it does when no reply comes.
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "updateBan.php", "Rook", "ban", ban, admin: true));

        _rig.Run(() => _rig.Lobby.StartAll());
        _rig.Settle();

        Assert.Equal(ban.ToString(System.Globalization.CultureInfo.InvariantCulture), _rig.Lobby.Ban);
        // The count must be exact: one ban screen for a banned name, none otherwise.
        Assert.Equal(expected is null ? 0 : 1, _rig.View.Events.Count(e => e == "ban-screen"));
    }

    /// <summary>
    /// Each case turns one popup on and the other off, so mixing up the two switches would fail
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "popup1:on", "popup2:off")]
    [InlineData(0, 1, "popup1:off", "popup2:on")]
    public async Task The_switch_rows_show_and_hide_the_popups(int one, int two, string first, string second)
    {
        _rig.View.PlayerName = "Rook";
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "updateBan.php", "Popup1", "ban", one, admin: true));
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "updateBan.php", "Popup2", "ban", two, admin: true));

        _rig.Run(() => _rig.Lobby.StartAll());
        _rig.Settle();

        Assert.Contains(first, _rig.View.Events);
        Assert.Contains(second, _rig.View.Events);
        // The switch rows always exist, so no client tries to create them.
        Assert.True(_rig.Lobby.Popup1 && _rig.Lobby.Popup2);
    }

    [Fact]
    public void Without_the_service_nothing_is_handed_over_and_no_counter_is_zeroed()
    {
        // Binding to port 0 yields a free port, and stopping the listener leaves an address where
        // connections are refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var closed = "http://127.0.0.1:" + ((System.Net.IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";
        listener.Stop();
        _rig.View.PlayerName = "Rook";
        StoreCounters(kills: 7, deaths: 3, daily: 4, dailyDeaths: 2, month: 6, monthDeaths: 5);
        _rig.Run(() =>
        {
            // The addresses change in the same Run as StartAll, so no request of this start goes
            // to the real service.
            foreach (var board in new LeaderboardBoard[] { _rig.Hg, _rig.Daily, _rig.Month }) board.myUrl = closed;
            _rig.Lobby.StartAll();
        });
        _rig.Settle();

        // An answered start reports at least the kills, as "kills:7" in the first test, so an
        // empty list shows that no failed reply reached the view.
        Assert.Empty(_rig.View.Events);
        Assert.Equal(("", ""), (_rig.Lobby.ScoreHg, _rig.Lobby.Ban));
        Assert.Equal("", _rig.Hg.playerScore);
        // A failed lookup must not pass for "no row yet". That case opens a new period and zeroes
        // the counter, which would lose the player's 4 daily kills.
        Assert.Equal(4, _rig.Run(() => PlayerPrefs.GetInt(LeaderboardLobby.KillSayScoreDailyKey)));
        // The one upload of the start (the all-time deaths) logs its failure, and no success line appears.
        Assert.Single(_rig.Device.Log, l => l.Message.Contains("refused", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(_rig.Device.Log, l => l.Message.Contains("complete!", StringComparison.Ordinal));
        // One such line is expected for each of the three boards.
        Assert.Equal(3, _rig.Device.Log.Count(l => l.Message == "No received data"));
        Assert.Empty(_rig.Run(() => _rig.Hg.myList));
    }
}
