using Brakmoor.Platform.Backends.Headless;
using Brakmoor.Platform.Tests.Core;

namespace Brakmoor.Platform.Tests.Window;

public class ScreenTests
{
    [Fact]
    public void SetResolutionResizesTheWindowAndKeepsTheLogicalLongSide()
    {
        var (host, d) = TestDevices.One();
        var (_, w) = HeadlessBackend.Install(d);
        d.Run(() => Screen.SetResolution(800, 600, true));
        host.Step();
        Assert.Equal((800, 600, true), (w.Width, w.Height, w.FullScreen));
        d.Run(() =>
        {
            Assert.Equal((1000, 750), (Screen.width, Screen.height));
            Assert.True(Screen.fullScreen);
            Screen.fullScreen = false;
            Assert.False(Screen.fullScreen);
        });
        host.Step();
        Assert.False(w.FullScreen);
    }

    [Fact]
    public void OfferedSizesFitTheMonitor()
    {
        var s = new ScreenState { monitorWidth = 1366, monitorHeight = 768 };
        Assert.Equal(["1000 x 562", "1280 x 720", "1366 x 768"], s.Offered().Select(r => r.ToString()));
    }

    [Fact]
    public void FrameRateAndQuitReachTheHost()
    {
        var (host, d) = TestDevices.One();
        var (_, w) = HeadlessBackend.Install(d);
        d.Run(() => Application.targetFrameRate = 30);
        host.Step();
        Assert.Equal(30, w.TargetFrameRate);
        d.Run(Application.Quit);
        Assert.True(d.App.quitRequested);
    }
}
