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
        var runs = RichText.Parse(input).Select(r => r.Text + "|" + (r.Color is { } c ? Hex(c) : "-")).ToArray();
        Assert.Equal(expected, runs);
    }

    private static string Hex(Color c)
    {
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
}
