/*
 * Covers the colour text conversions and the default state of GameSettings. The conversions are
 * checked in both directions, with bad text refused. The state test writes on one simulated device
 * and reads on another, which shows that the static members hold a separate value for each device.
 */
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class GameSettingsTests
{
    [Theory]
    [InlineData(63, 129, 186, "3F81BA")]
    [InlineData(0, 0, 0, "000000")]
    [InlineData(1, 2, 255, "0102FF")]
    [InlineData(15, 16, 10, "0F100A")]
    public void ColorToHexKeepsSixUpperCaseDigitsAndIgnoresAlpha(byte r, byte g, byte b, string hex)
    {
        // The alpha of 7 must leave no trace: 63, 129 and 186 give 3F, 81 and BA and nothing more,
        // and reading the text back gives an alpha of 255.
        Assert.Equal(hex, GameSettings.ColorToHex(new Color32(r, g, b, 7)));
        var back = (Color32)GameSettings.HexToColor(hex);
        Assert.Equal(new Color32(r, g, b, 255), back);
    }

    /// <summary>
    /// Each channel is its byte divided by 255: hex 91 is 145, and 145 / 255 is 0.5686275. The
    /// comparison is to five decimals, while alpha must be exactly 1.
    /// </summary>
    [Theory]
    [InlineData("ff9100", 1f, 0.5686275f, 0f)]
    [InlineData("FF9100", 1f, 0.5686275f, 0f)]
    [InlineData("3f81ba", 0.24705882f, 0.5058824f, 0.7294118f)]
    public void HexToColorReadsEitherCaseAsOpaque(string hex, float r, float g, float b)
    {
        var c = GameSettings.HexToColor(hex);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(1f, c.a);
    }

    /// <summary>
    /// One text is a digit short, the other has the right length but letters outside the hex range.
    /// ThrowsAny also accepts types derived from FormatException.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("zz0000")]
    public void HexToColorRefusesBadText(string hex) => Assert.ThrowsAny<FormatException>(() => GameSettings.HexToColor(hex));

    [Fact]
    public void EachDeviceHasItsOwnStateWithTheDefaults()
    {
        var host = new HeadlessHost();
        var a = host.AddDevice(new DeviceOptions { EchoLog = false });
        var b = host.AddDevice(new DeviceOptions { EchoLog = false });
        // These writes come first, so that a value shared between devices would show up as a wrong
        // default in the checks on the second device.
        a.Run(() =>
        {
            GameSettings.mobileFiring = true;
            GameSettings.switchWeaponIndex = 3;
            GameSettings.C4Who = " Ann ";
            GameSettings.playerKeys[GameSettings.BuyMenuKeyIndex] = KeyCode.N;
        });
        b.Run(() =>
        {
            Assert.False(GameSettings.mobileFiring);
            Assert.Equal(1, GameSettings.switchWeaponIndex);
            Assert.Equal("", GameSettings.C4Who);
            Assert.Equal("", GameSettings.WinTeam);
            Assert.Null(GameSettings.rc);
            Assert.Null(GameSettings.currentGameMode);
            Assert.Equal(100f, GameSettings.currentFPS);
            Assert.Equal(60f, GameSettings.defaultFOV);
            Assert.Equal(1.7f, GameSettings.mouseSensitivity);
            Assert.Equal((3, 5, 3), (GameSettings.actionReportsLimit, GameSettings.actionWeaponReportsLimit, GameSettings.chatMessagesLimit));
            Assert.Equal("Counter", GameSettings.teamAName);
            Assert.Equal("Terorist", GameSettings.teamBName);
            Assert.Equal("3F81BA", GameSettings.ColorToHex(GameSettings.teamAColor));
            Assert.Equal("FF9100", GameSettings.ColorToHex(GameSettings.teamBColor));
            Assert.Equal(KeyCode.B, GameSettings.playerKeys[GameSettings.BuyMenuKeyIndex]);
            Assert.Equal(17, GameSettings.playerKeys.Length);
            Assert.Equal("Buy Menu", GameSettings.playerKeyLabels[GameSettings.BuyMenuKeyIndex]);
        });
        // Reading the defaults on the other device must not have reset this one.
        a.Run(() =>
        {
            Assert.True(GameSettings.mobileFiring);
            Assert.Equal(KeyCode.N, GameSettings.playerKeys[GameSettings.BuyMenuKeyIndex]);
        });
    }
}
