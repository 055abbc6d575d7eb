using Brakmoor.Leaderboard.Http;
using Brakmoor.Leaderboard.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brakmoor.Leaderboard;

/// <summary>Builds the web application: the three boards, storage, the players' limit and the period purge.</summary>
public static class LeaderboardApp
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <param name="args">Passed to the host's configuration ("--urls", "--Leaderboard:…").</param>
    /// <param name="configure">Last changes to the builder, e.g. a test server.</param>
    public static WebApplication Build(LeaderboardOptions options, string[]? args = null, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        if (options.ReadConfiguration) ReadSettings(options, builder.Configuration);
        options.Validate();

        builder.Logging.ClearProviders();
        if (options.LogToConsole) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // Request lines carry names in their queries; they stay out of the normal log.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Kestrel warns about every connection it turns away at MaxConnections, its only warning there: once the
        // service was full, one address that connected and closed in a loop wrote thousands of lines a second.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);

        var urls = options.Urls ?? builder.Configuration["urls"] ?? DefaultUrls;
        builder.WebHost.UseUrls(urls);
        builder.WebHost.UseKestrelHttpsConfiguration();
        var certificate = Tls.Load(options, urls);
        var connections = new ConnectionLimits(options.MaxConnectionsPerAddress, options.TrustedProxies);
        builder.Services.AddSingleton(connections);
        var stalls = new StalledWrites(options.StalledWriteTimeout);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.ConfigureEndpointDefaults(l =>
            {
                // The game speaks HTTP/1.1: one request at a time per connection. Over HTTP/2 (offered with TLS) one
                // connection held a hundred requests whose replies a client could leave unread until the idle timeout.
                l.Protocols = HttpProtocols.Http1;
                // Before TLS, so that a handshake never started still counts and a stalled reader is seen as one.
                l.Use(connections.Wrap).Use(stalls.Wrap);
            });
            k.Limits.MaxRequestBodySize = BoardEndpoints.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4096;
            if (certificate is not null) k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
        });

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<ILeaderboardStore>(_ => CreateStore(options));
        builder.Services.AddSingleton<IRequestLimiter>(sp => options.PostgresConnectionString is null
            ? new MemoryRequestLimiter(options.RateLimitPermits, options.RateLimitWindow)
            : new PostgresRequestLimiter((PostgresLeaderboardStore)sp.GetRequiredService<ILeaderboardStore>(), options.RateLimitPermits, options.RateLimitWindow));
        builder.Services.AddHostedService<PeriodPurgeService>();
        configure?.Invoke(builder);

        var app = builder.Build();
        if (options.TrustedProxies.Count > 0) app.UseForwardedHeaders(ForwardedFrom(options));
        app.Use(EmptyBodyOnError);
        if (options.RateLimitPermits > 0)
        {
            var limiter = app.Services.GetRequiredService<IRequestLimiter>();
            app.Use((ctx, next) => RequestLimits.Apply(ctx, next, limiter, options.TimeProvider));
        }

        var store = app.Services.GetRequiredService<ILeaderboardStore>();
        store.InitialiseAsync().GetAwaiter().GetResult();
        var admin = new AdminKey(options.AdminKeySha256);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brakmoor.Leaderboard");
        foreach (var board in Boards.All)
            new BoardEndpoints(board, store, options, admin, log).Map(app);
        // Outside the players' limit, so that a load balancer's checks neither pay for nor suffer a flood.
        app.MapGet("/health", ctx => PlainText.Ok(ctx, "ok"));
        return app;
    }

    private static ILeaderboardStore CreateStore(LeaderboardOptions options) => options.PostgresConnectionString is { } cs
        ? new PostgresLeaderboardStore(cs, options.Limits)
        : new SqliteLeaderboardStore(options.ResolveDatabasePath(), options.Limits,
            options.SqliteMaintenance ?? new SqliteMaintenance { TimeProvider = options.TimeProvider });

    /// <summary>
    /// The settings file (--settings, else the default path when it exists), then the "Leaderboard:*"
    /// settings of the environment and the command line over it.
    /// </summary>
    private static void ReadSettings(LeaderboardOptions options, IConfiguration config)
    {
        var section = config.GetSection("Leaderboard");
        var file = section["SettingsFile"];
        if (file is null && File.Exists(LeaderboardOptions.DefaultSettingsPath())) file = LeaderboardOptions.DefaultSettingsPath();
        if (file is not null)
        {
            if (!File.Exists(file)) throw new InvalidOperationException("No settings file at " + file);
            options.Apply(new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(file), optional: false, reloadOnChange: false).Build());
        }
        options.Apply(section);
    }

    /// <summary>Only the listed proxies' X-Forwarded-For counts, read from the right up to the first address that is not one of them.</summary>
    private static ForwardedHeadersOptions ForwardedFrom(LeaderboardOptions options)
    {
        var f = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
        f.KnownIPNetworks.Clear();
        f.KnownProxies.Clear();
        foreach (var ip in options.TrustedProxies)
        {
            f.KnownProxies.Add(ip);
            if (ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) f.KnownProxies.Add(ip.MapToIPv6());
        }
        return f;
    }

    /// <summary>An unhandled fault answers 500 with an empty body, never the exception text.</summary>
    private static async Task EmptyBodyOnError(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            await next(ctx);
        }
        catch (Exception ex) when (!ctx.Response.HasStarted && ex is not OperationCanceledException)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Brakmoor.Leaderboard")
                .LogError(ex, "Request to {Path} failed", ctx.Request.Path.Value);
            ctx.Response.Clear();
            ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
        }
    }
}
