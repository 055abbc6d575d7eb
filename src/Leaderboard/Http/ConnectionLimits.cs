using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Brakmoor.Leaderboard.Http;

/// <summary>
/// Connections open at once per sender address (an IPv6 sender per /64). Every open socket costs memory and a
/// file handle until the server's timeouts close it, so a sender that opens thousands and never finishes a
/// request must hit a wall of its own before the process runs out of either. An IPv6 site (its /48) holds
/// thousands of /64s and has <see cref="ClientAddress.SiteShare"/> addresses' worth in all, or one site alone
/// could hold every connection the server takes. Trusted proxies carry many players each and are not counted
/// per address; the server-wide cap bounds them.
/// </summary>
internal sealed class ConnectionLimits(int perAddress, IReadOnlyCollection<IPAddress> exempt)
{
    private readonly ConcurrentDictionary<string, int> _open = new(StringComparer.Ordinal);

    /// <summary>Connections counted against one address now (for tests).</summary>
    public int OpenFrom(IPAddress address) => _open.GetValueOrDefault(ClientAddress.Partition(address));

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async ctx =>
    {
        var ip = (ctx.RemoteEndPoint as IPEndPoint)?.Address;
        if (ip is null || IsExempt(ip))
        {
            await next(ctx);
            return;
        }
        var key = ClientAddress.Partition(ip);
        var site = ClientAddress.Site(ip);
        if (!TryOpen(key, perAddress))
        {
            ctx.Abort();
            return;
        }
        if (site is not null && !TryOpen(site, perAddress * ClientAddress.SiteShare))
        {
            Release(key);
            ctx.Abort();
            return;
        }
        try
        {
            await next(ctx);
        }
        finally
        {
            Release(key);
            if (site is not null) Release(site);
        }
    };

    private bool TryOpen(string key, int limit)
    {
        if (_open.AddOrUpdate(key, 1, static (_, n) => n + 1) <= limit) return true;
        Release(key);
        return false;
    }

    private bool IsExempt(IPAddress ip)
    {
        var v4 = ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip;
        foreach (var proxy in exempt)
        {
            if (proxy.Equals(ip) || proxy.Equals(v4)) return true;
        }
        return false;
    }

    private void Release(string key)
    {
        while (true)
        {
            var n = _open.GetValueOrDefault(key);
            if (n <= 1 ? _open.TryRemove(new KeyValuePair<string, int>(key, n)) || n == 0 : _open.TryUpdate(key, n - 1, n)) return;
        }
    }
}
