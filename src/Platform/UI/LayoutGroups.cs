/*
 * Sizes and places UI rectangles in rows, columns or grids. UiLayout.Run walks a tree from the
 * top: an enabled ContentSizeFitter first sets the object's own size, then an enabled LayoutGroup
 * arranges the children, then the walk enters those children. Wanted sizes travel the other way: a
 * group's Preferred measures each child through UiLayout.PreferredOf, which may ask that child's
 * own group in turn. LayoutElement feeds its overrides into this measuring. Each group keeps its
 * working lists between calls, so a result of Children holds only until that group's next call to
 * it.
 */
namespace Brakmoor.Platform.UI;

/// <summary>Overrides what layout groups read from an object, or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>
    /// A negative value means "not set": UiLayout.OwnPreferred takes an override only when it is 0
    /// or more, so 0 is a real request for no size.
    /// </summary>
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    public int layoutPriority = 1;
}

/// <summary>Base of the groups that place their active children.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => UiTree.Rect(gameObject);

    /// <summary>
    /// Owned by this one group, so measuring a nested group while looping over this list does not
    /// disturb it; calling Children again on the same group does.
    /// </summary>
    private readonly List<RectTransform> _children = new();

    /// <summary>The children in layout, in a list the group reuses (layout runs every frame).</summary>
    internal List<RectTransform> Children()
    {
        var list = _children;
        list.Clear();
        foreach (var t in transform.children)
        {
            if (!t.gameObject.activeSelf) continue;
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            // Only an enabled element can take its object out of layout; disabling the component
            // puts the child back.
            if (t.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>The size the group wants for its children, padding included.</summary>
    internal abstract Vector2 Preferred();

    /// <summary>Sizes and places the children inside the group's current rectangle.</summary>
    internal abstract void Arrange();

    /// <summary>Puts a child's rectangle at (x, y) from the group's top-left corner, y down, with a size.</summary>
    protected void Place(RectTransform child, float x, float y, float w, float h)
    {
        // Both anchors sit on the group's top-left corner, so the anchors span nothing and
        // sizeDelta is the child's full size.
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        var piv = child.pivot;
        // The position is that of the pivot, and y turns from down to up. A 100 by 40 child with
        // pivot (0.5, 0.5) placed at (10, 20) gets (10 + 50, -(20 + 20)) = (60, -40).
        child.anchoredPosition = new Vector2(x + w * piv.x, -(y + h * (1 - piv.y)));
    }

    /// <summary>
    /// Index 0 is the start, 1 the centre and 2 the end. Free space may be negative when the
    /// content is too large: with -20, centre gives -10, so the content overhangs both sides
    /// equally.
    /// </summary>
    protected static float AlignOffset(float free, int index) => index switch { 1 => free / 2, 2 => free, _ => 0 } ;
}

/// <summary>
/// One algorithm serves rows and columns: "along" is the direction in which children follow one
/// another, "across" the other one, and Vertical picks which of x and y is which.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;
    /// <summary>
    /// With control on, a child's size on that axis comes from its preferred size; with control off
    /// the child keeps the size of its own rectangle.
    /// </summary>
    public bool childControlWidth, childControlHeight;
    public bool childScaleWidth, childScaleHeight;
    public bool reverseArrangement;

    protected abstract bool Vertical { get; }

    /// <summary>
    /// Scratch space for Arrange, refilled on each call and indexed in step with the list of
    /// children.
    /// </summary>
    private readonly List<Vector2> _sizes = new(), _flex = new();

    /// <summary>
    /// Adds the children up along the group and takes the largest across it. In a row, children of
    /// 100 by 30 and 80 by 50 with spacing 10 want 190 by 50, plus padding.
    /// </summary>
    internal override Vector2 Preferred()
    {
        var kids = Children();
        float along = 0, across = 0;
        for (var i = 0; i < kids.Count; i++)
        {
            var s = UiLayout.PreferredOf(kids[i], childControlWidth, childControlHeight);
            along += Vertical ? s.y : s.x;
            across = MathF.Max(across, Vertical ? s.x : s.y);
            if (i > 0) along += spacing;
        }
        return Vertical ? new Vector2(across + padding.horizontal, along + padding.vertical) : new Vector2(along + padding.horizontal, across + padding.vertical);
    }

    internal override void Arrange()
    {
        var kids = Children();
        // Reversing the shared list in place is harmless, because Children rebuilds it in sibling
        // order on its next call. It must happen before sizes and flex are filled, as they follow
        // its order.
        if (reverseArrangement) kids.Reverse();
        var r = rectTransform.rect;
        var innerW = r.width - padding.horizontal;
        var innerH = r.height - padding.vertical;
        var sizes = _sizes;
        var flex = _flex;
        sizes.Clear();
        flex.Clear();
        foreach (var k in kids)
        {
            sizes.Add(UiLayout.PreferredOf(k, childControlWidth, childControlHeight));
            flex.Add(UiLayout.Flexible(k));
        }
        var controlAlong = Vertical ? childControlHeight : childControlWidth;
        var controlAcross = Vertical ? childControlWidth : childControlHeight;
        var expandAlong = Vertical ? childForceExpandHeight : childForceExpandWidth;
        var expandAcross = Vertical ? childForceExpandWidth : childForceExpandHeight;
        var space = Vertical ? innerH : innerW;
        // There is one gap fewer than there are children; the Max keeps an empty group from
        // counting a negative gap.
        var used = spacing * Math.Max(0, kids.Count - 1);
        foreach (var sz in sizes) used += Vertical ? sz.y : sz.x;
        var free = space - used;
        // A child can grow only where the group controls its size along the group, and then either
        // because all are forced to expand or because its own flexible value is above 0.
        bool Grows(int i) => controlAlong && (expandAlong || (Vertical ? flex[i].y : flex[i].x) > 0);
        var growers = 0;
        for (var i = 0; i < kids.Count; i++)
            if (Grows(i)) growers++;
        // Splits the anchor into a column and a row, counting three anchors to a row: value 5
        // gives column 2 and row 1, the right end of the middle row.
        var col = (int)childAlignment % 3; var row = (int)childAlignment / 3;
        var pos = 0f;
        // Spare space is split equally among the growers, whatever their flexible values. With 300
        // to fill, two children of 100 and spacing 20, free is 80, so each becomes 140 and 140 +
        // 20 + 140 fills the space. When free is zero or negative nothing shrinks, and the
        // children run past the end.
        if (free > 0 && growers > 0)
        {
            for (var i = 0; i < kids.Count; i++)
            {
                if (!Grows(i)) continue;
                var s = sizes[i];
                if (Vertical) s.y += free / growers; else s.x += free / growers;
                sizes[i] = s;
            }
            free = 0;
        }
        else if (free > 0 && !(controlAlong && expandAlong)) pos = AlignOffset(free, Vertical ? row : col);
        else if (free > 0 && !controlAlong && expandAlong)
        {
            // Children keep their size but share the space between them.
            pos = 0;
        }
        for (var i = 0; i < kids.Count; i++)
        {
            var s = sizes[i];
            float w = s.x, h = s.y;
            if (Vertical)
            {
                // A stretched child fills the inner width, so the alignment offset on the next
                // line comes out as 0; a child that is not stretched keeps its width and is
                // aligned by column.
                if (controlAcross && expandAcross) w = innerW;
                var x = padding.left + AlignOffset(innerW - w, col);
                var slot = h;
                if (!controlAlong && expandAlong && free > 0) slot += free / kids.Count;
                Place(kids[i], x, padding.top + pos + AlignOffset(slot - h, row), w, h);
                pos += slot + spacing;
            }
            else
            {
                if (controlAcross && expandAcross) h = innerH;
                var y = padding.top + AlignOffset(innerH - h, row);
                var slot = w;
                if (!controlAlong && expandAlong && free > 0) slot += free / kids.Count;
                Place(kids[i], padding.left + pos + AlignOffset(slot - w, col), y, w, h);
                pos += slot + spacing;
            }
        }
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Children in cells of one size, filled row by row (or column by column) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    /// <summary>
    /// Works out columns and rows from the constraint. The count that is not fixed is a division
    /// rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows. A constraintCount below 1 is
    /// treated as 1, which also keeps the division valid.
    /// </summary>
    private (int Cols, int Rows) Grid(int count, float width, float height)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (count + cols - 1) / cols;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (count + rows - 1) / rows;
                break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    // n cells have only n - 1 gaps, so one spacing is added to the width before
                    // dividing. A width of 320 with cells of 100 and spacing 10 gives 330 / 110 =
                    // 3 columns. The small extra keeps rounding from losing a column that fits
                    // exactly, and at least one column is kept however narrow the group is.
                    cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        // Unused columns or rows are dropped, so that alignment works on the cells really filled:
        // 2 children in a width for 5 columns count as 2 columns.
        return (Math.Min(cols, count), Math.Min(rows, count));
    }

    /// <summary>
    /// With a flexible constraint the answer depends on the group's current rectangle, since that
    /// decides how many cells fit in a row or column.
    /// </summary>
    internal override Vector2 Preferred()
    {
        var n = Children().Count;
        var r = rectTransform.rect;
        var (cols, rows) = Grid(n, r.width, r.height);
        // An empty flexible grid filled by rows still asks for one cell's width, though its height
        // is only the padding.
        if (constraint == Constraint.Flexible && startAxis == Axis.Horizontal) cols = Math.Max(cols, 1);
        return new Vector2(padding.horizontal + cols * cellSize.x + Math.Max(0, cols - 1) * spacing.x,
            padding.vertical + rows * cellSize.y + Math.Max(0, rows - 1) * spacing.y);
    }

    internal override void Arrange()
    {
        var kids = Children();
        var r = rectTransform.rect;
        var (cols, rows) = Grid(kids.Count, r.width, r.height);
        var usedW = cols * cellSize.x + Math.Max(0, cols - 1) * spacing.x;
        var usedH = rows * cellSize.y + Math.Max(0, rows - 1) * spacing.y;
        var col = (int)childAlignment % 3; var row = (int)childAlignment / 3;
        // The block of cells is aligned as a whole; a last row that is only partly filled is not
        // centred by itself.
        var ox = padding.left + AlignOffset(r.width - padding.horizontal - usedW, col);
        var oy = padding.top + AlignOffset(r.height - padding.vertical - usedH, row);
        for (var i = 0; i < kids.Count; i++)
        {
            int cx, cy;
            // The start axis fills first. With 3 columns, child 5 lands in column 2 of row 1;
            // filled by columns with 3 rows, it lands in row 2 of column 1.
            if (startAxis == Axis.Horizontal) { cx = i % Math.Max(1, cols); cy = i / Math.Max(1, cols); }
            else { cy = i % Math.Max(1, rows); cx = i / Math.Max(1, rows); }
            // Starting from the right or the bottom mirrors the cell index: in 3 columns, column 0
            // becomes 2.
            if (startCorner is Corner.UpperRight or Corner.LowerRight) cx = cols - 1 - cx;
            if (startCorner is Corner.LowerLeft or Corner.LowerRight) cy = rows - 1 - cy;
            Place(kids[i], ox + cx * (cellSize.x + spacing.x), oy + cy * (cellSize.y + spacing.y), cellSize.x, cellSize.y);
        }
    }
}

/// <summary>Sizes its own rectangle to what its layout group or text wants.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit()
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        var rt = UiTree.Rect(gameObject);
        // Both axes come from this one measurement, taken before either is resized. A negative
        // value means nothing on the object asks for a size, and that axis is then left alone.
        var want = UiLayout.OwnPreferred(rt);
        if (horizontalFit != FitMode.Unconstrained && want.x >= 0) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, want.x);
        if (verticalFit != FitMode.Unconstrained && want.y >= 0) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, want.y);
    }
}

/// <summary>Runs fitters and layout groups top-down over a tree; preferred sizes are worked out from the leaves.</summary>
internal static class UiLayout
{
    /// <summary>
    /// The order matters: the group needs the fitter's final size to arrange in, and children need
    /// the rectangles their parent gave them before they lay out their own. A fitter on a child
    /// runs after the parent has placed it, so it has the last word on that child's size. An
    /// inactive object ends the walk for its whole subtree, as does a child without a
    /// RectTransform.
    /// </summary>
    public static void Run(RectTransform rt)
    {
        var go = rt.gameObject;
        if (!go.activeSelf) return;
        if (go.GetComponent<ContentSizeFitter>() is { enabled: true } fitter) fitter.Fit();
        if (go.GetComponent<LayoutGroup>() is { enabled: true } group) group.Arrange();
        var kids = rt.transform.children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.GetComponent<RectTransform>() is { } child) Run(child);
    }

    /// <summary>What an object asks for on its own: its group's or graphic's preferred size (negative for none).</summary>
    public static Vector2 OwnPreferred(RectTransform rt)
    {
        var go = rt.gameObject;
        var size = new Vector2(-1, -1);
        // An enabled group takes precedence over graphics. Without one, the first live, enabled
        // graphic that wants a size on at least one axis decides, and later ones are not asked.
        if (go.GetComponent<LayoutGroup>() is { enabled: true } g) size = g.Preferred();
        else
            foreach (var c0 in go.components)
                if (c0 is Graphic { destroyed: false, enabled: true } c && c.PreferredSize is { } p && (p.x >= 0 || p.y >= 0)) { size = p; break; }
        if (go.GetComponent<LayoutElement>() is { enabled: true } e)
        {
            // Preferred values replace the measured size first and minimums are applied after, so
            // the minimum wins: preferred 50 with minimum 80 gives 80. A minimum also supplies a
            // size where nothing was measured, as it beats -1.
            if (e.preferredWidth >= 0) size.x = e.preferredWidth;
            if (e.preferredHeight >= 0) size.y = e.preferredHeight;
            if (e.minWidth >= 0) size.x = MathF.Max(size.x, e.minWidth);
            if (e.minHeight >= 0) size.y = MathF.Max(size.y, e.minHeight);
        }
        return size;
    }

    /// <summary>A child's size in a group: preferred where the group controls that axis, else its own rectangle.</summary>
    public static Vector2 PreferredOf(RectTransform rt, bool controlWidth, bool controlHeight)
    {
        var own = rt.rect.size;
        var p = OwnPreferred(rt);
        return new Vector2(controlWidth && p.x >= 0 ? p.x : own.x, controlHeight && p.y >= 0 ? p.y : own.y);
    }

    /// <summary>
    /// Unset (negative) values become 0, which Arrange reads as "does not grow"; so does a missing
    /// or disabled element.
    /// </summary>
    public static Vector2 Flexible(RectTransform rt)
        => rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } e ? new Vector2(MathF.Max(0, e.flexibleWidth), MathF.Max(0, e.flexibleHeight)) : Vector2.zero;
}
