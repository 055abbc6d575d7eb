using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brakmoor.Leaderboard.Http;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brakmoor.Leaderboard.Tests;

/// <summary>
/// Sockets opened and left silent cost the service memory and a file handle each until its timeouts; without a
/// bound one address could open enough of them to exhaust the process. Past its share an address's new
/// connections are closed at once, while other senders (and a trusted proxy, which carries many) go on.
/// </summary>
public class ConnectionLimitTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task SilentConnectionsFromOneAddressHitItsOwnLimit(bool fromTrustedProxy)
    {
        await using var svc = await TestService.StartAsync(o =>
        {
            o.MaxConnectionsPerAddress = 4;
            if (fromTrustedProxy) o.TrustedProxies.Add(IPAddress.Parse("127.0.0.2"));
        }, HostKind.Kestrel);
        var limits = svc.Services.GetRequiredService<ConnectionLimits>();
        var port = new Uri(TestService.BoundAddress(svc.App)).Port;
        var attacker = IPAddress.Parse("127.0.0.2");

        var silent = new List<Socket>();
        try
        {
            for (var i = 0; i < (fromTrustedProxy ? 8 : 4); i++)
            {
                var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
                s.Bind(new IPEndPoint(attacker, 0));
                await s.ConnectAsync(IPAddress.Loopback, port);
                silent.Add(s);
            }
            if (!fromTrustedProxy) await Until(() => limits.OpenFrom(attacker) == 4);

            var fromAttacker = await Try(svc, "127.0.0.2");
            Assert.Equal(fromTrustedProxy ? HttpStatusCode.OK : null, fromAttacker);
            Assert.Equal(HttpStatusCode.OK, await Try(svc, "127.0.0.3"));
        }
        finally
        {
            foreach (var s in silent) s.Dispose();
        }
        await Until(() => limits.OpenFrom(attacker) == 0);
        Assert.Equal(HttpStatusCode.OK, await Try(svc, "127.0.0.2"));
    }

    public static TheoryData<string, int, int> Crowds => new()
    {
        // how the senders' addresses are spread, connections, how many are let in (4 per address, 32 per IPv6 /48)
        { "one /64", 10, 4 },
        { "a /64 each, one /48", 100, 32 },
        { "a /64 each, a /48 each", 100, 100 },
        { "IPv4, an address each", 100, 100 },
    };

    /// <summary>One home or server is given a /56 or a /48 of IPv6, thousands of /64s: counted per /64 alone it could hold every connection.</summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    public async Task OneIPv6SiteHoldsAFewAddressesWorth(string spread, int connections, int admitted)
    {
        var limits = new ConnectionLimits(4, []);
        IPAddress Sender(int i) => IPAddress.Parse(TestService.Sender(spread, i));

        // Twice: the counts of closed connections are given back.
        for (var round = 0; round < 2; round++)
        {
            var hold = new TaskCompletionSource();
            var open = limits.Wrap(_ => hold.Task);
            var held = Enumerable.Range(0, connections)
                .Select(i => open(new DefaultConnectionContext { RemoteEndPoint = new IPEndPoint(Sender(i), 40000) })).ToList();

            Assert.Equal(admitted, held.Count(t => !t.IsCompleted));
            hold.SetResult();
            await Task.WhenAll(held);
            Assert.Equal(0, limits.OpenFrom(Sender(0)));
        }
    }

    /// <summary>
    /// A client that pipelines requests and never reads the replies held its connection past every timeout, for as long
    /// as it liked; one that reads them, however many, is served them all.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AClientThatStopsReadingLosesItsConnection(bool reads)
    {
        // Generous, so that a reader held up on a loaded machine still counts as reading.
        await using var svc = await TestService.StartAsync(o => o.StalledWriteTimeout = TimeSpan.FromSeconds(10), HostKind.Kestrel);
        var limits = svc.Services.GetRequiredService<ConnectionLimits>();
        var port = new Uri(TestService.BoundAddress(svc.App)).Port;
        var client = IPAddress.Parse("127.0.0.4");
        // Some MB of replies: more than the socket buffers of both ends hold.
        const int requests = 50_000;
        var pipelined = Enumerable.Repeat("GET /health HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray(), requests).SelectMany(r => r).ToArray();

        using var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
        if (!reads) s.ReceiveBufferSize = 2048;
        s.Bind(new IPEndPoint(client, 0));
        await s.ConnectAsync(IPAddress.Loopback, port);
        await Until(() => limits.OpenFrom(client) == 1);
        // The server stops reading requests while it cannot write, so the send waits in the background.
        var sending = Task.Run(async () =>
        {
            try { await s.SendAsync(pipelined); } catch (SocketException) { }
        });

        if (reads)
        {
            const string reply = "\r\n2\r\nok\r\n0\r\n";
            var replies = 0;
            var buffer = new byte[64 * 1024];
            var carry = "";
            while (replies < requests)
            {
                var n = await s.ReceiveAsync(buffer.AsMemory()).AsTask().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.NotEqual(0, n);
                // The end of the last read, too short to hold a whole reply, may hold the start of one.
                var text = carry + System.Text.Encoding.ASCII.GetString(buffer, 0, n);
                replies += CountOf(text, reply);
                carry = text[^Math.Min(text.Length, reply.Length - 1)..];
            }
            Assert.Equal(requests, replies);
            Assert.Equal(1, limits.OpenFrom(client));
        }
        else
        {
            for (var i = 0; i < 900 && limits.OpenFrom(client) > 0; i++) await Task.Delay(100);
            Assert.Equal(0, limits.OpenFrom(client));
        }
        s.Dispose();
        await sending;
    }

    private static int CountOf(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Connections past the service-wide cap are turned away without a log line each: Kestrel warned once for every
    /// one, so once the service was full, one address connecting and closing in a loop wrote thousands a second.
    /// </summary>
    [Fact]
    public async Task ConnectionsTurnedAwayAtTheCapWriteNoLineEach()
    {
        var log = new CapturedLog();
        await using var svc = await TestService.StartAsync(o => o.MaxConnections = 4, HostKind.Kestrel, configure: b => b.Logging.AddProvider(log));
        var port = new Uri(TestService.BoundAddress(svc.App)).Port;
        var held = new List<Socket>();
        try
        {
            for (var i = 0; i < 4; i++) held.Add(await Open(IPAddress.Parse("127.0.0.5"), port));
            // Counted once Kestrel has taken them from the queue.
            var full = false;
            for (var i = 0; i < 100 && !full; i++)
            {
                full = await Try(svc, "127.0.0.2") is null;
                if (!full) await Task.Delay(20);
            }
            Assert.True(full, "a fifth connection was let in");
            for (var i = 0; i < 200; i++) (await Open(IPAddress.Parse("127.0.0.2"), port)).Dispose();
            await Task.Delay(200);
        }
        finally
        {
            foreach (var s in held) s.Dispose();
        }
        Assert.Equal(HttpStatusCode.OK, await Try(svc, "127.0.0.2"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
    }

    private static async Task<Socket> Open(IPAddress from, int port)
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(from, 0));
        await s.ConnectAsync(IPAddress.Loopback, port);
        return s;
    }

    /// <summary>Every line the service would write, with its category, whatever its provider.</summary>
    private sealed class CapturedLog : ILoggerProvider
    {
        public readonly ConcurrentQueue<string> Lines = new();
        public ILogger CreateLogger(string categoryName) => new Logger(categoryName, Lines);
        public void Dispose() { }

        private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue(category + ": " + formatter(state, exception));
        }
    }

    /// <summary>The status of a list request on a fresh connection from that address, or null when the connection was closed.</summary>
    private static async Task<HttpStatusCode?> Try(TestService svc, string from)
    {
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, "/alltime/select.php");
            using var resp = await svc.Send(req, from);
            return resp.StatusCode;
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    private static async Task Until(Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++) await Task.Delay(10);
        Assert.True(done());
    }
}
