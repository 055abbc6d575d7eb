using Brakmoor.Platform.UI;

namespace Brakmoor.Game;

/// <summary>
/// Keeps a canvas text in the player's language: what it reads is read again whenever the language changes
/// (picked in the profile at any time), and whenever its owner says its values changed.
/// </summary>
public sealed class LocalText : Behaviour
{
    private Func<string> _read = () => "";
    private int _language = -1;
    private Text? _text;

    /// <summary>The id last shown with <see cref="Show(string)"/>, or null for a composed text.</summary>
    public string? id { get; private set; }

    /// <summary>What the text shows now, to be shown again later with <see cref="Show(Func{string})"/>.</summary>
    public Func<string> Reading => _read;

    public override void Awake() => _text = GetComponent<Text>();

    public override void Update()
    {
        if (ExtraText.Language != _language) Refresh();
    }

    /// <summary>Shows one text of the language file.</summary>
    public LocalText Show(string textId)
    {
        id = textId;
        _read = () => ExtraText.Of(textId);
        Refresh();
        return this;
    }

    /// <summary>Shows a text composed from the language file (and the owner's values) by <paramref name="read"/>.</summary>
    public LocalText Show(Func<string> read)
    {
        id = null;
        _read = read;
        Refresh();
        return this;
    }

    public void Refresh()
    {
        _language = ExtraText.Language;
        // A text made inactive is not awake yet.
        _text ??= GetComponent<Text>();
        if (_text is not null) _text.text = _read();
    }

    /// <summary>The text's own <see cref="LocalText"/>; one added now keeps showing what the text shows.</summary>
    public static LocalText On(Text text)
    {
        if (text.GetComponent<LocalText>() is { } local) return local;
        var shown = text.text;
        return text.gameObject.AddComponent<LocalText>().Show(() => shown);
    }
}

/// <summary>Puts canvas texts and buttons on the language file.</summary>
public static class LocalTexts
{
    /// <summary>Shows text <paramref name="id"/> of the language file, in the player's language.</summary>
    public static Text Tr(this Text t, string id)
    {
        LocalText.On(t).Show(id);
        return t;
    }

    /// <summary>Shows what <paramref name="read"/> composes, read again when the language changes.</summary>
    public static Text Tr(this Text t, Func<string> read)
    {
        LocalText.On(t).Show(read);
        return t;
    }

    /// <summary>A button whose caption (its child "Text") shows text <paramref name="id"/>.</summary>
    public static Button Tr(this Button b, string id)
    {
        CaptionOf(b).Tr(id);
        return b;
    }

    public static Button Tr(this Button b, Func<string> read)
    {
        CaptionOf(b).Tr(read);
        return b;
    }

    private static Text CaptionOf(Button b) => b.transform.Find("Text")?.gameObject.GetComponent<Text>()
        ?? throw new InvalidOperationException("Button " + b.gameObject.name + " has no caption text");
}
