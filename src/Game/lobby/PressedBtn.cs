using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>Tints a button's icons and texts with the button's own colours as the pointer moves over and presses it.</summary>
public sealed class PressedBtn : Behaviour, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private Button? btn;
    private Image[] myIcons = Array.Empty<Image>();
    private Text[] myTexts = Array.Empty<Text>();

    public override void Start()
    {
        btn = GetComponent<Button>();
        if (transform.childCount > 0)
        {
            myIcons = GetComponentsInChildren<Image>();
            myTexts = GetComponentsInChildren<Text>();
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Tint(c => c.highlightedColor);
    public void OnPointerDown(PointerEventData eventData) => Tint(c => c.pressedColor);
    public void OnPointerUp(PointerEventData eventData) => Tint(c => c.highlightedColor);
    public void OnPointerExit(PointerEventData eventData) => Tint(c => c.normalColor);

    // A button that hides its own screen is hidden under the pointer and gets no exit: shown again, it stayed lit.
    public override void OnDisable() => Tint(c => c.normalColor);

    private void Tint(Func<ColorBlock, Color> pick)
    {
        if (btn == null) return;
        var c = pick(btn.colors);
        foreach (var icon in myIcons) icon.color = c;
        foreach (var text in myTexts) text.color = c;
    }
}
