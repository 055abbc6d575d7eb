/*
 * Pins how the desktop settings are put together: a JSON file is loaded first, arguments are
 * applied over it, and address strings are parsed by separate functions. The two sources fail
 * differently, since a bad file value is reported to a writer and leaves its default, while a bad
 * argument throws. Each test that needs a file writes it into a fresh temporary directory, so the
 * tests share no state.
 */
using Brakmoor.Desktop;

namespace Brakmoor.Desktop.Tests;

public class DesktopSettingsTests
{
    [Fact]
    public void FileValuesAreOverriddenByArguments()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("settings").FullName, "settings.json");
        File.WriteAllText(path, "{ \"server\": \"10.0.0.5:6000\", \"windowScale\": 1.5 }");
        var s = DesktopSettings.Load(path);
        Assert.Equal("10.0.0.5:6000", s.Server);
        s.ApplyArguments(["--server", "127.0.0.1:5055", "--window-scale", "2"]);
        Assert.Equal("127.0.0.1:5055", s.Server);
        Assert.Equal(2f, s.WindowScale);
        // Named by neither the file nor the arguments, so it stays empty.
        Assert.Equal("", s.Leaderboard);
    }

    [Fact]
    public void AnUnreadableValueKeepsItsDefaultAloneWithAMessage()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("settings").FullName, "settings.json");
        // One unusable value, "big" for a number, sits among good ones, which must still load.
        File.WriteAllText(path, "{ \"server\": \"10.0.0.5:6000\", \"windowScale\": \"big\", \"touchControls\": \"On\", \"verbose\": true, \"ads\": \"Off\" }");
        var errors = new StringWriter();
        var s = DesktopSettings.Load(path, errors);
        // 1.2 is the default scale, kept in place of "big". "On" comes back as "on", so letter
        // case in the file does not matter here.
        Assert.Equal(("10.0.0.5:6000", 1.2f, "on", true), (s.Server, s.WindowScale, s.TouchControls, s.Verbose));
        Assert.Contains("windowScale", errors.ToString());
        s.ApplyArguments(["--touch-controls", "off"]);
        Assert.Equal("off", s.TouchControls);
        // The same kind of mistake in an argument throws instead of falling back.
        Assert.Throws<ArgumentException>(() => s.ApplyArguments(["--touch-controls", "sometimes"]));
        Assert.Equal("off", s.Ads);
        s.ApplyArguments(["--ads", "overlay"]);
        Assert.Equal("overlay", s.Ads);
        Assert.Throws<ArgumentException>(() => s.ApplyArguments(["--ads", "popups"]));
    }

    [Fact]
    public void BrokenFileFallsBackToDefaultsWithAMessage()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("settings").FullName, "settings.json");
        // The text breaks off inside the object, so no value can be taken from it and Load must
        // still return usable settings.
        File.WriteAllText(path, "{ nope");
        var errors = new StringWriter();
        var s = DesktopSettings.Load(path, errors);
        Assert.Equal("", s.Server);
        Assert.Contains("not valid JSON", errors.ToString());
    }

    /// <summary>
    /// A host without a port gets 5055; a port that is given wins.
    /// </summary>
    [Theory]
    [InlineData("example.org:7000", "example.org", 7000)]
    [InlineData("localhost", "localhost", 5055)]
    [InlineData("10.0.0.5:6000", "10.0.0.5", 6000)]
    public void ServerAddressesParse(string text, string host, int port)
        => Assert.Equal((host, port), DesktopSettings.ParseServer(text));

    /// <summary>
    /// Ports 0 and 99999 fall outside 1 to 65535, "abc" is no number, and the last case has a port
    /// but no host.
    /// </summary>
    [Theory]
    [InlineData("host:0")]
    [InlineData("host:99999")]
    [InlineData("host:abc")]
    [InlineData(":5055")]
    public void BadServerAddressesAreRefused(string text)
        => Assert.Throws<ArgumentException>(() => DesktopSettings.ParseServer(text));

    // The client and the room server speak IPv4 only: such an address would start a game that never connects.
    [Theory]
    [InlineData("[::1]:5055")]
    [InlineData("[2001:db8::1]")]
    [InlineData("::1")]
    [InlineData("2001:db8::1:5055")]
    public void IPv6ServerAddressesAreRefused(string text)
        => Assert.Contains("IPv4", Assert.Throws<ArgumentException>(() => DesktopSettings.ParseServer(text)).Message);

    /// <summary>
    /// Being an absolute address is not enough. A host and port without a scheme can parse as one,
    /// with the host name read as the scheme, so the scheme itself has to be http or https.
    /// </summary>
    [Theory]
    [InlineData("http://scores.example.org:5080/", true)]
    [InlineData("https://scores.example.org", true)]
    [InlineData("scores.example.org:5080", false)]
    [InlineData("ftp://scores.example.org/", false)]
    [InlineData("/alltime/", false)]
    public void OnlyAnHttpLeaderboardAddressIsTaken(string text, bool taken)
    {
        // Compared as Uri values, so a missing final slash after the host makes no difference. A
        // refusal must quote the rejected text.
        if (taken) Assert.Equal(new Uri(text), DesktopSettings.ParseLeaderboard(text));
        else Assert.Contains(text, Assert.Throws<ArgumentException>(() => DesktopSettings.ParseLeaderboard(text)).Message);
    }
}
