/*
 * Checks that what the game asks of Screen and Application reaches the window and the host.
 * Requests are made inside d.Run, and the window is looked at after host.Step. The game sees a
 * logical size with a long side of 1000, while the window has the size asked for, shrunk if the
 * monitor is smaller.
 */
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
            // The game reads its new setting back at once; the window is checked after the next
            // step.
            Screen.fullScreen = false;
            Assert.False(Screen.fullScreen);
        });
        host.Step();
        Assert.False(w.FullScreen);
    }

    // A size asked in the game larger than the screen is made smaller keeping its shape, as at start-up: the case
    // game offers 1000 x 562 on every screen.
    [Theory]
    [InlineData(800, 600, 1000, 562, 800, 450)]
    [InlineData(1024, 768, 1280, 720, 1024, 576)]
    [InlineData(1280, 720, 1600, 1000, 1152, 720)]
    [InlineData(1920, 1080, 1000, 562, 1000, 562)]
    public void ASizeLargerThanTheScreenShrinksToItKeepingItsShape(int sw, int sh, int w, int h, int fw, int fh)
    {
        var (host, d) = TestDevices.One();
        var (_, window) = HeadlessBackend.Install(d);
        d.Run(() => (Screen.State.monitorWidth, Screen.State.monitorHeight) = (sw, sh));
        d.Run(() => Screen.SetResolution(w, h, false));
        host.Step();
        // One factor shrinks both sides: 1600 × 1000 on 1280 × 720 takes the smaller of 0.8 and
        // 0.72, giving 1152 × 720. A size that fits is left alone.
        Assert.Equal((fw, fh), (window.Width, window.Height));
    }

    [Fact]
    public void OfferedSizesFitTheMonitor()
    {
        var s = new ScreenState { monitorWidth = 1366, monitorHeight = 768 };
        // Sizes that do not fit are left out, and the monitor's own size is offered.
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
        // Quitting raises a flag on the device, and it is up without another step.
        Assert.True(d.App.quitRequested);
    }
}
