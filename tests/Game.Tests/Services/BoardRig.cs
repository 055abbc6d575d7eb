/*
 * Starts the real leaderboard server over a database in a temporary folder and a headless device
 * with three board components pointed at it, so tests can drive client code and then check the
 * server over HTTP. A test class awaits InitializeAsync first, touches device objects inside Run,
 * and calls Settle to step frames until the requests have ended. GetText and Post then talk to the
 * server directly, past the device. LobbyView takes the place of the lobby screen and turns the
 * calls it gets into strings that tests compare.
 */
using Brakmoor.Platform;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Brakmoor.Game.Services;
using Brakmoor.Leaderboard;

namespace Brakmoor.Game.Tests.Services;

/// <summary>The real leaderboard service on a loopback port, and a headless device whose lobby holds the three boards.</summary>
public sealed class BoardRig : IAsyncLifetime
{
    /// <summary>
    /// The server is given only the SHA-256 hash of this key, while Post sends the plain text as a
    /// bearer token, so both have to come from this one constant.
    /// </summary>
    public const string AdminKey = "admin-key-of-the-game-tests";

    /// <summary>
    /// The random part keeps two rigs on one machine from sharing a database or device data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brakmoor-boards-" + Guid.NewGuid().ToString("N"));
    public LeaderboardHost Service { get; private set; } = null!;
    public HeadlessHost Host { get; } = new();
    public Device Device { get; private set; } = null!;
    public HighScore Hg { get; private set; } = null!;
    public HighScoreDaily Daily { get; private set; } = null!;
    public HighScoreMont Month { get; private set; } = null!;
    public LobbyView View { get; } = new();
    public LeaderboardLobby Lobby { get; private set; } = null!;
    public HttpClient Http { get; } = new();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        // The service has to be up before the device block below, which asks it for the address of
        // each board.
        Service = await LeaderboardServer.StartAsync(new LeaderboardOptions
        {
            DatabasePath = Path.Combine(_folder, "boards.db"),
            LogToConsole = false,
            RateLimitPermits = 0,
            // The rig seeds many names from one key and plays matches in no time.
            Limits = new Brakmoor.Leaderboard.Storage.WriteLimits { MaxNamesPerKey = 100, ClaimsPerAddressPerHour = 100, RisePerMinute = 0 },
            AdminKeySha256 = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(AdminKey))),
        });
        // The data path lies inside the rig's folder, so it goes when DisposeAsync deletes that
        // folder.
        Device = Host.AddDevice(new DeviceOptions { EchoLog = false, DataPath = Path.Combine(_folder, "device") });
        Device.Run(() =>
        {
            var lobby = new SceneObject("MenuAll");
            Hg = lobby.AddComponent<HighScore>();
            Daily = lobby.AddComponent<HighScoreDaily>();
            Month = lobby.AddComponent<HighScoreMont>();
            Hg.myUrl = Service.BoardAddress(BoardKind.AllTime).ToString();
            Daily.myUrl = Service.BoardAddress(BoardKind.Daily).ToString();
            Month.myUrl = Service.BoardAddress(BoardKind.Monthly).ToString();
            Lobby = new LeaderboardLobby(View, Hg, Daily, Month);
        });
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        // The service stops before the folder is deleted, because an open database file can block
        // the deletion. A leftover temporary folder is tolerated and does not fail the test.
        await Service.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Steps the device, with short real-time pauses for the replies, until every request chain has ended.</summary>
    public void Settle(double maxSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        // This frame runs before the count is read: components added since the last step start
        // here, and without it the loop could find no routine running and end too early.
        Host.Step();
        while (Device.RunningRoutineCount > 0)
        {
            Assert.True(clock.Elapsed.TotalSeconds < maxSeconds, "requests still running after " + maxSeconds + " s");
            // Replies arrive in real time over loopback, so stepping without a pause would only
            // burn frames while waiting.
            Thread.Sleep(2);
            Host.Step();
        }
        // One more frame, so objects made by the last replies have started.
        Host.Step();
    }

    public void Run(Action action) => Device.Run(action);

    public T Run<T>(Func<T> f)
    {
        // The value is read as soon as Device.Run returns, so this relies on the action having
        // finished by then.
        var result = default(T)!;
        Device.Run(() => result = f());
        return result;
    }

    /// <summary>
    /// GetStringAsync throws on an error status, so a failed read fails the test instead of looking
    /// like an empty board.
    /// </summary>
    public async Task<string> GetText(BoardKind board, string scriptAndQuery)
        => await Http.GetStringAsync(new Uri(Service.BoardAddress(board), scriptAndQuery));

    /// <summary>A form post as another install or the admin would send it.</summary>
    public async Task<int> Post(BoardKind board, string script, string player, string field, int value, string? playerKey = null, bool admin = false)
    {
        // The status comes back as a number rather than an exception, so tests can assert refusals
        // such as 401 and 403.
        using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(Service.BoardAddress(board), script))
        {
            Content = new FormUrlEncodedContent([new("player", player), new(field, value.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
        };
        // With no key the header is left out altogether, which the server answers differently from
        // a wrong key: LobbyStartTests expects 401 for the first and 403 for the second.
        if (playerKey is not null) req.Headers.Add(LeaderboardBoard.PlayerKeyHeader, playerKey);
        if (admin) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AdminKey);
        using var reply = await Http.SendAsync(req);
        return (int)reply.StatusCode;
    }
}

/// <summary>Records what the leaderboard replies do to the lobby screen.</summary>
public sealed class LobbyView : ILobbyProfileView
{
    public string PlayerName { get; set; } = "";
    public string NameInputText { get; set; } = "";
    public int MissionStage { get; set; }
    /// <summary>
    /// Entries stay in call order, and tests match their exact text, so changing a format below
    /// breaks those assertions.
    /// </summary>
    public List<string> Events { get; } = new();

    public void HideNameResult() => Events.Add("hide-name-result");
    public void ShowNameResult(bool refused) => Events.Add(refused ? "name-refused" : "name-accepted");
    public void NameAccepted(string name) => Events.Add("name:" + name);
    public void ShowBanScreen() => Events.Add("ban-screen");
    public void SetPopup(int which, bool visible) => Events.Add($"popup{which}:{(visible ? "on" : "off")}");
    public void ShowKills(int kills) => Events.Add("kills:" + kills.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void AdvanceMission(int stage)
    {
        // The stage is stored as well as recorded, so later reads see the new value.
        MissionStage = stage;
        Events.Add("mission:" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
