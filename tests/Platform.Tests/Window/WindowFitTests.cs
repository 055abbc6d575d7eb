/*
 * Checks how a window is made to fit its screen: once as pure arithmetic on sizes, and twice on
 * the real window lent by the shared fixture. The window tests resize or move it, poll a few times
 * so that the change shows in its properties, then compare it with the monitor's size. Each puts
 * the default size back in a finally block, because the window outlives the test.
 */
using Brakmoor.Platform.Backends.Raylib;

namespace Brakmoor.Platform.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowFitTests
{
    private readonly WindowFixture _fx;
    public WindowFitTests(WindowFixture fx) => _fx = fx;

    /// <summary>
    /// Both sides take the smaller of the two ratios and lose their fraction: 2000 x 1124 on 1280 x
    /// 720 scales by 0.64 to 1280 x 719.36, so 1280 x 719. For 1000 x 800 the height decides, 720 /
    /// 800 = 0.9. A size that already fits is not enlarged, and a screen of 0 x 0 leaves the size
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1200, 674, 1920, 1080, 1200, 674)]
    [InlineData(1200, 674, 1200, 674, 1200, 674)]
    [InlineData(1200, 674, 800, 600, 800, 449)]
    [InlineData(1200, 674, 1024, 768, 1024, 575)]
    [InlineData(2000, 1124, 1280, 720, 1280, 719)]
    [InlineData(1000, 800, 1280, 720, 900, 720)]
    [InlineData(1200, 674, 0, 0, 1200, 674)]
    public void AWindowLargerThanItsScreenShrinksToItKeepingItsShape(int w, int h, int sw, int sh, int fw, int fh)
    {
        Assert.Equal((fw, fh), ScreenState.FitInto(w, h, sw, sh));
    }

    [WindowFact]
    public void TheOpenedWindowIsMadeToFitItsScreen() => _fx.Run(backend =>
    {
        var window = backend.Window;
        var raw = new RawInput();
        try
        {
            // The unequal excess gives the window a shape unlike the screen's, so merely filling
            // the screen would fail the ratio check below. On 1920 x 1080 it is 2620 x 1380, which
            // should shrink to about 1920 x 1011.
            window.SetSize(window.MonitorWidth + 700, window.MonitorHeight + 300);
            for (var i = 0; i < 3; i++) window.Poll(raw);
            Assert.True(window.Width > window.MonitorWidth, "the window could not be made larger than the screen to start with");
            RaylibBackend.FitOnMonitor();
            for (var i = 0; i < 3; i++) window.Poll(raw);
            Assert.InRange(window.Width, 1, window.MonitorWidth);
            Assert.InRange(window.Height, 1, window.MonitorHeight);
            Assert.Equal((window.MonitorWidth + 700) / (double)(window.MonitorHeight + 300), window.Width / (double)window.Height, 2);
        }
        finally
        {
            window.SetSize(ScreenState.DefaultWidth, ScreenState.DefaultHeight);
            for (var i = 0; i < 3; i++) window.Poll(raw);
        }
    });

    // A size picked in the game grows the window where it stands: from near the screen's corner it ran off the screen.
    [WindowFact]
    public void AWindowGrownPastItsScreensEdgeIsCentredOnIt() => _fx.Run(backend =>
    {
        var window = (RaylibWindow)backend.Window;
        var raw = new RawInput();
        try
        {
            // On 1920 x 1080 this is 480 x 270 at (960, 540), which fits. Grown to 1440 x 810 it
            // would reach x = 2400, so it must move to the centred (240, 135), an eighth of the
            // screen.
            window.SetSize(window.MonitorWidth / 4, window.MonitorHeight / 4);
            window.Position = (window.MonitorWidth / 2, window.MonitorHeight / 2);
            for (var i = 0; i < 3; i++) window.Poll(raw);
            Assert.Equal((window.MonitorWidth / 2, window.MonitorHeight / 2), window.Position);
            window.SetSize(window.MonitorWidth * 3 / 4, window.MonitorHeight * 3 / 4);
            for (var i = 0; i < 3; i++) window.Poll(raw);
            Assert.Equal((window.MonitorWidth / 8, window.MonitorHeight / 8), window.Position);
            // One that still fits where it stands stays there.
            window.SetSize(window.MonitorWidth * 3 / 4 - 10, window.MonitorHeight * 3 / 4);
            // Centring again would move x by 5, half of the 10 pixels taken off, so an unchanged
            // position shows that the window was left alone.
            for (var i = 0; i < 3; i++) window.Poll(raw);
            Assert.Equal((window.MonitorWidth / 8, window.MonitorHeight / 8), window.Position);
        }
        finally
        {
            window.SetSize(ScreenState.DefaultWidth, ScreenState.DefaultHeight);
            for (var i = 0; i < 3; i++) window.Poll(raw);
        }
    });
}
