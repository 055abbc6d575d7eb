/*
 * Builds the GUI skin from pictures drawn in code, a few fixed colours and a font cached by size.
 * Create is the main entry: it takes the shared pictures from Tex, wraps them with text colours in
 * new style states, and puts those into a new GUISkin. The first call to Create, or the first read
 * of a close icon, makes the whole picture set; asking only for a font or a colour does not.
 * Pictures and fonts are the same objects in every skin, so altering one in place shows in all of
 * them, while styles can be changed per skin.
 */
namespace Brakmoor.Platform;

/// <summary>
/// The game's default look: dark translucent panels with thin light borders, readable light text and an amber
/// accent on pressed and focused controls. Textures are generated once and shared by every device.
/// </summary>
public static class DefaultSkin
{
    public static readonly Color Text = new(0.92f, 0.93f, 0.95f, 1f);
    public static readonly Color TextHover = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Used both as a text colour and inside several pictures. The pictures take its value once,
    /// when they are made, so they and the text stay in step only while it is fixed.
    /// </summary>
    public static readonly Color Accent = new(1f, 0.68f, 0.18f, 1f);
    public static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.86f);
    public static readonly Color Edge = new(0.42f, 0.45f, 0.50f, 0.95f);

    /// <summary>
    /// Lazy with a factory lets one thread build the set while others wait for it. If the factory
    /// throws, that exception is kept and thrown again at each later read, so a failed build is not
    /// retried.
    /// </summary>
    private static readonly Lazy<Textures> Tex = new(() => new Textures());

    private sealed class Textures
    {
        /// <summary>
        /// The sizes here are tied to the style borders in Create. A 16-wide box with borders of 5
        /// left and right keeps 6 pixels in the middle to stretch; a 10-wide track with borders of
        /// 4 keeps only 2. Shrinking a picture means checking its border too.
        /// </summary>
        public readonly Texture2D Box = SkinTextures.RoundedBox(16, 16, 4, Panel, Edge);
        public readonly Texture2D Window = SkinTextures.RoundedBox(24, 24, 6, new Color(0.06f, 0.07f, 0.09f, 0.94f), Edge, 1, new Color(0.12f, 0.13f, 0.16f, 0.94f));
        public readonly Texture2D Button = SkinTextures.RoundedBox(16, 16, 4, new Color(0.17f, 0.19f, 0.22f, 0.95f), Edge, 1, new Color(0.24f, 0.26f, 0.30f, 0.95f));
        public readonly Texture2D ButtonHover = SkinTextures.RoundedBox(16, 16, 4, new Color(0.25f, 0.28f, 0.32f, 0.97f), new Color(0.75f, 0.78f, 0.82f, 1f), 1, new Color(0.33f, 0.36f, 0.41f, 0.97f));
        public readonly Texture2D ButtonActive = SkinTextures.RoundedBox(16, 16, 4, new Color(0.11f, 0.12f, 0.14f, 0.97f), Accent);
        public readonly Texture2D Field = SkinTextures.RoundedBox(12, 12, 3, new Color(0.03f, 0.03f, 0.04f, 0.9f), new Color(0.35f, 0.37f, 0.41f, 1f));
        public readonly Texture2D FieldFocus = SkinTextures.RoundedBox(12, 12, 3, new Color(0.03f, 0.03f, 0.04f, 0.95f), Accent);
        public readonly Texture2D Track = SkinTextures.RoundedBox(10, 10, 3, new Color(0.03f, 0.03f, 0.04f, 0.8f), new Color(0.3f, 0.32f, 0.36f, 1f));
        public readonly Texture2D Thumb = SkinTextures.RoundedBox(10, 10, 3, new Color(0.55f, 0.58f, 0.63f, 1f), new Color(0.8f, 0.82f, 0.86f, 1f));
        public readonly Texture2D ThumbHover = SkinTextures.RoundedBox(10, 10, 3, Accent, new Color(1f, 0.85f, 0.5f, 1f));
        public readonly Texture2D ToggleOff = SkinTextures.RoundedBox(16, 16, 3, new Color(0.03f, 0.03f, 0.04f, 0.9f), Edge);
        public readonly Texture2D ToggleOn = SkinTextures.Check(16, new Color(0.03f, 0.03f, 0.04f, 0.9f), Accent, Accent);
        public readonly Texture2D ScrollBack = SkinTextures.RoundedBox(12, 12, 3, new Color(0.05f, 0.06f, 0.07f, 0.6f), new Color(0.2f, 0.22f, 0.25f, 0.8f));
        public readonly Texture2D Close = SkinTextures.CloseIcon(28, 29, new Color(0.55f, 0.12f, 0.1f, 0.95f), new Color(1f, 1f, 1f, 1f), new Color(0.85f, 0.35f, 0.3f, 1f));
        public readonly Texture2D CloseHover = SkinTextures.CloseIcon(28, 29, new Color(0.85f, 0.2f, 0.15f, 1f), new Color(1f, 1f, 1f, 1f), new Color(1f, 0.6f, 0.5f, 1f));
    }

    /// <summary>Close-button pictures (28 × 29) for a window's close style, normal and hovered.</summary>
    public static Texture2D CloseIcon => Tex.Value.Close;
    public static Texture2D CloseIconHover => Tex.Value.CloseHover;

    /// <summary>The shipped font (Latin, Cyrillic and Arabic glyphs), next to the program.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");

    private static readonly Dictionary<int, Font> Fonts = new();

    /// <summary>The shipped font at a size; one asset per size so a backend can bake each once.</summary>
    public static Font FontAt(int size)
    {
        // The dictionary is shared by all callers and is not safe for concurrent writes, so the
        // lookup and the insert sit under one lock. Two threads asking for size 14 together get
        // the same Font.
        lock (Fonts)
        {
            // The Font is constructed before it is stored, so a constructor that throws leaves no
            // entry and the next call tries again.
            if (!Fonts.TryGetValue(size, out var f)) Fonts[size] = f = new Font(FontPath, size);
            return f;
        }
    }

    public static Font Font => FontAt(14);

    /// <summary>A fresh skin; styles are new objects each time so one device's changes stay its own.</summary>
    public static GUISkin Create()
    {
        var t = Tex.Value;
        var skin = new GUISkin { name = "Brakmoor Default", font = Font };
        // Makes a new state at each call, so two styles showing the same picture can still have
        // their text colours changed separately.
        GUIStyleState S(Texture2D? bg, Color c) => new() { background = bg, textColor = c };

        skin.label = new GUIStyle { name = "label", wordWrap = true, padding = new RectOffset(3, 3, 2, 2), margin = new RectOffset(4, 4, 4, 4) };
        skin.label.normal.textColor = skin.label.hover.textColor = skin.label.active.textColor = Text;

        skin.box = new GUIStyle
        {
            name = "box", normal = S(t.Box, Text), hover = S(null, Text), border = new RectOffset(5, 5, 5, 5),
            padding = new RectOffset(6, 6, 4, 4), margin = new RectOffset(4, 4, 4, 4), alignment = TextAnchor.UpperCenter, wordWrap = true,
        };

        // The on states reuse the pressed picture, so a button that is switched on looks held
        // down; hovering over it changes only the text colour.
        skin.button = new GUIStyle
        {
            name = "button", normal = S(t.Button, Text), hover = S(t.ButtonHover, TextHover), active = S(t.ButtonActive, Accent),
            focused = S(t.ButtonHover, TextHover), onNormal = S(t.ButtonActive, Accent), onHover = S(t.ButtonActive, TextHover),
            onActive = S(t.ButtonActive, Accent), border = new RectOffset(5, 5, 5, 5), padding = new RectOffset(8, 8, 4, 4),
            margin = new RectOffset(4, 4, 3, 3), alignment = TextAnchor.MiddleCenter,
        };

        // The left padding of 22 is the 16-pixel tick box plus a gap of 6 before the label.
        skin.toggle = new GUIStyle
        {
            name = "toggle", normal = S(t.ToggleOff, Text), hover = S(t.ToggleOff, TextHover), active = S(t.ToggleOff, Accent),
            onNormal = S(t.ToggleOn, Text), onHover = S(t.ToggleOn, TextHover), onActive = S(t.ToggleOn, Accent),
            padding = new RectOffset(22, 2, 2, 2), margin = new RectOffset(4, 4, 4, 4), alignment = TextAnchor.MiddleLeft, stretchWidth = false,
        };

        // Rich text is off so that typed markup shows as plain characters, and clipping keeps long
        // input inside the frame.
        skin.textField = new GUIStyle
        {
            name = "textfield", normal = S(t.Field, Text), hover = S(t.Field, TextHover), focused = S(t.FieldFocus, TextHover),
            active = S(t.FieldFocus, TextHover), border = new RectOffset(4, 4, 4, 4), padding = new RectOffset(5, 5, 3, 3),
            margin = new RectOffset(4, 4, 4, 4), alignment = TextAnchor.MiddleLeft, clipping = TextClipping.Clip, richText = false,
        };
        // Starts from the text field's settings, so it must come after that style is complete;
        // later edits to the field's pictures or padding above carry over to here.
        skin.textArea = new GUIStyle(skin.textField) { name = "textarea", alignment = TextAnchor.UpperLeft, wordWrap = true };

        // The top padding of 22, against 8 on the other sides, leaves a strip for the title above
        // the content.
        skin.window = new GUIStyle
        {
            name = "window", normal = S(t.Window, Text), onNormal = S(t.Window, Text), border = new RectOffset(8, 8, 8, 8),
            padding = new RectOffset(8, 8, 22, 8), alignment = TextAnchor.UpperCenter,
        };

        skin.horizontalSlider = new GUIStyle { name = "horizontalslider", normal = S(t.Track, Text), border = new RectOffset(4, 4, 4, 4), fixedHeight = 12, margin = new RectOffset(4, 4, 6, 6) };
        // At 16 high the thumb is 4 taller than its 12-high track, so it stands out beyond it.
        skin.horizontalSliderThumb = new GUIStyle { name = "horizontalsliderthumb", normal = S(t.Thumb, Text), hover = S(t.ThumbHover, Text), active = S(t.ThumbHover, Text), border = new RectOffset(4, 4, 4, 4), fixedWidth = 12, fixedHeight = 16 };
        skin.verticalSlider = new GUIStyle { name = "verticalslider", normal = S(t.Track, Text), border = new RectOffset(4, 4, 4, 4), fixedWidth = 12 };
        skin.verticalSliderThumb = new GUIStyle { name = "verticalsliderthumb", normal = S(t.Thumb, Text), hover = S(t.ThumbHover, Text), border = new RectOffset(4, 4, 4, 4), fixedHeight = 12 };
        // Scrollbars and their thumbs fix only the thickness, 12, and leave the length along the
        // bar open.
        skin.horizontalScrollbar = new GUIStyle { name = "horizontalscrollbar", normal = S(t.ScrollBack, Text), border = new RectOffset(4, 4, 4, 4), fixedHeight = 12 };
        skin.horizontalScrollbarThumb = new GUIStyle { name = "horizontalscrollbarthumb", normal = S(t.Thumb, Text), hover = S(t.ThumbHover, Text), border = new RectOffset(4, 4, 4, 4), fixedHeight = 12 };
        skin.verticalScrollbar = new GUIStyle { name = "verticalscrollbar", normal = S(t.ScrollBack, Text), border = new RectOffset(4, 4, 4, 4), fixedWidth = 12 };
        skin.verticalScrollbarThumb = new GUIStyle { name = "verticalscrollbarthumb", normal = S(t.Thumb, Text), hover = S(t.ThumbHover, Text), border = new RectOffset(4, 4, 4, 4), fixedWidth = 12 };
        skin.scrollView = new GUIStyle { name = "scrollview", normal = S(t.ScrollBack, Text), border = new RectOffset(4, 4, 4, 4), padding = new RectOffset(2, 2, 2, 2) };

        // Matches the size behind Font, so change both together. The text area is listed by itself
        // because it was copied from the text field before this loop runs.
        foreach (var s in new[] { skin.label, skin.box, skin.button, skin.toggle, skin.textField, skin.textArea, skin.window })
            s.fontSize = 14;
        return skin;
    }
}
