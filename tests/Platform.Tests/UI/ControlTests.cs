/*
 * Checks controls and layout groups by driving them as a user would and then reading their values,
 * listener calls and drawn rectangles. Tests set up a UiFixture, attach listeners that add to a
 * local list, and feed input through Click, or through PointAt followed by Frame. PointAt only
 * places the pointer; the Frame after it lets the controls react, so the order of these calls
 * matters. Comparing whole lists also proves that no extra notification was sent.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Tests.UI;

public class CanvasControlTests
{
    [Fact]
    public void Toggles_in_a_group_turn_each_other_off()
    {
        var f = new UiFixture();
        var group = f.Add("group", null, 0, 0, 10, 10, typeof(ToggleGroup)).GetComponent<ToggleGroup>()!;
        var a = f.Add("a", null, 0, 100, 50, 50, typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
        var b = f.Add("b", null, 100, 100, 50, 50, typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
        var seen = new List<string>();
        f.Run(() =>
        {
            a.group = group; b.group = group;
            // Switched on before the listeners are added, so this change is not in the list.
            a.isOn = true;
            a.onValueChanged.AddListener(v => seen.Add("a" + v));
            b.onValueChanged.AddListener(v => seen.Add("b" + v));
        });
        f.Click(125, 125);
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // The toggle that loses its state reports before the one that was clicked.
        Assert.Equal(["aFalse", "bTrue"], seen);
        // With switching off disallowed the last one on stays on.
        f.Click(125, 125);
        Assert.True(b.isOn);
        // The count is still 2 after this, which covers both the silent setter and the second
        // click on b, which changed nothing.
        f.Run(() => a.SetIsOnWithoutNotify(true));
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_clamps_values_set_in_code()
    {
        var f = new UiFixture();
        var go = f.Add("slider", null, 100, 100, 200, 20, typeof(Image), typeof(Slider));
        var fill = f.Add("fill", go.transform, 0, 0, 0, 0);
        var s = go.GetComponent<Slider>()!;
        var values = new List<float>();
        f.Run(() =>
        {
            s.fillRect = fill.GetComponent<RectTransform>();
            s.minValue = 0; s.maxValue = 10;
            s.onValueChanged.AddListener(values.Add);
        });
        // The fill's parent is the slider itself, so its rectangle is the track.
        f.PointAt(150, 110);
        f.Frame(i => i.Press(KeyCode.Mouse0));
        // The track runs from x 100 to 300, so a press at 150 is a quarter of the way: 0.25 * 10 =
        // 2.5. The press alone moves the value, without a drag.
        Assert.Equal(2.5f, s.value, 3);
        f.PointAt(250, 110);
        // The button is still held in this frame, so the move counts as a drag: (250 - 100) / 200
        // * 10 = 7.5.
        f.Frame();
        f.Frame(i => i.Release(KeyCode.Mouse0));
        Assert.Equal(7.5f, s.value, 3);
        // The fill shows the value through its anchor, as a share of its parent's width, so it
        // needs no size of its own.
        Assert.Equal(new Vector2(0.75f, 1), fill.GetComponent<RectTransform>()!.anchorMax);
        f.Run(() => s.value = 42);
        Assert.Equal(10, s.value);
        f.Run(() => s.SetValueWithoutNotify(1));
        // The listener gets the clamped 10 and not 42, and the silent change to 1 is missing.
        Assert.Equal([2.5f, 7.5f, 10f], values);
    }

    [Fact]
    public void An_input_field_takes_typing_up_to_its_limit_and_ends_the_edit_on_enter()
    {
        var f = new UiFixture();
        var go = f.Add("field", null, 0, 0, 200, 30, typeof(Image), typeof(InputField));
        var label = f.Add("label", go.transform, 0, 0, 200, 30, typeof(Text)).GetComponent<Text>()!;
        var field = go.GetComponent<InputField>()!;
        var ended = new List<string>();
        f.Run(() => { field.textComponent = label; field.characterLimit = 4; field.onEndEdit.AddListener(ended.Add); });
        // The edit starts with a click inside the field; typing is sent only after it has the
        // focus.
        f.Click(50, 15);
        Assert.True(field.isFocused);
        // Six characters arrive in one frame and the limit of 4 keeps the first four.
        f.Frame(i => i.inputString = "abcdef");
        Assert.Equal("abcd", field.text);
        Assert.True(f.Device.Input.textFocus);
        f.Frame(i => i.Press(KeyCode.Backspace));
        Assert.Equal("abc", field.text);
        f.Frame(i => i.Press(KeyCode.Return));
        Assert.False(field.isFocused);
        Assert.Equal(["abc"], ended);
        // textFocus is read after one more frame, while isFocused is already false in the frame
        // that saw Return.
        f.Frame();
        Assert.False(f.Device.Input.textFocus);
        Assert.StartsWith("abc", label.text);
    }

    [Fact]
    public void A_dropdown_opens_a_list_and_a_picked_row_sets_the_value()
    {
        var f = new UiFixture();
        var go = f.Add("dd", null, 100, 300, 200, 30, typeof(Image), typeof(Dropdown));
        var caption = f.Add("caption", go.transform, 0, 0, 200, 30, typeof(Text)).GetComponent<Text>()!;
        var dd = go.GetComponent<Dropdown>()!;
        var picked = new List<int>();
        f.Run(() =>
        {
            // The caption covers the whole dropdown, so it is taken out of pointer targeting to
            // let clicks reach the dropdown's own image.
            caption.raycastTarget = false;
            dd.captionText = caption;
            dd.AddOptions(new List<string> { "Low", "Medium", "High" });
            dd.onValueChanged.AddListener(picked.Add);
        });
        // The first option shows as soon as options are added, before any click or frame.
        Assert.Equal("Low", caption.text);
        f.Click(150, 315);
        Assert.True(dd.IsExpanded);
        // Rows hang under the caption, 28 px each: the third is 56..84 px below its bottom edge.
        f.Click(150, 300 - 2 - 70);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("High", caption.text);
        Assert.Equal([2], picked);
        // A click beside the open list closes it without a change.
        f.Click(150, 315);
        f.Click(900, 500);
        Assert.False(dd.IsExpanded);
        Assert.Equal([2], picked);
    }

    [Fact]
    public void A_vertical_group_with_a_fitter_stacks_rows_and_the_scroll_view_moves_them()
    {
        var f = new UiFixture();
        var view = f.Add("view", null, 0, 0, 200, 100, typeof(Image), typeof(ScrollRect), typeof(RectMask2D));
        var content = f.Run(() =>
        {
            var go = new SceneObject("content", view.transform, typeof(RectTransform), typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
            var rt = go.GetComponent<RectTransform>()!;
            // Anchored to the view's top edge with the pivot there too, the content grows
            // downwards, and anchoredPosition.y is the distance scrolled. The x anchors 0 and 1
            // with a zero sizeDelta give it the view's width.
            rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(1, 1); rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = Vector2.zero; rt.anchoredPosition = Vector2.zero;
            var g = go.GetComponent<VerticalLayoutGroup>()!;
            g.padding = new RectOffset(5, 5, 10, 10);
            g.spacing = 4;
            // The group sets the row sizes itself, with heights from each LayoutElement; without
            // forced expansion a row stays at its preferred 20.
            g.childControlHeight = true;
            g.childControlWidth = true;
            g.childForceExpandHeight = false;
            go.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (var i = 0; i < 5; i++)
            {
                var row = new SceneObject("row" + i, go.transform, typeof(RectTransform), typeof(Image), typeof(LayoutElement));
                row.GetComponent<LayoutElement>()!.preferredHeight = 20;
            }
            var sr = view.GetComponent<ScrollRect>()!;
            sr.content = rt;
            sr.horizontal = false;
            sr.movementType = ScrollRect.MovementType.Clamped;
            return go;
        });
        f.Frame();
        var rt = content.GetComponent<RectTransform>()!;
        // Top padding, five rows, the four gaps between them and bottom padding: 10 + 100 + 16 +
        // 10 = 136.
        Assert.Equal(10 + 5 * 20 + 4 * 4 + 10, rt.rect.height);
        // The first fill is the view's own background, drawn before its children, so it is
        // skipped.
        var rows = f.H.Draw.Calls.Where(c => c.Kind == Draw2DKind.Fill).Skip(1).Select(c => c.Rect).ToList();
        // The row starts at the left padding of 5 and is 200 - 5 - 5 = 190 wide. The next one
        // begins 20 + 4 = 24 lower.
        Assert.Equal(new Rect(5, 562 - 100 + 10, 190, 20), rows[0]);
        Assert.Equal(562 - 100 + 10 + 24, rows[1].y);
        // Rows are clipped to the view's rectangle, including those that reach past its lower
        // edge.
        Assert.All(rows, r => Assert.Equal(new Rect(0, 462, 200, 100), f.H.Draw.Calls.First(c => c.Rect == r).Clip));

        var sr = view.GetComponent<ScrollRect>()!;
        // 1 means scrolled to the top and 0 to the bottom.
        Assert.Equal(1f, f.Run(() => sr.verticalNormalizedPosition), 3);
        // The pointer has to be over the view for the wheel to reach it.
        f.PointAt(100, 50);
        f.Frame(i => i.mouseScrollDelta = new Vector2(0, -1));
        Assert.Equal(20, rt.anchoredPosition.y, 3);
        f.Run(() => sr.verticalNormalizedPosition = 0);
        // Content of 136 in a view of 100 can scroll by 36 at most.
        Assert.Equal(136 - 100, rt.anchoredPosition.y, 3);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_from_the_upper_left()
    {
        var f = new UiFixture();
        var grid = f.Add("grid", null, 0, 0, 230, 300, typeof(GridLayoutGroup));
        f.Run(() =>
        {
            var g = grid.GetComponent<GridLayoutGroup>()!;
            g.cellSize = new Vector2(100, 50);
            g.spacing = new Vector2(10, 5);
            g.padding = new RectOffset(10, 0, 10, 0);
            for (var i = 0; i < 3; i++) new SceneObject("cell" + i, grid.transform, typeof(RectTransform), typeof(Image));
        });
        f.Frame();
        var cells = f.H.Draw.Calls.Where(c => c.Kind == Draw2DKind.Fill).Select(c => c.Rect).ToList();
        var top = 562 - 300;
        // Two columns fit, as 10 + 100 + 10 + 100 = 220 is within 230 and a third would need 330.
        // The third cell wraps to a new row at 10 + 50 + 5 = 65 below the top.
        Assert.Equal([new Rect(10, top + 10, 100, 50), new Rect(120, top + 10, 100, 50), new Rect(10, top + 65, 100, 50)], cells);
    }
}

public class TintTests
{
    [Fact]
    public void A_button_tints_its_graphic_for_hover_press_and_disabled()
    {
        var f = new UiFixture();
        var go = f.Add("b", null, 0, 0, 100, 40, typeof(Image), typeof(Button));
        var button = go.GetComponent<Button>()!;
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = Color.yellow;
        colors.pressedColor = Color.red;
        colors.disabledColor = Color.gray;
        f.Run(() => button.colors = colors);
        // Single also checks that the button draws one fill, tinted in place with no overlay.
        Color Drawn() => f.H.Draw.Calls.Single(c => c.Kind == Draw2DKind.Fill).Color;

        // The pointer starts away from the button, so the first colour read is the normal one,
        // left at its default.
        f.PointAt(500, 500);
        f.Frame();
        f.Frame();
        Assert.Equal(Color.white, Drawn());
        f.PointAt(50, 20);
        f.Frame();
        // A tint is expected in full in the first frame after the change, with no wait for a fade.
        Assert.Equal(Color.yellow, Drawn());
        f.Frame(i => i.Press(KeyCode.Mouse0));
        Assert.Equal(Color.red, Drawn());
        f.Frame(i => i.Release(KeyCode.Mouse0));
        // The pointer is still over the button here, so this also shows that the disabled colour
        // wins over the hover colour.
        f.Run(() => button.interactable = false);
        f.Frame();
        Assert.Equal(Color.gray, Drawn());
    }
}
