using Brakmoor.Platform;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Tests.Lobby;

public class IndicatorTests
{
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
        var circle = d.Run(() => new SceneObject("c").AddComponent<CircleSlider>());
        host.RunFrames(1, 0.01f);
        Assert.Equal("0%", circle.progress);
        var seen = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            host.Step(0.01f);
            seen.Add(circle.progress);
        }
        Assert.Contains("100%", seen);
        Assert.All(seen, s => Assert.InRange(int.Parse(s.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), 0, 100));
        Assert.Contains("0%", seen.Skip(100));
    }

    [Fact]
    public void TheRunningSliderStopsAfterOneRun()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var slider = d.Run(() => new SceneObject("s").AddComponent<SliderRunTo1>());
        host.RunFor(2.1f);
        Assert.False(slider.b);
        var last = slider.value;
        host.RunFor(1f);
        Assert.Equal(last, slider.value);
        Assert.True(last > 1f);
    }
}
