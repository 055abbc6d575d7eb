using System.Threading.RateLimiting;
using Brakmoor.Leaderboard.Http;
using Brakmoor.Leaderboard.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brakmoor.Leaderboard;

/// <summary>Builds the web application: the three boards, storage, the rate limiter and the period purge.</summary>
public static class LeaderboardApp
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <param name="args">Passed to the host's configuration ("--urls", "--Leaderboard:…").</param>
    /// <param name="configure">Last changes to the builder, e.g. a test server.</param>
    public static WebApplication Build(LeaderboardOptions options, string[]? args = null, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        if (options.ReadConfiguration) options.Apply(builder.Configuration);
        options.Validate();

        builder.Logging.ClearProviders();
        if (options.LogToConsole) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // Request lines carry names in their queries; they stay out of the normal log.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var urls = options.Urls ?? builder.Configuration["urls"] ?? DefaultUrls;
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = BoardEndpoints.MaxBodyBytes;
        });

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<ILeaderboardStore>(_ => new SqliteLeaderboardStore(options.ResolveDatabasePath()));
        builder.Services.AddHostedService<PeriodPurgeService>();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                options.RateLimitPermits <= 0
                    ? RateLimitPartition.GetNoLimiter("off")
                    : RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = options.RateLimitPermits,
                        Window = options.RateLimitWindow,
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
        });
        configure?.Invoke(builder);

        var app = builder.Build();
        app.Use(EmptyBodyOnError);
        app.UseRateLimiter();

        var store = app.Services.GetRequiredService<ILeaderboardStore>();
        store.InitialiseAsync().GetAwaiter().GetResult();
        var admin = new AdminKey(options.AdminKeySha256);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brakmoor.Leaderboard");
        foreach (var board in Boards.All)
            new BoardEndpoints(board, store, options, admin, log).Map(app);
        app.MapGet("/health", ctx => PlainText.Ok(ctx, "ok"));
        return app;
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
