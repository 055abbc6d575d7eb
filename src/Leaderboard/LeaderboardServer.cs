using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Brakmoor.Leaderboard;

/// <summary>Runs the service inside another program, e.g. the desktop game when no leaderboard address is set.</summary>
public static class LeaderboardServer
{
    /// <summary>Starts the service; without <see cref="LeaderboardOptions.Urls"/> it binds a free loopback port.</summary>
    public static async Task<LeaderboardHost> StartAsync(LeaderboardOptions options, CancellationToken ct = default)
    {
        options.Urls ??= "http://127.0.0.1:0";
        var app = LeaderboardApp.Build(options);
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The leaderboard service bound no address.");
            return new LeaderboardHost(app, new Uri(first.TrimEnd('/') + "/"));
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }
}

/// <summary>A running service. The three boards sit under <see cref="BaseAddress"/> as alltime/, daily/ and monthly/.</summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _disposed;

    internal LeaderboardHost(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>e.g. http://127.0.0.1:41234/</summary>
    public Uri BaseAddress { get; }

    /// <summary>The base address of one board, ending in "/" so that script names can be appended.</summary>
    public Uri BoardAddress(BoardKind board) => new(BaseAddress, Boards.Slug(board) + "/");

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
