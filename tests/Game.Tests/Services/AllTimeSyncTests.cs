/*
 * Checks which kill and death counts the lobby uploads to the leaderboard and which it keeps in
 * PlayerPrefs. InitializeAsync starts a canned service, points an all-time and a daily board at it
 * and builds the LeaderboardLobby under test. Each test then sets stored counters and the board's
 * reply by hand, calls one sync method and waits in Settle until its requests are done. The
 * uploads are read from the service's request queue, the other effects from PlayerPrefs and the
 * events of the view.
 */
using Brakmoor.Game.Services;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

/// <summary>The all-time sync and the period syncs, with the board's replies given and the uploads recorded.</summary>
public class AllTimeSyncTests : IAsyncLifetime
{
    private CannedService _svc = null!;
    private readonly HeadlessHost _host = new();
    private Device _device = null!;
    private LeaderboardLobby _lobby = null!;
    private readonly LobbyView _view = new() { PlayerName = "Rook" };

    public async Task InitializeAsync()
    {
        _svc = await CannedService.StartAsync();
        _device = _host.AddDevice(new DeviceOptions { EchoLog = false });
        _device.Run(() =>
        {
            var go = new SceneObject("Boards");
            var hg = go.AddComponent<HighScore>();
            var daily = go.AddComponent<HighScoreDaily>();
            hg.myUrl = _svc.BaseUrl;
            // The daily board gets the same service under another path, so a recorded request
            // shows which board it was meant for.
            daily.myUrl = _svc.BaseUrl.Replace("/board/", "/daily/", StringComparison.Ordinal);
            _lobby = new LeaderboardLobby(_view, hg, daily, null);
        });
        // Building the boards may send requests of its own. They are finished and thrown away
        // here, so each test sees only the uploads it caused.
        Settle();
        while (_svc.Requests.TryDequeue(out _)) { }
    }

    public async Task DisposeAsync() => await _svc.DisposeAsync();

    /// <summary>
    /// Steps at least once, so that a routine just started gets to run, and goes on until none is
    /// left. The short sleep gives the real HTTP service time to answer; after 10 seconds of real
    /// time the test fails instead of hanging.
    /// </summary>
    private void Settle()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "request did not finish");
            Thread.Sleep(2);
            _host.Step();
        } while (_device.RunningRoutineCount > 0);
    }

    /// <summary>
    /// Gives the last part of each path with its form, sorted because the order of arrival does not
    /// matter here. No uploads give an empty string.
    /// </summary>
    private string Uploads() => string.Join(" ", _svc.Requests.Select(r => r.Path.Split('/')[^1] + ":" + r.Form).Order(StringComparer.Ordinal));

    /// <summary>
    /// The columns are the stored count, the board's reply, the mission stage, then the expected
    /// upload, stored count and events. The larger of 120 and 130 wins on either side. A reply of
    /// 50000 uploads 0 but leaves the stored 130 alone. At stage 2 a reply of 105 moves the mission
    /// to 3 and 104 does not. An empty reply does nothing, and with no stored count a row is
    /// inserted with 0.
    /// </summary>
    [Theory]
    [InlineData(120, "130", 0, "update.php:player=Rook&score=130", 130, "kills:130")]
    [InlineData(130, "120", 0, "update.php:player=Rook&score=130", 130, "kills:130")]
    [InlineData(130, "50000", 0, "update.php:player=Rook&score=0", 130, "kills:130")]
    [InlineData(120, "105", 2, "update.php:player=Rook&score=120", 120, "mission:3 kills:120")]
    [InlineData(120, "104", 2, "update.php:player=Rook&score=120", 120, "kills:120")]
    [InlineData(120, "", 2, "", 120, "")]
    [InlineData(null, "7", 2, "insert.php:player=Rook&score=0", 0, "kills:0")]
    public void The_larger_count_wins(int? stored, string board, int stage, string upload, int storedAfter, string events)
    {
        _view.MissionStage = stage;
        _device.Run(() =>
        {
            if (stored is { } s) PlayerPrefs.SetInt(LeaderboardLobby.KillSayScoreKey, s);
            _lobby.ScoreHg = board;
            _lobby.RealScore();
        });
        Settle();
        Assert.Equal(upload, Uploads());
        Assert.Equal(storedAfter, _device.Run(() => PlayerPrefs.GetInt(LeaderboardLobby.KillSayScoreKey)));
        Assert.Equal(events, string.Join(" ", _view.Events));
    }

    /// <summary>
    /// DailyWho says whether the player already has a row for the day. If so, the stored 4 kills
    /// and 2 deaths are sent as they are; if not, a row with 0 is inserted and both counters start
    /// again at 0.
    /// </summary>
    [Theory]
    [InlineData(true, "update.php:player=Rook&score=4 updateDeath.php:player=Rook&death=2", 4)]
    [InlineData(false, "insert.php:player=Rook&score=0 updateDeath.php:player=Rook&death=0", 0)]
    public void A_day_with_a_row_gets_the_counters_and_a_new_day_starts_from_zero(bool rowExists, string uploads, int killsAfter)
    {
        _device.Run(() =>
        {
            PlayerPrefs.SetInt(LeaderboardLobby.KillSayScoreDailyKey, 4);
            PlayerPrefs.SetInt(LeaderboardLobby.DeathSayScoreDailyKey, 2);
            _lobby.DailyWho = rowExists;
            _lobby.DailyWhoo();
        });
        Settle();
        Assert.Equal(uploads, Uploads());
        Assert.All(_svc.Requests, r => Assert.StartsWith("/daily/", r.Path, StringComparison.Ordinal));
        Assert.Equal(killsAfter, _device.Run(() => PlayerPrefs.GetInt(LeaderboardLobby.KillSayScoreDailyKey)));
        Assert.Equal(killsAfter, _lobby.KillDaiyl);
    }
}
