/*
 * Describes how a control looks and measures how much room its content needs. CalcSize feeds the
 * automatic layout, and CalcHeight and CalcMinMaxWidth answer for a given width or a range of
 * widths. Measuring uses the same padding, font and image position as drawing, so a change to one
 * side has to be matched on the other.
 */
namespace Brakmoor.Platform;

/// <summary>The look of a control: font, per-state colours and backgrounds, nine-slice border, spacing and text rules.</summary>
public sealed partial class GUIStyle
{
    public string name = "";
    public Font? font;
    /// <summary>
    /// Zero means not set: the size then comes from the font.
    /// </summary>
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public GUIStyleState normal = new(), hover = new(), active = new(), focused = new();
    public GUIStyleState onNormal = new(), onHover = new(), onActive = new(), onFocused = new();
    public RectOffset border = new(), padding = new(), margin = new(), overflow = new();
    public Vector2 contentOffset;
    public bool wordWrap;
    public bool richText = true;
    public TextClipping clipping;
    public ImagePosition imagePosition;
    /// <summary>
    /// Zero means no fixed size; a positive value replaces the measured one.
    /// </summary>
    public float fixedWidth, fixedHeight;
    public bool stretchWidth = true, stretchHeight;

    public GUIStyle() { }

    /// <summary>An independent copy: states and offsets are copied, not shared.</summary>
    public GUIStyle(GUIStyle other)
    {
        // Fields are copied one by one, so a new field must be added here too or copies lose it.
        // The font is still shared with the source.
        name = other.name;
        font = other.font;
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        normal = new(other.normal); hover = new(other.hover); active = new(other.active); focused = new(other.focused);
        onNormal = new(other.onNormal); onHover = new(other.onHover); onActive = new(other.onActive); onFocused = new(other.onFocused);
        border = other.border.Copy(); padding = other.padding.Copy(); margin = other.margin.Copy(); overflow = other.overflow.Copy();
        contentOffset = other.contentOffset;
        wordWrap = other.wordWrap;
        richText = other.richText;
        clipping = other.clipping;
        imagePosition = other.imagePosition;
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
    }

    /// <summary>
    /// Looks the name up in the skin current at the moment of conversion. An unknown name gives the
    /// unstyled GUIStyle.none and a warning.
    /// </summary>
    public static implicit operator GUIStyle(string styleName) => GUI.skin.GetStyle(styleName);

    /// <summary>
    /// One shared object, recognised by reference when a layout group decides whether to draw a
    /// background. Its fields can be written, so a change would reach everyone using it.
    /// </summary>
    public static GUIStyle none { get; } = new() { name = "none" };

    /// <summary>Size used for text: the style's, else the font's, else the skin's default.</summary>
    internal float EffectiveFontSize
    {
        get
        {
            if (fontSize > 0) return fontSize;
            var f = EffectiveFont;
            // With no size in the style, a font size of 18 gives 18 and a font size of 0 gives 14.
            return f.fontSize > 0 ? f.fontSize : 14;
        }
    }

    /// <summary>
    /// Tries the style's own font, then the skin font held in GuiState, then the default skin's.
    /// </summary>
    internal Font EffectiveFont => font ?? GuiState.SkinFont ?? DefaultSkin.Font;

    /// <summary>Height of one line of text in this style.</summary>
    public float lineHeight => GuiText.LineHeight(EffectiveFont, EffectiveFontSize);

    /// <summary>Size of the content with padding, on one line (or wrapped lines when the text has breaks).</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        var text = GuiText.Measure(this, content.text, float.PositiveInfinity);
        var w = text.x; var h = text.y;
        if (content.image is not null && imagePosition != ImagePosition.TextOnly)
        {
            var iw = content.image.width; var ih = content.image.height;
            // For a text of 50 by 16 and an image of 20 by 20, image above gives 50 by 36, image
            // only 20 by 20, and image left 70 by 20.
            if (imagePosition == ImagePosition.ImageAbove) { w = MathF.Max(w, iw); h += ih; }
            else if (imagePosition == ImagePosition.ImageOnly || content.text.Length == 0) { w = iw; h = ih; }
            else { w += iw; h = MathF.Max(h, ih); }
        }
        var size = new Vector2(w + padding.horizontal, h + padding.vertical);
        // Set after the padding is added, so a fixed size is the full outer size.
        if (fixedWidth > 0) size.x = fixedWidth;
        if (fixedHeight > 0) size.y = fixedHeight;
        return size;
    }

    /// <summary>Height of the content laid into a given width, wrapping when the style wraps.</summary>
    public float CalcHeight(GUIContent content, float width)
    {
        if (fixedHeight > 0) return fixedHeight;
        // The text wraps inside the padding: a width of 100 with 10 of horizontal padding leaves
        // 90. Without word wrap the given width has no effect.
        var inner = wordWrap ? width - padding.horizontal : float.PositiveInfinity;
        var h = GuiText.Measure(this, content.text, inner).y;
        if (content.image is not null && imagePosition != ImagePosition.TextOnly)
            h = imagePosition == ImagePosition.ImageAbove ? h + content.image.height : MathF.Max(h, content.image.height);
        return h + padding.vertical;
    }

    public void CalcMinMaxWidth(GUIContent content, out float minWidth, out float maxWidth)
    {
        minWidth = maxWidth = CalcSize(content).x;
        // Wrapping text can narrow to 32 plus padding: with 10 of padding, a 120 wide content
        // ranges from 42 to 120, and a 30 wide one stays at 30.
        if (wordWrap) minWidth = MathF.Min(minWidth, 32 + padding.horizontal);
    }

    public override string ToString() => "GUIStyle '" + name + "'";
}
