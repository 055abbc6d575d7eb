using System.Net;
using System.Net.Sockets;
using Brakmoor.Leaderboard.Http;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;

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
