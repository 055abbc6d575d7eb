/*
 * Holds the data that a layer's automatic layout is built from: size rules, the entries they
 * adjust, and the groups that list those entries. GuiLayoutState takes entries and groups from its
 * pools, resets them, applies the options and appends each entry to the innermost open group. A
 * nested group is both an LGroup and an entry in its parent, linked through Child and Owner. A
 * layer alternates between two layout states, so last frame's rectangles stay readable while new
 * ones are built.
 */
namespace Brakmoor.Platform;

/// <summary>A size rule for a layout control: fixed, minimum or maximum width/height, or whether it expands.</summary>
public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }
    internal readonly Kind kind;
    internal readonly float value;
    internal GUILayoutOption(Kind kind, float value) { this.kind = kind; this.value = value; }
}

internal enum EntryKind { Control, Space, Flexible, Group }

internal sealed class LEntry
{
    /// <summary>The margin of entries that have none; never changed.</summary>
    private static readonly RectOffset NoMargin = new();

    public EntryKind Kind;
    public float MinW, PrefW, MaxW = float.PositiveInfinity, MinH, PrefH, MaxH = float.PositiveInfinity;
    public bool StretchW, StretchH, FixedW, FixedH;
    public RectOffset Margin = NoMargin;
    public LGroup? Child;
    public GUIContent? Content;
    public GUIStyle? Style;
    public Rect Rect;

    /// <summary>Back to a fresh entry of a kind, for reuse by a later frame's layout.</summary>
    public LEntry Reset(EntryKind kind)
    {
        // Pooled entries carry the last use's values, so a new field must be restored here too or
        // it leaks into another control.
        Kind = kind;
        MinW = PrefW = MinH = PrefH = 0;
        MaxW = MaxH = float.PositiveInfinity;
        StretchW = StretchH = FixedW = FixedH = false;
        Margin = NoMargin;
        Child = null;
        Content = null;
        Style = null;
        Rect = default;
        return this;
    }

    /// <summary>
    /// Options run in array order over the defaults already set, so later ones win: with PrefW 120,
    /// MaxWidth 80 lowers PrefW to 80 and caps MinW at 80.
    /// </summary>
    public void Apply(GUILayoutOption[]? options)
    {
        if (options is null) return;
        foreach (var o in options)
            switch (o.kind)
            {
                case GUILayoutOption.Kind.Width: MinW = PrefW = MaxW = o.value; StretchW = false; FixedW = true; break;
                case GUILayoutOption.Kind.Height: MinH = PrefH = MaxH = o.value; StretchH = false; FixedH = true; break;
                case GUILayoutOption.Kind.MinWidth: MinW = o.value; PrefW = MathF.Max(PrefW, o.value); break;
                case GUILayoutOption.Kind.MaxWidth: MaxW = o.value; PrefW = MathF.Min(PrefW, o.value); MinW = MathF.Min(MinW, o.value); break;
                case GUILayoutOption.Kind.MinHeight: MinH = o.value; PrefH = MathF.Max(PrefH, o.value); break;
                case GUILayoutOption.Kind.MaxHeight: MaxH = o.value; PrefH = MathF.Min(PrefH, o.value); MinH = MathF.Min(MinH, o.value); break;
                // FixedW is left alone, so after a Width option the first-frame flow still uses
                // PrefW.
                case GUILayoutOption.Kind.ExpandWidth: StretchW = o.value != 0; break;
                case GUILayoutOption.Kind.ExpandHeight: StretchH = o.value != 0; break;
            }
    }
}

internal sealed class LGroup
{
    /// <summary>
    /// Position in the state's Groups; the group at the same index last frame supplies this one's
    /// rectangles, so groups must open in a steady order.
    /// </summary>
    public int Index;
    public bool Vertical = true;
    public GUIStyle Style = GUIStyle.none;
    public readonly List<LEntry> Entries = new();
    public LEntry? Owner;
    public Rect Rect;
    /// <summary>First-frame placement before any solved layout exists.</summary>
    public Rect Fallback;
    /// <summary>
    /// Next free coordinate in the first-frame flow: y in a vertical group, x in a horizontal one.
    /// </summary>
    public float Cursor;
    public bool IsRoot;
    public bool IsScrollContent;
    public Rect RootRect;
    public Rect Viewport;
    public bool AlwaysH, AlwaysV;
    public Vector2 ContentSize;
    public float ContentMin, ContentPref, ContentMinH, ContentPrefH;

    public LGroup Reset(int index, bool vertical, GUIStyle style)
    {
        Index = index;
        Vertical = vertical;
        Style = style;
        Entries.Clear();
        Owner = null;
        Rect = Fallback = RootRect = Viewport = default;
        Cursor = 0;
        IsRoot = IsScrollContent = AlwaysH = AlwaysV = false;
        ContentSize = default;
        ContentMin = ContentPref = ContentMinH = ContentPrefH = 0;
        return this;
    }
}
