using System.Diagnostics;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests.Udp;

/// <summary>The console host stopped by a service manager or a terminal while players are on it.</summary>
public class ShutdownTests
{
    /// <summary>
    /// Skips where this process ignores SIGINT: the server inherits that (a job started in the background of a
    /// non-interactive shell), so a Ctrl+C cannot reach it, as the launcher meant.
    /// </summary>
    public sealed class InterruptFactAttribute : FactAttribute
    {
        public InterruptFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "sends a POSIX signal";
            else if (Ignored(2)) Skip = "SIGINT is ignored in this process and the server it starts";
        }

        private static bool Ignored(int signal)
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line is not null
                && (ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
        }
    }

    [Fact]
    public void Sigterm_closes_every_link_with_a_notice_and_exits_cleanly() => StopsCleanly("TERM");

    [InterruptFact]
    public void Sigint_closes_every_link_with_a_notice_and_exits_cleanly() => StopsCleanly("INT");

    private static void StopsCleanly(string signal)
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
