namespace Brakmoor.Platform.UI;

/// <summary>
/// A UI rectangle beside an object's Transform. Anchors are fractions of the parent's rectangle, the pivot a fraction of
/// this one; anchoredPosition places the pivot relative to the anchors. The pivot's place is kept in the Transform, so
/// world positions are screen pixels from the lower-left corner, y up, and rotation and scale come from the Transform.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchored;
    private Vector2 _written;
    private bool _hasWritten;

    /// <summary>Set by a canvas on its own rectangle: the screen's size in canvas units.</summary>
    internal Vector2? rootSize;

    public Vector2 anchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; Sync(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; Sync(); } }
    public Vector2 pivot { get => _pivot; set { Sync(); _pivot = value; Sync(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; Sync(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchored; }
        set { Sync(); _anchored = value; Sync(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.x, a.y, transform.localPosition.z); }
        set { anchoredPosition = new Vector2(value.x, value.y); var l = transform.localPosition; transform.localPosition = new Vector3(l.x, l.y, value.z); Remember(); }
    }

    /// <summary>This rectangle in its own space: origin at the pivot, y up.</summary>
    public Rect rect
    {
        get
        {
            Sync();
            var size = Size();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    public Vector2 offsetMin
    {
        get { Sync(); return _anchored - Vector2.Scale(_sizeDelta, _pivot); }
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchored += Vector2.Scale(d, Vector2.one - _pivot);
            Sync();
        }
    }

    public Vector2 offsetMax
    {
        get { Sync(); return _anchored + Vector2.Scale(_sizeDelta, Vector2.one - _pivot); }
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchored += Vector2.Scale(d, _pivot);
            Sync();
        }
    }

    // Pass-throughs to the Transform, for code that treats the rectangle as its transform.
    public Vector3 position { get => transform.position; set { transform.position = value; } }
    public Vector3 localPosition { get => transform.localPosition; set { transform.localPosition = value; } }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Vector3 localEulerAngles { get => transform.localEulerAngles; set => transform.localEulerAngles = value; }
    public Vector3 eulerAngles { get => transform.eulerAngles; set => transform.eulerAngles = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }
    public Transform? parent => transform.parent;
    public int childCount => transform.childCount;
    public Transform GetChild(int i) => transform.GetChild(i);
    public void SetParent(Transform? p, bool worldPositionStays = true) => transform.SetParent(p, worldPositionStays);
    public void SetAsLastSibling() => transform.SetAsLastSibling();
    public void SetAsFirstSibling() => transform.SetAsFirstSibling();
    public void SetSiblingIndex(int i) => transform.SetSiblingIndex(i);

    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    /// <summary>Anchors and pivots the rectangle at its parent's lower-left corner, at (x, y) with the size given.</summary>
    public void SetLowerLeft(float x, float y, float width, float height)
    {
        anchorMin = anchorMax = Vector2.zero;
        pivot = Vector2.zero;
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(x, y);
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var anchorSpan = (axis == Axis.Horizontal ? _anchorMax.x - _anchorMin.x : _anchorMax.y - _anchorMin.y) * (axis == Axis.Horizontal ? parentSize.x : parentSize.y);
        var sd = sizeDelta;
        if (axis == Axis.Horizontal) sd.x = size - anchorSpan; else sd.y = size - anchorSpan;
        sizeDelta = sd;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var horizontal = edge is Edge.Left or Edge.Right;
        var end = edge is Edge.Right or Edge.Top;
        Sync();
        var a = end ? 1f : 0f;
        if (horizontal) { _anchorMin.x = _anchorMax.x = a; _sizeDelta.x = size; _anchored.x = end ? -inset - size * (1 - _pivot.x) : inset + size * _pivot.x; }
        else { _anchorMin.y = _anchorMax.y = a; _sizeDelta.y = size; _anchored.y = end ? -inset - size * (1 - _pivot.y) : inset + size * _pivot.y; }
        Sync();
    }

    /// <summary>The four corners in world (screen) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var t = transform;
        corners[0] = t.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = t.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = t.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = t.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    internal RectTransform? ParentRT => transform.parent?.gameObject.GetComponent<RectTransform>();

    private Rect ParentRect()
    {
        var p = ParentRT;
        if (p is null) { var s = rootSize ?? ScreenSize(); return new Rect(0, 0, s.x, s.y); }
        return p.rect;
    }

    internal static Vector2 ScreenSize()
    {
        var d = Device.CurrentOrNull;
        if (d is null) return new Vector2(Draw2DProvider.DefaultWidth, Draw2DProvider.DefaultHeight);
        var s = Screen.Of(d);
        return new Vector2(s.width, s.height);
    }

    private Vector2 Size()
    {
        if (rootSize is { } root) return root;
        var pr = ParentRect();
        return new Vector2((_anchorMax.x - _anchorMin.x) * pr.width + _sizeDelta.x, (_anchorMax.y - _anchorMin.y) * pr.height + _sizeDelta.y);
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var min = new Vector2(pr.x + pr.width * _anchorMin.x, pr.y + pr.height * _anchorMin.y);
        var max = new Vector2(pr.x + pr.width * _anchorMax.x, pr.y + pr.height * _anchorMax.y);
        return new Vector2(min.x + (max.x - min.x) * _pivot.x, min.y + (max.y - min.y) * _pivot.y);
    }

    /// <summary>
    /// Brings the Transform and the anchored position into agreement: a Transform moved directly moves the anchored
    /// position; otherwise the anchored position (against the parent's current rectangle) places the Transform.
    /// </summary>
    internal void Sync()
    {
        if (rootSize is not null) return;
        var t = transform;
        var local = t.localPosition;
        var anchorRef = AnchorReference();
        if (_hasWritten && (local.x != _written.x || local.y != _written.y)) _anchored = new Vector2(local.x, local.y) - anchorRef;
        else if (!_hasWritten) _anchored = new Vector2(local.x, local.y) - anchorRef;
        var target = anchorRef + _anchored;
        if (local.x != target.x || local.y != target.y) t.localPosition = new Vector3(target.x, target.y, local.z);
        _written = target;
        _hasWritten = true;
    }

    private void Remember()
    {
        var l = transform.localPosition;
        _written = new Vector2(l.x, l.y);
        _hasWritten = true;
    }

    internal override void AfterClone() => base.AfterClone();
}

public static class RectTransformUtility
{
    /// <summary>Whether a screen point (pixels, y up) falls inside the rectangle, rotation and scale included.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint)
    {
        var local = rt.transform.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, rt.transform.position.z));
        var r = rt.rect;
        return local.x >= r.xMin && local.x <= r.xMax && local.y >= r.yMin && local.y <= r.yMax;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint, object? camera) => RectangleContainsScreenPoint(rt, screenPoint);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        var l = rt.transform.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, rt.transform.position.z));
        localPoint = new Vector2(l.x, l.y);
        return true;
    }
}
