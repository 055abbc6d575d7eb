using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

public class BidiTests
{
    // Letters as stored (reading order) and as a left-to-right drawer must draw them. Arabic letters are unshaped
    // here so that the order is plain to see: ع ل ي (Ali) reads right to left, so it is drawn ي ل ع.
    private const string Ali = "\u0639\u0644\u064A", AliShown = "\u064A\u0644\u0639";

    [Theory]
    // A name mixing scripts: the Latin part stays readable whichever script comes first.
    [InlineData("Ali " + Ali, "Ali " + AliShown)]
    [InlineData(Ali + " Ali", "Ali " + AliShown)]
    [InlineData(Ali + " Ali 99", "Ali 99 " + AliShown)]
    // Digits in Arabic text keep their own order and stay where they were written: 25 after "my age".
    [InlineData("\u0639\u0645\u0631\u064A 25 \u0633\u0646\u0629", "\u0629\u0646\u0633 25 \u064A\u0631\u0645\u0639")]
    // A decimal number stays whole; the per cent sign goes with the right-to-left text.
    [InlineData("\u0639\u062F\u062F 1.5%", "%1.5 \u062F\u062F\u0639")]
    // Brackets: inside right-to-left text they are mirrored, so "(" still opens the name on its right.
    [InlineData("(" + Ali + ")", "(" + AliShown + ")")]
    [InlineData(Ali + " (Ali)", "(Ali) " + AliShown)]
    // A bracketed Arabic name in left-to-right text keeps its brackets where they were typed.
    [InlineData("Ali (" + Ali + ")", "Ali (" + AliShown + ")")]
    // A line that starts with Arabic runs right to left...
    [InlineData("[" + Ali + "] wins", "wins [" + AliShown + "]")]
    // ...unless the name is isolated: then the line's first strong letter outside it decides.
    [InlineData("\u2068[" + Ali + "]\u2069 wins", "[" + AliShown + "] wins")]
    [InlineData("\u0627 < \u0628", "\u0628 > \u0627")]
    // Hebrew runs right to left like Arabic.
    [InlineData("\u05E9\u05DC\u05D5\u05DD abc", "abc \u05DD\u05D5\u05DC\u05E9")]
    // Explicit controls: an override reverses Latin letters, an embedding is honoured, the controls are not drawn.
    [InlineData("x \u202Eabc\u202C y", "x cba y")]
    [InlineData("\u202Babc \u05D0\u202C", "\u05D0 abc")]
    // An isolated name is laid out on its own: it does not turn the line round, nor does the line turn it.
    [InlineData("Bob > \u2068" + Ali + " Ali\u2069", "Bob > Ali " + AliShown)]
    [InlineData("Bob > " + Ali + " Ali", "Bob > " + AliShown + " Ali")]
    // A character outside the basic plane keeps its two halves in order when its run is reversed.
    [InlineData("\u0628 \U0001F600!", "!\U0001F600 \u0628")]
    [InlineData("plain (text) 12", "plain (text) 12")]
    public void Lines_are_put_in_display_order(string logical, string shown) => Assert.Equal(shown, Bidi.Reorder(logical));

    [Theory]
    [InlineData(ParagraphDirection.Auto, "1 - 2")]
    [InlineData(ParagraphDirection.AutoRightToLeft, "2 - 1")]
    [InlineData(ParagraphDirection.RightToLeft, "2 - 1")]
    public void Text_without_letters_takes_the_direction_of_its_context(ParagraphDirection direction, string shown)
        => Assert.Equal(shown, Bidi.Reorder("1 - 2", direction));

    [Fact]
    public void A_right_to_left_text_starting_with_a_Latin_letter_is_set_to_read_right_to_left_line_by_line()
    {
        // "F plants the bomb" in Arabic starts with the key's letter, which alone would turn the line left to right.
        var line = "F " + Ali;
        Assert.Equal("F " + AliShown, Bidi.Reorder(line));
        var set = Bidi.RightToLeftLines("a b\n" + Ali + " b\n" + line);
        Assert.Equal("a b\n" + Ali + " b\n\u200F" + line, set);
        Assert.Equal(AliShown + " F", Bidi.Reorder(set.Split('\n')[2]).Replace("\u200F", ""));
    }

    [Fact]
    public void Levels_follow_the_first_strong_letter_and_skip_isolates()
    {
        Assert.Equal(new byte[] { 1, 1, 1, 1, 2 }, Bidi.ResolveLevels(Ali + " a", out var rtl));
        Assert.Equal(1, rtl);
        // The Arabic inside the isolate does not decide: the first strong letter outside it does.
        Bidi.ResolveLevels("\u2067" + Ali + "\u2069 a", out var ltr);
        Assert.Equal(0, ltr);
        // Deeper embeddings than the limit are ignored instead of overflowing.
        var deep = string.Concat(Enumerable.Repeat("\u202B", 200)) + "a";
        Assert.True(Bidi.ResolveLevels(deep, out _).Max() <= Bidi.MaxDepth + 1);
    }

    [Theory]
    [InlineData('a', Bidi.Class.L)]
    [InlineData('7', Bidi.Class.EN)]
    [InlineData('\u0661', Bidi.Class.AN)]
    [InlineData('\u05D0', Bidi.Class.R)]
    [InlineData('\u0627', Bidi.Class.AL)]
    [InlineData('\uFEFB', Bidi.Class.AL)]
    [InlineData(',', Bidi.Class.CS)]
    [InlineData('$', Bidi.Class.ET)]
    [InlineData(' ', Bidi.Class.WS)]
    [InlineData('\u0651', Bidi.Class.NSM)]
    [InlineData('\u2067', Bidi.Class.RLI)]
    [InlineData('\u05FF', Bidi.Class.R)] // unassigned, in the Hebrew block
    public void Classes_come_from_the_generated_table(char c, Bidi.Class expected) => Assert.Equal(expected, Bidi.ClassOf(c));

    [Theory]
    [InlineData('(', ')')]
    [InlineData(']', '[')]
    [InlineData('\u00AB', '\u00BB')]
    [InlineData('\u2264', '\u2265')]
    [InlineData('a', 'a')]
    public void Mirrored_pairs_come_from_the_generated_table(char c, char mirror) => Assert.Equal(mirror, (char)Bidi.MirrorOf(c));

    [Fact]
    public void A_wrapped_paragraph_is_ordered_line_by_line_with_each_colour_kept_on_its_letters()
    {
        var h = new GuiHarness();
        // Two lines when wrapped; the red word is Arabic and must stay red wherever it is drawn.
        h.Add(() => GUI.Label(new Rect(10, 10, 120, 80),
            new GUIContent("\u0628\u0627\u0628 <color=#FF0000>" + Ali + "</color> one two three four"), new GUIStyle(GUI.skin.label) { wordWrap = true, richText = true }));
        h.Frame();
        var texts = h.Draw.Calls.Where(c => c.Kind == Draw2DKind.Text).ToList();
        var red = texts.Single(t => t.Color == new Color(1, 0, 0, 1));
        Assert.Equal(ArabicShaper.Shape(Ali), red.Text);
        Assert.True(texts.Select(t => t.Rect.y).Distinct().Count() >= 2, "the paragraph wraps");
        // The first line starts (on the right) with the first word.
        var firstLine = texts.Where(t => t.Rect.y == texts.Min(x => x.Rect.y)).OrderBy(t => t.Rect.x).ToList();
        Assert.EndsWith("\uFE91", firstLine[^1].Text);
    }
}
