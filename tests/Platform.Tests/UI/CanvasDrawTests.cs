/*
 * Checks what canvas graphics, effects and text draw, by reading the calls that a recorder keeps.
 * A test builds its objects with its own UiFixture, sets them up, runs Frame and then looks at
 * f.H.Draw.Calls, which is expected to hold the last frame's calls in drawing order. A change is
 * therefore visible only after another Frame. Objects are placed with y counted up from the
 * bottom, while recorded rectangles count y down from the top of a 562 px high screen, so a drawn
 * top edge is 562 - y - height.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Tests.UI;

public class CanvasDrawTests
{
    [Fact]
    public void An_image_draws_only_while_both_it_and_its_object_are_on_and_its_children_keep_drawing()
    {
        var f = new UiFixture();
        var go = f.Add("img", null, 10, 20, 100, 50, typeof(Image));
        var child = f.Add("child", go.transform, 0, 0, 10, 10, typeof(Image));
        var img = go.GetComponent<Image>()!;
        f.Run(() => { img.color = Color.red; child.GetComponent<Image>()!.color = Color.blue; });

        // Draw calls carry no object name here, so the two images are told apart by colour alone.
        int Reds() => f.H.Draw.Calls.Count(c => c.Kind == Draw2DKind.Fill && c.Color == Color.red);
        int Blues() => f.H.Draw.Calls.Count(c => c.Kind == Draw2DKind.Fill && c.Color == Color.blue);

        f.Frame();
        Assert.Equal((1, 1), (Reds(), Blues()));
        var fill = f.H.Draw.Calls.First(c => c.Color == Color.red);
        // The object sits at y 20 and is 50 high, so its top edge is drawn at 562 - 20 - 50 = 492.
        Assert.Equal(new Rect(10, 562 - 70, 100, 50), fill.Rect);

        // Switching off the component hides just its own fill; the child is an object of its own
        // and still draws, and the parent stays active.
        f.Run(() => img.enabled = false);
        f.Frame();
        Assert.Equal((0, 1), (Reds(), Blues()));
        Assert.True(go.activeSelf);

        // The reverse case: the component is on while its object is off. This takes the child out
        // as well, and must leave img.enabled as it was set.
        f.Run(() => { img.enabled = true; go.SetActive(false); });
        f.Frame();
        Assert.Equal((0, 0), (Reds(), Blues()));
        Assert.True(img.enabled);

        f.Run(() => go.SetActive(true));
        f.Frame();
        Assert.Equal((1, 1), (Reds(), Blues()));
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree()
    {
        var f = new UiFixture();
        var outer = f.Add("outer", null, 0, 0, 100, 100, typeof(CanvasGroup));
        // Only the inner object has an Image, so Single below finds exactly one fill, and its
        // alpha shows the effect of both groups.
        var inner = f.Add("inner", outer.transform, 0, 0, 50, 50, typeof(CanvasGroup), typeof(Image));
        f.Run(() =>
        {
            outer.GetComponent<CanvasGroup>()!.alpha = 0.5f;
            inner.GetComponent<CanvasGroup>()!.alpha = 0.5f;
            inner.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.8f);
        });
        f.Frame();
        // The image's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, f.H.Draw.Calls.Single(c => c.Kind == Draw2DKind.Fill).Color.a, 4);

        f.Run(() => inner.GetComponent<CanvasGroup>()!.ignoreParentGroups = true);
        f.Frame();
        // The outer group drops out but the object's own group still counts: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, f.H.Draw.Calls.Single(c => c.Kind == Draw2DKind.Fill).Color.a, 4);

        f.Run(() => f.Canvas.enabled = false);
        f.Frame();
        Assert.Empty(f.H.Draw.Calls);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_a_filled_one_draws_a_part()
    {
        var f = new UiFixture();
        var tex = new Texture2D(32, 32);
        var go = f.Add("sliced", null, 100, 100, 200, 80, typeof(Image));
        var img = go.GetComponent<Image>()!;
        f.Run(() =>
        {
            // The border is left 8, bottom 4, right 8, top 4, in pixels of the 32 x 32 sprite.
            img.sprite = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100, 0, 0, new Vector4Border(8, 4, 8, 4));
            img.type = Image.Type.Sliced;
        });
        f.Frame();
        var parts = f.H.Draw.Calls.Where(c => c.Kind == Draw2DKind.Texture).ToList();
        Assert.Equal(9, parts.Count);
        // Top edge of the drawn image: y 100 plus height 80 is taken from 562, giving 382.
        var top = 562 - 180;
        // Parts run row by row from the top left, so 0 is the top left corner, 4 the centre and 8
        // the bottom right corner. Corners keep their 8 x 4 size however large the image is.
        Assert.Equal(new Rect(100, top, 8, 4), parts[0].Rect);
        // The centre takes what the borders leave: 200 - 8 - 8 = 184 wide and 80 - 4 - 4 = 72
        // high.
        Assert.Equal(new Rect(108, top + 4, 184, 72), parts[4].Rect);
        Assert.Equal(new Rect(292, top + 76, 8, 4), parts[8].Rect);
        // Borders as shares of the sprite: 8 / 32 = 0.25 and 4 / 32 = 0.125, which leaves 0.5 by
        // 0.75 for the centre.
        Assert.Equal(new Rect(0.25f, 0.125f, 0.5f, 0.75f), parts[4].Uv);

        f.Run(() => { img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Horizontal; img.fillAmount = 0.25f; });
        f.Frame();
        var part = f.H.Draw.Calls.Single(c => c.Kind == Draw2DKind.Texture);
        // A quarter of 200 px is 50. The texture part shrinks by the same share, so the picture is
        // cut off and not squeezed.
        Assert.Equal(new Rect(100, top, 50, 80), part.Rect);
        Assert.Equal(new Rect(0, 0, 0.25f, 1), part.Uv);
    }

    [Fact]
    public void Outlined_text_draws_four_shadow_copies_under_the_text()
    {
        var f = new UiFixture();
        var go = f.Add("t", null, 0, 0, 300, 40, typeof(Text), typeof(Outline));
        f.Run(() =>
        {
            var t = go.GetComponent<Text>()!;
            t.text = "Score";
            t.color = Color.yellow;
            var o = go.GetComponent<Outline>()!;
            o.effectColor = Color.black;
            o.effectDistance = new Vector2(2, 2);
        });
        f.Frame();
        var texts = f.H.Draw.Calls.Where(c => c.Kind == Draw2DKind.Text).ToList();
        Assert.Equal(5, texts.Count);
        // Order matters here: the copies must come first, or they would cover the text, which is
        // the fifth call.
        Assert.All(texts.Take(4), c => Assert.Equal(Color.black, c.Color));
        Assert.Equal(Color.yellow, texts[4].Color);
        // Offsets are measured from the real text, so the check does not depend on where alignment
        // puts it. Four copies share two distinct x offsets, -2 and 2.
        var xs = texts.Take(4).Select(c => c.Rect.x - texts[4].Rect.x).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal([-2f, 2f], xs);
    }

    [Fact]
    public void A_shadowed_text_changed_between_frames_draws_its_new_words_and_shadow()
    {
        var f = new UiFixture();
        var go = f.Add("t", null, 0, 0, 300, 40, typeof(Text), typeof(Shadow));
        // One object goes through all rows in turn, so text left over from the previous frame
        // would show up. The second row repeats the first, to draw an unchanged text again. The
        // last two keep the string and flip only supportRichText, which must change the drawn
        // words too.
        var frames = new (string Text, bool Rich, string Shadow, string Main)[]
        {
            ("<color=#FF0000>Ann</color> <b>won</b>", true, "Ann won", "Ann won"),
            ("<color=#FF0000>Ann</color> <b>won</b>", true, "Ann won", "Ann won"),
            ("Bob <size=20>lost</size>", true, "Bob lost", "Bob lost"),
            ("<b>Cid</b>", false, "<b>Cid</b>", "<b>Cid</b>"),
            ("<b>Cid</b>", true, "Cid", "Cid"),
        };
        foreach (var (text, rich, shadow, main) in frames)
        {
            f.Run(() =>
            {
                var t = go.GetComponent<Text>()!;
                t.text = text;
                t.supportRichText = rich;
                t.color = Color.yellow;
                go.GetComponent<Shadow>()!.effectColor = Color.black;
            });
            f.Frame();
            var texts = f.H.Draw.Calls.Where(c => c.Kind == Draw2DKind.Text).ToList();
            // A text with colour tags may arrive as several calls, so the pieces are joined before
            // comparing. Black picks out the shadow: its words lose their tags, and the red of the
            // tagged name must not reach it.
            Assert.Equal(shadow, string.Concat(texts.Where(c => c.Color == Color.black).Select(c => c.Text)));
            // Anything not black is the text itself, both the yellow words and the red ones.
            Assert.Equal(main, string.Concat(texts.Where(c => c.Color != Color.black).Select(c => c.Text)));
        }
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_before_the_immediate_mode_gui()
    {
        var f = new UiFixture();
        var second = f.Run(() => new SceneObject("C2", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!);
        f.Add("a", null, 0, 0, 10, 10, typeof(Image)).GetComponent<Image>()!.color = Color.red;
        f.Add("b", second.transform, 0, 0, 10, 10, typeof(Image)).GetComponent<Image>()!.color = Color.green;
        // The canvas made first gets the higher order, so drawing in order of creation would fail:
        // order 1 draws b before order 5 draws a.
        f.Run(() => { f.Canvas.sortingOrder = 5; second.sortingOrder = 1; });
        f.H.Add(() => GUI.Label(new Rect(0, 0, 100, 20), "gui"));
        f.Frame();
        // A call that fits none of the known kinds becomes "?", so a stray draw breaks the
        // comparison.
        var order = f.H.Draw.Calls.Select(c => c.Kind == Draw2DKind.Text ? "gui" : c.Color == Color.red ? "a" : c.Color == Color.green ? "b" : "?").ToList();
        Assert.Equal(["b", "a", "gui"], order);
    }
}

public class GraphicEffectTests
{
    [Fact]
    public void A_gradient_effect_draws_strips_from_one_colour_to_the_other()
    {
        var f = new UiFixture();
        var go = f.Add("g", null, 0, 0, 100, 40, typeof(Image), typeof(GradientEffect));
        f.Run(() =>
        {
            var fx = go.GetComponent<GradientEffect>()!;
            fx.color1 = Color.white; fx.color2 = Color.black; fx.strips = 4;
        });
        f.Frame();
        var strips = f.H.Draw.Calls.Where(c => c.Kind == Draw2DKind.Fill).ToList();
        Assert.Equal(4, strips.Count);
        // Four strips share the height of 40, so each is 10 high.
        Assert.Equal(10, strips[0].Rect.height, 3);
        // Top strip is nearest color1 (v = 1 at the top), bottom nearest color2.
        Assert.True(strips[0].Color.r > strips[3].Color.r);
        // The colour is taken at the middle of a strip: for the top one of four v = 1 - 0.5 / 4 =
        // 0.875, and white to black gives that value directly.
        Assert.Equal(0.875f, strips[0].Color.r, 3);
    }
}

public class TextTruncateTests
{
    /// <summary>
    /// Wraps to four lines at the 150 px width and font size 13 used below, which is why 4 stands
    /// for the whole text.
    /// </summary>
    private const string Long = "alpha beta gamma delta epsilon zeta eta theta iota kappa lambda";

    // A cut label draws the lines its rectangle holds (one at least, so a text never vanishes); others draw all,
    // as does a label that does not ask (null: the mode left as made).
    [Theory]
    [InlineData(null, 26f, 4)]
    [InlineData(VerticalWrapMode.Overflow, 26f, 4)]
    [InlineData(VerticalWrapMode.Truncate, 26f, 1)]
    [InlineData(VerticalWrapMode.Truncate, 32f, 2)]
    [InlineData(VerticalWrapMode.Truncate, 8f, 1)]
    [InlineData(VerticalWrapMode.Truncate, 200f, 4)]
    public void A_cut_label_draws_only_the_lines_its_rectangle_holds(VerticalWrapMode? mode, float height, int lines)
    {
        var f = new UiFixture();
        var go = f.Add("label", null, 10, 100, 150, height, typeof(Text));
        f.Run(() =>
        {
            var t = go.GetComponent<Text>()!;
            (t.text, t.fontSize, t.alignment) = (Long, 13, TextAnchor.MiddleLeft);
            // With null the property is not touched, so that row tests the mode a new Text starts
            // with.
            if (mode is { } m) t.verticalOverflow = m;
        });
        f.Frame();
        var drawn = f.H.Draw.Calls.Where(c => c.Kind == Draw2DKind.Text).ToList();
        Assert.Equal(lines, drawn.Count);
        Assert.StartsWith("alpha", drawn[0].Text);
        // 15.6 is 1.2 times the font size 13, the height one line needs. So 26 holds one line and
        // 32 holds two (31.2). At height 8 the one line kept is taller than its box, and an uncut
        // label may leave it, so neither is checked for bounds.
        if (mode == VerticalWrapMode.Truncate && height >= 15.6f)
        {
            // The label's box in drawn coordinates; the comparison below allows half a pixel of
            // rounding on either edge.
            var box = new Rect(10, 562 - 100 - height, 150, height);
            Assert.All(drawn, c => Assert.True(c.Rect.yMin >= box.yMin - 0.5f && c.Rect.yMax <= box.yMax + 0.5f, c.Rect + " leaves " + box));
        }
    }

}
