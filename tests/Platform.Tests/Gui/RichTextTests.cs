/*
 * Checks how colour tags in label text turn into coloured runs. The parser cases compare the runs
 * alone, written as short strings. The label tests give a GuiHarness some GUI code, run it with
 * Frame and read the resulting text calls from Draw.Calls. The last test compares a harness that
 * drew another label first with one that did not, so that lines kept from an earlier frame show up
 * as a difference.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

public class RichTextTests
{
    // Runs written as "text|RRGGBBAA" or "text|-" for the control's own colour.
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("a<color=#FF0000>red</color>b", "a|-", "red|FF0000FF", "b|-")]
    [InlineData("<color=#00FF0080>half</color>", "half|00FF0080")]
    [InlineData("<color=#ff9100>lower</color>", "lower|FF9100FF")]
    [InlineData("<b>bold</b>", "<b>bold</b>|-")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>|-")]
    [InlineData("<color=#12345>x", "<color=#12345>x|-")]
    [InlineData("<color=#0000FF>open to the end", "open to the end|0000FFFF")]
    [InlineData("stray</color> close", "stray</color> close|-")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>", "a|FF0000FF", "b|00FF00FF", "c|FF0000FF")]
    [InlineData("x < y > z", "x < y > z|-")]
    public void Parses_colour_tags_and_leaves_the_rest(string input, params string[] expected)
    {
        // A run without a colour of its own has a null Color and is written as "-". Tags the
        // parser does not take stay in the text without splitting it, so "<b>bold</b>" is expected
        // as one run.
        var runs = RichText.Parse(input).Select(r => r.Text + "|" + (r.Color is { } c ? Hex(c) : "-")).ToArray();
        Assert.Equal(expected, runs);
    }

    private static string Hex(Color c)
    {
        // The conversion turns the float channels into bytes, so the 80 of "#00FF0080" is read
        // back as 80.
        Color32 b = c;
        return $"{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}";
    }

    [Fact]
    public void A_label_draws_each_colour_run_in_its_colour()
    {
        var h = new GuiHarness();
        h.Add(() => GUI.Label(new Rect(10, 10, 400, 30), "Kills <color=#FF0000>5</color> of 9"));
        h.Frame();
        var texts = h.Draw.Calls.Where(c => c.Kind == Draw2DKind.Text).ToList();
        Assert.Equal(["Kills ", "5", " of 9"], texts.Select(t => t.Text));
        Assert.Equal(new Color(1, 0, 0, 1), texts[1].Color);
        Assert.True(texts[1].Rect.x > texts[0].Rect.x && texts[2].Rect.x > texts[1].Rect.x);
    }

    // Laid-out lines are kept between frames: a second frame that changes the size, the wrap width, the text or one
    // of its colours must draw exactly what a device that never drew the first frame draws.
    [Theory]
    [InlineData(14, 400f, 20, 400f, "Kills <color=#FF0000>5</color> of 9", "Kills <color=#FF0000>5</color> of 9")]
    [InlineData(14, 400f, 14, 60f, "Kills <color=#FF0000>5</color> of 9", "Kills <color=#FF0000>5</color> of 9")]
    [InlineData(14, 400f, 14, 400f, "Kills <color=#FF0000>5</color> of 9", "Kills <color=#00FF00>5</color> of 9")]
    [InlineData(14, 400f, 14, 400f, "Kills <color=#FF0000>5</color> of 9", "Kills <color=#FF0000>50</color> of 9")]
    public void A_label_changed_between_frames_draws_as_if_drawn_first(int size1, float width1, int size2, float width2, string text1, string text2)
    {
        // Reads GUI.skin, so it is called from the GUI callback, where a device is current.
        static GUIStyle Style(int size) => new(GUI.skin.label) { fontSize = size, wordWrap = true, richText = true };
        static List<(string?, Rect, Color)> Texts(GuiHarness h) => h.Draw.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => (c.Text, c.Rect, c.Color)).ToList();

        var changed = new GuiHarness();
        var frame = 0;
        changed.Add(() =>
        {
            // The callback reads frame as it runs, so this one registration draws both versions of
            // the label.
            if (frame == 0) GUI.Label(new Rect(10, 10, width1, 90), text1, Style(size1));
            else GUI.Label(new Rect(10, 10, width2, 90), text2, Style(size2));
        });
        changed.Frame();
        frame = 1;
        changed.Frame();

        var fresh = new GuiHarness();
        fresh.Add(() => GUI.Label(new Rect(10, 10, width2, 90), text2, Style(size2)));
        fresh.Frame();
        // Two empty lists would compare equal, so this makes sure there is something to compare.
        Assert.NotEmpty(Texts(fresh));
        Assert.Equal(Texts(fresh), Texts(changed));
    }
}
