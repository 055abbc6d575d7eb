/*
 * Builds the automatic layout: each control, space, group or scroll view becomes an entry or
 * container in the current layer's GuiLayoutState. An entry is created, given its sizes, margin
 * and stretch flags, changed by the caller's options, and then placed, which yields its rectangle.
 * Groups, areas and scroll views nest, so their Begin and End calls must pair up from the inside
 * out. Areas and scroll views also open a matching group or view in GUI, and the two sides have to
 * be closed together.
 */
namespace Brakmoor.Platform;

/// <summary>Controls placed automatically in rows and columns; sizes come from content, styles and options.</summary>
public static partial class GUILayout
{
    private static GuiSystem Sys
    {
        get
        {
            var g = GuiSystem.Get();
            if (g.InFrame) g.Layer();
            return g;
        }
    }
    /// <summary>
    /// Looked up anew on each use, so it follows the layer that is current. Methods with several
    /// steps take it once into a local, which keeps creating and placing an entry in the same
    /// layout.
    /// </summary>
    private static GuiLayoutState L => Sys.Layer().Layout;
    private static GUISkin Skin => GUI.skin;

    public static GUILayoutOption Width(float w) => Option(GUILayoutOption.Kind.Width, w);
    public static GUILayoutOption Height(float h) => Option(GUILayoutOption.Kind.Height, h);
    public static GUILayoutOption MinWidth(float w) => Option(GUILayoutOption.Kind.MinWidth, w);
    public static GUILayoutOption MaxWidth(float w) => Option(GUILayoutOption.Kind.MaxWidth, w);
    public static GUILayoutOption MinHeight(float h) => Option(GUILayoutOption.Kind.MinHeight, h);
    public static GUILayoutOption MaxHeight(float h) => Option(GUILayoutOption.Kind.MaxHeight, h);
    /// <summary>
    /// An option carries a float, so the flag is stored as 1 or 0.
    /// </summary>
    public static GUILayoutOption ExpandWidth(bool expand) => Option(GUILayoutOption.Kind.ExpandWidth, expand ? 1 : 0);
    public static GUILayoutOption ExpandHeight(bool expand) => Option(GUILayoutOption.Kind.ExpandHeight, expand ? 1 : 0);

    // Options never change, and windows ask for the same few every frame: each is made once per thread.
    [ThreadStatic] private static Dictionary<(GUILayoutOption.Kind, float), GUILayoutOption>? _options;

    /// <summary>
    /// Kind and value together form the key: Width(100) twice gives the same object, while
    /// Height(100) gives another.
    /// </summary>
    private static GUILayoutOption Option(GUILayoutOption.Kind kind, float value)
    {
        // A thread-static field starts out null on each thread, so the dictionary is made on first
        // use there.
        var cache = _options ??= new Dictionary<(GUILayoutOption.Kind, float), GUILayoutOption>();
        if (cache.TryGetValue((kind, value), out var o)) return o;
        // A width that changes every frame would add entries without end, so a full cache is
        // emptied. Options already handed out stay usable; later requests just make new ones.
        if (cache.Count >= 4096) cache.Clear();
        return cache[(kind, value)] = new GUILayoutOption(kind, value);
    }

    /// <summary>A rectangle for content in a style, sized by the content and the options.</summary>
    internal static Rect GetRect(GUIContent content, GUIStyle style, GUILayoutOption[]? options)
    {
        var size = style.CalcSize(content);
        var layout = L;
        var e = layout.NewEntry(EntryKind.Control);
        e.Content = content;
        e.Style = style;
        e.Margin = style.margin;
        // Wrapping text may be squeezed to 32 units: a 200 wide text gets a minimum of 32, a 20
        // wide one keeps 20. Without wrapping the minimum is the full 200.
        e.MinW = style.wordWrap ? MathF.Min(size.x, 32) : size.x;
        e.PrefW = size.x;
        e.MinH = e.PrefH = size.y;
        // A fixed size rules out stretching on that axis, whatever the style's stretch flag says.
        e.StretchW = style.stretchWidth && style.fixedWidth == 0;
        e.StretchH = style.stretchHeight && style.fixedHeight == 0;
        if (style.fixedWidth > 0) { e.MaxW = style.fixedWidth; e.FixedW = true; }
        if (style.fixedHeight > 0) { e.MaxH = style.fixedHeight; e.FixedH = true; }
        // Options are applied last, so they act on top of what the style set.
        e.Apply(options);
        return layout.Place(e);
    }

    public static Rect GetRect(float width, float height, params GUILayoutOption[] options)
        => GetRect(width, height, GUIStyle.none, options);

    /// <summary>
    /// Takes only the margin from the style; its padding, fixed sizes and stretch flags play no
    /// part. Minimum and preferred size both start at the given numbers.
    /// </summary>
    public static Rect GetRect(float width, float height, GUIStyle style, params GUILayoutOption[] options)
    {
        var layout = L;
        var e = layout.NewEntry(EntryKind.Control);
        e.MinW = e.PrefW = width;
        e.MinH = e.PrefH = height;
        e.Margin = style.margin;
        e.Apply(options);
        return layout.Place(e);
    }

    /// <summary>The rectangle of the last layout control or group (last frame's solved layout).</summary>
    public static Rect GetLastRect() => L.LastRect;

    /// <summary>
    /// Takes up room only along the direction of the enclosing group: Space(10) sets the height to
    /// 10 in a column and the width to 10 in a row.
    /// </summary>
    public static void Space(float pixels)
    {
        var layout = L;
        var vertical = CurrentIsVertical(layout);
        var e = layout.NewEntry(EntryKind.Space);
        e.FixedW = !vertical;
        e.FixedH = vertical;
        if (vertical) { e.MinH = e.PrefH = e.MaxH = pixels; } else { e.MinW = e.PrefW = e.MaxW = pixels; }
        layout.Place(e);
    }

    public static void FlexibleSpace()
    {
        var layout = L;
        var vertical = CurrentIsVertical(layout);
        var e = layout.NewEntry(EntryKind.Flexible);
        // Stretches along the group's own direction only, so a row does not grow taller because of
        // it.
        e.StretchW = !vertical;
        e.StretchH = vertical;
        layout.Place(e);
    }

    private static bool CurrentIsVertical(GuiLayoutState layout) => layout.TopIsVertical;

    // Groups ----------------------------------------------------------------------------------------------------

    public static void BeginHorizontal(params GUILayoutOption[] options) => BeginGroup(false, GUIStyle.none, GUIContent.none, options);
    public static void BeginHorizontal(GUIStyle style, params GUILayoutOption[] options) => BeginGroup(false, style, GUIContent.none, options);
    public static void BeginHorizontal(string text, GUIStyle style, params GUILayoutOption[] options) => BeginGroup(false, style, new GUIContent(text), options);
    /// <summary>
    /// Closes the innermost open group. The call carries no direction, so pairing with the right
    /// Begin rests on the order of calls.
    /// </summary>
    public static void EndHorizontal() => L.EndGroup();
    public static void BeginVertical(params GUILayoutOption[] options) => BeginGroup(true, GUIStyle.none, GUIContent.none, options);
    public static void BeginVertical(GUIStyle style, params GUILayoutOption[] options) => BeginGroup(true, style, GUIContent.none, options);
    public static void BeginVertical(string text, GUIStyle style, params GUILayoutOption[] options) => BeginGroup(true, style, new GUIContent(text), options);
    public static void EndVertical() => L.EndGroup();

    private static void BeginGroup(bool vertical, GUIStyle style, GUIContent content, GUILayoutOption[] options)
    {
        var g = Sys;
        // The group is opened first because its rectangle is needed for the background. The text
        // is not passed along here, so it is drawn but does not count towards the group's size.
        var grp = g.Layer().Layout.BeginGroup(vertical, style, options);
        // Compared by reference: only the shared GUIStyle.none skips this step. The background is
        // drawn now, before the group's controls are issued, so that they come out on top of it.
        if (!ReferenceEquals(style, GUIStyle.none))
        {
            g.AddRegion(grp.Rect);
            style.DrawInto(g.Layer().Buffer, g.ToScreen(grp.Rect), content, false, false, false, false);
        }
    }

    public static void BeginArea(Rect screenRect) => BeginArea(screenRect, GUIContent.none, GUIStyle.none);
    public static void BeginArea(Rect screenRect, string text) => BeginArea(screenRect, new GUIContent(text), GUIStyle.none);
    public static void BeginArea(Rect screenRect, GUIStyle style) => BeginArea(screenRect, GUIContent.none, style);
    public static void BeginArea(Rect screenRect, string text, GUIStyle style) => BeginArea(screenRect, new GUIContent(text), style);
    public static void BeginArea(Rect screenRect, GUIContent content, GUIStyle style)
    {
        var g = Sys;
        GUI.BeginGroup(screenRect, content, style);
        // The GUI group has already moved the origin to the area's corner, so the layout root
        // starts from (0, 0). A 200 by 100 area with 10 of padding on each side leaves a root at
        // (10, 10) of 180 by 80.
        g.Layer().Layout.BeginRoot(style.padding.Remove(new Rect(0, 0, screenRect.width, screenRect.height)), g);
    }

    public static void EndArea()
    {
        var g = Sys;
        var root = g.Layer().Layout.EndRoot();
        // If the root just closed belonged to a scroll view still open inside the area, that view
        // is ended too, and a second EndRoot closes the area's own root before the GUI group ends.
        if (root is { IsScrollContent: true }) { GUI.EndScrollView(); g.Layer().Layout.EndRoot(); }
        GUI.EndGroup();
    }

    // Scroll view -------------------------------------------------------------------------------------------------

    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options)
        => BeginScrollView(scrollPosition, false, false, Skin.horizontalScrollbar, Skin.verticalScrollbar, Skin.scrollView, options);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, params GUILayoutOption[] options)
        => BeginScrollView(scrollPosition, alwaysShowHorizontal, alwaysShowVertical, Skin.horizontalScrollbar, Skin.verticalScrollbar, Skin.scrollView, options);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, GUIStyle style, params GUILayoutOption[] options)
        => BeginScrollView(scrollPosition, false, false, Skin.horizontalScrollbar, Skin.verticalScrollbar, style, options);

    /// <summary>A scroll view taking its place in the layout; the controls up to EndScrollView are laid out inside it.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical,
        GUIStyle horizontalScrollbar, GUIStyle verticalScrollbar, GUIStyle background, params GUILayoutOption[] options)
    {
        var layout = L;
        var e = layout.NewEntry(EntryKind.Control);
        e.StretchW = e.StretchH = true;
        // The content does not set the size of the view: it asks for 16 by 16 and stretches both
        // ways, unless options say otherwise.
        e.MinW = e.PrefW = e.MinH = e.PrefH = 16;
        e.Margin = background.margin;
        e.Apply(options);
        // The viewport must be placed before the scroll content is opened, so that it becomes an
        // entry of the surrounding layout and not of its own content.
        var viewport = layout.Place(e);
        var content = layout.BeginScrollContent(viewport, alwaysShowHorizontal, alwaysShowVertical);
        // ContentSize is read before this frame's inner controls are issued, so it cannot include
        // them yet. The caller has to keep the returned position and pass it in again next frame.
        var pos = GUI.BeginScrollView(viewport, scrollPosition, new Rect(0, 0, content.ContentSize.x, content.ContentSize.y),
            alwaysShowHorizontal, alwaysShowVertical, horizontalScrollbar, verticalScrollbar, background);
        return pos;
    }

    public static void EndScrollView() => EndScrollView(true);

    public static void EndScrollView(bool handleScrollWheel)
    {
        var layout = L;
        var root = layout.EndRoot();
        // Only a root opened by BeginScrollView has a GUI scroll view to close; for another root,
        // or null, that step is left out.
        if (root is { IsScrollContent: true }) GUI.EndScrollView();
    }
}
