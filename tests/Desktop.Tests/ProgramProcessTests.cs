/*
 * Launches the desktop program through dotnet as a child process and judges it from outside, by
 * its exit code, its console output and the files in its data folder. Start gives the run its own
 * data and config folders, and Until polls for what the process does in its own time. One test
 * closes a running game with a signal, the other expects bad arguments to end the program with
 * code 2. Both begin reading the two output pipes before they wait, since a full pipe would block
 * the child.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Desktop.Tests;

/// <summary>The desktop program as a process of its own in the window: how it closes and what it logs where.</summary>
[Collection("Program")]
public class ProgramProcessTests
{
    public sealed class ProgramFactAttribute : FactAttribute
    {
        public ProgramFactAttribute()
        {
            // The display is checked first, so a machine without one reports that reason on other
            // systems too.
            if (!RaylibBackend.DisplayAvailable(out var reason)) Skip = "needs a display: " + reason;
            else if (!OperatingSystem.IsLinux()) Skip = "sends a POSIX signal";
        }
    }

    /// <summary>
    /// Process.Kill would end the program by force on Linux, so the signal goes through libc, which
    /// returns 0 once it is sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);

    private const int SigTerm = 15;

    private static Process Start(string home, params string[] args)
    {
        var dll = typeof(Program).Assembly.Location;
        // Redirected output and a changed environment both need UseShellExecute off.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        return Process.Start(info)!;
    }

    /// <summary>
    /// Tests the condition before the clock, so it runs at least once; false means the time ran
    /// out.
    /// </summary>
    private static bool Until(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    [ProgramFact]
    public void SigtermClosesTheGameLikeTheCloseButtonWithThePreferencesWrittenAndOnlyWarningsOnTheConsole()
    {
        using var display = new DisplayLock();
        var home = Directory.CreateTempSubdirectory("program").FullName;
        var data = Path.Combine(home, "data", "brakmoor");
        var prefs = Path.Combine(data, "prefs.json");
        using var p = Start(home);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // The lobby writes the start money when it opens.
            Assert.True(Until(() => File.Exists(prefs) && File.ReadAllText(prefs).Contains("StartMoney", StringComparison.Ordinal), 90), "the lobby never opened");
            Assert.Equal(0, kill(p.Id, SigTerm));
            Assert.True(p.WaitForExit(30_000), "SIGTERM did not close the game");
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
        Assert.Equal(0, p.ExitCode);
        var log = File.ReadAllText(Path.Combine(data, Program.LogFileName));
        Assert.Contains("Closing: SIGTERM", log);
        Assert.Contains("Closed after", log);
        // The full log has the information lines the console leaves out.
        Assert.Contains("Room server running inside the program", log);
        Assert.DoesNotContain("Room server running inside the program", stdout.Result);
        // Parsing shows that the preferences were written whole and not cut off by the exit.
        Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(prefs)));
        Assert.DoesNotContain("Exception", stderr.Result + stdout.Result);
    }

    [Theory]
    [InlineData("no settings file at", "--settings", "missing.json")]
    [InlineData("--frames takes a whole number", "--frames", "0")]
    [InlineData("--frames takes a whole number", "--screenshot", "x.png", "--frames", "soon")]
    public async Task AMistakeOnTheCommandLineStopsBeforeTheWindowOpens(string told, params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("program").FullName;
        // Only arguments ending in .json move into the new empty folder, so missing.json cannot
        // exist there; x.png and the rest pass unchanged.
        using var p = Start(home, [.. args.Select(a => a.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(home, a) : a)]);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // A run past 60 seconds throws here, and the finally block still ends the process.
        try { await p.WaitForExitAsync(timeout.Token); }
        finally { if (!p.HasExited) p.Kill(true); }
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(told, await stderr);
        Assert.Equal("", await stdout);
    }
}
