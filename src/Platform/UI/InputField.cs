/*
 * Holds the text of an editable field and shows it, masked or with a caret, in its text component.
 * EventSystem drives it: a press focuses and selects the field, and TypeInto feeds each frame's
 * typing to the selected one. Typed and assigned text both pass through SetText, which limits the
 * length and ignores values that change nothing. Focus is kept here and selection in EventSystem,
 * so losing the selection ends the edit through OnDeselect, while Enter and Escape end the edit
 * first and then clear the selection.
 */
namespace Brakmoor.Platform.UI;

/// <summary>
/// Editable text: a press focuses it, typed characters, Backspace and Enter edit it (never past characterLimit),
/// and leaving it or pressing Enter ends the edit. The shown text goes into its text component.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    [Serializable] public sealed class OnChangeEvent : UiEvent<string> { }
    [Serializable] public sealed class SubmitEvent : UiEvent<string> { }

    private string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    public char asteriskChar = '*';
    public bool readOnly;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();
    public SubmitEvent onSubmit = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Cut before the comparison, so adding to a full field counts as no change and raises
        // nothing. A limit of 0 or less means no limit.
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    public void ActivateInputField()
    {
        if (readOnly) return;
        isFocused = true;
        EventSystem.current?.SetSelectedGameObject(gameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        // Makes onEndEdit fire once per edit: a submit calls this directly, and clearing the
        // selection calls it again through OnDeselect.
        if (!isFocused) return;
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) { if (IsInteractable()) ActivateInputField(); }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
    }

    /// <summary>
    /// Refreshing every frame lets the caret blink while the text stays the same.
    /// </summary>
    public override void LateUpdate() => Refresh();

    /// <summary>
    /// Filters typed characters only; text assigned by code is not checked. In number fields a
    /// minus passes only while the text is still empty.
    /// </summary>
    private bool Accepts(char c) => contentType switch
    {
        ContentType.IntegerNumber or ContentType.Pin => char.IsDigit(c) || (c == '-' && _text.Length == 0),
        ContentType.DecimalNumber => char.IsDigit(c) || c == '.' || (c == '-' && _text.Length == 0),
        ContentType.Alphanumeric => char.IsLetterOrDigit(c),
        _ => true,
    };

    /// <summary>Applies this frame's typing to the selected object's field, if it has one in focus.</summary>
    internal static void TypeInto(SceneObject? selected, InputState input)
    {
        if (selected is null || !selected || selected.GetComponent<InputField>() is not { isFocused: true } f || !f.isActiveAndEnabled) return;
        var multiline = f.lineType == LineType.MultiLineNewline;
        var limit = f.characterLimit > 0 ? f.characterLimit : -1;
        var typed = new string(input.inputString.Where(c => c is '\b' or '\n' or '\r' || f.Accepts(c)).ToArray());
        // ApplyTyping gets a separate input state with just the accepted characters and the
        // editing keys, so the frame's real input stays unchanged.
        var scratch = new InputState();
        scratch.inputString = typed;
        if (input.WentDown(KeyCode.Backspace)) scratch.Press(KeyCode.Backspace);
        if (input.WentDown(KeyCode.Return)) scratch.Press(KeyCode.Return);
        if (input.WentDown(KeyCode.KeypadEnter)) scratch.Press(KeyCode.KeypadEnter);
        var next = GUI.ApplyTyping(f._text, scratch, limit, multiline, out var submitted);
        // Stored first, so onValueChanged comes before onSubmit, and onEndEdit follows both.
        f.SetText(next, true);
        if (submitted)
        {
            f.onSubmit.Invoke(f._text);
            f.DeactivateInputField();
            EventSystem.current?.SetSelectedGameObject(null);
        }
        // Escape ends the edit but keeps what was typed.
        if (input.WentDown(KeyCode.Escape)) { f.DeactivateInputField(); EventSystem.current?.SetSelectedGameObject(null); }
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            var shown = contentType is ContentType.Password or ContentType.Pin ? new string(asteriskChar, _text.Length) : _text;
            // The caret toggles every half second of unscaled time: at 3.2 seconds the doubled
            // value is 6, even, and shows it; at 3.7 it is 7 and hides it.
            if (isFocused && device is { } d && ((int)(d.Clock.unscaledTime * 2) & 1) == 0) shown += "|";
            textComponent.text = shown;
        }
        if (placeholder is not null) placeholder.enabled = _text.Length == 0 && !isFocused;
    }

    internal override void AfterClone()
    {
        base.AfterClone();
        // A copy left focused would show a caret without being the selected object.
        isFocused = false;
    }
}
