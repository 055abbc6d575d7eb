/*
 * Holds a number between two bounds and mirrors it in the anchors of a fill and a handle
 * rectangle. Changes go through Set, which clamps, stores, redraws and then notifies if asked. A
 * press or drag becomes a fraction along the track, which normalizedValue turns into a value, so
 * pointer input notifies just as an assignment to value does.
 */
namespace Brakmoor.Platform.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the control.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    [Serializable] public sealed class SliderEvent : UiEvent<float> { }

    private float _min, _max = 1, _value;
    private bool _whole;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public SliderEvent onValueChanged = new();

    /// <summary>
    /// Moving a bound clamps the stored value again without notifying: with value 0.8, setting
    /// maxValue to 0.5 leaves 0.5. Set the bounds before the value, or a 5 assigned under the
    /// starting maximum of 1 is stored as 1.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal bounds leave no span to measure against, so the fraction is 0.
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // The bounds may be given in descending order, so they are sorted for the clamp.
        v = Mathf.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Compared after clamping, so dragging on past an end does not notify again. Listeners run
        // last and see the new value and visuals.
        var changed = _value != v;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = Vector2.zero; var max = Vector2.one;
            // At n = 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when reversed.
            if (Reversed) min[axis] = 1 - n; else max[axis] = n;
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.zero; var max = Vector2.one;
            // Both anchors meet at one point on the axis, so the handle moves without stretching.
            min[axis] = max[axis] = Reversed ? 1 - n : n;
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    public override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    /// <summary>
    /// Measured on the parent, because the fill's own rectangle changes with the value.
    /// </summary>
    private RectTransform Track => (fillRect?.ParentRT ?? handleRect?.ParentRT) ?? rectTransform;

    private void FollowPointer(PointerEventData e)
    {
        var track = Track;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, null, out var local);
        var r = track.rect;
        var t = Vertical ? Mathf.InverseLerp(r.yMin, r.yMax, local.y) : Mathf.InverseLerp(r.xMin, r.xMax, local.x);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call comes first, recording the press and tint before the value jumps to the
        // pressed point.
        base.OnPointerDown(eventData);
        if (IsInteractable()) FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) { if (IsInteractable()) FollowPointer(eventData); }
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
