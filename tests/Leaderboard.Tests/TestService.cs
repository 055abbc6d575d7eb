/*
 * Starts the real application for a test, with its own temp directory, a clock the test moves by
 * hand and a client already pointed at it. StartAsync sets the options, lets the test change them,
 * builds and starts the app, and only then creates the client. Requests go through Client, or
 * through Send when a test needs a particular sender address. Post, Select and the other helpers
 * build the game's requests on top of these, while Scalar goes around the service to the SQLite
 * file. Disposing the instance stops the app and removes what StartAsync created.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Brakmoor.Leaderboard.Tests;

/// <summary>
/// Decides how requests reach the app, and so also how Send gives them a sender address.
/// </summary>
public enum HostKind
{
    /// <summary>The test server: no socket, the sender's address set per request.</summary>
    InProcess,
    /// <summary>Kestrel on 127.0.0.1, a free port.</summary>
    Kestrel,
}

/// <summary>The service with a temp SQLite file (or a PostgreSQL schema of its own) and a fake clock.</summary>
internal sealed class TestService : IAsyncDisposable
{
    /// <summary>
    /// Sent as a bearer token; the service is configured only with its SHA-256 in hex. The two
    /// player keys below travel in the X-Player-Key header instead.
    /// </summary>
    public const string AdminKey = "admin-key-used-only-by-these-tests";
    public const string OwnerKey = "owner-key-0123456789abcdef";
    public const string OtherKey = "other-key-0123456789abcdef";

    private readonly WebApplication _app;
    private readonly string _dir;
    /// <summary>
    /// Set only when StartAsync created the schema itself. A schema behind a connection string
    /// passed in belongs to the caller and isn't disposed here.
    /// </summary>
    private readonly Postgres.Schema? _ownSchema;

    private TestService(WebApplication app, string dir, FakeTimeProvider clock, string dbPath, HttpClient client, Postgres.Schema? ownSchema)
    {
        _app = app;
        _dir = dir;
        Clock = clock;
        DbPath = dbPath;
        Client = client;
        _ownSchema = ownSchema;
    }

    /// <summary>
    /// Also the service's time source. It stands still until a test advances it, and may be shared
    /// with another instance.
    /// </summary>
    public FakeTimeProvider Clock { get; }
    public HttpClient Client { get; }
    public string DbPath { get; }
    public IServiceProvider Services => _app.Services;

    public static async Task<TestService> StartAsync(Action<LeaderboardOptions>? tweak = null, HostKind host = HostKind.InProcess,
        StoreKind store = StoreKind.Sqlite, string? postgres = null, FakeTimeProvider? clock = null, Action<WebApplicationBuilder>? configure = null)
    {
        // The random name keeps tests that run in parallel out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "brakmoor-lb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "lb.db");
        clock ??= new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero));
        var options = new LeaderboardOptions
        {
            DatabasePath = db,
            AdminKeySha256 = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(AdminKey))),
            EnableDelete = true,
            RateLimitPermits = 0,
            TimeProvider = clock,
            LogToConsole = false,
            // Tests of other rules write values back to back on a clock that stands still.
            Limits = new Storage.WriteLimits { RisePerMinute = 0 },
        };
        Postgres.Schema? ownSchema = null;
        // A caller that passes a connection string joins an existing schema, which is how two
        // services come to share one database.
        if (store == StoreKind.Postgres && postgres is null)
        {
            ownSchema = await Postgres.NewSchemaAsync();
            postgres = ownSchema.ConnectionString;
        }
        options.PostgresConnectionString = postgres;
        // Runs after the defaults and the connection string are in place, so a test can override
        // any of them.
        tweak?.Invoke(options);
        // Port 0 lets the system pick a free port. Addresses set by tweak, such as an https one,
        // are kept.
        if (host == HostKind.Kestrel) options.Urls ??= "http://127.0.0.1:0";
        var app = LeaderboardApp.Build(options, configure: b =>
        {
            if (host == HostKind.InProcess) b.WebHost.UseTestServer();
            configure?.Invoke(b);
        });
        await app.StartAsync();
        // The port is known only once Kestrel has bound it, so the client has to be created after
        // StartAsync.
        var client = host == HostKind.InProcess ? app.GetTestClient() : new HttpClient(KestrelHandler()) { BaseAddress = new Uri(BoundAddress(app)) };
        return new TestService(app, dir, clock, db, client, ownSchema);
    }

    /// <summary>The first address Kestrel bound, e.g. http://127.0.0.1:41234.</summary>
    public static string BoundAddress(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>Accepts the tests' own self-signed certificate.</summary>
    public static SocketsHttpHandler KestrelHandler() => new()
    {
        SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => cert is not null && cert.Subject == "CN=" + TlsTests.CertificateName },
    };

    public WebApplication App => _app;

    /// <summary>In process only: sends a request as if from <paramref name="remote"/>.</summary>
    public async Task<HttpResponseMessage> SendFrom(string remote, HttpRequestMessage request)
    {
        var server = _app.GetTestServer();
        var ctx = await server.SendAsync(c =>
        {
            c.Connection.RemoteIpAddress = IPAddress.Parse(remote);
            c.Request.Method = request.Method.Method;
            // The test server takes path and query apart: "/alltime/select.php?limit=7" gives the
            // path "/alltime/select.php" and the query "?limit=7". Without a "?" the query is
            // empty.
            c.Request.Path = request.RequestUri!.OriginalString.Split('?')[0];
            c.Request.QueryString = new QueryString(request.RequestUri.OriginalString.Contains('?') ? "?" + request.RequestUri.OriginalString.Split('?', 2)[1] : "");
            foreach (var h in request.Headers) c.Request.Headers[h.Key] = h.Value.ToArray();
            if (request.Content is { } content)
            {
                // HttpContent keeps its own headers, apart from the request's. Without its
                // Content-Type the service couldn't read the body as a form.
                foreach (var h in content.Headers) c.Request.Headers[h.Key] = h.Value.ToArray();
                // The callback that fills the context is synchronous, so the body is read by
                // blocking; it is already in memory.
                c.Request.Body = new MemoryStream(content.ReadAsByteArrayAsync().GetAwaiter().GetResult());
            }
        });
        var resp = new HttpResponseMessage((HttpStatusCode)ctx.Response.StatusCode) { Content = new StreamContent(ctx.Response.Body) };
        // TryAddWithoutValidation returns false for content headers such as Content-Type, so those
        // are not on the copied response.
        foreach (var h in ctx.Response.Headers) resp.Headers.TryAddWithoutValidation(h.Key, h.Value.ToArray());
        return resp;
    }

    /// <summary>A query GET as the game sends it: the name percent-encoded.</summary>
    public async Task<(HttpStatusCode Status, string Body)> Get(string board, string script, string? player = null, string? rawQuery = null)
    {
        // A raw query is sent exactly as given and wins over player; with neither, the URL has no
        // query.
        var q = rawQuery ?? (player is null ? "" : "?player=" + Uri.EscapeDataString(player));
        using var resp = await Client.GetAsync("/" + board + "/" + script + q);
        return (resp.StatusCode, await resp.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The limit is text so that a test can also send one that isn't a number.
    /// </summary>
    public Task<(HttpStatusCode Status, string Body)> Select(string board, string limit = "100") =>
        Get(board, "select.php", rawQuery: "?limit=" + limit);

    /// <summary>A form POST as the game sends it, with the player key or the admin key.</summary>
    public async Task<HttpStatusCode> Post(string board, string script, string player, string field, string value, string? key = null, bool admin = false)
    {
        using var resp = await PostFrom(null, board, script, player, field, value, key, admin);
        return resp.StatusCode;
    }

    /// <summary>A form POST from a sender address (null: the client's own); every write reply has an empty body.</summary>
    public async Task<HttpResponseMessage> PostFrom(string? from, string board, string script, string player, string field, string value, string? key = null, bool admin = false)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/" + board + "/" + script)
        {
            Content = new FormUrlEncodedContent([new("player", player), new(field, value)]),
        };
        AddCredentials(req, key, admin);
        var resp = await Send(req, from);
        // Checked here so that every write sent through Post or PostFrom also proves its reply
        // empty, whether accepted or refused.
        Assert.Equal("", await resp.Content.ReadAsStringAsync());
        return resp;
    }

    /// <summary>
    /// Sends from a given address: in process the test server says so, on Kestrel the client binds that
    /// loopback address (127.0.0.0/8 is all local).
    /// </summary>
    public async Task<HttpResponseMessage> Send(HttpRequestMessage req, string? from = null)
    {
        if (from is null) return await Client.SendAsync(req);
        // The test server has no sockets, so the address is set on the request context. Kestrel
        // sees the real peer address, so there the client's socket has to be bound to it.
        if (_app.Services.GetService<IServer>() is TestServer) return await SendFrom(from, req);
        var handler = KestrelHandler();
        // Port 0 leaves the source port to the system. The stream owns the socket, so closing the
        // connection also closes the socket.
        handler.ConnectCallback = async (c, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            await socket.ConnectAsync(c.DnsEndPoint, ct);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        };
        using var client = new HttpClient(handler) { BaseAddress = Client.BaseAddress };
        var resp = await client.SendAsync(req);
        // The client is disposed when this method returns, so the body must be in memory by then
        // for the caller to read it.
        await resp.Content.LoadIntoBufferAsync();
        return resp;
    }

    /// <summary>
    /// Invariant formatting keeps the digits and the minus sign the same under any culture.
    /// </summary>
    public Task<HttpStatusCode> Post(string board, string script, string player, string field, int value, string? key = null, bool admin = false) =>
        Post(board, script, player, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture), key, admin);

    /// <summary>
    /// Deleting is a GET on delete.php, with the credentials in the headers.
    /// </summary>
    public async Task<HttpStatusCode> Delete(string board, string? key = null, bool admin = false)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "/" + board + "/delete.php");
        AddCredentials(req, key, admin);
        using var resp = await Client.SendAsync(req);
        return resp.StatusCode;
    }

    /// <summary>
    /// The address of the i-th sender of a crowd: "one /64" (all in one IPv6 /64), "a /64 each, one /48",
    /// "a /64 each, a /48 each", or else one IPv4 address each.
    /// </summary>
    public static string Sender(string spread, int i) => spread switch
    {
        "one /64" => $"2001:db8:1:1::{i + 1:x}",
        "a /64 each, one /48" => $"2001:db8:1:{i:x}::1",
        "a /64 each, a /48 each" => $"2001:db8:{i:x}:1::1",
        _ => $"10.0.{i}.1",
    };

    /// <summary>
    /// Reads the file at DbPath, whichever store the service uses, so it is meant for tests on
    /// SQLite.
    /// </summary>
    public long CountRows(string table) => (long)Scalar("SELECT count(*) FROM " + table)!;

    /// <summary>A statement on the SQLite file behind the service's back.</summary>
    public object? Scalar(string sql)
    {
        // Without pooling the file is released as soon as the connection is disposed.
        // ExecuteScalar gives the first column of the first row, or null when there is none, and
        // runs updates as well.
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void AddCredentials(HttpRequestMessage req, string? key, bool admin)
    {
        // The two are independent: a request may carry either, both or neither.
        if (key is not null) req.Headers.Add("X-Player-Key", key);
        if (admin) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AdminKey);
    }

    public async ValueTask DisposeAsync()
    {
        // The app stops before its schema and files are removed. Clearing the pools closes idle
        // SQLite connections, and a file that is still in use only leaves a temp directory behind
        // instead of failing the test.
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_ownSchema is not null) await _ownSchema.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
