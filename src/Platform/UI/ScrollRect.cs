/*
 * Scrolls a content rectangle by changing its anchoredPosition, either through Move, for drags and
 * the wheel, or through SetNormalized, for positions set by code. Move respects the horizontal and
 * vertical switches and clamps; SetNormalized does neither. Both raise onValueChanged afterwards.
 * Measurements are made in the viewport's space, and Extent runs layout first so that normalised
 * positions rest on current sizes. Without content, nothing moves and positions read as 0.
 */
namespace Brakmoor.Platform.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the wheel, kept so the content covers the view
/// (clamped). Normalised positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    [Serializable] public sealed class ScrollRectEvent : UiEvent<Vector2> { }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Pixels moved per wheel notch, in twenties (1 = 20 px).</summary>
    public float scrollSensitivity = 1f;
    public ScrollRectEvent onValueChanged = new();
    public Vector2 velocity;

    private bool _dragging;
    private const float WheelPixels = 20f;

    private RectTransform View => viewport ?? UiTree.Rect(gameObject);

    /// <summary>Content bounds in the viewport's space.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        // Content must not be null here; the callers check it first. Corners 0 and 2 are opposite
        // ones, and the Min and Max keep the bounds in order even if a negative scale swaps them.
        var c = new Vector3[4];
        content!.GetWorldCorners(c);
        var v = View.transform;
        var a = v.InverseTransformPoint(c[0]);
        var b = v.InverseTransformPoint(c[2]);
        return (new Vector2(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y)), new Vector2(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y)));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other, so listeners are called once for each axis that
        // really moves.
        set { SetNormalized(0, value.x); SetNormalized(1, value.y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>The content's start and size and the view's start and size along one axis, after layout.</summary>
    private (float ContentMin, float ContentSize, float ViewMin, float ViewSize) Extent(int axis)
    {
        // Lays out the view and all below it, so even reading a normalised position can resize and
        // move children.
        UiLayout.Run(View);
        var (min, max) = ContentBounds();
        var view = View.rect;
        return (min[axis], max[axis] - min[axis], axis == 0 ? view.xMin : view.yMin, axis == 0 ? view.width : view.height);
    }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var (contentMin, size, viewMin, viewSize) = Extent(axis);
        // With nothing to scroll the position can only be one end or the other; returning here
        // also avoids dividing by zero when the sizes are equal.
        if (size <= viewSize) return viewMin > contentMin ? 1 : 0;
        // The hidden part before the view's start, as a share of all that is hidden: content of
        // 500 in a view of 200, starting 150 before it, gives 150 / 300 = 0.5.
        return (viewMin - contentMin) / (size - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        var (contentMin, size, viewMin, viewSize) = Extent(axis);
        // The inverse of GetNormalized: for content of 500 and a view of 200 starting at 0, value
        // 1 puts the content's start at -300 and its end at 200, the view's end. Values outside 0
        // to 1 are not limited and move the content past the edge.
        var wantMin = viewMin - value * (size - viewSize);
        var shift = new Vector2();
        shift[axis] = wantMin - contentMin;
        if (shift[axis] == 0) return;
        content.anchoredPosition += shift;
        onValueChanged.Invoke(normalizedPosition);
    }

    private void Move(Vector2 delta)
    {
        if (content is null) return;
        if (!horizontal) delta.x = 0;
        if (!vertical) delta.y = 0;
        if (delta == Vector2.zero) return;
        content.anchoredPosition += delta;
        // Every type except Unrestricted is clamped at once, Elastic included. The event below is
        // raised even if clamping takes the whole move back.
        if (movementType != MovementType.Unrestricted) Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// Closes any gap between the content's edge and the view's. With a view from 0 to 200 and
    /// content from -320 to 180, the end falls 20 short, so the content shifts by 20 to -300 to
    /// 200. Both axes are corrected, even one that is switched off for scrolling.
    /// </summary>
    private void Clamp()
    {
        var (min, max) = ContentBounds();
        var view = View.rect;
        var fix = Vector2.zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var vMin = axis == 0 ? view.xMin : view.yMin;
            var vMax = axis == 0 ? view.xMax : view.yMax;
            if (max[axis] - min[axis] <= vMax - vMin)
            {
                // Smaller than the view: keep it at the start (left, top).
                fix[axis] = axis == 0 ? vMin - min[axis] : vMax - max[axis];
            }
            else if (min[axis] > vMin) fix[axis] = vMin - min[axis];
            else if (max[axis] < vMax) fix[axis] = vMax - max[axis];
        }
        if (fix != Vector2.zero) content!.anchoredPosition += fix;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.zero;
    public void OnBeginDrag(PointerEventData eventData) => _dragging = true;
    /// <summary>
    /// Drag steps count only between OnBeginDrag and OnEndDrag.
    /// </summary>
    public void OnDrag(PointerEventData eventData) { if (_dragging) Move(eventData.delta); }
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        // One notch up, scrollDelta (0, 1), at sensitivity 1 gives 20 pixels. A view that scrolls
        // only sideways uses the same wheel: the content moves right by 20 and shows what lies to
        // the left.
        var d = eventData.scrollDelta * scrollSensitivity * WheelPixels;
        // Wheel up shows what is above: the content moves down.
        var move = vertical && !horizontal ? new Vector2(0, -d.y) : horizontal && !vertical ? new Vector2(d.y, 0) : new Vector2(d.x, -d.y);
        Move(move);
    }

    public void StopMovement() => velocity = Vector2.zero;

    internal override void AfterClone()
    {
        base.AfterClone();
        // A clone starts with no drag under way and ignores drag steps until it gets its own
        // OnBeginDrag.
        _dragging = false;
    }
}
