/*
 * Gathers the graphics of the live root canvases into one flat list, parents before children, and
 * paints it from back to front. Collect orders the canvases and lays them out if asked, then Walk
 * passes clip, alpha and group flags down as arguments, so one branch cannot affect its siblings.
 * Raycast reads such a list from its end, so what is painted last is hit first. Fades run apart
 * from this, stepped in AfterUpdate.
 */
namespace Brakmoor.Platform.UI;

/// <summary>
/// The device's canvases: lays them out and draws them in the render phase (after the 3D view, before the
/// immediate-mode GUI), ordered by sortingOrder, each tree depth-first in sibling order.
/// </summary>
public sealed class UiSystem : DeviceSystem
{
    /// <summary>Late in the render phase, so the 3D view is already drawn.</summary>
    public override int Order => 800;

    private readonly List<Canvas> _canvases = new();

    /// <summary>
    /// Clip is in screen pixels with y down, and null means unclipped. The other values are already
    /// combined from the canvas groups on the way to the graphic.
    /// </summary>
    internal readonly record struct Item(Graphic Graphic, Rect? Clip, float Alpha, bool Blocks, bool Interactable);

    public static UiSystem Of(Device d) => d.GetOrAddSystem<UiSystem>();

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// Refilled by each call to Ordered, so its result holds only until the next one.
    /// </summary>
    private readonly List<Canvas> _ordered = new();
    private readonly List<Item> _drawn = new();

    /// <summary>Live root canvases in drawing order (by sorting order, then as registered), in a list reused each call.</summary>
    internal List<Canvas> Ordered()
    {
        _canvases.RemoveAll(c => c.destroyed);
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Steps back only past strictly higher orders, so equal ones keep their registration
            // order: orders 5, 0, 5 come out as 0, first 5, second 5.
            var i = _ordered.Count;
            while (i > 0 && _ordered[i - 1].sortingOrder > c.sortingOrder) i--;
            _ordered.Insert(i, c);
        }
        return _ordered;
    }

    private readonly HashSet<Graphic> _fading = new();

    internal void Fading(Graphic g) => _fading.Add(g);

    public override void AfterUpdate()
    {
        if (_fading.Count == 0) return;
        // Iterates over a copy because finished fades are removed inside the loop. A false from
        // TickFade ends a fade.
        foreach (var g in _fading.ToArray())
            if (g.destroyed || !g.TickFade(Device.Clock)) _fading.Remove(g);
    }

    public override void Render()
    {
        var draw = Draw2DProvider.Of(Device).Draw;
        var h = Screen.Of(Device).height;
        var paint = new UiPaint { Draw = draw, ScreenHeight = h };
        foreach (var item in Collect(true, _drawn))
        {
            var q = ScreenQuad.Of(item.Graphic.rectTransform, h);
            if (item.Clip is { } clip) draw.PushClip(clip);
            if (q.Rotation != 0) draw.SetTransform(q.Rotation, q.Pivot, Vector2.one);
            paint.Alpha = item.Alpha;
            // A failing graphic is logged here, so the transform and clip are still undone below
            // and the remaining graphics are drawn.
            try { item.Graphic.Paint(paint, q); }
            catch (Exception e) { Debug.LogException(e); }
            if (q.Rotation != 0) draw.SetTransform(0, Vector2.zero, Vector2.one);
            if (item.Clip is not null) draw.PopClip();
        }
    }

    /// <summary>Lays out every canvas and lists its graphics in drawing order into a list the caller keeps.</summary>
    internal List<Item> Collect(bool layout, List<Item> items)
    {
        items.Clear();
        var h = Screen.Of(Device).height;
        foreach (var c in Ordered())
        {
            if (layout)
            {
                // The canvas takes its size first, so the layout below works from the current
                // screen.
                c.FitToScreen();
                UiLayout.Run(c.rectTransform);
            }
            Walk(c.transform, null, 1f, true, true, items, h, true);
        }
        return items;
    }

    private static void Walk(Transform t, Rect? clip, float alpha, bool blocks, bool interactable, List<Item> into, float h, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        // A disabled nested canvas hides its whole subtree. Roots are exempt because Ordered has
        // already filtered them.
        if (!isRoot && go.GetComponent<Canvas>() is { enabled: false }) return;
        foreach (var c0 in go.components)
        {
            if (c0 is not CanvasGroup g || g.destroyed || !g.enabled) continue;
            // A group at 0.5 under a parent at 0.5 gives 0.25, or 0.5 if it ignores its parents.
            alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            interactable = g.ignoreParentGroups ? g.interactable : interactable && g.interactable;
        }
        var rt = go.GetComponent<RectTransform>();
        rt?.Sync();
        var mask = go.GetComponent<Mask>();
        // Graphics are listed with the clip from above, before this object narrows it, so a mask
        // trims its children and not itself. A mask graphic that is not shown is left out of the
        // list, and so cannot be hit either.
        foreach (var c in go.components)
            if (c is Graphic gr && !gr.destroyed && gr.enabled && !(mask is { enabled: true, showMaskGraphic: false }))
                into.Add(new Item(gr, clip, alpha, blocks, interactable));
        if (rt is not null && (go.GetComponent<RectMask2D>() is { enabled: true } || mask is { enabled: true }))
        {
            var r = ScreenQuad.Of(rt, h).Rect;
            // Nested clips intersect: 0 to 100 with 50 to 150 leaves 50 to 100.
            clip = clip is { } outer ? Rect.MinMaxRect(MathF.Max(outer.xMin, r.xMin), MathF.Max(outer.yMin, r.yMin), MathF.Min(outer.xMax, r.xMax), MathF.Min(outer.yMax, r.yMax)) : r;
        }
        for (var i = 0; i < t.children.Count; i++) Walk(t.children[i], clip, alpha, blocks, interactable, into, h, false);
    }

    /// <summary>The top-most pointer target under a screen point (pixels, y up), or null.</summary>
    internal Item? Raycast(Vector2 screenPoint, List<Item> items)
    {
        var h = Screen.Of(Device).height;
        // Clips count y downward and the incoming point upward: on a screen 600 high, y 100
        // becomes 500. The rectangle test below takes the unflipped point.
        var down = new Vector2(screenPoint.x, h - screenPoint.y);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            // Such graphics let the pointer through to what lies beneath. Interactable is not
            // tested here but travels in the returned item.
            if (!it.Graphic.raycastTarget || !it.Blocks) continue;
            if (it.Clip is { } c && !c.Contains(down)) continue;
            if (RectTransformUtility.RectangleContainsScreenPoint(it.Graphic.rectTransform, screenPoint)) return it;
        }
        return null;
    }
}
