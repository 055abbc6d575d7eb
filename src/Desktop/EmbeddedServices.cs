/*
 * Decides for the room server and the leaderboard separately whether to start one in this process
 * or use the configured address, then publishes both to the game. StartAsync has to finish before
 * the game connects, because it sets the static transport factory and leaderboard address.
 * DisposeAsync stops only what was started here.
 */
using Brakmoor.Leaderboard;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;
using Brakmoor.Platform;

namespace Brakmoor.Desktop;

/// <summary>
/// The servers the program runs itself when none is configured, so one command gives a playable game:
/// a room server and a leaderboard service, both on loopback.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private EmbeddedServer? _rooms;
    private LeaderboardHost? _leaderboard;

    public string RoomServer { get; private set; } = "";
    public string LeaderboardBase { get; private set; } = "";

    public static async Task<EmbeddedServices> StartAsync(DesktopSettings settings, TextWriter log)
    {
        var s = new EmbeddedServices();
        if (string.IsNullOrWhiteSpace(settings.Server))
        {
            // Port 0 lets the system pick a free port, which is read back for the address, so no
            // fixed port can clash.
            s._rooms = EmbeddedServer.Start(0);
            s.RoomServer = "127.0.0.1:" + s._rooms.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            log.WriteLine("Room server running inside the program on " + s.RoomServer);
        }
        else s.RoomServer = settings.Server;

        if (string.IsNullOrWhiteSpace(settings.Leaderboard))
        {
            s._leaderboard = await LeaderboardServer.StartAsync(new LeaderboardOptions
            {
                DatabasePath = Path.Combine(PlatformPaths.UserDataFolder, "leaderboard.db"),
                LogToConsole = false,
                RateLimitPermits = 0,
            });
            s.LeaderboardBase = s._leaderboard.BaseAddress.ToString();
            log.WriteLine("Leaderboard service running inside the program on " + s.LeaderboardBase);
        }
        else s.LeaderboardBase = settings.Leaderboard.EndsWith('/') ? settings.Leaderboard : settings.Leaderboard + "/";

        // Both cases go through the same parser: a configured host without a port gets 5055, and a
        // malformed address throws.
        var (host, port) = DesktopSettings.ParseServer(s.RoomServer);
        // Being a factory, it makes a new transport to the same host and port on each call.
        NetworkSystem.DefaultTransport = () => new UdpClientTransport(host, port, disconnectTimeoutMs: 5000);
        Brakmoor.Game.Services.ServiceAddresses.LeaderboardBase = s.LeaderboardBase;
        return s;
    }

    public async ValueTask DisposeAsync()
    {
        _rooms?.Dispose();
        if (_leaderboard is not null) await _leaderboard.DisposeAsync();
    }
}
