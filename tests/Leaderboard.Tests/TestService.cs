using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Brakmoor.Leaderboard.Tests;

/// <summary>The service in process on a test server (no port), with a temp SQLite file and a fake clock.</summary>
internal sealed class TestService : IAsyncDisposable
{
    public const string AdminKey = "admin-key-used-only-by-these-tests";
    public const string OwnerKey = "owner-key-0123456789abcdef";
    public const string OtherKey = "other-key-0123456789abcdef";

    private readonly WebApplication _app;
    private readonly string _dir;

    private TestService(WebApplication app, string dir, FakeTimeProvider clock, string dbPath)
    {
        _app = app;
        _dir = dir;
        Clock = clock;
        DbPath = dbPath;
        Client = app.GetTestClient();
    }

    public FakeTimeProvider Clock { get; }
    public HttpClient Client { get; }
    public string DbPath { get; }
    public IServiceProvider Services => _app.Services;

    public static async Task<TestService> StartAsync(Action<LeaderboardOptions>? tweak = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brakmoor-lb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "lb.db");
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero));
        var options = new LeaderboardOptions
        {
            DatabasePath = db,
            AdminKeySha256 = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(AdminKey))),
            EnableDelete = true,
            RateLimitPermits = 0,
            TimeProvider = clock,
            LogToConsole = false,
        };
        tweak?.Invoke(options);
        var app = LeaderboardApp.Build(options, configure: b => b.WebHost.UseTestServer());
        await app.StartAsync();
        return new TestService(app, dir, clock, db);
    }

    /// <summary>A query GET as the game sends it: the name percent-encoded.</summary>
    public async Task<(HttpStatusCode Status, string Body)> Get(string board, string script, string? player = null, string? rawQuery = null)
    {
        var q = rawQuery ?? (player is null ? "" : "?player=" + Uri.EscapeDataString(player));
        using var resp = await Client.GetAsync("/" + board + "/" + script + q);
        return (resp.StatusCode, await resp.Content.ReadAsStringAsync());
    }

    public Task<(HttpStatusCode Status, string Body)> Select(string board, string limit = "100") =>
        Get(board, "select.php", rawQuery: "?limit=" + limit);

    /// <summary>A form POST as the game sends it, with the player key or the admin key.</summary>
    public async Task<HttpStatusCode> Post(string board, string script, string player, string field, string value, string? key = null, bool admin = false)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/" + board + "/" + script)
        {
            Content = new FormUrlEncodedContent([new("player", player), new(field, value)]),
        };
        AddCredentials(req, key, admin);
        using var resp = await Client.SendAsync(req);
        Assert.Equal("", await resp.Content.ReadAsStringAsync());
        return resp.StatusCode;
    }

    public Task<HttpStatusCode> Post(string board, string script, string player, string field, int value, string? key = null, bool admin = false) =>
        Post(board, script, player, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture), key, admin);

    public async Task<HttpStatusCode> Delete(string board, string? key = null, bool admin = false)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "/" + board + "/delete.php");
        AddCredentials(req, key, admin);
        using var resp = await Client.SendAsync(req);
        return resp.StatusCode;
    }

    public long CountRows(string table)
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM " + table;
        return (long)cmd.ExecuteScalar()!;
    }

    private static void AddCredentials(HttpRequestMessage req, string? key, bool admin)
    {
        if (key is not null) req.Headers.Add("X-Player-Key", key);
        if (admin) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AdminKey);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
