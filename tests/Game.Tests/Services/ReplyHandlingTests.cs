/*
 * Runs a daily board component on a headless device against a canned HTTP service whose status and
 * body the test sets beforehand. Requests run as routines on the device, so a test starts them and
 * steps the host until none is left. Results are read from the board's fields, the device log, the
 * requests the service saw and a recorder that stands in for the lobby.
 */
using Brakmoor.Game.Services;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

/// <summary>How a board treats each kind of reply, against a service that answers as told.</summary>
public class ReplyHandlingTests : IAsyncLifetime
{
    /// <summary>
    /// Filled in by InitializeAsync, which xUnit awaits before the test body; every test case gets
    /// a new instance and so its own service and board.
    /// </summary>
    private CannedService _svc = null!;
    private readonly HeadlessHost _host = new();
    private Device _device = null!;
    private HighScoreDaily _board = null!;
    private readonly LobbyRecorder _cm = new();

    public async Task InitializeAsync()
    {
        _svc = await CannedService.StartAsync();
        _device = _host.AddDevice(new DeviceOptions { EchoLog = false });
        _device.Run(() =>
        {
            _board = new SceneObject("Boards").AddComponent<HighScoreDaily>();
            _board.myUrl = _svc.BaseUrl;
            _board.cm = _cm;
        });
    }

    public async Task DisposeAsync() => await _svc.DisposeAsync();

    /// <summary>
    /// Starts work on the device and steps the host until its routines have ended. The real network
    /// needs real time, hence the short sleep in each turn; after ten seconds the test fails
    /// instead of hanging.
    /// </summary>
    private void RunAndSettle(Action<HighScoreDaily> start)
    {
        _device.Run(() => start(_board));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Steps at least once, so the frame after the start is run even when the count is already
        // zero.
        do
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "request did not finish");
            Thread.Sleep(2);
            _host.Step();
        } while (_device.RunningRoutineCount > 0);
    }

    /// <summary>
    /// A 200 reply counts as existing when something is left after trimming: a blank line gives
    /// False, "1" gives True. With another status neither the field nor the handler is touched,
    /// whatever the body says.
    /// </summary>
    [Theory]
    [InlineData(200, "", "DailyWho=False DailyWhoo")]
    [InlineData(200, " \r\n", "DailyWho=False DailyWhoo")]
    [InlineData(200, "1", "DailyWho=True DailyWhoo")]
    [InlineData(404, "1", "")]
    [InlineData(500, "", "")]
    public void Existence_replies(int status, string body, string expected)
    {
        (_svc.Status, _svc.Body) = (status, body);
        RunAndSettle(b => b.GetPlayerWhoDaily("Rook"));
        Assert.Equal(expected, string.Join(" ", _cm.Calls));
    }

    /// <summary>
    /// The score field keeps the reply as it came, "12\n", while Ban gets the trimmed "12". An
    /// empty 200 reply still calls the handler; a 404 does not.
    /// </summary>
    [Theory]
    [InlineData(200, "12\n", "12\n", "Ban=12 BanPlayer")]
    [InlineData(404, "12", "", "")]
    [InlineData(200, "", "", "Ban= BanPlayer")]
    public void Single_value_replies(int status, string body, string playerScore, string expected)
    {
        (_svc.Status, _svc.Body) = (status, body);
        // The old value shows that a failed read empties the field and does not leave the last
        // player's number in it.
        RunAndSettle(b => { b.playerScore = "old"; b.GetPlayerBan("Gamer12345"); });
        Assert.Equal(playerScore, _board.playerScore);
        Assert.Equal(expected, string.Join(" ", _cm.Calls));
        // The daily and monthly boards log the ban read; nothing is logged without a reply.
        Assert.Equal(expected.Length > 0, _device.LogContains(body.Trim() + "BanGamer12345"));
    }

    [Theory]
    [InlineData("a&b")]
    [InlineData("a#b")]
    [InlineData("a+b")]
    [InlineData("a=b")]
    [InlineData("a b")]
    [InlineData("é~._-")]
    public void Names_reach_the_service_unchanged_and_only_writes_carry_the_key(string name)
    {
        RunAndSettle(b => { b.GetPlayerScoreHow(name); b.UpScore(name, 5); b.UpdateDeathOn(name, 2); });
        // The three requests may arrive in any order, so they are sorted by path. Ordinal order
        // puts "update.php" before "updateDeath.php" because "." comes before "D". List reads are
        // left out.
        var seen = _svc.Requests.Where(r => r.Path != "/board/select.php").OrderBy(r => r.Path, StringComparer.Ordinal).ToList();
        Assert.Equal(["/board/getplayerscore.php", "/board/update.php", "/board/updateDeath.php"], seen.Select(r => r.Path));
        Assert.Equal(name, seen[0].Player);
        Assert.Null(seen[0].Key);
        Assert.Equal("player=" + name + "&score=5", seen[1].Form);
        Assert.Equal("player=" + name + "&death=2", seen[2].Form);
        Assert.All(seen.Skip(1), r => Assert.True(r.Key is { Length: >= 32 }));
        // Both writes log the same text, so one message would mean that one of them did not
        // succeed.
        Assert.Equal(2, _device.Log.Count(l => l.Message == "Update complete!"));
    }

    [Fact]
    public void A_refused_write_logs_the_error_and_not_success()
    {
        _svc.Status = 403;
        RunAndSettle(b => b.InScore("Rook", 0));
        Assert.True(_device.LogContains("403"));
        Assert.False(_device.LogContains("complete!"));
    }

    /// <summary>Records the fields written and handlers called, in order.</summary>
    private sealed class LobbyRecorder : ILeaderboardLobby
    {
        /// <summary>
        /// Setters and handlers share this one list, which lets a test check that a field is set
        /// before its handler runs.
        /// </summary>
        public List<string> Calls { get; } = new();
        public string playerName => "Rook";
        public bool NameFailed { get; set; }
        public bool DailyWho { get => false; set => Calls.Add("DailyWho=" + value); }
        public bool MonthWho { get => false; set => Calls.Add("MonthWho=" + value); }
        /// <summary>
        /// Plain storage: changes to the popup flags and texts do not appear in Calls.
        /// </summary>
        public bool Popup1 { get; set; }
        public bool Popup2 { get; set; }
        public string ScoreHg { get => ""; set => Calls.Add("ScoreHg=" + value); }
        public string Ban { get => ""; set => Calls.Add("Ban=" + value); }
        public string Popup1how { get; set; } = "";
        public string Popup2How { get; set; } = "";
        public void NameChangeOn() => Calls.Add(nameof(NameChangeOn));
        public void Popup1Who() => Calls.Add(nameof(Popup1Who));
        public void Popup2Who() => Calls.Add(nameof(Popup2Who));
        public void DailyWhoo() => Calls.Add(nameof(DailyWhoo));
        public void MonthWhoo() => Calls.Add(nameof(MonthWhoo));
        public void RealScore() => Calls.Add(nameof(RealScore));
        public void BanPlayer() => Calls.Add(nameof(BanPlayer));
        public void BanPopup1() => Calls.Add(nameof(BanPopup1));
        public void BanPopup2() => Calls.Add(nameof(BanPopup2));
        public void RewardMissionCase2() => Calls.Add(nameof(RewardMissionCase2));
    }
}
