/*
 * Draws a scrollable view and turns wheel, content drag and bar input into an offset that the
 * caller owns and must pass back on the next frame. BeginScrollView settles which bars are needed,
 * applies the wheel, DragContent and Scrollbar in that order, clamps the result and pushes a
 * clipped group that EndScrollView must pop. The drag and the bars share the pointer through
 * hotControl in GuiSystem, while ScrollCandidate remembers which view a press may still turn into
 * a drag.
 */
namespace Brakmoor.Platform;

public static partial class GUI
{
    private const float WheelStep = 20f;
    private const float DragThreshold = 6f;

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
        => BeginScrollView(position, scrollPosition, viewRect, false, false, skin.horizontalScrollbar, skin.verticalScrollbar, skin.scrollView);

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical)
        => BeginScrollView(position, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical, skin.horizontalScrollbar, skin.verticalScrollbar, skin.scrollView);

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, GUIStyle horizontalScrollbar, GUIStyle verticalScrollbar)
        => BeginScrollView(position, scrollPosition, viewRect, false, false, horizontalScrollbar, verticalScrollbar, skin.scrollView);

    /// <summary>
    /// A clipped view onto a larger area; the wheel, dragging the content and the bars scroll it.
    /// Controls inside use the view's coordinates; call EndScrollView after them.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical,
        GUIStyle horizontalScrollbar, GUIStyle verticalScrollbar, GUIStyle background)
    {
        var g = Sys;
        var id = g.RegisterControl();
        // Both bar ids are taken on each call, bars shown or not, so the number of ids used does
        // not depend on the content size.
        var vId = g.NextControlId();
        var hId = g.NextControlId();
        var screen = g.ToScreen(position);
        g.AddRegion(position);
        var vw = BarSize(verticalScrollbar.fixedWidth);
        var hh = BarSize(horizontalScrollbar.fixedHeight);
        bool needV = alwaysShowVertical, needH = alwaysShowHorizontal;
        // A bar narrows the other axis, so one pass is not enough. With a 100 × 100 position, a 95
        // × 150 viewRect and 12-pixel bars, the first pass finds only the vertical bar; the second
        // sees 95 against 88 and adds the horizontal one.
        for (var pass = 0; pass < 2; pass++)
        {
            needH = alwaysShowHorizontal || viewRect.width > position.width - (needV ? vw : 0) + 0.01f;
            needV = alwaysShowVertical || viewRect.height > position.height - (needH ? hh : 0) + 0.01f;
        }
        var clip = new Rect(screen.x, screen.y, screen.width - (needV ? vw : 0), screen.height - (needH ? hh : 0));
        var max = new Vector2(MathF.Max(0, viewRect.width - clip.width), MathF.Max(0, viewRect.height - clip.height));

        if (enabled && g.TakeWheel(screen))
        {
            // The wheel moves the view sideways when there is nothing to scroll vertically.
            if (max.y > 0) scrollPosition.y -= g.Wheel.y * WheelStep;
            else scrollPosition.x -= g.Wheel.y * WheelStep;
            scrollPosition.x += g.Wheel.x * WheelStep;
        }
        DragContent(g, id, clip, ref scrollPosition);

        var buf = g.Layer().Buffer;
        background.DrawInto(buf, screen, GUIContent.none, false, false, false, false);
        if (needV)
        {
            var bar = new Rect(clip.xMax, screen.y, vw, clip.height);
            scrollPosition.y = Scrollbar(g, vId, buf, bar, scrollPosition.y, clip.height, viewRect.height, true, verticalScrollbar, skin.verticalScrollbarThumb);
        }
        if (needH)
        {
            var bar = new Rect(screen.x, clip.yMax, clip.width, hh);
            scrollPosition.x = Scrollbar(g, hId, buf, bar, scrollPosition.x, clip.width, viewRect.width, false, horizontalScrollbar, skin.horizontalScrollbarThumb);
        }
        // Wheel and drag add to the offset unchecked, so it is clamped only here, which also pulls
        // it back after the content has shrunk.
        scrollPosition = new Vector2(Mathf.Clamp(scrollPosition.x, 0, max.x), Mathf.Clamp(scrollPosition.y, 0, max.y));
        // The group origin puts the content point at viewRect's corner plus the offset on the
        // clip's corner. With clip.x 50, viewRect.x 0 and offset 30 the origin is 20, so a control
        // at x 30 lands at 50.
        PushClipGroup(g, clip, new Vector2(clip.x - viewRect.x - scrollPosition.x, clip.y - viewRect.y - scrollPosition.y));
        return scrollPosition;
    }

    public static void EndScrollView() => PopClipGroup(Sys);
    public static void EndScrollView(bool handleScrollWheel) => EndScrollView();

    private static float BarSize(float fixedSize) => fixedSize > 0 ? fixedSize : 12f;

    // A press inside the view becomes a drag once the pointer moves a few pixels; the drag then takes the
    // pointer from the control under it so a flick through a list of buttons does not press one.
    private static void DragContent(GuiSystem g, int id, Rect clip, ref Vector2 scroll)
    {
        if (!enabled) return;
        // Only the press under way can start a drag: one that ended, or a press elsewhere, leaves nothing to take.
        if (g.MouseDown) g.ScrollCandidate = g.PointerOver(clip) ? id : g.ScrollCandidate == id ? 0 : g.ScrollCandidate;
        if (g.MouseDown && g.ScrollCandidate == id) g.ScrollDragStart = g.Mouse;
        if (!g.MouseHeld && g.ScrollCandidate == id && g.hotControl != id) g.ScrollCandidate = 0;
        // Taking hotControl even from a button makes that button's Press return false on release.
        // A nested view runs later and overwrites ScrollCandidate on the press, so the inner one
        // scrolls.
        if (g.ScrollCandidate == id && g.MouseHeld && g.hotControl != id && (g.Mouse - g.ScrollDragStart).magnitude > DragThreshold)
            g.hotControl = id;
        if (g.hotControl == id)
        {
            scroll -= g.MouseDeltaGui;
            if (!g.MouseHeld) { g.hotControl = 0; g.ScrollCandidate = 0; }
        }
    }

    private static float Scrollbar(GuiSystem g, int id, IDraw2D buf, Rect bar, float value, float visible, float total, bool vertical, GUIStyle track, GUIStyle thumb)
    {
        var length = vertical ? bar.height : bar.width;
        // The thumb shows the visible share of the content but keeps at least 16 pixels: a
        // 200-pixel bar showing 200 of 5000 would give 8 and gets 16.
        var thumbLen = total <= 0 ? length : Mathf.Clamp(length * visible / total, 16, length);
        var range = MathF.Max(0, total - visible);
        var hover = g.PointerOver(bar);
        if (enabled && hover && g.MouseDown && g.hotControl == 0) g.hotControl = id;
        if (g.hotControl == id)
        {
            var along = vertical ? g.Mouse.y - bar.y : g.Mouse.x - bar.x;
            // Centres the thumb on the pointer. On a 200-pixel bar with a 40-pixel thumb, a
            // pointer 100 along gives (100 - 20) / 160 = 0.5 of the range; the lower bound of 1
            // avoids dividing by zero when the thumb fills the bar.
            var t = Mathf.Clamp01((along - thumbLen / 2) / MathF.Max(1, length - thumbLen));
            value = t * range;
            if (!g.MouseHeld) g.hotControl = 0;
        }
        track.DrawInto(buf, bar, GUIContent.none, hover, g.hotControl == id, false, false);
        // The value may still be out of range here, as the caller clamps it later.
        var frac = range <= 0 ? 0 : Mathf.Clamp01(value / range);
        var offset = frac * (length - thumbLen);
        var tr = vertical ? new Rect(bar.x, bar.y + offset, bar.width, thumbLen) : new Rect(bar.x + offset, bar.y, thumbLen, bar.height);
        thumb.DrawInto(buf, tr, GUIContent.none, hover, g.hotControl == id, false, false);
        return value;
    }
}
