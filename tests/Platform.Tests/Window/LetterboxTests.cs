/*
 * Checks how the logical surface is fitted into a window of another shape and how points convert
 * between the two. Fit gives one scale for both axes and centres the surface with bars. Window
 * points have y down from the top left and screen points y up from the bottom left, so each
 * conversion also flips y.
 */
namespace Brakmoor.Platform.Tests.Window;

public class LetterboxTests
{
    [Theory]
    // window w, h -> scale, offset x, offset y (logical 1000 x 562)
    [InlineData(1000, 562, 1f, 0f, 0f)]
    [InlineData(2000, 1124, 2f, 0f, 0f)]
    [InlineData(2000, 562, 1f, 500f, 0f)]      // bars left and right
    [InlineData(1000, 1124, 1f, 0f, 281f)]     // bars top and bottom
    [InlineData(500, 562, 0.5f, 0f, 140.5f)]
    public void FitsAndCentres(int w, int h, float scale, float ox, float oy)
    {
        // The smaller of the two ratios wins. A 500 × 562 window allows 0.5 across and 1 down, so
        // the scale is 0.5, the picture is 281 high, and half of the remaining 281 is 140.5.
        var box = Letterbox.Fit(w, h, 1000, 562);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
    }

    [Theory]
    [InlineData(1000, 562)]
    [InlineData(2000, 562)]
    [InlineData(1280, 1024)]
    [InlineData(333, 777)]
    public void MapsBothWaysWithYUp(int w, int h)
    {
        var box = Letterbox.Fit(w, h, 1000, 562);
        // The surface's top-left corner in the window is the screen's (0, 562); its bottom-right is (1000, 0).
        var topLeft = box.WindowToScreen(new Vector2(box.OffsetX, box.OffsetY));
        Assert.Equal(0f, topLeft.x, 2);
        Assert.Equal(562f, topLeft.y, 2);
        var bottomRight = box.WindowToScreen(new Vector2(box.OffsetX + 1000 * box.Scale, box.OffsetY + 562 * box.Scale));
        Assert.Equal(1000f, bottomRight.x, 2);
        Assert.Equal(0f, bottomRight.y, 2);

        var screen = new Vector2(123.5f, 456.25f);
        // There and back must give the same point, also for fractions and with bars on either
        // axis.
        var back = box.WindowToScreen(box.ScreenToWindow(screen));
        Assert.Equal(screen.x, back.x, 3);
        Assert.Equal(screen.y, back.y, 3);
    }

    [Fact]
    public void MovementScalesAndFlipsY()
    {
        var box = Letterbox.Fit(2000, 1124, 1000, 562);
        // At scale 2, 10 window pixels are 5 logical ones, and moving down counts as negative.
        var d = box.WindowDeltaToScreen(new Vector2(10, 10));
        Assert.Equal(5f, d.x, 4);
        Assert.Equal(-5f, d.y, 4);
    }

    /// <summary>
    /// The short side follows the window's shape: 720 × 1000 / 1280 = 562.5 gives 562. In a tall
    /// window the height is the long side.
    /// </summary>
    [Theory]
    [InlineData(1000, 562, 1000, 562)]
    [InlineData(1280, 720, 1000, 562)]
    [InlineData(800, 600, 1000, 750)]
    [InlineData(562, 1000, 562, 1000)]
    public void LogicalSurfaceKeepsTheLongSideAtAThousand(int w, int h, int lw, int lh)
        => Assert.Equal((lw, lh), ScreenState.LogicalFor(w, h));
}
