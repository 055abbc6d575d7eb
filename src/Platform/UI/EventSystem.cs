/*
 * Polls the mouse in FrameStart and turns what changed since the last frame into handler calls on
 * scene objects. The hit is found first, then hover, press, drag, release and wheel are handled in
 * that order, and typing goes last to the selected object's InputField. One PointerEventData is
 * reused across frames and carries the press from Press to Release, so a handler that keeps it
 * will see it change. Selection moves through SetSelectedGameObject, except that a dead object or
 * an unloading scene clears it directly.
 */
namespace Brakmoor.Platform.UI;

/// <summary>
/// Turns the mouse into pointer events on canvas objects: enter and exit along the hovered chain, down, up and click
/// on the top-most pointer target, drags past a small threshold, and the wheel. The immediate-mode GUI sits above
/// the canvas, so the pointer is ignored here while it is over a GUI control or window.
/// </summary>
public sealed class EventSystem : DeviceSystem
{
    public override int Order => 950;

    public static EventSystem? current => Device.CurrentOrNull is { } d ? Of(d) : null;
    public static EventSystem Of(Device d) => d.GetOrAddSystem<EventSystem>();

    public int pixelDragThreshold = 5;
    public SceneObject? currentSelectedGameObject { get; private set; }
    public bool alreadySelecting { get; private set; }
    public bool sendNavigationEvents = true;

    private readonly PointerEventData _pointer = new();
    private readonly List<UiSystem.Item> _items = new();
    private readonly List<SceneObject> _chain = new();
    private SceneObject? _hit;
    private bool _wasHeld;

    /// <summary>Whether the pointer is over a canvas pointer target this frame.</summary>
    public bool IsPointerOverGameObject() => _hit is not null;
    public bool IsPointerOverGameObject(int pointerId) => _hit is not null;
    /// <summary>The canvas pointer target under the pointer this frame, if any.</summary>
    public SceneObject? pointerTarget => _hit;

    public void SetSelectedGameObject(SceneObject? go) => SetSelectedGameObject(go, null);

    public void SetSelectedGameObject(SceneObject? go, BaseEventData? data)
    {
        // Attempts to change the selection from within OnDeselect or OnSelect are ignored, which
        // stops these calls from nesting.
        if (alreadySelecting || ReferenceEquals(go, currentSelectedGameObject)) return;
        alreadySelecting = true;
        try
        {
            var ev = data ?? new BaseEventData();
            var old = currentSelectedGameObject;
            currentSelectedGameObject = go;
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(ev));
            ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(ev));
        }
        finally { alreadySelecting = false; }
    }

    public override void FrameStart()
    {
        var input = Device.Input;
        var ui = UiSystem.Of(Device);
        var items = ui.Collect(true, _items);
        var pos = new Vector2(input.mousePosition.x, input.mousePosition.y);
        var overGui = GuiSystem.Of(Device).PointerOverGui;
        // Being over the GUI counts as no hit, so hovered objects get their exit events and a
        // press clears the selection.
        var hit = overGui ? null : ui.Raycast(pos, items);
        _hit = hit?.Graphic.gameObject;
        if (currentSelectedGameObject is not null && !currentSelectedGameObject) currentSelectedGameObject = null;

        var p = _pointer;
        p.Reset();
        // Must come before position is overwritten: moving from x 100 to 107 gives a delta of 7.
        p.delta = pos - p.position;
        p.position = pos;
        p.button = PointerButton.Left;
        p.pointerCurrentRaycast = new RaycastResult { gameObject = _hit, screenPosition = pos };
        p.scrollDelta = input.mouseScrollDelta;

        var down = input.WentDown(KeyCode.Mouse0);
        var held = input.IsHeld(KeyCode.Mouse0);
        // Held last frame and now neither held nor newly pressed also counts as a release, so a
        // press still ends when no WentUp arrives.
        var up = input.WentUp(KeyCode.Mouse0) || (_wasHeld && !held && !down);

        UpdateHover(p, _hit);
        if (down) Press(p, hit);
        // Runs before Release so that the last movement reaches the drag handler before
        // pointerDrag is cleared.
        if (p.pointerDrag is not null && (held || up)) Drag(p);
        if (up) Release(p);
        if (p.scrollDelta != Vector2.zero && _hit is not null)
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(_hit, h => h.OnScroll(p));
        _wasHeld = held && !up;

        // Comes after the press handling, so typing goes to a field selected in this same frame.
        // The focus flag is set afterwards because Enter or Escape may just have ended the edit.
        InputField.TypeInto(currentSelectedGameObject, input);
        GuiSystem.Of(Device).CanvasTextFocus = currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
    }

    private void Press(PointerEventData p, UiSystem.Item? hit)
    {
        var go = hit?.Graphic.gameObject;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        p.eligibleForClick = true;
        p.rawPointerPress = go;
        p.dragging = false;
        p.useDragThreshold = true;
        p.delta = Vector2.zero;
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(go, h => h.OnPointerDown(p));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        // The two targets can differ: when a child handles the down and its parent the click, the
        // child gets OnPointerUp and the parent OnPointerClick.
        p.pointerPress = pressed ?? clickTarget;
        p.pointerClick = clickTarget;
        p.clickCount = 1;
        p.clickTime = Device.Clock.unscaledTime;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        // The handler may clear useDragThreshold, which lets Drag begin in the press frame without
        // any movement.
        if (p.pointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p));
        // Pressing elsewhere moves the selection (and ends editing in an input field).
        var select = p.pointerPress ?? go;
        if (!ReferenceEquals(select, currentSelectedGameObject)) SetSelectedGameObject(select, p);
    }

    private void Drag(PointerEventData p)
    {
        if (!p.dragging)
        {
            // The distance is measured from the press point, not per frame, so slow movement adds
            // up. With a threshold of 5, a distance of 4 does nothing and 5 starts the drag.
            if (p.useDragThreshold && (p.position - p.pressPosition).magnitude < pixelDragThreshold) return;
            p.dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(p.pointerDrag, h => h.OnBeginDrag(p));
            // A drag taken by another object than the pressed one cancels the press, so no click follows.
            if (!ReferenceEquals(p.pointerPress, p.pointerDrag) && p.pointerPress is not null)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.delta != Vector2.zero || p.dragging) ExecuteEvents.Execute<IDragHandler>(p.pointerDrag, h => h.OnDrag(p));
    }

    private void Release(PointerEventData p)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
        var clickHere = ExecuteEvents.GetEventHandler<IPointerClickHandler>(_hit);
        // Compares click handlers, not hit objects, so pressing on a button's label and releasing
        // on its background still clicks.
        if (p.eligibleForClick && p.pointerClick is not null && ReferenceEquals(clickHere, p.pointerClick))
            ExecuteEvents.Execute<IPointerClickHandler>(p.pointerClick, h => h.OnPointerClick(p));
        if (p.dragging) ExecuteEvents.Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p));
        p.dragging = false;
        p.eligibleForClick = false;
        p.pointerPress = p.rawPointerPress = p.pointerDrag = p.pointerClick = null;
    }

    // Enter and exit go to every object of the hovered chain that starts or stops being under the pointer.
    private void UpdateHover(PointerEventData p, SceneObject? hit)
    {
        _chain.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent) _chain.Add(t.gameObject);
        if (SameObjects(_chain, p.hovered))
        {
            // Nothing starts or stops being under the pointer.
            p.pointerEnter = hit;
            return;
        }
        // A copy is needed because _chain is refilled next frame while p.hovered keeps this list
        // for comparison.
        var now = new List<SceneObject>(_chain);
        foreach (var old in p.hovered.ToArray())
            if (!now.Contains(old) && old) ExecuteEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(p));
        var before = p.hovered.ToList();
        p.hovered = now;
        p.pointerEnter = hit;
        // The chain is stored innermost first, so exits run outwards and this loop enters from the
        // root inwards. Objects in both chains get neither event: moving from a label to its
        // parent button only exits the label.
        for (var i = now.Count - 1; i >= 0; i--)
            if (!before.Contains(now[i])) ExecuteEvents.Execute<IPointerEnterHandler>(now[i], h => h.OnPointerEnter(p));
    }

    private static bool SameObjects(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i]) || !a[i]) return false;
        return true;
    }

    public override void SceneUnloading()
    {
        // References are dropped without exit, up or deselect events. With pointerClick null, a
        // button held across the unload ends without a click.
        _pointer.hovered.Clear();
        _pointer.pointerPress = _pointer.pointerDrag = _pointer.pointerClick = null;
        currentSelectedGameObject = null;
    }
}
