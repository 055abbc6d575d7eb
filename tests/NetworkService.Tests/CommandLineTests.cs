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
        Assert.Equal((4, 2.5, 9000, 5_000_000_000L, 120.0), (o.MaxConnectionsPerAddress, o.GreetingTimeoutSeconds, o.MaxLobbyListBytes, o.MaxServerBytes, o.MessagesPerSecond));
        foreach (var line in CommandLine.Usage.Split('\n').Where(l => l.TrimStart().StartsWith("--max", StringComparison.Ordinal)))
            Assert.Contains("(default ", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--max-rooms", "-1")]
    [InlineData("--max-rooms", "1.5")]
    [InlineData("--max-packet-bytes", "99999999999")]
    [InlineData("--greeting-timeout", "soon")]
    [InlineData("--max-strikes", null)]
    [InlineData("--no-such-option", "1")]
    public void A_bad_value_or_option_is_named_in_the_error(string name, string? value)
    {
        Assert.Null(CommandLine.Parse(value is null ? [name] : [name, value], out var error));
        Assert.StartsWith("bad argument: " + name, error, StringComparison.Ordinal);
    }
}
