/*
 * Checks the lobby's progress indicators: the percent text's rounding, the looping circle and the
 * slider that runs once. The moving ones are built on bare objects and stepped by hand, so the
 * frame length decides which values are seen.
 */
using Brakmoor.Platform;
using Brakmoor.Game.Lobby;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Lobby;

public class IndicatorTests
{
    /// <summary>
    /// 12.5 goes down to 12 and 37.5 up to 38, both to the even neighbour; 0.125 and 0.375 are
    /// exact in binary, so they are true halves.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.57f, "57%")]
    [InlineData(1f, "100%")]
    public void SliderPercentsRoundHalvesToEven(float value, string text) => Assert.Equal(text, SliderValuePass.Percent(value));

    [Fact]
    public void TheCircleLoopsWithinZeroAndAHundredPercent()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var text = d.Run(() => new SceneObject("t", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!);
        d.Run(() =>
        {
            var c = new SceneObject("c", typeof(RectTransform), typeof(Image)).AddComponent<CircleSlider>();
            c.progress = text;
        });
        // Two 5 ms frames are short enough for the text still to round to 0%.
        host.RunFrames(2, 0.005f);
        Assert.Equal("0%", text.text);
        var seen = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            host.Step(0.01f);
            seen.Add(text.text);
        }
        Assert.Contains("100%", seen);
        Assert.All(seen, s => Assert.InRange(int.Parse(s.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), 0, 100));
        // The first 100 steps, one second, are skipped so that the starting 0% cannot count; a
        // later one shows that the circle began again.
        Assert.Contains("0%", seen.Skip(100));
    }

    [Fact]
    public void TheRunningSliderStopsAfterOneRun()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var runner = d.Run(() => new SceneObject("s", typeof(RectTransform), typeof(Slider)).AddComponent<SliderRunTo1>());
        host.RunFor(2.1f);
        Assert.False(runner.b);
        var last = runner.slider!.value;
        host.RunFor(1f);
        Assert.Equal(last, runner.slider.value);
        Assert.True(last > 0.95f);
    }
}
