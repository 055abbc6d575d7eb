using Brakmoor.Leaderboard.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brakmoor.Leaderboard;

/// <summary>
/// Drops daily and monthly rows of ended periods, at start and then hourly. Visibility does not wait
/// for it: every query already asks for the current period only.
/// </summary>
internal sealed class PeriodPurgeService(ILeaderboardStore store, LeaderboardOptions options, ILogger<PeriodPurgeService> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1), options.TimeProvider);
        do
        {
            try
            {
                var n = await store.PurgeExpiredAsync(options.TimeProvider.GetUtcNow(), stoppingToken);
                if (n > 0) log.LogInformation("Dropped {Count} rows of ended periods", n);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                log.LogError(ex, "Purge of ended periods failed");
            }
        }
        while (await WaitTick(timer, stoppingToken));
    }

    private static async Task<bool> WaitTick(PeriodicTimer timer, CancellationToken ct)
    {
        try
        {
            return await timer.WaitForNextTickAsync(ct);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
