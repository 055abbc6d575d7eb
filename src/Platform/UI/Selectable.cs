/*
 * Turns pointer and selection events into three state flags and multiplies the colour of the
 * resulting state into a target graphic. The handlers set a flag and call ApplyTint, which picks
 * one colour; Update repeats this so that changes in enclosing canvas groups, which raise no event
 * here, also show. Button adds a click that runs its listeners. Types that override the press
 * handlers need to call the base ones, because the flags are set there.
 */
namespace Brakmoor.Platform.UI;

/// <summary>Tints for a control's states, multiplied into its target graphic's colour.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}

/// <summary>Base of the pointer controls: interactable flag, hover and press state, colour tint of a target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }

    private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>
    /// A press survives the pointer leaving: isPointerDown stays set until the release, so coming
    /// back while still held shows the pressed colour again.
    /// </summary>
    protected bool isPointerInside, isPointerDown, hasSelection;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>
    /// Reading this adds a RectTransform to the object when it has none.
    /// </summary>
    public RectTransform rectTransform => UiTree.Rect(gameObject);

    /// <summary>
    /// A graphic assigned before Awake is kept; the lookup only fills an empty field.
    /// </summary>
    public override void Awake() => targetGraphic ??= GetComponent<Graphic>();
    public override void OnEnable() => ApplyTint();
    public override void Update() => ApplyTint();

    /// <summary>
    /// Checks the control's own flag first, then the canvas groups from this object upward. One
    /// group that is not interactable is enough to disable the control, unless a nearer one ignores
    /// its parents.
    /// </summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        UiTree.GroupAlpha(gameObject, out var groupInteractable, out _);
        return groupInteractable;
    }

    protected void ApplyTint()
    {
        // Modes other than ColorTint write white, so a tint left from earlier is undone instead of
        // staying on the graphic.
        if (transition != Transition.ColorTint || targetGraphic is null) { if (targetGraphic is not null) targetGraphic.tint = Color.white; return; }
        // The order is the priority. A disabled control looks disabled even while pressed, and a
        // press dragged off the control falls through to the selected or normal colour.
        var c = !IsInteractable() ? colors.disabledColor
            : isPointerDown && isPointerInside ? colors.pressedColor
            : isPointerInside ? colors.highlightedColor
            : hasSelection ? colors.selectedColor
            : colors.normalColor;
        targetGraphic.tint = c * colors.colorMultiplier;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; ApplyTint(); }
    /// <summary>
    /// Only the press depends on being interactable. The release clears the flag regardless, so a
    /// control disabled while held does not stay down.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) isPointerDown = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData eventData) { isPointerDown = false; ApplyTint(); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; ApplyTint(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; ApplyTint(); }

    public virtual void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);

    internal override void AfterClone()
    {
        base.AfterClone();
        // A copy made while the source is hovered or held would otherwise keep flags whose closing
        // events go to the source.
        isPointerInside = isPointerDown = hasSelection = false;
    }
}

/// <summary>A clickable control: onClick runs when a press and release both land on it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [Serializable] public sealed class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Tested again at the click, since the control may have been disabled after the press.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
