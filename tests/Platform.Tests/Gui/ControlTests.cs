/*
 * Runs immediate-mode controls through whole frames of a headless device and checks what they
 * return, draw and take from the pointer. Each test hands GuiHarness a callback that runs as a
 * component's OnGUI, sets the pointer or keys, steps frames, then reads locals captured by the
 * callback or the recorded draw calls. Moving the pointer only stores its position, so a frame
 * must follow before the controls can react. Button and key presses are written inside a frame's
 * setup, because each frame starts with fresh input edges.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

public class ControlTests
{
    [Fact]
    public void A_click_counts_once_on_release_and_is_kept_from_the_game()
    {
        var h = new GuiHarness();
        var clicks = 0;
        h.Add(() => { if (GUI.Button(new Rect(100, 100, 80, 30), "Go")) clicks++; });
        h.MoveTo(120, 110);
        h.Frame();
        Assert.True(h.Device.Run(() => GuiInput.PointerOverGui));

        // The press alone must not count, nor may the three frames in which the button stays held;
        // the count rises only in the frame that carries the release.
        h.Frame(i => i.Press(KeyCode.Mouse0));
        Assert.Equal(0, clicks);
        h.Frames(3);
        Assert.Equal(0, clicks);
        h.Frame(i => i.Release(KeyCode.Mouse0));
        Assert.Equal(1, clicks);
        h.Frames(3);
        Assert.Equal(1, clicks);

        // Released away from the button: no click. Away from every control the game gets the pointer.
        h.Frame(i => i.Press(KeyCode.Mouse0));
        // The pointer leaves the button between press and release, so the release at (500, 400)
        // ends the press without a click and the count stays at 1.
        h.MoveTo(500, 400);
        h.Frame(i => i.Release(KeyCode.Mouse0));
        Assert.Equal(1, clicks);
        h.Frame();
        Assert.False(h.Device.Run(() => GuiInput.PointerOverGui));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_still_clicks()
    {
        var h = new GuiHarness();
        var clicks = 0;
        h.Add(() => { if (GUI.Button(new Rect(0, 0, 50, 50), "x")) clicks++; });
        h.MoveTo(10, 10);
        h.Frame();
        // Both edges are written after the harness has begun the frame's input, so a single step
        // sees press and release together.
        h.Frame(i => { i.Press(KeyCode.Mouse0); i.Release(KeyCode.Mouse0); });
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Disabled_buttons_do_not_click_and_windows_and_boxes_take_the_pointer()
    {
        var h = new GuiHarness();
        var clicks = 0;
        h.Add(() =>
        {
            // Only the button is drawn disabled. Enabling is restored before the box and the
            // window, so the pointer checks below are made against enabled ones.
            GUI.enabled = false;
            if (GUI.Button(new Rect(0, 0, 50, 50), "x")) clicks++;
            GUI.enabled = true;
            GUI.Box(new Rect(200, 0, 50, 50), "");
            GUI.Window(3, new Rect(400, 100, 100, 100), _ => GUI.Label(new Rect(5, 5, 50, 20), "w"), "");
        });
        h.Frame();
        h.Click(10, 10);
        Assert.Equal(0, clicks);
        // (210, 10) lies in the box at 200..250 × 0..50, (450, 150) in the window at 400..500 ×
        // 100..200, and (300, 300) in neither.
        foreach (var (x, y, over) in new[] { (210f, 10f, true), (450f, 150f, true), (300f, 300f, false) })
        {
            h.MoveTo(x, y);
            h.Frame();
            Assert.Equal(over, h.Device.Run(() => GuiInput.PointerOverGui));
        }
    }

    [Fact]
    public void Windows_of_two_components_with_the_same_id_both_draw_in_window_coordinates()
    {
        var h = new GuiHarness();
        h.Add(() => GUI.Window(0, new Rect(100, 100, 200, 100), _ => GUI.Label(new Rect(10, 30, 100, 20), "first"), ""));
        h.Add(() => GUI.Window(0, new Rect(500, 300, 200, 100), _ => GUI.Label(new Rect(10, 30, 100, 20), "second"), ""));
        h.Frame();
        var first = h.Draw.TextCalls("first").Single();
        var second = h.Draw.TextCalls("second").Single();
        // The window's origin (100, 100) plus the label's (10, 30) gives (110, 130) as the least
        // position. The comparison is not exact, which leaves room for the style to inset the
        // text.
        Assert.True(first.Rect.x >= 110 && first.Rect.y >= 130);
        Assert.True(second.Rect.x >= 510 && second.Rect.y >= 330);
        h.Assert_NoErrors();
    }

    [Fact]
    public void Lower_depth_draws_on_top_and_takes_the_click()
    {
        var h = new GuiHarness();
        int back = 0, front = 0;
        // The front button is added first and the back one second, so drawing in order of creation
        // would give the reverse of what is expected. Both share one rectangle, so the click has
        // to choose between them.
        h.Add(() => { GUI.depth = 0; if (GUI.Button(new Rect(100, 100, 100, 40), "front")) front++; });
        h.Add(() => { GUI.depth = 10; if (GUI.Button(new Rect(100, 100, 100, 40), "back")) back++; });
        h.MoveTo(150, 120);
        h.Frame();
        var order = h.Draw.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text).ToList();
        Assert.Equal(["back", "front"], order);

        h.Click(150, 120);
        Assert.Equal((1, 0), (front, back));
    }

    [Fact]
    public void Focus_moves_with_FocusControl_and_typing_goes_to_the_focused_field()
    {
        var h = new GuiHarness();
        string a = "", b = "";
        string? focusTo = null;
        var focusedName = "";
        h.Add(() =>
        {
            GUI.SetNextControlName("A");
            a = GUI.TextField(new Rect(10, 10, 200, 25), a, 20);
            GUI.SetNextControlName("B");
            b = GUI.TextField(new Rect(10, 50, 200, 25), b, 20);
            // The request is made after both fields have been named in this frame and is cleared
            // at once, so it moves the focus a single time and later clicks can move it elsewhere.
            if (focusTo is not null) { GUI.FocusControl(focusTo); focusTo = null; }
            focusedName = GUI.GetNameOfFocusedControl();
        });
        h.Frame();
        Assert.Equal("", focusedName);
        Assert.False(h.Device.Input.textFocus);

        focusTo = "B";
        h.Frame();
        h.Type("hi");
        Assert.Equal(("", "hi"), (a, b));
        Assert.Equal("B", focusedName);
        Assert.True(h.Device.Input.textFocus);
        Assert.False(h.Device.Run(() => Input.GetKeyDown(KeyCode.W)));

        // (50, 20) lies in field A, which spans 10..210 × 10..35, so here the pointer moves the
        // focus instead of a name.
        h.Click(50, 20);
        h.Type("yo");
        Assert.Equal(("yo", "hi"), (a, b));
        Assert.Equal("A", focusedName);

        focusTo = "";
        h.Frame();
        h.Type("zz");
        // With the focus gone, the typed "zz" reaches neither field, and the device's text focus
        // flag drops as well.
        Assert.Equal(("yo", "hi"), (a, b));
        Assert.False(h.Device.Input.textFocus);
    }

    [Fact]
    public void A_text_field_stops_at_its_maximum_length_and_mirrors_the_keyboard()
    {
        var h = new GuiHarness();
        var text = "";
        TouchScreenKeyboard? kb = null;
        h.Add(() =>
        {
            GUI.SetNextControlName("F");
            text = GUI.TextField(new Rect(0, 0, 200, 30), text, 5);
            GUI.FocusControl("F");
        });
        // The keyboard is opened before the first frame and kept, so the same object can be
        // compared with the field after typing.
        h.Device.Run(() => kb = TouchScreenKeyboard.Open(""));
        h.Frame();
        // All eight characters arrive in one frame and the limit of 5 cuts them to "abcde". After
        // the backspace leaves four, "xyz" has room for its first letter only, which gives
        // "abcdx".
        h.Type("abcdefgh");
        Assert.Equal("abcde", text);
        h.Frame(i => i.Press(KeyCode.Backspace));
        Assert.Equal("abcd", text);
        h.Type("xyz");
        Assert.Equal("abcdx", text);
        Assert.Equal("abcdx", kb!.text);
        Assert.False(kb.done);
        h.Frame(i => i.Press(KeyCode.Return));
        Assert.True(kb.done);
        Assert.Equal("abcdx", text);
    }

    [Fact]
    public void Sliders_follow_the_held_pointer()
    {
        var h = new GuiHarness();
        var v = 0f;
        h.Add(() => v = GUI.HorizontalSlider(new Rect(100, 100, 212, 20), v, 0, 10));
        h.MoveTo(106, 110);
        h.Frame();
        h.Frame(i => i.Press(KeyCode.Mouse0));
        h.MoveTo(206, 110);
        // No release was sent, so the button still counts as held. x = 206 is the middle of the
        // slider's 100..312, hence 5 on the scale 0..10.
        h.Frame();
        Assert.Equal(5f, v, 2);
        // The pointer is far beyond the slider's right end, yet the held slider keeps following it
        // and stops at its maximum.
        h.MoveTo(900, 110);
        h.Frame();
        Assert.Equal(10f, v, 2);
    }
}

/// <summary>
/// Covers a turned GUI matrix, where drawing and hit testing have to agree on the same transform.
/// </summary>
public class MatrixTests
{
    [Fact]
    public void A_rotated_gui_draws_turned_and_takes_clicks_where_the_button_appears()
    {
        var h = new GuiHarness();
        var clicks = 0;
        h.Add(() =>
        {
            // With y pointing down, an offset (dx, dy) from the pivot becomes (-dy, dx). The
            // button written as 100..200 × 90..110 therefore appears at 90..110 × 100..200, which
            // contains (100, 150).
            GUIUtility.RotateAroundPivot(90, new Vector2(100, 100));
            if (GUI.Button(new Rect(100, 90, 100, 20), "turned")) clicks++;
        });
        h.MoveTo(100, 150);
        h.Frame();
        var text = h.Draw.TextCalls("turned").Single();
        Assert.Equal(90, text.Rotation, 3);
        // Turned a quarter clockwise about (100, 100), the button now hangs below the pivot.
        h.Click(100, 150);
        Assert.Equal(1, clicks);
        // This point is inside the rectangle as written but outside the turned one, so a hit test
        // that ignored the matrix would count a second click.
        h.Click(150, 100);
        Assert.Equal(1, clicks);
    }
}
