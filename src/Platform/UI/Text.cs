using System.Text.RegularExpressions;

namespace Brakmoor.Platform.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Text in a rectangle: font, size, style, alignment, colour tags when rich text is on, and wrapping.</summary>
public sealed partial class Text : Graphic
{
    private string _text = "";
    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>Truncate draws only the lines the rectangle holds; labels overflow unless they ask, as they always drew.</summary>
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10, resizeTextMaxSize = 40;
    public bool alignByGeometry;

    public string text { get => _text; set => _text = value ?? ""; }

    /// <summary>Rich text switch (the same flag as supportRichText).</summary>
    public bool richText { get => supportRichText; set => supportRichText = value; }

    private Font ShownFont => font ?? DefaultSkin.FontAt(fontSize);

    // Colour is drawn; bold, italic and size tags are accepted and dropped, since one face is shipped.
    [GeneratedRegex("</?(b|i)>|<size=\\d+>|</size>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex StyleTags();

    internal string Shown => supportRichText ? Kept().Shown : _text;

    // Painted every frame, changed rarely: the tag-free forms are kept with the text they were made from.
    private (string Text, string Shown, string? Plain) _kept;

    private ref (string Text, string Shown, string? Plain) Kept()
    {
        if (!ReferenceEquals(_kept.Text, _text)) _kept = (_text, StyleTags().Replace(_text, ""), null);
        return ref _kept;
    }

    public float preferredWidth => GuiText.Layout(Shown, supportRichText, ShownFont, fontSize, float.PositiveInfinity).DefaultIfEmpty().Max(l => l.Width);

    public float preferredHeight
    {
        get
        {
            var w = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            var lines = GuiText.Layout(Shown, supportRichText, ShownFont, fontSize, w).Count;
            return lines * GuiText.LineHeight(ShownFont, fontSize) * lineSpacing;
        }
    }

    internal override Vector2 PreferredSize => new(preferredWidth, preferredHeight);

    internal override void Paint(UiPaint p, ScreenQuad q)
    {
        var c = DrawColor(p);
        if (c.a <= 0 || _text.Length == 0) return;
        var shown = Shown;
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var cut = verticalOverflow == VerticalWrapMode.Truncate;
        var f = ShownFont;
        Span<Vector2> offsets = stackalloc Vector2[4];
        foreach (var c0 in gameObject.components)
        {
            if (c0 is not Shadow effect || effect.destroyed || !effect.enabled) continue;
            var ec = effect.effectColor;
            ec.a *= effect.useGraphicAlpha ? c.a : p.Alpha * canvasRenderer.GetAlpha();
            foreach (var off in offsets[..effect.Offsets(offsets)])
            {
                var r = q.Rect;
                r.x += off.x;
                r.y -= off.y;
                GuiText.Draw(p.Draw, r, ShadowText, f, fontSize, fontStyle, alignment, wrap, false, ec, lineSpacing, cut);
            }
        }
        GuiText.Draw(p.Draw, q.Rect, shown, f, fontSize, fontStyle, alignment, wrap, supportRichText, c, lineSpacing, cut);
    }

    // Shadow copies are drawn in the effect colour only.
    private string ShadowText
    {
        get
        {
            if (!supportRichText) return _text;
            ref var kept = ref Kept();
            return kept.Plain ??= RichText.Strip(kept.Shown);
        }
    }
}

/// <summary>A copy of the text behind it, offset by effectDistance (x right, y up), in effectColor.</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    public bool useGraphicAlpha = true;

    /// <summary>Writes where the copies go (at most four) and returns how many.</summary>
    internal virtual int Offsets(Span<Vector2> into)
    {
        into[0] = effectDistance;
        return 1;
    }
}

/// <summary>Four offset copies around the text, drawing an outline.</summary>
public sealed class Outline : Shadow
{
    internal override int Offsets(Span<Vector2> into)
    {
        var d = effectDistance;
        into[0] = new Vector2(d.x, d.y);
        into[1] = new Vector2(d.x, -d.y);
        into[2] = new Vector2(-d.x, d.y);
        into[3] = new Vector2(-d.x, -d.y);
        return 4;
    }
}
