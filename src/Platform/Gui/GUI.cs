/*
 * Draws labels, boxes, buttons, toggles and textures, and holds the settings they share. A
 * clickable control takes an id, converts its rectangle to screen space, adds its region, runs
 * Press and only then draws, so that its look matches this frame's input. Nothing is kept per
 * control: GuiSystem's hotControl names the one control that holds the pointer, and values such as
 * a toggle's state go back to the caller to store. Colours, enabled, changed, depth and matrix are
 * held in GuiState, so a setting stays in force for the controls called after it.
 */
namespace Brakmoor.Platform;

/// <summary>
/// Immediate-mode controls, called from OnGUI. Rectangles are in the current group's pixels (top-left origin, y down).
/// Buttons report a click once, on release over them; the pointer goes to the top-most layer under it.
/// </summary>
public static partial class GUI
{
    private static GuiSystem Sys
    {
        get
        {
            var g = GuiSystem.Get();
            // During a frame the layer is looked up and the result dropped, so that lookup has
            // already run when the caller goes on to use g, for instance to register a control or
            // convert a rectangle.
            if (g.InFrame) g.Layer();
            return g;
        }
    }

    public static GUISkin skin { get => Sys.skin; set => Sys.skin = value; }
    public static Color color { get => GuiState.color; set => GuiState.color = value; }
    public static Color backgroundColor { get => GuiState.backgroundColor; set => GuiState.backgroundColor = value; }
    public static Color contentColor { get => GuiState.contentColor; set => GuiState.contentColor = value; }
    /// <summary>
    /// When false, buttons, toggles and text fields ignore input but are still drawn, still take
    /// their id and still add their region.
    /// </summary>
    public static bool enabled { get => GuiState.enabled; set => GuiState.enabled = value; }
    /// <summary>
    /// Controls set this to true when the user alters a value and do not set it back. To learn
    /// whether one of several controls changed, set it to false before them and read it after.
    /// </summary>
    public static bool changed { get => GuiState.changed; set => GuiState.changed = value; }
    /// <summary>Lower depth draws on top and takes the pointer first; applies to the calling component's whole GUI.</summary>
    public static int depth { get => GuiState.depth; set => GuiState.depth = value; }
    public static Matrix4x4 matrix { get => GuiState.matrix; set => GuiState.matrix = value; }
    public static string tooltip { get; set; } = "";

    private static IDraw2D Buf => Sys.Layer().Buffer;

    // Labels and boxes ----------------------------------------------------------------------------------------

    public static void Label(Rect position, string text) => Label(position, GUIContent.Temp(text), skin.label);
    public static void Label(Rect position, Texture2D image) => Label(position, GUIContent.Temp(image), skin.label);
    public static void Label(Rect position, GUIContent content) => Label(position, content, skin.label);
    public static void Label(Rect position, string text, GUIStyle style) => Label(position, GUIContent.Temp(text), style);
    public static void Label(Rect position, Texture2D image, GUIStyle style) => Label(position, GUIContent.Temp(image), style);
    /// <summary>
    /// A label only draws: it takes no control id and adds no region, whereas a box adds a region
    /// but no id.
    /// </summary>
    public static void Label(Rect position, GUIContent content, GUIStyle style)
    {
        var g = Sys;
        style.DrawInto(g.Layer().Buffer, g.ToScreen(position), content, false, false, false, false);
    }

    public static void Box(Rect position, string text) => Box(position, GUIContent.Temp(text), skin.box);
    public static void Box(Rect position, Texture2D image) => Box(position, GUIContent.Temp(image), skin.box);
    public static void Box(Rect position, GUIContent content) => Box(position, content, skin.box);
    public static void Box(Rect position, string text, GUIStyle style) => Box(position, GUIContent.Temp(text), style);
    public static void Box(Rect position, GUIContent content, GUIStyle style)
    {
        var g = Sys;
        g.AddRegion(position);
        style.DrawInto(g.Layer().Buffer, g.ToScreen(position), content, false, false, false, false);
    }

    // Buttons --------------------------------------------------------------------------------------------------

    public static bool Button(Rect position, string text) => Button(position, GUIContent.Temp(text), skin.button);
    public static bool Button(Rect position, Texture2D image) => Button(position, GUIContent.Temp(image), skin.button);
    public static bool Button(Rect position, GUIContent content) => Button(position, content, skin.button);
    public static bool Button(Rect position, string text, GUIStyle style) => Button(position, GUIContent.Temp(text), style);
    public static bool Button(Rect position, Texture2D image, GUIStyle style) => Button(position, GUIContent.Temp(image), style);
    public static bool Button(Rect position, GUIContent content, GUIStyle style) => DoButton(position, content, style, false);

    /// <summary>True on every frame the button is held down with the pointer over it.</summary>
    public static bool RepeatButton(Rect position, string text) => DoButton(position, GUIContent.Temp(text), skin.button, true);
    public static bool RepeatButton(Rect position, Texture2D image) => DoButton(position, GUIContent.Temp(image), skin.button, true);
    public static bool RepeatButton(Rect position, GUIContent content) => DoButton(position, content, skin.button, true);
    public static bool RepeatButton(Rect position, string text, GUIStyle style) => DoButton(position, GUIContent.Temp(text), style, true);
    public static bool RepeatButton(Rect position, GUIContent content, GUIStyle style) => DoButton(position, content, style, true);

    private static bool DoButton(Rect position, GUIContent content, GUIStyle style, bool repeat)
    {
        var g = Sys;
        var id = g.RegisterControl();
        var screen = g.ToScreen(position);
        g.AddRegion(position);
        // Press comes before drawing because it may grab or let go of hotControl. On the frame of
        // a click the control has already let go, so it is drawn as released.
        var result = Press(g, id, screen, repeat, out var hover);
        style.DrawInto(g.Layer().Buffer, screen, content, hover && enabled, g.hotControl == id, false, g.keyboardControl == id);
        return result;
    }

    /// <summary>Press logic of a clickable control: grab on press over it, report on release over it.</summary>
    private static bool Press(GuiSystem g, int id, Rect screen, bool repeat, out bool hover)
    {
        // Set before the enabled check because callers need it for drawing even when the control
        // is disabled.
        hover = g.PointerOver(screen);
        if (!enabled) return false;
        // Only a free pointer can be grabbed, so where two controls in a layer overlap, the one
        // called first gets the press.
        if (hover && g.MouseDown && g.hotControl == 0)
        {
            g.hotControl = id;
            // Press and release can fall within one frame; the click is reported at once, or it
            // would be lost.
            if (g.MouseUp) { g.hotControl = 0; return true; }
            // A repeat button reports from the very frame of the press, an ordinary one waits for
            // the release.
            return repeat;
        }
        if (g.hotControl != id) return false;
        // Checking MouseHeld as well frees the control when the button is up but no release was
        // seen; otherwise hotControl would keep blocking the others.
        if (g.MouseUp || !g.MouseHeld)
        {
            g.hotControl = 0;
            // Letting go away from the control cancels the click. A repeat button reports nothing
            // here, so one pressed on frame 1 and released on frame 5 with the pointer over it is
            // true on frames 1 to 4.
            return hover && !repeat;
        }
        // The grab survives the pointer leaving, so a repeat button pauses while the pointer is
        // outside and resumes when it returns.
        return repeat && hover;
    }

    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, GUIContent.Temp(text), skin.toggle);
    public static bool Toggle(Rect position, bool value, Texture2D image) => Toggle(position, value, GUIContent.Temp(image), skin.toggle);
    public static bool Toggle(Rect position, bool value, GUIContent content) => Toggle(position, value, content, skin.toggle);
    public static bool Toggle(Rect position, bool value, string text, GUIStyle style) => Toggle(position, value, GUIContent.Temp(text), style);
    public static bool Toggle(Rect position, bool value, GUIContent content, GUIStyle style)
    {
        var g = Sys;
        var id = g.RegisterControl();
        var screen = g.ToScreen(position);
        g.AddRegion(position);
        // The value flips on release over the control, and the caller must store the returned
        // value or the toggle falls back on the next frame.
        if (Press(g, id, screen, false, out var hover)) { value = !value; changed = true; }
        var buf = g.Layer().Buffer;
        // A style without horizontal border but with at least 16 pixels of left padding is taken
        // for a check box; any other style is drawn whole, like a button that stays lit.
        if (style.border.horizontal == 0 && style.padding.left >= 16)
        {
            // A check box: the state picture sits square at the left, the label after the padding.
            var st = style.PickState(hover && enabled, g.hotControl == id, value, false);
            // The box leaves a gap of 4 pixels before the label and never exceeds the height: 18
            // of padding in a 20-pixel row gives a side of 14, centred 3 pixels down.
            var side = MathF.Min(screen.height, style.padding.left - 4);
            if ((st.background ?? style.normal.background) is { } box)
                buf.DrawTexture(box, new Rect(screen.x, screen.y + (screen.height - side) / 2, side, side), new Rect(0, 0, 1, 1), color);
            style.DrawContent(buf, screen, content, st.textColor);
        }
        else style.DrawInto(buf, screen, content, hover && enabled, g.hotControl == id, value, g.keyboardControl == id);
        return value;
    }

    // Textures -------------------------------------------------------------------------------------------------

    public static void DrawTexture(Rect position, Texture2D? image) => DrawTexture(position, image, ScaleMode.StretchToFill, true, 0);
    public static void DrawTexture(Rect position, Texture2D? image, ScaleMode scaleMode) => DrawTexture(position, image, scaleMode, true, 0);
    public static void DrawTexture(Rect position, Texture2D? image, ScaleMode scaleMode, bool alphaBlend) => DrawTexture(position, image, scaleMode, alphaBlend, 0);
    public static void DrawTexture(Rect position, Texture2D? image, ScaleMode scaleMode, bool alphaBlend, float imageAspect)
    {
        // A missing image draws nothing, so callers need no check of their own.
        if (image is null) return;
        var g = Sys;
        var fit = NineSlice.Fit(g.ToScreen(position), image.width, image.height, scaleMode, imageAspect);
        var tint = color;
        // A disabled GUI shows the image at half its opacity.
        if (!enabled) tint.a *= 0.5f;
        g.Layer().Buffer.DrawTexture(image, fit.Dest, fit.Uv, tint);
    }

    /// <summary>Draws part of a texture; texCoords use the engine's bottom-up convention.</summary>
    public static void DrawTextureWithTexCoords(Rect position, Texture2D? image, Rect texCoords)
    {
        if (image is null) return;
        var g = Sys;
        // Turns the bottom-up coordinates into top-down ones. The top quarter of a picture, y 0.75
        // with height 0.25, becomes 1 - 0.75 - 0.25 = 0, its first rows.
        var uv = new Rect(texCoords.x, 1 - texCoords.y - texCoords.height, texCoords.width, texCoords.height);
        g.Layer().Buffer.DrawTexture(image, g.ToScreen(position), uv, color);
    }

    // Names and focus ------------------------------------------------------------------------------------------

    public static void SetNextControlName(string name) => Sys.SetNextControlName(name);
    public static void FocusControl(string? name) => Sys.FocusControl(name);
    public static string GetNameOfFocusedControl() => Sys.NameOfFocused();
    public static void FocusWindow(int windowID) { }
    public static void BringWindowToFront(int windowID) { }
}
