namespace Brakmoor.Platform;

public enum TouchScreenKeyboardType { Default, ASCIICapable, NumbersAndPunctuation, URL, NumberPad, PhonePad, NamePhonePad, EmailAddress }

/// <summary>
/// The on-screen keyboard of a touch device. On the desktop there is nothing to show: it mirrors the focused text
/// field (typed characters, Backspace, Enter), and Enter marks it done.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status { Visible, Done, Canceled, LostFocus }

    private static readonly DeviceLocal<TouchScreenKeyboard?> Open_ = new(() => null);

    public string text { get; set; }
    public bool done => status == Status.Done;
    public bool active { get; set; } = true;
    public Status status { get; private set; } = Status.Visible;
    public bool wasCanceled => status == Status.Canceled;
    public int characterLimit { get; set; }

    private TouchScreenKeyboard(string text) => this.text = text;

    public static bool isSupported => true;
    public static bool visible => Open_.Value is { active: true };
    public static bool hideInput { get; set; }

    public static TouchScreenKeyboard Open(string text, TouchScreenKeyboardType type = TouchScreenKeyboardType.Default, bool autocorrection = true,
        bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        var k = new TouchScreenKeyboard(text ?? "") { characterLimit = characterLimit };
        Open_.Value = k;
        return k;
    }

    /// <summary>Called by a focused text field after it applied this frame's typing.</summary>
    internal static void Mirror(string fieldText, bool submitted)
    {
        if (Device.CurrentOrNull is null || Open_.Value is not { active: true } k) return;
        k.text = k.characterLimit > 0 && fieldText.Length > k.characterLimit ? fieldText[..k.characterLimit] : fieldText;
        if (submitted) { k.status = Status.Done; k.active = false; }
    }

    /// <summary>A keyboard whose field lost focus stays open with its text, as the mobile one does until closed.</summary>
    internal static void AfterGui(GuiSystem g) { }
}
