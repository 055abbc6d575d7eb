/*
 * Runs the built service as a separate process to check what an in-process host cannot show: where
 * settings come from, whether writes survive a kill, and how a bad command line ends.
 * Service.Start launches the process, reads its output until it reports an address, and returns a
 * wrapper with an HTTP client for it. Tests that start the service twice pass the same directory,
 * so the second process opens the first one's database.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Brakmoor.Leaderboard.Tests;

/// <summary>The service as its own process, started the way an operator starts it.</summary>
public sealed class RealProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a database or
    /// settings.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brakmoor-proc-").FullName;

    public void Dispose()
    {
        // A file still held open leaves the directory behind instead of failing a test that has
        // passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The settings hold this lower-case hex hash, while requests send the key itself.
    /// </summary>
    private static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>The service's own build next to this test's (same configuration).</summary>
    private static string ServiceDll()
    {
        // Walks up from the test's output to the directory holding Brakmoor.sln, then down to the
        // service's output. The service must already be built in the same configuration, and the
        // framework directory in the path must follow the project's target.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brakmoor.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Leaderboard", "bin", config, "net10.0", "Brakmoor.Leaderboard.dll");
    }

    /// <summary>
    /// Owns the process and its client. Instances come only from Start, so a caller always holds a
    /// service that has begun to listen.
    /// </summary>
    private sealed class Service : IDisposable
    {
        private readonly Process _process;

        private Service(Process process, Uri address)
        {
            _process = process;
            Http = new HttpClient { BaseAddress = address };
        }

        public HttpClient Http { get; }

        public static async Task<Service> Start(string dir, IDictionary<string, string> env, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(ServiceDll());
            // Port 0 lets the system pick a free port, so runs do not collide; the real one is
            // read from the output below. The caller's arguments come last.
            foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--db", Path.Combine(dir, "lb.db") }.Concat(args)) psi.ArgumentList.Add(a);
            // Keeps settings in the developer's own configuration directory from reaching the
            // test.
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
            foreach (var (k, v) in env) psi.Environment[k] = v;
            var p = Process.Start(psi)!;
            // Standard error is read and dropped. A redirected pipe that nobody empties fills up
            // and blocks the process.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // One limit for the whole start: if no address appears within 60 seconds, the read is
            // cancelled and throws.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (await p.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                // The searched text is 18 characters long, so at + 18 is where the address begins.
                var at = line.IndexOf("Now listening on: ", StringComparison.Ordinal);
                if (at >= 0)
                {
                    // Keeps emptying standard output for as long as the process runs, for the same
                    // reason as standard error; it is not awaited because it ends only with the
                    // process.
                    _ = p.StandardOutput.ReadToEndAsync();
                    return new Service(p, new Uri(line[(at + 18)..].Trim() + "/"));
                }
            }
            // Reached when the output closes without an address. The exit code can be read only
            // after the process has ended, hence -1 until then.
            throw new InvalidOperationException("the service stopped before it listened (exit " + (p.HasExited ? p.ExitCode : -1) + ")");
        }

        /// <summary>
        /// Sends a key only when one is given: the player's in its own header, the admin's as a
        /// bearer token.
        /// </summary>
        public async Task<HttpStatusCode> Post(string script, string player, string field, int value, string? playerKey = null, string? adminKey = null)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "alltime/" + script)
            {
                Content = new FormUrlEncodedContent([new("player", player), new(field, value.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
            };
            if (playerKey is not null) req.Headers.Add("X-Player-Key", playerKey);
            if (adminKey is not null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", adminKey);
            using var resp = await Http.SendAsync(req);
            return resp.StatusCode;
        }

        /// <summary>No shutdown, no flush: the process is gone at once (SIGKILL).</summary>
        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            // Killing only requests the end. Waiting for it ensures that the old process is gone
            // before a test starts another on the same database.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // Disposing a Process only releases the handle and would leave the service running.
            // The check covers tests that have already called Kill.
            if (!_process.HasExited) Kill();
            _process.Dispose();
            Http.Dispose();
        }
    }

    [Fact]
    public async Task TheAdminKeyHashComesFromTheSettingsFileOrTheEnvironment()
    {
        var file = Path.Combine(_dir, "leaderboard.json");
        File.WriteAllText(file, "{ \"AdminKeySha256\": \"" + Hash("file-admin-key") + "\", \"MaxNamesPerKey\": 1 }");

        using (var svc = await Service.Start(_dir, new Dictionary<string, string>(), "--settings", file))
        {
            Assert.Equal(HttpStatusCode.OK, await svc.Post("updateBan.php", "Popup1", "ban", 1, adminKey: "file-admin-key"));
            Assert.Equal(HttpStatusCode.OK, await svc.Post("insert.php", "One", "score", 0, playerKey: TestService.OwnerKey));
            // With MaxNamesPerKey at 1, the second name under the same key is refused, which shows
            // that the file supplies more than the admin key.
            Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("insert.php", "Two", "score", 0, playerKey: TestService.OwnerKey));
        }

        // The environment wins over the file.
        var env = new Dictionary<string, string> { ["Leaderboard__AdminKeySha256"] = Hash("env-admin-key") };
        using (var svc = await Service.Start(_dir, env, "--settings", file))
        {
            // The double underscore in the variable's name stands for the section separator. Its
            // hash replaces the file's, so the file's key no longer works.
            Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("updateBan.php", "Popup1", "ban", 0, adminKey: "file-admin-key"));
            Assert.Equal(HttpStatusCode.OK, await svc.Post("updateBan.php", "Popup1", "ban", 0, adminKey: "env-admin-key"));
        }
    }

    [Fact]
    public async Task EveryAcknowledgedWriteOutlivesAKill()
    {
        var keys = Enumerable.Range(0, 8).Select(i => "kill-test-key-" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        using (var svc = await Service.Start(_dir, new Dictionary<string, string>()))
        {
            // Eight writes run at once, each with its own key and name. The values 7 to 14 all
            // differ, so a lost or swapped row shows up below.
            var acked = await Task.WhenAll(keys.Select((k, i) => svc.Post("insertDeath.php", "Survivor" + i, "death", 7 + i, playerKey: k)));
            // The kill may come only after every reply has arrived, because the promise covers
            // acknowledged writes alone.
            Assert.All(acked, s => Assert.Equal(HttpStatusCode.OK, s));
            svc.Kill();
        }

        using var again = await Service.Start(_dir, new Dictionary<string, string>());
        for (var i = 0; i < keys.Length; i++)
            Assert.Equal((7 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), await again.Http.GetStringAsync("alltime/getplayerdeath.php?player=Survivor" + i));
    }

    /// <summary>
    /// An unknown option ends with exit code 2, a setting whose value does not parse with 1.
    /// 99999999999 is a number but too large for an int.
    /// </summary>
    [Theory]
    [InlineData(2, "--url", "--url", "http://127.0.0.1:0")]
    [InlineData(2, "--verbose", "--verbose")]
    [InlineData(1, "MaxConnections", "--Leaderboard:MaxConnections=99999999999")]
    [InlineData(1, "MaxListLimit", "--Leaderboard:MaxListLimit=many")]
    [InlineData(1, "EnableDelete", "--Leaderboard:EnableDelete=yes")]
    public async Task AMistypedOptionOrSettingStopsTheStartWithALineNamingIt(int exit, string named, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", ServiceDll(), "--urls", "http://127.0.0.1:0", "--db", Path.Combine(_dir, "lb.db") }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config");
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait, so the process cannot block on a full pipe and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A service that accepts the arguments keeps running, so reaching this limit means the
        // mistake went unnoticed.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the service started anyway"); }
        Assert.Equal(exit, p.ExitCode);
        Assert.Contains(named, await stderr, StringComparison.Ordinal);
        // .NET prints stack frames with this prefix; the operator must get a message, not a trace.
        Assert.DoesNotContain("   at ", await stderr + await stdout, StringComparison.Ordinal);
    }
}
