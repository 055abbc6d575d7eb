using System.Diagnostics;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests.Udp;

/// <summary>The console host stopped by a service manager or a terminal while players are on it.</summary>
public class ShutdownTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_closes_every_link_with_a_notice_and_exits_cleanly(string signal)
    {
        if (OperatingSystem.IsWindows()) return;
        using var server = ServerProcess.Start();
        var clock = new StopwatchClock();
        // A disconnect time-out far beyond the test's wait: a player who learns of the stop only by time-out fails it.
        var clients = new[] { "in a room", "in the lobby" }
            .Select(n => new RoomClient(new UdpClientTransport("127.0.0.1", server.Port, disconnectTimeoutMs: 60_000), clock) { NickName = n })
            .ToList();
        try
        {
            var causes = new List<DisconnectCause>();
            foreach (var c in clients)
            {
                Assert.True(HonestPair.Connect(c), "could not connect");
                c.Disconnected += causes.Add;
            }
            var left = false;
            clients[0].LeftRoom += () => left = true;
            clients[0].JoinOrCreateRoom("Stop", new RoomOptions());
            Poll(clients, () => clients[0].InRoom, 30);

            server.Signal(signal);
            Poll(clients, () => causes.Count == 2, 30);
            Assert.All(causes, c => Assert.NotEqual(DisconnectCause.Timeout, c));
            Assert.True(left, "the player in a room was not told it left it");
            Assert.True(server.WaitForExit(30), "the server did not end");
            Assert.Equal(0, server.ExitCode);
            Assert.Contains("stopped", server.Log);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    private static void Poll(IReadOnlyList<RoomClient> clients, Func<bool> done, double seconds)
    {
        var end = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(end.Elapsed.TotalSeconds < seconds, "timed out");
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
    }
}
