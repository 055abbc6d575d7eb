/*
 * Gives labels, buttons, toggles, text fields, sliders and textures a place in the current
 * automatic layout, then hands them to the GUI class. The short overloads fill in what the caller
 * left out, a style from the current skin or content from Temp, and lead to the fullest overload
 * of that control. There GetRect runs first, adding an entry to the layout, and its rectangle goes
 * to the matching GUI method. Toggle states, texts and slider values belong to the caller: they go
 * in as arguments and come back as results.
 */
namespace Brakmoor.Platform;

public static partial class GUILayout
{
    // A layout control keeps its content until its layout is solved, so each frame's contents come from the layout's own.
    private static GUIContent Temp(string text) => L.TempContent(text, null);
    private static GUIContent Temp(Texture2D image) => L.TempContent(null, image);

    /// <summary>
    /// The skin is read at the moment of the call, so changing GUI.skin between two controls
    /// affects only the later one.
    /// </summary>
    public static void Label(string text, params GUILayoutOption[] options) => Label(Temp(text), Skin.label, options);
    public static void Label(Texture2D image, params GUILayoutOption[] options) => Label(Temp(image), Skin.label, options);
    public static void Label(GUIContent content, params GUILayoutOption[] options) => Label(content, Skin.label, options);
    /// <summary>
    /// A plain string also works as the style, through GUIStyle's implicit conversion: Label("Hi",
    /// "box") draws with the current skin's box style.
    /// </summary>
    public static void Label(string text, GUIStyle style, params GUILayoutOption[] options) => Label(Temp(text), style, options);
    public static void Label(Texture2D image, GUIStyle style, params GUILayoutOption[] options) => Label(Temp(image), style, options);
    public static void Label(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
        => GUI.Label(GetRect(content, style, options), content, style);

    public static void Box(string text, params GUILayoutOption[] options) => Box(Temp(text), Skin.box, options);
    public static void Box(Texture2D image, params GUILayoutOption[] options) => Box(Temp(image), Skin.box, options);
    public static void Box(GUIContent content, params GUILayoutOption[] options) => Box(content, Skin.box, options);
    public static void Box(string text, GUIStyle style, params GUILayoutOption[] options) => Box(Temp(text), style, options);
    public static void Box(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
        => GUI.Box(GetRect(content, style, options), content, style);

    public static bool Button(string text, params GUILayoutOption[] options) => Button(Temp(text), Skin.button, options);
    public static bool Button(Texture2D image, params GUILayoutOption[] options) => Button(Temp(image), Skin.button, options);
    public static bool Button(GUIContent content, params GUILayoutOption[] options) => Button(content, Skin.button, options);
    public static bool Button(string text, GUIStyle style, params GUILayoutOption[] options) => Button(Temp(text), style, options);
    public static bool Button(Texture2D image, GUIStyle style, params GUILayoutOption[] options) => Button(Temp(image), style, options);
    public static bool Button(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
        => GUI.Button(GetRect(content, style, options), content, style);

    public static bool RepeatButton(string text, params GUILayoutOption[] options) => RepeatButton(Temp(text), Skin.button, options);
    public static bool RepeatButton(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
        => GUI.RepeatButton(GetRect(content, style, options), content, style);

    public static bool Toggle(bool value, string text, params GUILayoutOption[] options) => Toggle(value, Temp(text), Skin.toggle, options);
    public static bool Toggle(bool value, GUIContent content, params GUILayoutOption[] options) => Toggle(value, content, Skin.toggle, options);
    public static bool Toggle(bool value, string text, GUIStyle style, params GUILayoutOption[] options) => Toggle(value, Temp(text), style, options);
    public static bool Toggle(bool value, GUIContent content, GUIStyle style, params GUILayoutOption[] options)
        => GUI.Toggle(GetRect(content, style, options), value, content, style);

    /// <summary>
    /// Overloads without a maxLength pass -1 on to GUI.TextField.
    /// </summary>
    public static string TextField(string text, params GUILayoutOption[] options) => TextField(text, -1, Skin.textField, options);
    public static string TextField(string text, int maxLength, params GUILayoutOption[] options) => TextField(text, maxLength, Skin.textField, options);
    public static string TextField(string text, GUIStyle style, params GUILayoutOption[] options) => TextField(text, -1, style, options);
    /// <summary>
    /// Null or empty text is measured as one space, so the rectangle is sized from a real character
    /// and not from nothing. Only the measuring uses the space; the field itself gets the caller's
    /// text unchanged. Since the size follows the text, the preferred width changes as the user
    /// types, unless the style or an option fixes it.
    /// </summary>
    public static string TextField(string text, int maxLength, GUIStyle style, params GUILayoutOption[] options)
        => GUI.TextField(GetRect(Temp(string.IsNullOrEmpty(text) ? " " : text), style, options), text, maxLength, style);

    public static string TextArea(string text, params GUILayoutOption[] options) => TextArea(text, -1, Skin.textArea, options);
    public static string TextArea(string text, int maxLength, params GUILayoutOption[] options) => TextArea(text, maxLength, Skin.textArea, options);
    public static string TextArea(string text, int maxLength, GUIStyle style, params GUILayoutOption[] options)
        => GUI.TextArea(GetRect(Temp(string.IsNullOrEmpty(text) ? " " : text), style, options), text, maxLength, style);

    public static string PasswordField(string password, char maskChar, params GUILayoutOption[] options)
        => PasswordField(password, maskChar, -1, Skin.textField, options);
    /// <summary>
    /// The rectangle is measured from mask characters, not from the password: "abc" with '*' is
    /// sized as "***", so its width shows only the length. An empty password is sized as one mask
    /// character. The password must not be null, because its length is read here.
    /// </summary>
    public static string PasswordField(string password, char maskChar, int maxLength, GUIStyle style, params GUILayoutOption[] options)
        => GUI.PasswordField(GetRect(new GUIContent(new string(maskChar, Math.Max(1, password.Length))), style, options), password, maskChar, maxLength, style);

    public static float HorizontalSlider(float value, float leftValue, float rightValue, params GUILayoutOption[] options)
    {
        // Measured with empty content, so the size depends on the style and options and not on the
        // value; dragging the thumb cannot shift the layout.
        var style = Skin.horizontalSlider;
        var e = GetRect(GUIContent.none, style, options);
        return GUI.HorizontalSlider(e, value, leftValue, rightValue, style, Skin.horizontalSliderThumb);
    }

    /// <summary>
    /// The image's pixel size becomes both the minimum and the preferred size, before options. The
    /// image must not be null, since its size is read first.
    /// </summary>
    public static void DrawTexture(Texture2D image, params GUILayoutOption[] options)
        => GUI.DrawTexture(GetRect(image.width, image.height, options), image);
}
