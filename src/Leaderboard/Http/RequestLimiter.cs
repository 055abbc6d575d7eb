using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Brakmoor.Leaderboard.Http;

/// <summary>Counts requests per partition in fixed windows; several processes on one database must share the count.</summary>
public interface IRequestLimiter
{
    /// <summary>
    /// Counts one request; null when it may pass, else how long until the window ends. A partition of
    /// <paramref name="share"/> senders (an IPv6 site) has that many senders' permits.
    /// </summary>
    ValueTask<TimeSpan?> HitAsync(string partition, DateTimeOffset now, int share = 1, CancellationToken ct = default);
}

/// <summary>The window counts of one process, for a database that one process owns.</summary>
internal sealed class MemoryRequestLimiter(int permits, TimeSpan window) : IRequestLimiter
{
    private readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);
    private long _window = long.MinValue;

    public ValueTask<TimeSpan?> HitAsync(string partition, DateTimeOffset now, int share = 1, CancellationToken ct = default)
    {
        var (index, retry) = FixedWindow.Of(now, window);
        var seen = Volatile.Read(ref _window);
        if (index > seen && Interlocked.CompareExchange(ref _window, index, seen) == seen)
        {
            // Counts of ended windows go, so that many senders cannot pile up memory.
            foreach (var kv in _counters)
            {
                if (kv.Value.Window < index) _counters.TryRemove(kv);
            }
        }
        var c = _counters.GetOrAdd(partition, static _ => new Counter());
        var n = c.Hit(index);
        return ValueTask.FromResult<TimeSpan?>(n > (long)permits * share ? retry : null);
    }

    private sealed class Counter
    {
        private long _window = long.MinValue;
        private int _count;

        public long Window => Volatile.Read(ref _window);

        public int Hit(long window)
        {
            lock (this)
            {
                if (_window != window)
                {
                    _window = window;
                    _count = 0;
                }
                return ++_count;
            }
        }
    }
}

internal static class FixedWindow
{
    /// <summary>The fixed window holding <paramref name="now"/> and the time left in it.</summary>
    public static (long Index, TimeSpan Left) Of(DateTimeOffset now, TimeSpan window)
    {
        var ms = now.ToUnixTimeMilliseconds();
        var w = (long)window.TotalMilliseconds;
        var index = Math.DivRem(ms, w, out var into);
        return (index, TimeSpan.FromMilliseconds(w - into));
    }
}

/// <summary>
/// The players' limit: every request but /health counts against its sender's partition, and one that passes
/// also against its IPv6 site, whose thousands of /64s have a few senders' permits together.
/// </summary>
internal static class RequestLimits
{
    public static async Task Apply(HttpContext ctx, RequestDelegate next, IRequestLimiter limiter, TimeProvider clock)
    {
        if (ctx.Request.Path.StartsWithSegments("/health"))
        {
            await next(ctx);
            return;
        }
        var ip = ctx.Connection.RemoteIpAddress;
        var now = clock.GetUtcNow();
        var wait = await limiter.HitAsync(ClientAddress.Partition(ip), now, 1, ctx.RequestAborted);
        if (wait is null && ip is not null && ClientAddress.Site(ip) is { } site)
            wait = await limiter.HitAsync(site, now, ClientAddress.SiteShare, ctx.RequestAborted);
        if (wait is { } w)
        {
            await TooMany(ctx, w);
            return;
        }
        await next(ctx);
    }

    /// <summary>429 with no body and the seconds to wait, at least one.</summary>
    public static Task TooMany(HttpContext ctx, TimeSpan wait)
    {
        ctx.Response.Headers[HeaderNames.RetryAfter] = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return PlainText.Fail(ctx, StatusCodes.Status429TooManyRequests);
    }
}

/// <summary>Who a request counts against. An IPv6 sender holds a whole /64, so it counts as one.</summary>
internal static class ClientAddress
{
    /// <summary>How many addresses' worth the /64s of one IPv6 site have together.</summary>
    public const int SiteShare = 8;

    public static string Partition(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return address.AddressFamily != AddressFamily.InterNetworkV6 ? address.ToString() : Prefix(address, 64);
    }

    /// <summary>
    /// The IPv6 site a sender's /64 lies in (its /48), null for IPv4: one home or server is routinely given a /56
    /// or a /48, thousands of /64s that would each count as a sender of its own.
    /// </summary>
    public static string? Site(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6 || address.AddressFamily != AddressFamily.InterNetworkV6) return null;
        return Prefix(address, 48);
    }

    private static string Prefix(IPAddress v6, int bits)
    {
        var bytes = v6.GetAddressBytes();
        Array.Clear(bytes, bits / 8, 16 - bits / 8);
        return new IPAddress(bytes) + "/" + bits.ToString(CultureInfo.InvariantCulture);
    }

    public static string Show(IPAddress? address) =>
        address is null ? "" : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
}
