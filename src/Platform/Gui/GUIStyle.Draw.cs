/*
 * Turns a style, a content and a control's state into draw calls. Draw converts a rectangle of the
 * current group to screen coordinates and passes it to DrawInto, which picks the state, draws the
 * nine-slice background and goes on to DrawContent for image and text. Tints and the enabled flag
 * come from GuiState.Now, read once per drawing and handed down, so background and content agree.
 */
namespace Brakmoor.Platform;

public sealed partial class GUIStyle
{
    /// <summary>
    /// Pressed wins over focused, focused over hovered, hovered over normal. The pressed look needs
    /// the pointer over the control as well: active without hover or focus gives the normal state.
    /// </summary>
    internal GUIStyleState PickState(bool isHover, bool isActive, bool on, bool hasFocus)
    {
        if (on) return isActive && isHover ? onActive : hasFocus ? onFocused : isHover ? onHover : onNormal;
        return isActive && isHover ? active : hasFocus ? focused : isHover ? hover : normal;
    }

    /// <summary>Draws background, image and text into a screen rectangle with the current tints.</summary>
    internal void DrawInto(IDraw2D d, Rect r, GUIContent content, bool isHover, bool isActive, bool on, bool hasFocus, string? shownText = null)
    {
        var st = PickState(isHover, isActive, on, hasFocus);
        var now = GuiState.Now;
        var dim = now.Enabled ? 1f : 0.5f;
        var tint = now.Color * now.Background;
        tint.a *= dim;
        // A state without a background borrows one: an "on" control tries onNormal and then
        // normal, others go straight to normal. Only the background falls back; the text colour
        // stays that of the picked state.
        var bg = st.background ?? (on ? onNormal.background : null) ?? normal.background;
        // Overflow enlarges only the background; the content is still laid out in the original
        // rectangle.
        if (bg is not null) NineSlice.Draw(d, bg, overflow.Add(r), border.left, border.right, border.top, border.bottom, tint);
        DrawContent(d, r, content, st.textColor, shownText, now);
    }

    internal void DrawContent(IDraw2D d, Rect r, GUIContent content, Color textColor, string? shownText = null)
        => DrawContent(d, r, content, textColor, shownText, GuiState.Now);

    private void DrawContent(IDraw2D d, Rect r, GUIContent content, Color textColor, string? shownText, GuiState.Tints now)
    {
        var dim = now.Enabled ? 1f : 0.5f;
        var ctint = now.Color * now.Content;
        ctint.a *= dim;
        var inner = padding.Remove(r);
        inner.x += contentOffset.x;
        inner.y += contentOffset.y;
        var clip = clipping == TextClipping.Clip;
        // Clips to the whole rectangle, not the padded one, so content moved into the padding by
        // contentOffset stays visible. The matching PopClip below must be reached.
        if (clip) d.PushClip(r);
        var text = shownText ?? content.text;
        if (content.image is { } img && imagePosition != ImagePosition.TextOnly)
        {
            var imageRect = inner;
            if (text.Length > 0 && imagePosition == ImagePosition.ImageLeft)
            {
                // The image is scaled to the row's height: 64 by 32 pixels in a row 16 high takes
                // a width of 32, and the text starts after it. The Max avoids dividing by a zero
                // height.
                imageRect.width = MathF.Min(inner.width, img.width * (inner.height / MathF.Max(1, img.height)));
                inner.xMin += imageRect.width;
            }
            else if (text.Length > 0 && imagePosition == ImagePosition.ImageAbove)
            {
                imageRect.height = MathF.Min(inner.height, img.height);
                inner.yMin += imageRect.height;
            }
            var fit = NineSlice.Fit(imageRect, img.width, img.height, ScaleMode.ScaleToFit);
            // Images may shrink but are not enlarged. A 16 by 16 image centred in a 40 by 40 space
            // keeps its size and sits 12 in from each side.
            if (fit.Dest.width > img.width || fit.Dest.height > img.height)
                fit = (Align(imageRect, new Vector2(img.width, img.height), alignment), new Rect(0, 0, 1, 1));
            d.DrawTexture(img, fit.Dest, fit.Uv, ctint);
            // Applies only when there was an image to draw; without one, the text still appears.
            if (imagePosition == ImagePosition.ImageOnly) text = "";
        }
        if (text.Length > 0)
            GuiText.Draw(d, inner, text, EffectiveFont, EffectiveFontSize, fontStyle, alignment, wordWrap, richText, textColor * ctint);
        if (clip) d.PopClip();
    }

    internal static Rect Align(Rect outer, Vector2 size, TextAnchor anchor)
    {
        // Reads the anchor as a three by three grid, counted row by row from the top left: value 5
        // gives column 2 and row 1, the right edge at middle height. This depends on the enum's
        // order.
        var col = (int)anchor % 3; var row = (int)anchor / 3;
        var x = col switch { 0 => outer.x, 1 => outer.x + (outer.width - size.x) / 2, _ => outer.xMax - size.x };
        var y = row switch { 0 => outer.y, 1 => outer.y + (outer.height - size.y) / 2, _ => outer.yMax - size.y };
        return new Rect(x, y, size.x, size.y);
    }

    /// <summary>Draws the style in a rectangle of the current group (for custom controls).</summary>
    public void Draw(Rect position, GUIContent content, bool isHover, bool isActive, bool on, bool hasKeyboardFocus)
    {
        var g = GuiSystem.Get();
        DrawInto(g.Layer().Buffer, g.ToScreen(position), content, isHover, isActive, on, hasKeyboardFocus);
    }

    public void Draw(Rect position, string text, bool isHover, bool isActive, bool on, bool hasKeyboardFocus)
        => Draw(position, new GUIContent(text), isHover, isActive, on, hasKeyboardFocus);
}
