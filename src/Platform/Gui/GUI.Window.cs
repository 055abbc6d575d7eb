/*
 * Provides windows, clipped groups and sliders. Window opens a layer of its own, runs the caller's
 * function inside it, unwinds what that function left open and returns the rectangle, which
 * DragWindow may have moved meanwhile. PushClipGroup and PopClipGroup keep the group stack and the
 * buffer's clip stack in step for groups and scroll views alike, so each begin needs its matching
 * end. Sliders grab the pointer through hotControl and hold it until the button is let go, even
 * when the pointer leaves them.
 */
namespace Brakmoor.Platform;

public delegate void WindowFunction(int id);

public static partial class GUI
{
    /// <summary>
    /// A window drawn above the calling component's other controls; its function draws in window coordinates.
    /// Windows are told apart by component and id. It moves only while a DragWindow area inside it is dragged.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text) => Window(id, clientRect, func, new GUIContent(text), skin.window);
    public static Rect Window(int id, Rect clientRect, WindowFunction func, Texture2D image) => Window(id, clientRect, func, new GUIContent(image), skin.window);
    public static Rect Window(int id, Rect clientRect, WindowFunction func, GUIContent content) => Window(id, clientRect, func, content, skin.window);
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text, GUIStyle style) => Window(id, clientRect, func, new GUIContent(text), style);
    public static Rect Window(int id, Rect clientRect, WindowFunction func, GUIContent title, GUIStyle style)
    {
        var g = Sys;
        var parent = g.Layer();
        // A window opened from within another window is attached to the component's main layer,
        // found by climbing until a layer has no parent.
        var main = parent;
        while (main.Parent is not null) main = main.Parent;
        var layer = g.OpenLayer(new LayerKey(main.Key.Owner, id), main);
        layer.WindowRect = clientRect;
        // Controls draw through g.Layer(), so the window's layer has to be current before func
        // runs; the caller's layer is put back at the end.
        g.Current = layer;
        var screen = g.ToScreen(clientRect);
        // With the window's corner as origin, (0, 0) in func is the top left of the window.
        g.PushGroup(new GuiSystem.GroupFrame(screen.position, screen));
        layer.Buffer.PushClip(screen);
        GuiState.ApplyTransform(layer.Buffer);
        layer.Regions.Add(GuiState.MatrixBounds(screen));
        style.DrawInto(layer.Buffer, screen, GUIContent.none, false, false, false, false);
        if (title.text.Length > 0 || title.image is not null)
        {
            // The title uses a copy of the style so that the centring and small padding do not
            // leak into the window style. Its strip is at least 18 pixels high: a top padding of
            // 10 gives 18, one of 24 gives 24.
            var titleStyle = new GUIStyle(style) { alignment = TextAnchor.UpperCenter, padding = new RectOffset(4, 4, 3, 0), border = new RectOffset() };
            titleStyle.DrawContent(layer.Buffer, new Rect(screen.x, screen.y, screen.width, MathF.Max(style.padding.top, 18)), title, style.normal.textColor);
        }
        layer.Layout.BeginRoot(style.padding.Remove(new Rect(0, 0, clientRect.width, clientRect.height)), g);
        // An exception is logged rather than passed on, so the clean-up below still runs and the
        // caller's layer becomes current again.
        try { func(id); }
        catch (Exception e) { Debug.LogException(e); }
        // Layout groups are closed first; then the loop drops groups that func left open, until it
        // reaches the one whose clip is the window itself.
        layer.Layout.EndAll(g);
        while (g.GroupCount > 0 && g.Group.Clip != screen) g.PopGroup();
        g.PopGroup();
        layer.Buffer.PopClip();
        g.Current = parent;
        // The caller has to pass this rectangle in again next frame, or a drag has no lasting
        // effect.
        return layer.WindowRect;
    }

    /// <summary>Lets the current window be dragged by the given part of it (window coordinates); the whole window when omitted.</summary>
    public static void DragWindow() => DragWindow(new Rect(0, 0, 10000, 10000));
    public static void DragWindow(Rect position)
    {
        var g = Sys;
        var layer = g.Layer();
        // Outside a window there is nothing to move, so the call has no effect and takes no id.
        if (!layer.IsWindow) return;
        var id = g.NextControlId();
        var screen = g.ToScreen(position);
        // The press is taken only if no control has it yet. Calling DragWindow after the buttons
        // in func therefore keeps them clickable, even when the drag area covers the whole window.
        if (g.hotControl == 0 && g.MouseDown && g.PointerOver(screen)) g.hotControl = id;
        if (g.hotControl == id && g.MouseHeld)
        {
            var r = layer.WindowRect;
            // The window has already been drawn at its old place this frame, so the move shows on
            // the next one.
            layer.WindowRect = new Rect(r.x + g.MouseDeltaGui.x, r.y + g.MouseDeltaGui.y, r.width, r.height);
        }
    }

    public static void BeginGroup(Rect position) => BeginGroup(position, GUIContent.none, GUIStyle.none);
    public static void BeginGroup(Rect position, string text) => BeginGroup(position, new GUIContent(text), GUIStyle.none);
    public static void BeginGroup(Rect position, GUIStyle style) => BeginGroup(position, GUIContent.none, style);
    public static void BeginGroup(Rect position, GUIContent content, GUIStyle style)
    {
        var g = Sys;
        var screen = g.ToScreen(position);
        // Without a style the group only clips and shifts coordinates: it draws nothing, not even
        // its content, and adds no region.
        if (!ReferenceEquals(style, GUIStyle.none))
        {
            g.AddRegion(position);
            style.DrawInto(g.Layer().Buffer, screen, content, false, false, false, false);
        }
        PushClipGroup(g, screen, screen.position);
    }

    public static void EndGroup() => PopClipGroup(Sys);

    internal static void PushClipGroup(GuiSystem g, Rect screenClip, Vector2 origin)
    {
        // Intersecting with the outer clip keeps nested groups inside their parents, while the
        // origin stays unclipped so that coordinates do not shift.
        var outer = g.Group.Clip;
        var clip = Rect.MinMaxRect(MathF.Max(outer.xMin, screenClip.xMin), MathF.Max(outer.yMin, screenClip.yMin),
            MathF.Min(outer.xMax, screenClip.xMax), MathF.Min(outer.yMax, screenClip.yMax));
        // Rectangles that do not overlap give a negative size: an outer clip ending at 100 and a
        // child starting at 120 make -20, which becomes an empty clip.
        if (clip.width < 0) clip.width = 0;
        if (clip.height < 0) clip.height = 0;
        g.PushGroup(new GuiSystem.GroupFrame(origin, clip));
        g.Layer().Buffer.PushClip(clip);
    }

    internal static void PopClipGroup(GuiSystem g)
    {
        // The last group is kept, so a surplus end call does not remove the base that coordinates
        // rest on.
        if (g.GroupCount <= 1) return;
        g.PopGroup();
        g.Layer().Buffer.PopClip();
    }

    // Sliders ---------------------------------------------------------------------------------------------------

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue)
        => HorizontalSlider(position, value, leftValue, rightValue, skin.horizontalSlider, skin.horizontalSliderThumb);

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb)
    {
        var g = Sys;
        var id = g.RegisterControl();
        var screen = g.ToScreen(position);
        g.AddRegion(position);
        var hover = g.PointerOver(screen);
        var thumbW = thumb.fixedWidth > 0 ? thumb.fixedWidth : 12f;
        if (enabled && hover && g.MouseDown && g.hotControl == 0) g.hotControl = id;
        if (g.hotControl == id && enabled)
        {
            // Centres the thumb on the pointer. On a 112-pixel slider with a 12-pixel thumb, a
            // pointer 56 in gives (56 - 6) / 100 = 0.5.
            var t = Mathf.Clamp01((g.Mouse.x - screen.x - thumbW / 2) / MathF.Max(1, screen.width - thumbW));
            var nv = leftValue + (rightValue - leftValue) * t;
            if (nv != value) { value = nv; changed = true; }
            if (!g.MouseHeld) g.hotControl = 0;
        }
        var buf = g.Layer().Buffer;
        slider.DrawInto(buf, screen, GUIContent.none, hover, g.hotControl == id, false, false);
        var range = rightValue - leftValue;
        // Only the thumb is clamped; a value outside the limits is returned as it came until the
        // slider is dragged. Limits may run downwards: from 10 to 0, a value of 7.5 gives -2.5 /
        // -10 = 0.25. Equal limits put the thumb at the left.
        var frac = range == 0 ? 0 : Mathf.Clamp01((value - leftValue) / range);
        var thumbH = thumb.fixedHeight > 0 ? thumb.fixedHeight : screen.height;
        var tr = new Rect(screen.x + frac * (screen.width - thumbW), screen.y + (screen.height - thumbH) / 2, thumbW, thumbH);
        thumb.DrawInto(buf, tr, GUIContent.none, hover, g.hotControl == id, false, false);
        return value;
    }

    public static float VerticalSlider(Rect position, float value, float topValue, float bottomValue)
    {
        var g = Sys;
        var id = g.RegisterControl();
        var screen = g.ToScreen(position);
        g.AddRegion(position);
        var hover = g.PointerOver(screen);
        if (enabled && hover && g.MouseDown && g.hotControl == 0) g.hotControl = id;
        if (g.hotControl == id && enabled)
        {
            // The pointer is measured over the full height without a thumb offset, so 25 down a
            // 100-pixel slider gives 0.25, while the 12-pixel thumb travels over the remaining 88.
            var t = Mathf.Clamp01((g.Mouse.y - screen.y) / MathF.Max(1, screen.height));
            value = topValue + (bottomValue - topValue) * t;
            if (!g.MouseHeld) g.hotControl = 0;
        }
        var buf = g.Layer().Buffer;
        skin.verticalSlider.DrawInto(buf, screen, GUIContent.none, hover, g.hotControl == id, false, false);
        var range = bottomValue - topValue;
        var frac = range == 0 ? 0 : Mathf.Clamp01((value - topValue) / range);
        skin.verticalSliderThumb.DrawInto(buf, new Rect(screen.x, screen.y + frac * (screen.height - 12), screen.width, 12), GUIContent.none, hover, false, false, false);
        return value;
    }
}
