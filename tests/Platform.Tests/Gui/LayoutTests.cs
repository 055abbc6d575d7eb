/*
 * Checks where GUILayout puts controls, by recording GetLastRect inside the callback and comparing
 * it after one or more frames. Rectangles come back relative to the enclosing area or scroll view,
 * while the harness's recorded draw calls are in screen pixels. Several tests step two or three
 * frames before reading, and the captured values are overwritten on the way, so the last frame is
 * the one judged. Two others also judge the very first frame, when no earlier layout exists to
 * build on.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

public class LayoutTests
{
    /// <summary>
    /// The fixed height makes vertical positions plain sums that do not depend on the font. The
    /// width stretches to fill its group unless a Width option is given.
    /// </summary>
    private static GUIStyle Plain(float h) => new() { fixedHeight = h, stretchWidth = true };

    [Fact]
    public void Nested_rows_and_columns_share_space_with_flexible_spaces()
    {
        var h = new GuiHarness();
        var rects = new Dictionary<string, Rect>();
        // Must be called straight after the control it is for, since it stores whichever rectangle
        // came last. After an End call that is the rectangle of the whole group.
        void Keep(string k) => rects[k] = GUILayout.GetLastRect();
        h.Add(() =>
        {
            var s = Plain(20);
            GUILayout.BeginArea(new Rect(100, 50, 400, 300));
            GUILayout.BeginHorizontal();
            GUILayout.Label("a", s, GUILayout.Width(100)); Keep("a");
            // The two labels take 100 + 50 of the 400 pixels, so this space grows to 250 and
            // pushes "b" to x = 350.
            GUILayout.FlexibleSpace();
            GUILayout.Label("b", s, GUILayout.Width(50)); Keep("b");
            GUILayout.EndHorizontal(); Keep("row");
            GUILayout.Space(10);
            GUILayout.BeginHorizontal();
            // The column holds 120 pixels and "d" stretches over the remaining 280. The row
            // becomes 40 high, as tall as the two labels in the column.
            GUILayout.BeginVertical(GUILayout.Width(120));
            GUILayout.Label("c1", s); Keep("c1");
            GUILayout.Label("c2", s); Keep("c2");
            GUILayout.EndVertical();
            GUILayout.Label("d", s); Keep("d");
            GUILayout.EndHorizontal();
            // Above it are 20 + 10 + 40 = 70 pixels and below it a label of 20, so it takes 210 of
            // the 300 and the last label starts at 280.
            GUILayout.FlexibleSpace();
            GUILayout.Label("bottom", s); Keep("bottom");
            GUILayout.EndArea();
        });
        h.Frames(2);

        Assert.Equal(new Rect(0, 0, 100, 20), rects["a"]);
        Assert.Equal(new Rect(350, 0, 50, 20), rects["b"]);
        Assert.Equal(new Rect(0, 0, 400, 20), rects["row"]);
        Assert.Equal(new Rect(0, 30, 120, 20), rects["c1"]);
        Assert.Equal(new Rect(0, 50, 120, 20), rects["c2"]);
        Assert.Equal(new Rect(120, 30, 280, 20), rects["d"]);
        Assert.Equal(new Rect(0, 280, 400, 20), rects["bottom"]);
        // Drawn in screen pixels: the area's origin is added.
        Assert.Equal(450, h.Draw.Calls.Single(c => c.Text == "b").Rect.x, 0);
        h.Assert_NoErrors();
    }

    // Wrapped labels are measured when their layout closes, after later labels of the frame have been placed, and
    // each frame rebuilds the layout from the one before last: every label must keep its own text until then.
    [Fact]
    public void Wrapped_labels_keep_their_own_text_until_the_layout_is_solved_frame_after_frame()
    {
        var h = new GuiHarness();
        var rects = new Dictionary<string, Rect>();
        // Sixty words cannot fit on one line of a 200-pixel area, so this label must be several
        // lines high while the other needs one.
        var texts = new[] { string.Join(" ", Enumerable.Repeat("word", 60)), "short" };
        h.Add(() =>
        {
            var s = new GUIStyle { wordWrap = true, fontSize = 10 };
            GUILayout.BeginArea(new Rect(0, 0, 200, 500));
            GUILayout.Label(texts[0], s); rects["first"] = GUILayout.GetLastRect();
            GUILayout.Label(texts[1], s); rects["second"] = GUILayout.GetLastRect();
            // The window brings a layout of its own into the frame while the area is still open;
            // its label must not disturb the sizes of the two beside it.
            GUI.Window(7, new Rect(300, 0, 200, 300), _ => GUILayout.Label(texts[1], s), "w");
            GUILayout.EndArea();
        });
        h.Frames(3);
        var tall = rects["first"].height;
        var low = rects["second"].height;
        Assert.True(tall > 4 * low, $"the long label is {tall} high, the short one {low}");

        (texts[0], texts[1]) = (texts[1], texts[0]);
        // The callback reads the array anew on each run, so the same two calls now get each
        // other's text. The heights have to change places, which fails if a label is measured with
        // a text left from another call or frame.
        h.Frames(3);
        Assert.Equal(low, rects["first"].height, 0.01);
        Assert.Equal(tall, rects["second"].height, 0.01);
        h.Assert_NoErrors();
    }

    [Fact]
    public void Margins_collapse_between_neighbours_and_padding_insets_a_group()
    {
        var h = new GuiHarness();
        Rect first = default, second = default;
        h.Add(() =>
        {
            var s = new GUIStyle { fixedHeight = 10, margin = new RectOffset(2, 2, 4, 6) };
            var box = new GUIStyle { padding = new RectOffset(5, 5, 5, 5) };
            GUILayout.BeginArea(new Rect(0, 0, 200, 200));
            GUILayout.BeginVertical(box);
            GUILayout.Label("x", s); first = GUILayout.GetLastRect();
            GUILayout.Label("y", s); second = GUILayout.GetLastRect();
            GUILayout.EndVertical();
            GUILayout.EndArea();
        });
        h.Frames(2);
        // Padding 5 plus margin 2 gives x = 7, padding 5 plus top margin 4 gives y = 9, and the
        // width is 200 - 2 × 5 - 2 × 2 = 186.
        Assert.Equal(new Rect(7, 9, 186, 10), first);
        // The first label ends at 19. Its bottom margin of 6 and the next top margin of 4 collapse
        // to the larger, so the second starts at 25 and not at 29.
        Assert.Equal(25, second.y);
    }

    [Fact]
    public void A_layout_scroll_view_sizes_its_content_and_scrolls_with_the_wheel_and_by_dragging()
    {
        var h = new GuiHarness();
        var scroll = Vector2.zero;
        var rows = new Rect[10];
        Rect filler = default;
        h.Add(() =>
        {
            var s = Plain(30);
            GUILayout.BeginArea(new Rect(0, 0, 300, 200));
            GUILayout.Space(20);
            // The new position is returned and must be stored for the next frame, or scrolling
            // would be lost. Ten rows of 30 make 300 pixels of content in a view 100 high, so the
            // position can run from 0 to 200.
            scroll = GUILayout.BeginScrollView(scroll, false, true, GUILayout.Height(100));
            for (var i = 0; i < rows.Length; i++) { GUILayout.Label("row" + i, s); rows[i] = GUILayout.GetLastRect(); }
            GUILayout.EndScrollView();
            GUILayout.BeginVertical();
            GUILayout.FlexibleSpace();
            GUILayout.EndVertical(); filler = GUILayout.GetLastRect();
            GUILayout.EndArea();
        });
        h.Frames(2);
        var skin = h.Device.Run(() => GUI.skin);
        var pad = skin.scrollView.padding;
        // Content is laid out in the view's own coordinates, beside the always-shown vertical bar.
        Assert.Equal(0, rows[0].y);
        Assert.Equal(270, rows[9].y);
        Assert.Equal(300 - 12, rows[0].width);
        // The group after the scroll view fills what is left of the area.
        Assert.Equal(new Rect(0, 120, 300, 80), filler);
        _ = pad;

        h.MoveTo(100, 60);
        // The pointer rests inside the view, which spans y 20..120. A wheel step of -3 moves the
        // content on by 60, so one unit is 20 pixels and negative values scroll down.
        h.Frame(i => i.mouseScrollDelta = new Vector2(0, -3));
        Assert.Equal(60, scroll.y);
        // The row is looked up in a frame drawn wholly with the new position. Row 3 starts at 90
        // in the content, so it appears at 20 + 90 - 60 = 50, with up to 10 pixels allowed for the
        // text's place in its row.
        h.Frame();
        var row3 = h.Draw.TextCalls("row3").Single();
        Assert.InRange(row3.Rect.y, 20 + 90 - 60, 20 + 90 - 60 + 10);

        // Far past the end the position stops at content minus view.
        h.Frame(i => i.mouseScrollDelta = new Vector2(0, -100));
        // Without the limit the position would be 60 + 100 × 20 = 2060.
        Assert.Equal(300 - 100, scroll.y);

        // Dragging the content up by 50 pixels scrolls back by 50.
        h.Frame(i => i.Press(KeyCode.Mouse0));
        // The harness does not work out movement from positions, so the delta is passed along and
        // must agree with the step from y = 60 to 110. It is given in GUI direction, y down.
        h.MoveTo(100, 110, new Vector2(0, 50));
        h.Frame();
        Assert.Equal(150, scroll.y);
        h.MoveTo(100, 110, Vector2.zero);
        h.Frame(i => i.Release(KeyCode.Mouse0));
        h.Assert_NoErrors();
    }

    [Fact]
    public void The_first_frame_flows_controls_without_overlap()
    {
        var h = new GuiHarness();
        var rs = new List<Rect>();
        h.Add(() =>
        {
            // Emptied on each run, so the indexes below refer to the latest run only.
            rs.Clear();
            GUILayout.Label("one", Plain(20)); rs.Add(GUILayout.GetLastRect());
            GUILayout.BeginHorizontal();
            GUILayout.Label("two", Plain(20), GUILayout.Width(50)); rs.Add(GUILayout.GetLastRect());
            GUILayout.Label("three", Plain(20), GUILayout.Width(50)); rs.Add(GUILayout.GetLastRect());
            GUILayout.EndHorizontal();
            GUILayout.Label("four", Plain(20)); rs.Add(GUILayout.GetLastRect());
        });
        // One frame only: "two" and "three" share the row at y = 20, the second of them 50 pixels
        // along, and "four" follows at 20 + 20 = 40.
        h.Frame();
        Assert.Equal(0, rs[0].y);
        Assert.Equal(20, rs[1].y);
        Assert.Equal(50, rs[2].x);
        Assert.Equal(40, rs[3].y);
    }

    [Fact]
    public void A_component_keeps_its_own_layout_when_the_one_drawn_before_it_skips_a_frame()
    {
        var h = new GuiHarness();
        var drawA = true;
        var rects = new List<Rect>();
        h.Add(() =>
        {
            // Returning before the first layout call leaves this component with no layout at all
            // in the frame, while the other one still draws.
            if (!drawA) return;
            GUILayout.Space(30);
            GUILayout.Label("a", Plain(50), GUILayout.Width(100));
        }, "a");
        h.Add(() =>
        {
            GUILayout.Space(10);
            GUILayout.Label("b", Plain(20), GUILayout.Width(40));
            rects.Add(GUILayout.GetLastRect());
        }, "b");
        // Covers a first frame, a gap of two frames, a gap of one, and the return after each.
        foreach (var a in new[] { true, true, false, false, true, false, true })
        {
            drawA = a;
            h.Frame();
        }
        // Each frame added an entry, so a single wrong frame fails. Had "b" taken over the layout
        // of "a", its label would show that one's offset of 30 or size of 100 × 50.
        Assert.All(rects, r => Assert.Equal(new Rect(0, 10, 40, 20), r));
    }
}
