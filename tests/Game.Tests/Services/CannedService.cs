/*
 * Runs a small ASP.NET Core server on loopback that gives a preset status and body whatever the
 * path, so client code can be tested against chosen replies. StartAsync is the way to get one,
 * because BaseUrl is known only after the server has started. A test sets Status and Body, lets
 * the client send, and reads Requests.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brakmoor.Game.Tests.Services;

/// <summary>A loopback service that answers every request with one canned reply and records what it got.</summary>
public sealed class CannedService : IAsyncDisposable
{
    private readonly WebApplication _app;

    public record Seen(string Method, string Path, string? Player, string Form, string? Key);

    /// <summary>
    /// The server adds entries on its own threads while a test may be reading, hence a concurrent
    /// queue.
    /// </summary>
    public ConcurrentQueue<Seen> Requests { get; } = new();
    /// <summary>
    /// Status and Body are read while answering, so a change applies to later replies without a
    /// restart.
    /// </summary>
    public int Status { get; set; } = 200;
    public string Body { get; set; } = "";
    public string BaseUrl { get; private set; } = "";

    private CannedService()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(async ctx =>
        {
            // Reading a form from any other content type would throw, hence the check. Fields are
            // joined in decoded form, such as player=Rook&score=7.
            var form = ctx.Request.HasFormContentType
                ? string.Join("&", (await ctx.Request.ReadFormAsync()).Select(f => f.Key + "=" + f.Value))
                : "";
            // The request is queued before the reply is written, so a client that has its answer
            // can already be found here.
            Requests.Enqueue(new Seen(ctx.Request.Method, ctx.Request.Path.Value ?? "", ctx.Request.Query["player"].FirstOrDefault(),
                form, ctx.Request.Headers["X-Player-Key"].FirstOrDefault()));
            ctx.Response.StatusCode = Status;
            await ctx.Response.WriteAsync(Body);
        });
    }

    public static async Task<CannedService> StartAsync()
    {
        var s = new CannedService();
        await s._app.StartAsync();
        // The trailing slash matters: a relative script name then resolves below /board/ instead
        // of replacing it.
        s.BaseUrl = s._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/board/";
        return s;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
