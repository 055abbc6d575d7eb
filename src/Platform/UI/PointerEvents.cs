/*
 * Defines the pointer and selection events, the data they carry and the way handlers are found and
 * called. A component takes part by implementing the interface of an event.
 * ExecuteEvents.ExecuteHierarchy climbs from an object to the nearest one with a usable handler,
 * then Execute runs the caller's delegate on the matching components of that object alone.
 * Ancestors further up are not told.
 */
namespace Brakmoor.Platform.UI;

/// <summary>
/// Has no members; it limits the public methods of ExecuteEvents to event interfaces.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

public class BaseEventData
{
    /// <summary>
    /// Stays true once Use is called until Reset clears it. ExecuteEvents does not look at it, so
    /// marking an event used does not stop the remaining handlers on the same object.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    /// <summary>
    /// Looked up on each read, so it follows the current selection rather than the one at the time
    /// of the event; null when there is no event system.
    /// </summary>
    public SceneObject? selectedObject => EventSystem.current?.currentSelectedGameObject;
}

public enum PointerButton { Left, Right, Middle }

/// <summary>The pointer as one event sees it: positions in screen pixels (y up), the objects it is over and pressing.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public PointerButton button;
    public int clickCount;
    public float clickTime;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public SceneObject? pointerEnter;
    public SceneObject? pointerPress;
    public SceneObject? rawPointerPress;
    public SceneObject? pointerDrag;
    public SceneObject? pointerClick;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public List<SceneObject> hovered = new();

    public bool IsPointerMoving() => delta.sqrMagnitude > 0;
}

public struct RaycastResult
{
    public SceneObject? gameObject;
    public Vector2 screenPosition;
    /// <summary>
    /// A default value has no object and so reads as a miss.
    /// </summary>
    public bool isValid => gameObject is not null;
}

/// <summary>Finds and calls event handlers on objects: the first handler of a kind at or above an object.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The search includes the starting object itself, and a null start gives null.
    /// </summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? from) where T : class, IEventSystemHandler
    {
        for (var t = from?.transform; t is not null; t = t.parent)
            if (Handlers<T>(t.gameObject).Any()) return t.gameObject;
        return null;
    }

    /// <summary>
    /// A Behaviour counts only while active and enabled, so an object whose handlers are all
    /// disabled is passed over and the search goes on to its parent. Other components count by type
    /// alone.
    /// </summary>
    internal static IEnumerable<T> Handlers<T>(SceneObject go) where T : class
    {
        foreach (var c in go.GetComponents<Component>())
            if (c is T h && (c is not Behaviour b || b.isActiveAndEnabled)) yield return h;
    }

    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        // The second test uses the object's own conversion to a truth value, which can refuse a
        // reference that is not null.
        if (target is null || !target) return false;
        var any = false;
        // The handlers are copied before the first call, so one that disables or removes another
        // component does not change who is called in this round.
        foreach (var h in Handlers<T>(target).ToArray())
        {
            // Set before the call, so a handler that throws still counts as having handled the
            // event; its exception is logged and the next handler runs.
            any = true;
            try { call(h); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }

    /// <summary>Calls the first handler of a kind at or above an object; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? from, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(from);
        Execute(target, call);
        return target;
    }
}
