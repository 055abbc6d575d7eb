/*
 * Starts the embedded room server and leaderboard from default settings, reads one leaderboard
 * page over HTTP, then connects a headless device to the room server over real sockets. The
 * services live until the try block ends. The finally block then puts back what the whole process
 * shares: the data folder variable and the default network transport.
 */
using Brakmoor.Desktop;
using Brakmoor.Platform;

namespace Brakmoor.Desktop.Tests;

public class EmbeddedServicesTests
{
    [Fact]
    public async Task WithNothingConfiguredBothServersRunOnLoopbackAndAnswer()
    {
        var data = Directory.CreateTempSubdirectory("embedded").FullName;
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Points the data home at a new, empty folder before the services start, so that scores
        // from earlier runs cannot get into the empty reply expected below.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        try
        {
            await using var services = await EmbeddedServices.StartAsync(new DesktopSettings(), TextWriter.Null);
            Assert.StartsWith("127.0.0.1:", services.RoomServer);
            Assert.StartsWith("http://127.0.0.1:", services.LeaderboardBase);

            using var http = new HttpClient();
            var reply = await http.GetStringAsync(services.LeaderboardBase + "alltime/select.php?limit=5");
            Assert.Equal("", reply);

            var host = new HeadlessHost();
            var device = host.AddDevice(new DeviceOptions { EchoLog = false });
            // Real sockets on a busy machine: step in real time and try again if an attempt times out.
            var deadline = DateTime.UtcNow.AddSeconds(40);
            var last = DateTime.UtcNow;
            while (!device.Run(() => Network.IsConnected) && DateTime.UtcNow < deadline)
            {
                // Connects only from Disconnected, so an attempt still under way is left alone
                // while a failed one is repeated.
                if (device.Run(() => Network.NetworkClientState) == Brakmoor.NetworkService.Client.ClientState.Disconnected)
                    device.Run(() => Network.ConnectUsingSettings("v2.7.7"));
                await Task.Delay(5);
                var now = DateTime.UtcNow;
                host.Step((float)(now - last).TotalSeconds);
                last = now;
            }
            Assert.True(device.Run(() => Network.IsConnected));
            device.Run(() => Network.Disconnect());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            NetworkSystem.DefaultTransport = null;
        }
    }
}
