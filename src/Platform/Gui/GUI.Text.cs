/*
 * Edits and draws text fields, text areas and password fields, which all end in DoText. It settles
 * keyboard focus from the press, lets ApplyTyping edit the string while the field has focus, then
 * draws a display copy that may be masked, carry a caret or be aligned right. Edits happen only at
 * the end of the text, and the caller must keep the returned string. Focus lives in
 * keyboardControl in GuiSystem.
 */
using System.Text;

namespace Brakmoor.Platform;

public static partial class GUI
{
    /// <summary>
    /// A maxLength of -1 means no limit, since Append checks the length only for zero and above.
    /// </summary>
    public static string TextField(Rect position, string text) => TextField(position, text, -1, skin.textField);
    public static string TextField(Rect position, string text, int maxLength) => TextField(position, text, maxLength, skin.textField);
    public static string TextField(Rect position, string text, GUIStyle style) => TextField(position, text, -1, style);
    public static string TextField(Rect position, string text, int maxLength, GUIStyle style) => DoText(position, text, maxLength, style, false, null);

    public static string TextArea(Rect position, string text) => TextArea(position, text, -1, skin.textArea);
    public static string TextArea(Rect position, string text, int maxLength) => TextArea(position, text, maxLength, skin.textArea);
    public static string TextArea(Rect position, string text, GUIStyle style) => TextArea(position, text, -1, style);
    public static string TextArea(Rect position, string text, int maxLength, GUIStyle style) => DoText(position, text, maxLength, style, true, null);

    public static string PasswordField(Rect position, string password, char maskChar) => PasswordField(position, password, maskChar, -1, skin.textField);
    public static string PasswordField(Rect position, string password, char maskChar, int maxLength) => PasswordField(position, password, maskChar, maxLength, skin.textField);
    public static string PasswordField(Rect position, string password, char maskChar, int maxLength, GUIStyle style)
        => DoText(position, password, maxLength, style, false, maskChar);

    private static string DoText(Rect position, string? text, int maxLength, GUIStyle style, bool multiline, char? mask)
    {
        text ??= "";
        var g = Sys;
        var id = g.RegisterControl();
        var screen = g.ToScreen(position);
        g.AddRegion(position);
        var hover = g.PointerOver(screen);
        if (enabled && g.MouseDown)
        {
            // Focus is dropped only by the field that holds it, so a press that has just focused
            // another field is not undone by this one.
            if (hover) { g.keyboardControl = id; g.hotControl = 0; }
            else if (g.keyboardControl == id) g.keyboardControl = 0;
        }
        var focused = g.keyboardControl == id;
        if (focused && enabled)
        {
            g.TextFocusThisFrame = true;
            var before = text;
            text = ApplyTyping(text, g.Device.Input, maxLength, multiline, out var submitted);
            // ApplyTyping hands back the same instance when nothing changed, so the reference test
            // usually settles it without comparing characters.
            if (!ReferenceEquals(before, text) && before != text) changed = true;
            TouchScreenKeyboard.Mirror(text, submitted);
        }
        var shown = mask is { } m ? new string(m, text.Length) : text;
        // The caret joins after masking so that it is not masked itself, and it is never part of
        // the returned text. It shows for the first half of each second: at 3.2 s the product is 6
        // (even, shown), at 3.7 s it is 7 (hidden).
        if (focused && ((int)(Time.unscaledTime * 2) & 1) == 0) shown += "|";
        var shownStyle = style;
        // Once a single line is too wide, its right end is shown, because that is where typing
        // happens. The style is copied so that the caller's style keeps its alignment.
        if (!style.wordWrap && !multiline && GuiText.Width(style.EffectiveFont, shown, style.EffectiveFontSize) > screen.width - style.padding.horizontal)
            shownStyle = new GUIStyle(style) { alignment = Right(style.alignment), clipping = TextClipping.Clip };
        shownStyle.DrawInto(g.Layer().Buffer, screen, GUIContent.none, hover && enabled, false, false, focused, shown);
        return text;
    }

    /// <summary>
    /// Relies on anchors being numbered in rows of three with right last: 4 gives 4 / 3 * 3 + 2 =
    /// 5.
    /// </summary>
    private static TextAnchor Right(TextAnchor a) => (TextAnchor)((int)a / 3 * 3 + 2);

    /// <summary>Edits text with this frame's typed characters, Backspace and Enter; the length never passes maxLength.</summary>
    internal static string ApplyTyping(string text, InputState input, int maxLength, bool multiline, out bool submitted)
    {
        submitted = false;
        var typed = input.inputString ?? "";
        var sb = new StringBuilder(text);
        // Backspace can arrive as a character and as a key press in the same frame; the key counts
        // only if no character came, so one press deletes once.
        var backspaceInText = typed.IndexOf('\b') >= 0;
        foreach (var c in typed)
        {
            if (c == '\b') { if (sb.Length > 0) sb.Length--; continue; }
            if (c is '\n' or '\r')
            {
                if (multiline) Append(sb, '\n', maxLength);
                else submitted = true;
                continue;
            }
            if (char.IsControl(c)) continue;
            Append(sb, c, maxLength);
        }
        if (!backspaceInText && input.WentDown(KeyCode.Backspace) && sb.Length > 0) sb.Length--;
        if (input.WentDown(KeyCode.Return) || input.WentDown(KeyCode.KeypadEnter))
        {
            // The key adds a line break only when the typed characters held none, for the same
            // reason.
            if (multiline && typed.IndexOf('\n') < 0 && typed.IndexOf('\r') < 0) Append(sb, '\n', maxLength);
            else if (!multiline) submitted = true;
        }
        return sb.Length == text.Length && sb.ToString() == text ? text : sb.ToString();
    }

    private static void Append(StringBuilder sb, char c, int maxLength)
    {
        // Text already over the limit is not cut, it just cannot grow.
        if (maxLength >= 0 && sb.Length >= maxLength) return;
        sb.Append(c);
    }
}
