namespace Brakmoor.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum TextClipping { Overflow, Clip }
public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }
public enum ImagePosition { ImageLeft, ImageAbove, ImageOnly, TextOnly }

/// <summary>Insets of a rectangle: padding, margins and the fixed edges of a nine-slice.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public Rect Add(Rect r) => new(r.x - left, r.y - top, r.width + horizontal, r.height + vertical);
    public Rect Remove(Rect r) => new(r.x + left, r.y + top, r.width - horizontal, r.height - vertical);
    public RectOffset Copy() => new(left, right, top, bottom);
    public override string ToString() => FormattableString.Invariant($"RectOffset (l:{left} r:{right} t:{top} b:{bottom})");
}

/// <summary>What a control shows: text, an image and a tooltip.</summary>
public sealed class GUIContent
{
    public string text = "";
    public Texture2D? image;
    public string tooltip = "";

    public GUIContent() { }
    public GUIContent(string? text) => this.text = text ?? "";
    public GUIContent(Texture2D? image) => this.image = image;
    public GUIContent(string? text, Texture2D? image) { this.text = text ?? ""; this.image = image; }
    public GUIContent(string? text, string? tooltip) { this.text = text ?? ""; this.tooltip = tooltip ?? ""; }
    public GUIContent(GUIContent src) { text = src.text; image = src.image; tooltip = src.tooltip; }

    /// <summary>The empty content, shared: nothing in the GUI writes to a content it is given.</summary>
    public static GUIContent none { get; } = new();

    // The string and picture overloads of the immediate controls use their content only inside the call.
    [ThreadStatic] private static GUIContent? _temp;

    internal static GUIContent Temp(string? t) => Set(_temp ??= new GUIContent(), t, null);
    internal static GUIContent Temp(Texture2D? i) => Set(_temp ??= new GUIContent(), null, i);

    internal static GUIContent Set(GUIContent c, string? t, Texture2D? i)
    {
        c.text = t ?? "";
        c.image = i;
        c.tooltip = "";
        return c;
    }
}

/// <summary>How a style draws in one state (normal, hovered, pressed, focused).</summary>
public sealed class GUIStyleState
{
    public Texture2D? background;
    public Color textColor = Color.black;

    public GUIStyleState() { }
    public GUIStyleState(GUIStyleState src) { background = src.background; textColor = src.textColor; }
}

/// <summary>
/// A behaviour whose OnGUI draws only plain labels and pictures: no controls, windows, automatic layout, groups,
/// clips, depth or matrix of its own. Behaviours of one such type whose OnGUI runs one after another draw into one
/// layer, in the same order, as their own layers would have been drawn.
/// </summary>
public interface IPlainGui;
