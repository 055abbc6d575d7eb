/*
 * Checks that player names stay legible in the HUD and that the round banner stays clear of the
 * podium's scores. The colour test measures what GameSettings.ReadableName returns with the local
 * Luminance and Hue helpers. The row test then looks for the same colours in the drawn chat text.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

public class ReadabilityTests
{
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>
    /// Hue in degrees from 0 up to 360; a grey has no spread between its channels and gives 0. Team
    /// B has red on top, so 0.5686 / 1 * 60 is about 34 degrees.
    /// </summary>
    private static float Hue(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
        if (d <= 0f) return 0f;
        var h = max == c.r ? (c.g - c.b) / d % 6f : max == c.g ? (c.b - c.r) / d + 2f : (c.r - c.g) / d + 4f;
        return (h * 60f + 360f) % 360f;
    }

    [Theory]
    [InlineData(0.24705882f, 0.5058824f, 0.7294118f)] // team A
    [InlineData(1f, 0.5686275f, 0f)]                  // team B
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.1f, 0.1f, 0.45f)]
    public void NamesAreLightenedToReadOnDarkRowsKeepingTheirHue(float r, float g, float b)
    {
        var team = new Color(r, g, b, 1f);
        var name = GameSettings.ReadableName(team);
        Assert.True(Luminance(name) >= 0.499f, "too dark: " + name);
        Assert.InRange(Hue(name), Hue(team) - 1f, Hue(team) + 1f);
        // A colour that is already readable must come back unchanged, so applying the conversion
        // twice does no harm.
        Assert.Equal(name, GameSettings.ReadableName(name));
    }

    [Fact]
    public void RowsAreDrawnWithTheirNamesInTheReadableColours()
    {
        var line = new ActionReport("Ann", "[AK47]", "Bob", GameSettings.DefaultTeamAColor, GameSettings.DefaultTeamBColor);
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        var drawn = d.Run(() => MultiplayerChat.ReadableTags(MultiplayerChat.ActivityText(line)));
        Assert.Contains(GameSettings.ColorToHex(GameSettings.ReadableName(GameSettings.DefaultTeamAColor)), drawn);
        Assert.DoesNotContain(GameSettings.ColorToHex(GameSettings.DefaultTeamAColor), drawn);
        // Stripping the markup must leave the plain row, so recolouring may touch only the tags.
        Assert.Equal("Ann [AK47] Bob", RichText.Strip(drawn).Trim());
    }

    [Theory]
    [InlineData(1000, 562)]
    [InlineData(1000, 750)]
    public void TheRoundBannerCoversNoPodiumScore(int w, int h)
    {
        var banner = MultiplayerChat.BannerRect(w, h);
        foreach (var x in new[] { 0.5f, 0.27f, 0.73f })
        {
            // The podium's kill counts: 320 x 40, centred at a quarter of the height from the bottom.
            var kills = new Rect(x * w - 160f, 0.75f * h - PodiumPanel.LabelHeight / 2f, 320f, PodiumPanel.LabelHeight);
            Assert.False(banner.Overlaps(kills), "banner " + banner + " over " + kills);
        }
        // The minimum height keeps the overlap check from passing with a banner shrunk to nothing.
        Assert.True(banner.yMax <= h && banner.height >= 90f, "banner " + banner);
    }
}
