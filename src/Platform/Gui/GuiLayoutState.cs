namespace Brakmoor.Platform;

/// <summary>
/// One layer's automatic layout. Controls get their rectangles from the layout solved at the end of the previous
/// frame (the structure is matched by order); on a first frame they flow one after another. Each root (screen,
/// window, area, scroll content) is solved when it closes.
/// </summary>
internal sealed class GuiLayoutState
{
    public GuiLayoutState? Previous;
    public readonly List<LGroup> Groups = new();
    private readonly Stack<LGroup> _stack = new();
    public Rect LastRect;

    /// <summary>Grows with every entry and group added this frame, so a caller can tell whether layout was used.</summary>
    public int Used => _entriesUsed + Groups.Count;

    private LGroup? Top => _stack.Count > 0 ? _stack.Peek() : null;
    public bool TopIsVertical => Top?.Vertical ?? true;

    private LGroup? PreviousGroup(int index) => Previous is not null && index < Previous.Groups.Count ? Previous.Groups[index] : null;

    // Groups and entries of earlier frames of this state, reused in order: the layout is rebuilt every frame.
    private readonly List<LGroup> _groupPool = new();
    private readonly List<LEntry> _entryPool = new();
    private readonly List<GUIContent> _contentPool = new();
    private int _entriesUsed, _contentsUsed;

    /// <summary>Starts the state over for a new frame that takes its places from <paramref name="previous"/>.</summary>
    public void Reset(GuiLayoutState? previous)
    {
        Previous = previous;
        Groups.Clear();
        _stack.Clear();
        LastRect = default;
        _entriesUsed = _contentsUsed = 0;
    }

    /// <summary>A content of this frame's layout, kept by its entry until the layout is solved.</summary>
    public GUIContent TempContent(string? text, Texture2D? image)
    {
        if (_contentsUsed == _contentPool.Count) _contentPool.Add(new GUIContent());
        return GUIContent.Set(_contentPool[_contentsUsed++], text, image);
    }

    public LEntry NewEntry(EntryKind kind)
    {
        if (_entriesUsed == _entryPool.Count) _entryPool.Add(new LEntry());
        return _entryPool[_entriesUsed++].Reset(kind);
    }

    private LGroup NewGroup(bool vertical, GUIStyle style)
    {
        var index = Groups.Count;
        if (index == _groupPool.Count) _groupPool.Add(new LGroup());
        var grp = _groupPool[index].Reset(index, vertical, style);
        Groups.Add(grp);
        return grp;
    }

    public LGroup BeginRoot(Rect rect, GuiSystem g)
    {
        var root = NewGroup(true, GUIStyle.none);
        root.IsRoot = true;
        root.RootRect = root.Rect = root.Fallback = rect;
        root.Cursor = rect.y;
        _stack.Push(root);
        return root;
    }

    /// <summary>Places a control in the current group and returns its rectangle (group coordinates).</summary>
    public Rect Place(LEntry e)
    {
        var grp = Top;
        if (grp is null) return new Rect(0, 0, e.PrefW, e.PrefH);
        var index = grp.Entries.Count;
        grp.Entries.Add(e);
        var prev = PreviousGroup(grp.Index);
        if (prev is not null && index < prev.Entries.Count && prev.Entries[index].Kind == e.Kind)
            e.Rect = prev.Entries[index].Rect;
        else e.Rect = FlowFallback(grp, e);
        LastRect = e.Rect;
        return e.Rect;
    }

    private static Rect FlowFallback(LGroup grp, LEntry e)
    {
        var fb = grp.Fallback;
        var pad = grp.Style.padding;
        Rect r;
        if (grp.Vertical)
        {
            var w = e.StretchW && !e.FixedW ? MathF.Max(e.MinW, fb.width - pad.horizontal - e.Margin.horizontal) : e.PrefW;
            if (grp.Entries.Count == 1) grp.Cursor = fb.y + pad.top;
            r = new Rect(fb.x + pad.left + e.Margin.left, grp.Cursor + e.Margin.top, w, e.PrefH);
            grp.Cursor = r.yMax + e.Margin.bottom;
        }
        else
        {
            if (grp.Entries.Count == 1) grp.Cursor = fb.x + pad.left;
            r = new Rect(grp.Cursor + e.Margin.left, fb.y + pad.top + e.Margin.top, e.PrefW, e.PrefH);
            grp.Cursor = r.xMax + e.Margin.right;
        }
        return r;
    }

    public LGroup BeginGroup(bool vertical, GUIStyle style, GUILayoutOption[]? options)
    {
        var child = NewGroup(vertical, style);
        var e = NewEntry(EntryKind.Group);
        e.Child = child;
        e.Margin = style.margin;
        e.StretchW = vertical || style.stretchWidth;
        e.StretchH = style.stretchHeight;
        child.Owner = e;
        e.Apply(options);
        var parent = Top;
        var prev = PreviousGroup(child.Index);
        Place(e);
        if (prev is not null) child.Rect = prev.Rect;
        else
        {
            // First frame: take the rest of the parent's space from the current point.
            var fb = parent?.Fallback ?? new Rect(0, 0, 1000, 562);
            child.Rect = parent is null ? fb
                : parent.Vertical ? new Rect(e.Rect.x, e.Rect.y, e.FixedW ? e.PrefW : fb.xMax - e.Rect.x, e.FixedH ? e.PrefH : MathF.Max(0, fb.yMax - e.Rect.y))
                : new Rect(e.Rect.x, e.Rect.y, e.FixedW ? e.PrefW : MathF.Max(0, fb.xMax - e.Rect.x), e.FixedH ? e.PrefH : fb.yMax - e.Rect.y);
        }
        child.Fallback = child.Rect;
        e.Rect = child.Rect;
        LastRect = child.Rect;
        _stack.Push(child);
        return child;
    }

    public void EndGroup()
    {
        var grp = Top;
        if (grp is null || grp.IsRoot) return;
        _stack.Pop();
        var parent = Top;
        if (parent is not null)
        {
            // Advance the parent's first-frame flow past what the group used.
            var pad = grp.Style.padding;
            float maxX = grp.Fallback.x, maxY = grp.Fallback.y;
            if (grp.Entries.Count > 0)
            {
                maxX = maxY = float.NegativeInfinity;
                foreach (var x in grp.Entries)
                {
                    maxX = MathF.Max(maxX, x.Rect.xMax + x.Margin.right);
                    maxY = MathF.Max(maxY, x.Rect.yMax + x.Margin.bottom);
                }
                maxX += pad.right;
                maxY += pad.bottom;
            }
            parent.Cursor = MathF.Max(parent.Cursor, parent.Vertical ? maxY : maxX);
        }
        LastRect = grp.Rect;
    }

    public LGroup BeginScrollContent(Rect viewport, bool alwaysH, bool alwaysV)
    {
        var content = NewGroup(true, GUIStyle.none);
        content.IsRoot = true;
        content.IsScrollContent = true;
        content.Viewport = viewport;
        content.AlwaysH = alwaysH;
        content.AlwaysV = alwaysV;
        var prev = PreviousGroup(content.Index);
        content.ContentSize = prev?.ContentSize ?? new Vector2(viewport.width, viewport.height);
        content.Rect = content.Fallback = new Rect(0, 0, content.ContentSize.x, content.ContentSize.y);
        content.Cursor = 0;
        _stack.Push(content);
        return content;
    }

    /// <summary>Closes roots and groups down to and including the innermost root, solving it.</summary>
    public LGroup? EndRoot()
    {
        while (Top is { IsRoot: false }) EndGroup();
        if (Top is null) return null;
        var root = _stack.Pop();
        if (root.IsScrollContent) SolveScrollContent(root);
        else LayoutSolver.Solve(root, root.RootRect);
        return root;
    }

    public void EndAll(GuiSystem g)
    {
        while (_stack.Count > 0)
        {
            var r = EndRoot();
            if (r is { IsScrollContent: true }) GUI.EndScrollView();
        }
    }

    private static void SolveScrollContent(LGroup content)
    {
        LayoutSolver.Measure(content);
        var v = content.Viewport;
        var bar = 12f;
        var owner = content.Owner;
        var needV = content.AlwaysV || content.Entries.Count > 0 && LayoutSolver.PrefHeight(content, v.width) > v.height;
        var width = MathF.Max(v.width - (needV ? bar : 0), LayoutSolver.MinWidth(content));
        var needH = content.AlwaysH || width > v.width - (needV ? bar : 0) + 0.01f;
        var height = MathF.Max(v.height - (needH ? bar : 0), LayoutSolver.PrefHeight(content, width));
        content.ContentSize = new Vector2(width, height);
        LayoutSolver.Solve(content, new Rect(0, 0, width, height));
        _ = owner;
    }
}
