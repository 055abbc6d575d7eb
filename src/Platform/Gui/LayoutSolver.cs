/*
 * Turns a tree of LGroup and LEntry objects into rectangles, keeping all results in the tree
 * itself. Solve runs four passes, and each reads what the previous ones stored: Measure gathers
 * width needs from the leaves up, SetHorizontal hands widths down, MeasureHeights gathers heights,
 * and SetVertical hands those down. Along a group's own direction Distribute divides the space
 * among the entries; across it, each entry is sized alone against the inner space. PrefHeight runs
 * only the middle two passes, so Measure must already have filled in the widths it depends on.
 */
using System.Buffers;

namespace Brakmoor.Platform;

/// <summary>
/// Sizes and places a layout tree: widths first (children's needs up, space down), then heights, which may depend on
/// the widths when text wraps. Expanding entries and flexible spaces share what is left over equally.
/// </summary>
internal static class LayoutSolver
{
    public static void Solve(LGroup root, Rect rect)
    {
        Measure(root);
        SetHorizontal(root, rect.x, rect.width);
        MeasureHeights(root);
        SetVertical(root, rect.y, rect.height);
        root.Rect = rect;
    }

    /// <summary>Works out every group's width needs from its children.</summary>
    public static void Measure(LGroup g)
    {
        // Across a column the widest entry decides; along a row the needs add up.
        float min = 0, pref = 0;
        var first = true;
        LEntry? last = null;
        foreach (var e in g.Entries)
        {
            if (e.Child is not null)
            {
                Measure(e.Child);
                if (!e.FixedW)
                {
                    // The child was measured just above, so its totals are ready. They can only
                    // raise the entry's own values, which therefore act as a floor, and an entry
                    // of fixed width ignores its child altogether.
                    e.MinW = MathF.Max(e.MinW, MinWidth(e.Child)); e.PrefW = MathF.Max(e.PrefW, PrefWidth(e.Child));
                    if (AnyStretches(e.Child, horizontal: true)) e.StretchW = true;
                }
            }
            if (g.Vertical)
            {
                min = MathF.Max(min, e.MinW + e.Margin.horizontal);
                pref = MathF.Max(pref, e.PrefW + e.Margin.horizontal);
            }
            else
            {
                // Neighbouring margins overlap instead of adding: a right margin of 4 followed by
                // a left margin of 6 gives a gap of 6, not 10.
                var gap = first ? e.Margin.left : MathF.Max(last!.Margin.right, e.Margin.left);
                min += e.MinW + gap;
                pref += e.PrefW + gap;
            }
            first = false;
            last = e;
        }
        // The loop counts only the gap before each entry, so the margin after the last one is
        // still owed.
        if (!g.Vertical && last is not null) { min += last.Margin.right; pref += last.Margin.right; }
        g.ContentMin = min + g.Style.padding.horizontal;
        g.ContentPref = pref + g.Style.padding.horizontal;
    }

    /// <summary>
    /// Looking at direct entries is enough: the measuring passes work bottom-up and have already
    /// raised the flag on entries whose groups hold something that stretches.
    /// </summary>
    private static bool AnyStretches(LGroup g, bool horizontal)
    {
        foreach (var c in g.Entries)
            if (horizontal ? c.StretchW : c.StretchH) return true;
        return false;
    }

    public static float MinWidth(LGroup g) => g.ContentMin;
    public static float PrefWidth(LGroup g) => g.ContentPref;

    private static void SetHorizontal(LGroup g, float x, float width)
    {
        g.Rect.x = x;
        g.Rect.width = width;
        var pad = g.Style.padding;
        var innerX = x + pad.left;
        var innerW = width - pad.horizontal;
        if (g.Vertical)
        {
            foreach (var e in g.Entries)
            {
                var avail = innerW - e.Margin.horizontal;
                // A stretching entry takes the available width within its limits, the maximum
                // winning. Any other takes its preferred width, squeezed by lack of space but not
                // below its minimum: with minimum 50 and preferred 120, 80 available gives 80,
                // while 30 available gives 50 and the entry sticks out of the group.
                var w = e.StretchW ? MathF.Min(MathF.Max(avail, e.MinW), e.MaxW) : MathF.Max(e.MinW, MathF.Min(e.PrefW, MathF.Max(avail, e.MinW)));
                e.Rect.x = innerX + e.Margin.left;
                e.Rect.width = w;
                if (e.Child is not null) SetHorizontal(e.Child, e.Rect.x, w);
            }
            return;
        }
        var n = g.Entries.Count;
        // A rented array may be longer than asked for and hold old values, so it is sliced to
        // exactly n sizes and n gaps, and Distribute writes each element before it is read.
        var rented = ArrayPool<float>.Shared.Rent(2 * n);
        var widths = rented.AsSpan(0, n);
        var gaps = rented.AsSpan(n, n);
        Distribute(g.Entries, innerW, e => e.MinW, e => e.PrefW, e => e.MaxW, e => e.StretchW, false, widths, gaps);
        var cx = innerX;
        for (var i = 0; i < n; i++)
        {
            var e = g.Entries[i];
            cx += gaps[i];
            e.Rect.x = cx;
            e.Rect.width = widths[i];
            if (e.Child is not null) SetHorizontal(e.Child, cx, widths[i]);
            cx += widths[i];
        }
        ArrayPool<float>.Shared.Return(rented);
    }

    /// <summary>Sizes along a row or column: preferred sizes, grown by the stretching entries or shrunk towards minimums.</summary>
    private static void Distribute(List<LEntry> entries, float space, Func<LEntry, float> minOf, Func<LEntry, float> prefOf,
        Func<LEntry, float> maxOf, Func<LEntry, bool> stretches, bool vertical, Span<float> sizes, Span<float> gaps)
    {
        var n = entries.Count;
        float gapTotal = 0, prefTotal = 0, minTotal = 0;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            float lead = vertical ? e.Margin.top : e.Margin.left;
            float prevTrail = i == 0 ? 0 : vertical ? entries[i - 1].Margin.bottom : entries[i - 1].Margin.right;
            gaps[i] = i == 0 ? lead : MathF.Max(prevTrail, lead);
            gapTotal += gaps[i];
            sizes[i] = prefOf(e);
            prefTotal += sizes[i];
            minTotal += minOf(e);
        }
        // Positive is room to hand out, negative is a shortage.
        var extra = space - gapTotal - prefTotal;
        if (extra > 0)
        {
            // Each pass gives every entry still growing an equal share; one that reaches its maximum stops.
            var growing = 0;
            for (var i = 0; i < n; i++)
                if (stretches(entries[i])) growing++;
            var full = n <= 256 ? stackalloc bool[n] : new bool[n];
            for (var i = 0; i < n; i++) full[i] = !stretches(entries[i]);
            while (extra > 0.001f && growing > 0)
            {
                // The share is fixed for one pass, and what a capped entry leaves goes round
                // again. With 90 spare and three entries, one having room for only 10, the first
                // pass gives 10, 30 and 30, and the second splits the remaining 20 between the
                // other two. An entry preferring more than its maximum has negative room, so it is
                // cut back and the excess returns to the pool.
                var share = extra / growing;
                for (var i = 0; i < n; i++)
                {
                    if (full[i]) continue;
                    var room = maxOf(entries[i]) - sizes[i];
                    var add = MathF.Min(share, room);
                    sizes[i] += add;
                    extra -= add;
                    if (room <= share) { full[i] = true; growing--; }
                }
            }
        }
        else if (extra < 0 && prefTotal > minTotal)
        {
            // Each entry gives up space in proportion to its slack, the preferred size less the
            // minimum. For preferred 100 and 60, both with minimum 40, a shortage of 40 takes 30
            // and 10. A shortage beyond the total slack is left as overflow, and the check above
            // keeps the divisor from being zero.
            var shrink = MathF.Min(-extra, prefTotal - minTotal);
            for (var i = 0; i < n; i++)
                sizes[i] -= (prefOf(entries[i]) - minOf(entries[i])) / (prefTotal - minTotal) * shrink;
        }
    }

    private static float MinHeightOf(LEntry e) => e.MinH;

    /// <summary>Heights of text that wraps at the width it was given, and of groups from their children.</summary>
    private static void MeasureHeights(LGroup g)
    {
        float min = 0, pref = 0;
        LEntry? last = null;
        foreach (var e in g.Entries)
        {
            if (e.Child is not null)
            {
                MeasureHeights(e.Child);
                if (!e.FixedH)
                {
                    e.MinH = MathF.Max(e.MinH, e.Child.ContentMinH); e.PrefH = MathF.Max(e.PrefH, e.Child.ContentPrefH);
                    if (AnyStretches(e.Child, horizontal: false)) e.StretchH = true;
                }
            }
            else if (e.Kind == EntryKind.Control && !e.FixedH && e.Style is { wordWrap: true } st && e.Content is not null)
            {
                // Needs the width SetHorizontal stored. Only the preferred height changes, so in a
                // column that is too short the text can still be shrunk to MinH.
                var h = st.CalcHeight(e.Content, e.Rect.width);
                e.PrefH = MathF.Min(MathF.Max(h, e.MinH), e.MaxH);
            }
            if (!g.Vertical)
            {
                min = MathF.Max(min, e.MinH + e.Margin.vertical);
                pref = MathF.Max(pref, e.PrefH + e.Margin.vertical);
            }
            else
            {
                var gap = last is null ? e.Margin.top : MathF.Max(last.Margin.bottom, e.Margin.top);
                min += e.MinH + gap;
                pref += e.PrefH + gap;
            }
            last = e;
        }
        if (g.Vertical && last is not null) { min += last.Margin.bottom; pref += last.Margin.bottom; }
        g.ContentMinH = min + g.Style.padding.vertical;
        g.ContentPrefH = pref + g.Style.padding.vertical;
    }

    /// <summary>
    /// Overwrites the x positions and widths in the tree, laying it out from x = 0; the result
    /// includes the group's padding.
    /// </summary>
    public static float PrefHeight(LGroup g, float width)
    {
        SetHorizontal(g, 0, width);
        MeasureHeights(g);
        return g.ContentPrefH;
    }

    private static void SetVertical(LGroup g, float y, float height)
    {
        g.Rect.y = y;
        g.Rect.height = height;
        var pad = g.Style.padding;
        var innerY = y + pad.top;
        var innerH = height - pad.vertical;
        if (!g.Vertical)
        {
            foreach (var e in g.Entries)
            {
                var avail = innerH - e.Margin.vertical;
                // Same rule as for widths in a column. An entry held at its maximum stays at the
                // top: with MaxH 60 and 100 available, the spare 40 lies below it.
                var h = e.StretchH ? MathF.Min(MathF.Max(avail, e.MinH), e.MaxH) : MathF.Max(e.MinH, MathF.Min(e.PrefH, MathF.Max(avail, e.MinH)));
                e.Rect.y = innerY + e.Margin.top;
                e.Rect.height = h;
                if (e.Child is not null) SetVertical(e.Child, e.Rect.y, h);
            }
            return;
        }
        var n = g.Entries.Count;
        var rented = ArrayPool<float>.Shared.Rent(2 * n);
        var heights = rented.AsSpan(0, n);
        var gaps = rented.AsSpan(n, n);
        Distribute(g.Entries, innerH, MinHeightOf, e => e.PrefH, e => e.MaxH, e => e.StretchH, true, heights, gaps);
        var cy = innerY;
        for (var i = 0; i < n; i++)
        {
            var e = g.Entries[i];
            cy += gaps[i];
            e.Rect.y = cy;
            e.Rect.height = heights[i];
            if (e.Child is not null) SetVertical(e.Child, cy, heights[i]);
            cy += heights[i];
        }
        ArrayPool<float>.Shared.Return(rented);
    }
}
