namespace Brakmoor.Platform;

/// <summary>
/// A hash grid over a list of boxes in the ground plane, rebuilt whenever the boxes are gathered again. It answers
/// which boxes may touch a box in ascending list order, so a caller that filters them gets what a scan of the whole
/// list would give, in the same order: each mover of a trigger pass then looks only at the boxes near it.
/// </summary>
internal sealed class BoxGrid
{
    private const float Cell = 2f;
    private const float InvCell = 1f / Cell;
    /// <summary>Boxes (and queries) spanning more cells than this on a side are kept on (or answered from) the wide list.</summary>
    private const int MaxSpan = 6;

    private int[] _heads = new int[64];
    private int[] _next = new int[64];
    private int[] _items = new int[64];
    private int _entries, _count, _mask = 63;
    private readonly List<int> _wide = new();

    public void Build(ReadOnlySpan<Bounds> boxes)
    {
        _count = boxes.Length;
        _entries = 0;
        _wide.Clear();
        var buckets = 64;
        while (buckets < boxes.Length * 4) buckets *= 2;
        if (_heads.Length != buckets) _heads = new int[buckets];
        else Array.Clear(_heads);
        _mask = buckets - 1;
        for (var i = 0; i < boxes.Length; i++)
        {
            if (!Span(boxes[i], out var x0, out var z0, out var x1, out var z1)) { _wide.Add(i); continue; }
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                {
                    if (_entries == _items.Length)
                    {
                        Array.Resize(ref _items, _entries * 2);
                        Array.Resize(ref _next, _entries * 2);
                    }
                    var h = Hash(x, z);
                    _items[_entries] = i;
                    _next[_entries] = _heads[h] - 1;
                    _heads[h] = ++_entries;
                }
        }
    }

    /// <summary>The indices of the boxes that may touch <paramref name="box"/>, ascending and each once.</summary>
    public void Query(Bounds box, List<int> into)
    {
        into.Clear();
        if (!Span(box, out var x0, out var z0, out var x1, out var z1))
        {
            for (var i = 0; i < _count; i++) into.Add(i);
            return;
        }
        into.AddRange(_wide);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                for (var e = _heads[Hash(x, z)] - 1; e >= 0; e = _next[e])
                    into.Add(_items[e]);
        if (into.Count < 2) return;
        into.Sort();
        var kept = 1;
        for (var i = 1; i < into.Count; i++)
            if (into[i] != into[kept - 1]) into[kept++] = into[i];
        into.RemoveRange(kept, into.Count - kept);
    }

    private int Hash(int x, int z) => (int)((uint)(x * 73856093) ^ (uint)(z * 19349663)) & _mask;

    // The cells a box covers; false for a box too wide (or not finite) to file cell by cell.
    private static bool Span(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        Vector3 lo = b.min, hi = b.max;
        x0 = z0 = x1 = z1 = 0;
        float fx0 = MathF.Floor(lo.x * InvCell), fz0 = MathF.Floor(lo.z * InvCell);
        float fx1 = MathF.Floor(hi.x * InvCell), fz1 = MathF.Floor(hi.z * InvCell);
        // Written so that NaN fails too.
        if (!(fx1 >= fx0 && fz1 >= fz0 && fx1 - fx0 < MaxSpan && fz1 - fz0 < MaxSpan && MathF.Abs(fx0) < 1e6f && MathF.Abs(fz0) < 1e6f)) return false;
        x0 = (int)fx0; z0 = (int)fz0; x1 = (int)fx1; z1 = (int)fz1;
        return true;
    }
}
