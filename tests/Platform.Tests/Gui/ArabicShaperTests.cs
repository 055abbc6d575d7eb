using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

public class ArabicShaperTests
{
    [Theory]
    // salaam: seen initial, lam-alef final ligature, meem isolated (alef does not join left); shown right to left
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    // bab: beh initial, alef final, beh isolated
    [InlineData("\u0628\u0627\u0628", "\uFE8F\uFE8E\uFE91")]
    // meem medial between two joining letters: m-h-m-d
    [InlineData("\u0645\u062D\u0645\u062F", "\uFEAA\uFEE4\uFEA4\uFEE3")]
    // lam-alef alone is the isolated ligature
    [InlineData("\u0644\u0627", "\uFEFB")]
    // vowel marks are left out (the drawer would set them beside their letters) and do not break the joins: m-h-mm-d
    [InlineData("\u0645\u062D\u0645\u0651\u062F", "\uFEAA\uFEE4\uFEA4\uFEE3")]
    public void Shapes_joining_forms_in_display_order(string input, string expected)
        => Assert.Equal(expected, ArabicShaper.Shape(input));

    [Fact]
    public void Latin_and_digits_keep_their_order_inside_arabic()
    {
        // "ab 12" after an Arabic word: the Latin run stays readable, the Arabic goes to the right.
        var shaped = ArabicShaper.Shape("\u0628\u0627\u0628 ab 12");
        Assert.Contains("ab 12", shaped);
        Assert.EndsWith("\uFE91", shaped);
    }

    [Fact]
    public void Text_without_arabic_is_unchanged() => Assert.Equal("Hello (1)", ArabicShaper.Shape("Hello (1)"));
}
