/*
 * Checks the server's command line twice over: in-process through CommandLine.Parse, and end to
 * end by running the built dll as a child process. The contract held here is that Parse returns a
 * result with an empty error, or null with an error that names the bad argument. The process test
 * covers what parsing alone cannot show: the exit code and the text a user sees when a well-formed
 * address turns out to be unusable.
 */
namespace Brakmoor.NetworkService.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_limit_has_an_option_that_sets_it()
    {
        var cl = CommandLine.Parse(
        [
            "--port", "0", "--bind", "0.0.0.0", "--max-connections-per-address", "4", "--greeting-timeout", "2.5",
            "--max-lobby-list-bytes", "9000", "--max-server-bytes", "5000000000", "--messages-per-second", "120",
        ], out var error);
        Assert.Equal("", error);
        Assert.Equal((0, "0.0.0.0"), (cl!.Port, cl.Bind.ToString()));
        var o = cl.Options;
        // 5,000,000,000 is above int.MaxValue (2,147,483,647), so this also holds MaxServerBytes
        // to a 64-bit type and a 64-bit parse.
        Assert.Equal((4, 2.5, 9000, 5_000_000_000L, 120.0), (o.MaxConnectionsPerAddress, o.GreetingTimeoutSeconds, o.MaxLobbyListBytes, o.MaxServerBytes, o.MessagesPerSecond));
        // Where zero means something it stays allowed: drop at the first refused message, lists without a pause.
        var zero = CommandLine.Parse(["--max-strikes", "0", "--lobby-update-seconds", "0"], out error)!.Options;
        Assert.Equal((0, 0.0), (zero.MaxStrikes, zero.LobbyUpdateSeconds));
        foreach (var line in CommandLine.Usage.Split('\n').Where(l => l.TrimStart().StartsWith("--max", StringComparison.Ordinal)))
            Assert.Contains("(default ", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null value stands for an option that ends the line without its argument. 99999999999 is a
    /// well-formed number that overflows an int, and "::1" and "example.org" show that --bind takes
    /// neither IPv6 nor host names.
    /// </summary>
    [Theory]
    [InlineData("--max-rooms", "-1")]
    [InlineData("--max-rooms", "1.5")]
    [InlineData("--max-packet-bytes", "99999999999")]
    [InlineData("--greeting-timeout", "soon")]
    [InlineData("--max-strikes", null)]
    [InlineData("--max-connections", "0")]
    [InlineData("--max-packet-bytes", "0")]
    [InlineData("--messages-per-second", "0.0")]
    [InlineData("--greeting-timeout", "0")]
    [InlineData("--no-such-option", "1")]
    [InlineData("--bind", "::1")]
    [InlineData("--bind", "example.org")]
    public void A_bad_value_or_option_is_named_in_the_error(string name, string? value)
    {
        Assert.Null(CommandLine.Parse(value is null ? [name] : [name, value], out var error));
        // Only the prefix is compared, so the wording after the option's name can change freely.
        Assert.StartsWith("bad argument: " + name, error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_address_it_cannot_listen_on_is_a_clear_error_not_a_trace()
    {
        // 192.0.2.1 is a documentation address, never one of this machine's.
        var dll = Path.Combine(AppContext.BaseDirectory, "Brakmoor.NetworkService.dll");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, "--port", "0", "--bind", "192.0.2.1" }) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // Started before stderr is awaited so that both pipes drain together; a child blocked on a
        // full stdout pipe would never close stderr.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("cannot listen on UDP 192.0.2.1:0", stderr, StringComparison.Ordinal);
        // .NET starts each stack frame line with "   at ", so its absence from both streams shows
        // that no exception trace was printed.
        Assert.DoesNotContain("   at ", stderr + await stdout, StringComparison.Ordinal);
    }
}
