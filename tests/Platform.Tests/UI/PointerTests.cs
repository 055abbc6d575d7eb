/*
 * Checks which object receives the pointer and when a press counts as a click. PointerLog
 * components record the events they get, while buttons count through onClick listeners. Objects
 * added later lie on top of earlier ones, so tests place a front object over a back one and click
 * where they overlap. Positions count up from the bottom of the screen, but immediate mode
 * rectangles count down from the top of its 562 px.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Tests.UI;

public class PointerTests
{
    [Fact]
    public void Events_go_to_the_top_most_pointer_target()
    {
        var f = new UiFixture();
        var back = f.Add("back", null, 0, 0, 200, 200, typeof(Image), typeof(PointerLog)).GetComponent<PointerLog>()!;
        var frontGo = f.Add("front", null, 50, 50, 100, 100, typeof(Image), typeof(PointerLog));
        var front = frontGo.GetComponent<PointerLog>()!;

        f.PointAt(100, 100);
        f.Frame();
        f.Click(100, 100);
        // A single enter is expected although the pointer was already resting there before the
        // click.
        Assert.Equal(["enter", "down", "up", "click"], front.Events);
        Assert.Empty(back.Events);

        // A graphic that is not a pointer target lets the pointer through to the one behind.
        front.Events.Clear(); back.Events.Clear();
        f.Run(() => frontGo.GetComponent<Image>()!.raycastTarget = false);
        f.Click(100, 100);
        Assert.Equal(["enter", "down", "up", "click"], back.Events);
        Assert.DoesNotContain("click", front.Events);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_raycasts_and_immediate_mode_windows_keep_the_pointer_away()
    {
        var f = new UiFixture();
        var back = f.Add("back", null, 0, 0, 400, 400, typeof(Image), typeof(PointerLog)).GetComponent<PointerLog>()!;
        var frontGo = f.Add("front", null, 0, 0, 100, 100, typeof(Image), typeof(PointerLog), typeof(CanvasGroup));
        // The front object is on top at the clicked point, so without this setting it would take
        // the click.
        f.Run(() => frontGo.GetComponent<CanvasGroup>()!.blocksRaycasts = false);
        f.Click(50, 50);
        Assert.Contains("click", back.Events);
        Assert.Empty(frontGo.GetComponent<PointerLog>()!.Events);

        back.Events.Clear();
        // In pointer coordinates this window covers x 0 to 200 and y 200 to 300, right over the
        // back image.
        f.H.Add(() => GUI.Window(0, new Rect(0, 562 - 300, 200, 100), _ => { }, ""));
        f.PointAt(100, 250);
        // The window is drawn once before the click, so that it is known when the press arrives.
        f.Frame();
        f.Click(100, 250);
        Assert.DoesNotContain("click", back.Events);
        Assert.False(f.Run(() => EventSystem.current!.IsPointerOverGameObject()));
        // x 300 lies outside the window but still on the back image, so the pointer gets through
        // again.
        f.Click(300, 350);
        Assert.Contains("click", back.Events);
    }

    [Fact]
    public void A_button_clicks_once_and_not_after_dragging_a_scroll_view_or_while_not_interactable()
    {
        var f = new UiFixture();
        var scrollGo = f.Add("scroll", null, 0, 0, 300, 300, typeof(Image), typeof(ScrollRect), typeof(RectMask2D));
        var content = f.Add("content", scrollGo.transform, 0, -300, 300, 600);
        var btnGo = f.Add("btn", content.transform, 0, 400, 300, 50, typeof(Image), typeof(Button));
        var clicks = 0;
        f.Run(() =>
        {
            var sr = scrollGo.GetComponent<ScrollRect>()!;
            sr.content = content.GetComponent<RectTransform>();
            sr.horizontal = false;
            sr.movementType = ScrollRect.MovementType.Clamped;
            btnGo.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        });
        // The button's lower edge is at -300 + 400 = 100 on screen, so it spans 100 to 150 and y
        // 120 hits it.
        f.Click(150, 120);
        Assert.Equal(1, clicks);

        f.PointAt(150, 120);
        f.Frame(i => i.Press(KeyCode.Mouse0));
        // Moving 40 px with the button held drags the content from -300 to -260. The button moves
        // along and is still under the pointer at release, so only the drag can be the reason for
        // the missing click.
        f.PointAt(150, 160);
        f.Frame();
        f.Frame(i => i.Release(KeyCode.Mouse0));
        Assert.Equal(1, clicks);
        Assert.Equal(-260, f.Run(() => content.GetComponent<RectTransform>()!.anchoredPosition.y), 3);

        f.Run(() => btnGo.GetComponent<Button>()!.interactable = false);
        // After the scroll the button spans 140 to 190, so the click has to be at 160; at 120 it
        // would miss and prove nothing.
        f.Click(150, 160);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Copied_rows_call_their_own_components()
    {
        var f = new UiFixture();
        var template = f.Add("row", null, 0, 0, 100, 30, typeof(Image), typeof(Button), typeof(RowCounter));
        f.Run(() =>
        {
            var counter = template.GetComponent<RowCounter>()!;
            // The listener is bound to the template's own counter. In a copy it has to point to
            // the copy's counter, or clicks on the copy would be counted on the template.
            template.GetComponent<Button>()!.onClick.AddListener(counter.Count);
        });
        var copy = f.Run(() =>
        {
            var c = EngineObject.Instantiate(template, f.Canvas.transform);
            c.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 0);
            return c;
        });
        // The copy spans x 200 to 300 and the template 0 to 100, so only the copy is hit.
        f.Click(250, 15);
        Assert.Equal(0, template.GetComponent<RowCounter>()!.Clicks);
        Assert.Equal(1, copy.GetComponent<RowCounter>()!.Clicks);
    }

    /// <summary>
    /// Keeps its count per instance, which shows whose component a listener called.
    /// </summary>
    public sealed class RowCounter : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }
}
