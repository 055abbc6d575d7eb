/*
 * Checks how MouseTouch turns the mouse button into one finger's touch, frame by frame. Each
 * Update takes the button, position, whether the cursor is free and whether the window has focus,
 * and returns a touch or null. The object remembers the frame before, so each sequence starts with
 * a new one.
 */
namespace Brakmoor.Platform.Tests.Window;

public class TouchTests
{
    /// <summary>
    /// Runs the frames in order and joins the phases, with "-" for a frame without a touch.
    /// </summary>
    private static string Phases(MouseTouch t, params (bool Down, float X, bool Free, bool Focused)[] frames)
        => string.Join(" ", frames.Select(f => t.Update(f.Down, new Vector2(f.X, 10), f.Free, f.Focused, 0.016f)?.phase.ToString() ?? "-"));

    [Fact]
    public void PressHoldMoveRelease()
    {
        var t = new MouseTouch();
        Assert.Equal("- Began Stationary Moved Ended -",
            Phases(t, (false, 0, true, true), (true, 5, true, true), (true, 5, true, true), (true, 9, true, true), (false, 9, true, true), (false, 9, true, true)));
    }

    [Fact]
    public void LockingTheCursorCancelsAndBlocksTheFinger()
    {
        var t = new MouseTouch();
        // Once cancelled, a button that is still down does not start a new touch.
        Assert.Equal("Began Canceled - -", Phases(t, (true, 1, true, true), (true, 1, false, true), (true, 1, false, true), (false, 1, false, true)));
    }

    [Fact]
    public void FocusLossCancels()
    {
        var t = new MouseTouch();
        Assert.Equal("Began Canceled -", Phases(t, (true, 1, true, true), (true, 1, true, false), (true, 1, true, false)));
        // With no finger down there is nothing to cancel.
        Assert.Null(new MouseTouch().Cancel());
    }

    [Fact]
    public void TouchCarriesFingerZeroAndMovement()
    {
        var t = new MouseTouch();
        t.Update(true, new Vector2(10, 20), true, true, 0.016f);
        var moved = t.Update(true, new Vector2(13, 24), true, true, 0.016f)!.Value;
        Assert.Equal(0, moved.fingerId);
        Assert.Equal(new Vector2(13, 24), moved.position);
        // The movement is measured from the previous frame: (13 - 10, 24 - 20) = (3, 4).
        Assert.Equal(new Vector2(3, 4), moved.deltaPosition);
    }
}
