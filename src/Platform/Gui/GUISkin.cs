/*
 * Holds one style per kind of control plus a list of custom ones, and finds them by name. Controls
 * read the fields directly, while a style given as a string arrives at GetStyle through GUIStyle's
 * implicit conversion. Lookups return the skin's own style object, so changing the result changes
 * the skin.
 */
namespace Brakmoor.Platform;

/// <summary>The set of styles the controls draw with by default, and the font they fall back to.</summary>
public sealed class GUISkin : Asset
{
    public Font? font;
    public GUIStyle box = new() { name = "box" };
    public GUIStyle button = new() { name = "button" };
    public GUIStyle toggle = new() { name = "toggle" };
    public GUIStyle label = new() { name = "label" };
    public GUIStyle textField = new() { name = "textfield" };
    public GUIStyle textArea = new() { name = "textarea" };
    public GUIStyle window = new() { name = "window" };
    public GUIStyle horizontalSlider = new() { name = "horizontalslider" };
    public GUIStyle horizontalSliderThumb = new() { name = "horizontalsliderthumb" };
    public GUIStyle verticalSlider = new() { name = "verticalslider" };
    public GUIStyle verticalSliderThumb = new() { name = "verticalsliderthumb" };
    public GUIStyle horizontalScrollbar = new() { name = "horizontalscrollbar" };
    public GUIStyle horizontalScrollbarThumb = new() { name = "horizontalscrollbarthumb" };
    public GUIStyle verticalScrollbar = new() { name = "verticalscrollbar" };
    public GUIStyle verticalScrollbarThumb = new() { name = "verticalscrollbarthumb" };
    public GUIStyle scrollView = new() { name = "scrollview" };
    public GUIStyle[] customStyles = [];

    /// <summary>
    /// The order decides who wins when names clash: a custom style named "box" is not found,
    /// because the built-in one comes first. customStyles must not be null, nor hold null elements
    /// that a search could reach.
    /// </summary>
    private IEnumerable<GUIStyle> All => new[]
    {
        box, button, toggle, label, textField, textArea, window, horizontalSlider, horizontalSliderThumb,
        verticalSlider, verticalSliderThumb, horizontalScrollbar, horizontalScrollbarThumb,
        verticalScrollbar, verticalScrollbarThumb, scrollView,
    }.Concat(customStyles);

    /// <summary>
    /// Case is ignored, so "textField" finds the style named "textfield".
    /// </summary>
    public GUIStyle? FindStyle(string styleName)
        => All.FirstOrDefault(s => string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase));

    /// <summary>A style by name; a missing one logs a warning and draws unstyled.</summary>
    public GUIStyle GetStyle(string styleName)
    {
        var s = FindStyle(styleName);
        if (s is not null) return s;
        Debug.LogWarning("Unable to find style '" + styleName + "' in skin '" + name + "'");
        return GUIStyle.none;
    }
}
