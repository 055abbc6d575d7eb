/*
 * Starts the leaderboard server inside the benchmark's own process on a fresh temporary database
 * and loads it over HTTP. RunAsync seeds the rows, checks one list reply, warms up the three
 * request kinds, then has Measure time each of them with the same number of clients, so that their
 * rates can be divided by the bare endpoint's. Mixed runs last and watches the log file while the
 * server is still up. The request delegates share the per-client keys and counters, indexed by the
 * client number that Measure and Mixed pass in, which relies on a client having one request in
 * flight at a time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Brakmoor.Leaderboard;

namespace Brakmoor.Bench;

/// <summary>
/// Requests per second of the leaderboard's list (select.php?limit=100 over 10,000 rows) and of a score
/// upload (update.php), beside the same app's bare /health endpoint, on a real loopback port; then the
/// write-ahead log's largest size during a mixed run of lists, uploads and reads. The ratios print last.
/// Many players at once is the service's normal load (their uploads share one flush to disk), so the
/// default is 64 clients for every case, the bare endpoint included.
/// Args: [requests per case, default 8000] [concurrent clients, default 64] [mixed run seconds, default 60].
/// </summary>
public sealed class LeaderboardBench : IBenchmark
{
    public string Name => "leaderboard";

    public void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        // The arguments are positional, so setting the mixed run's seconds means giving the first
        // two as well. Text that is no number throws here, before the server starts.
        var requests = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8000;
        var clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 64;
        var mixedSeconds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        const int rows = 10_000;
        var dir = Path.Combine(Path.GetTempPath(), "brakmoor-lb-bench-" + Guid.NewGuid().ToString("N"));
        // The server is given only the hash; the key itself stays here for Seed to send as its
        // bearer token.
        var adminKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var options = new LeaderboardOptions
        {
            DatabasePath = Path.Combine(dir, "lb.db"),
            AdminKeySha256 = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(adminKey))),
            RateLimitPermits = 0,
            LogToConsole = false,
            // The rise bound and the claim budget are checked on every upload but set wide enough for the clients of one address.
            Limits = new Brakmoor.Leaderboard.Storage.WriteLimits { RisePerMinute = 1_000_000, ClaimsPerAddressPerHour = 10_000 },
        };
        await using (var host = await LeaderboardServer.StartAsync(options))
        {
            // One connection per client at most, so with HTTP/1.1 no client waits in the pool for
            // another's connection.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = host.BaseAddress };
            await Seed(http, adminKey, rows);

            var list = await http.GetStringAsync("alltime/select.php?limit=100");
            // Counts records by their semicolons. A short list would make the select case look
            // faster than it is, so the run stops unless there are exactly 100.
            var records = list.Count(c => c == ';');
            if (records != 100) throw new InvalidOperationException("select.php returned " + records + " records, not 100");

            // One key per client, sent with that client's player name in every upload, so a name
            // keeps the same key through warm-up, timing and mixed run.
            var keys = Enumerable.Range(0, clients).Select(_ => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))).ToArray();
            // Needs no lock: slot w is touched only by client w, which awaits each reply before
            // its next upload. The counts carry on from case to case.
            var counters = new int[clients];
            Func<HttpClient, int, Task<HttpResponseMessage>> bare = (h, _) => h.GetAsync("health");
            Func<HttpClient, int, Task<HttpResponseMessage>> select = (h, _) => h.GetAsync("alltime/select.php?limit=100");
            Func<HttpClient, int, Task<HttpResponseMessage>> update = (h, w) =>
            {
                var req = new HttpRequestMessage(HttpMethod.Post, "alltime/update.php")
                {
                    Content = new FormUrlEncodedContent([
                        new("player", "Bench" + w.ToString(CultureInfo.InvariantCulture)),
                        new("score", (++counters[w] % 49_999).ToString(CultureInfo.InvariantCulture))]),
                };
                req.Headers.Add("X-Player-Key", keys[w]);
                return h.SendAsync(req);
            };

            foreach (var c in new[] { bare, select, update }) await Measure(http, c, Math.Min(200, requests), clients); // warm-up
            // The bare endpoint goes through the same client, connections and Measure loop, so the
            // ratios leave out what HTTP itself costs.
            var baseline = await Measure(http, bare, requests, clients);
            var sel = await Measure(http, select, requests, clients);
            var upd = await Measure(http, update, requests, clients);

            Console.WriteLine($"leaderboard on {host.BaseAddress} - {requests} requests per case, {clients} clients, {rows} rows");
            Console.WriteLine("case                      req/s     p50 ms   p99 ms   vs bare");
            Print("bare GET /health", baseline, baseline);
            Print("select.php?limit=100", sel, baseline);
            Print("update.php (owner key)", upd, baseline);

            // SQLite keeps its write-ahead log beside the database, under the same name with
            // "-wal" added.
            var wal = options.DatabasePath + "-wal";
            var (mixed, largest) = await Mixed(http, clients, select, update, TimeSpan.FromSeconds(mixedSeconds), wal);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"mixed run {mixedSeconds} s (6 lists : 3 uploads : 1 read): {mixed:F0} req/s; write-ahead log largest {largest / 1048576.0:F2} MiB (bound 64 MiB), at the end {FileLength(wal) / 1048576.0:F2} MiB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"list / bare   {sel.Rps / baseline.Rps:F2} (target 0.50)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"update / bare {upd.Rps / baseline.Rps:F2} (target 0.20)"));
        }
        // Pooled connections can hold the database file open after the server has stopped, which
        // would block the delete on Windows. A delete that still fails only leaves a temporary
        // folder behind.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Clients mixing lists, uploads and reads for a while, the log's size sampled every 20 ms.</summary>
    private static async Task<(double Rps, long LargestWal)> Mixed(HttpClient http, int clients,
        Func<HttpClient, int, Task<HttpResponseMessage>> select, Func<HttpClient, int, Task<HttpResponseMessage>> update, TimeSpan length, string wal)
    {
        var largest = 0L;
        var done = 0L;
        using var stop = new CancellationTokenSource(length);
        var sampler = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Only this task writes the value, and it is read after the task has been awaited,
                // so it needs no interlocked access.
                largest = Math.Max(largest, FileLength(wal));
                try { await Task.Delay(20, stop.Token); } catch (OperationCanceledException) { }
            }
        });
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            // The time limit is checked between requests and not passed to them, so requests under
            // way at the end still finish and count.
            for (var i = 0; !stop.IsCancellationRequested; i++)
            {
                // Of every ten turns, 0 to 5 list, 6 to 8 upload and 9 reads. Turn 9 asks for
                // Gamer10009; the names stay within Gamer10000 to Gamer19999, the range Seed
                // filled.
                using var resp = (i % 10) switch
                {
                    < 6 => await select(http, w),
                    < 9 => await update(http, w),
                    _ => await http.GetAsync("alltime/getplayerscore.php?player=Gamer" + (10000 + i % 10000).ToString(CultureInfo.InvariantCulture)),
                };
                await resp.Content.ReadAsByteArrayAsync();
                if (!resp.IsSuccessStatusCode) throw new InvalidOperationException("status " + (int)resp.StatusCode);
                Interlocked.Increment(ref done);
            }
        })));
        await sampler;
        // Divides by the time that really passed, which includes the last requests finishing, and
        // looks at the log once more for growth since the last sample.
        return (done / clock.Elapsed.TotalSeconds, Math.Max(largest, FileLength(wal)));
    }

    /// <summary>
    /// A missing file counts as 0, as the log need not exist yet. A new FileInfo is made per call
    /// because an existing one caches its length.
    /// </summary>
    private static long FileLength(string path) => new FileInfo(path) is { Exists: true } f ? f.Length : 0;

    private static async Task Seed(HttpClient http, string adminKey, int rows)
    {
        // All the insert tasks are created at once, but at most 64 send at a time. The release
        // sits in a finally, so a failed insert does not hold up those waiting.
        var sem = new SemaphoreSlim(64);
        await Task.WhenAll(Enumerable.Range(0, rows).Select(async i =>
        {
            await sem.WaitAsync();
            try
            {
                using var req = new HttpRequestMessage(HttpMethod.Post, "alltime/insert.php")
                {
                    Content = new FormUrlEncodedContent([
                        new("player", "Gamer" + (10000 + i).ToString(CultureInfo.InvariantCulture)),
                        new("score", ((i * 7919) % 20000).ToString(CultureInfo.InvariantCulture))]),
                };
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", adminKey);
                using var resp = await http.SendAsync(req);
                resp.EnsureSuccessStatusCode();
            }
            finally
            {
                sem.Release();
            }
        }));
    }

    private sealed record Result(double Rps, double P50, double P99);

    /// <summary>
    /// Clients draw request numbers from one shared counter until it reaches the total, so a quick
    /// client takes more of them. A failed status ends that client, but the exception surfaces only
    /// once the others have used up the remaining numbers.
    /// </summary>
    private static async Task<Result> Measure(HttpClient http, Func<HttpClient, int, Task<HttpResponseMessage>> send, int requests, int clients)
    {
        var latencies = new double[requests];
        // Starts at -1 because Increment returns the new value, making the first index 0. Each
        // index goes to one client, so latencies is filled without a lock.
        var next = -1;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                var t = Stopwatch.GetTimestamp();
                using var resp = await send(http, w);
                // The body is read inside the timed span, so a latency covers the whole reply and
                // not just its headers.
                await resp.Content.ReadAsByteArrayAsync();
                if (!resp.IsSuccessStatusCode) throw new InvalidOperationException("status " + (int)resp.StatusCode);
                latencies[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        })));
        total.Stop();
        return new Result(requests / total.Elapsed.TotalSeconds, Stats.Percentile(latencies, 50), Stats.Percentile(latencies, 99));
    }

    private static void Print(string label, Result r, Result bare) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-24} {r.Rps,8:F0} {r.P50,10:F2} {r.P99,8:F2} {r.Rps / bare.Rps,9:F2}"));
}
