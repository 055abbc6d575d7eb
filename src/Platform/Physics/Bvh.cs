namespace Brakmoor.Platform;

/// <summary>One shape of a collider as the world indexes it: a map collider has many, the others one.</summary>
internal struct Prim
{
    public Collider collider;
    public int sub;
    public Bounds box;
}

/// <summary>A bounding volume tree over static shapes, rebuilt when the static set changes.</summary>
internal sealed class Bvh
{
    private struct Node
    {
        public Vector3 min, max;
        public int left, right; // children, or -1
        public int first, count; // leaf range in _order
    }

    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    private int[] _order = [];
    private Prim[] _prims = [];
    private readonly int[] _stack = new int[128];
    private readonly float[] _stackT = new float[128];

    public int Count => _prims.Length;
    public Prim[] Prims => _prims;

    public void Build(List<Prim> prims)
    {
        _prims = prims.ToArray();
        _order = new int[_prims.Length];
        for (var i = 0; i < _order.Length; i++) _order[i] = i;
        _nodeCount = 0;
        if (_nodes.Length < _prims.Length * 2 + 1) _nodes = new Node[_prims.Length * 2 + 1];
        if (_prims.Length > 0) BuildNode(0, _prims.Length);
    }

    private int BuildNode(int first, int count)
    {
        var index = _nodeCount++;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = -min;
        Vector3 cmin = min, cmax = max;
        for (var i = first; i < first + count; i++)
        {
            ref var b = ref _prims[_order[i]].box;
            min = Vector3.Min(min, b.min); max = Vector3.Max(max, b.max);
            cmin = Vector3.Min(cmin, b.center); cmax = Vector3.Max(cmax, b.center);
        }
        _nodes[index] = new Node { min = min, max = max, left = -1, right = -1, first = first, count = count };
        if (count <= 4) return index;
        var ext = cmax - cmin;
        var axis = ext.x > ext.y ? (ext.x > ext.z ? 0 : 2) : (ext.y > ext.z ? 1 : 2);
        if (ext[axis] < 1e-6f) return index;
        var prims = _prims;
        Array.Sort(_order, first, count, Comparer<int>.Create((x, y) => prims[x].box.center[axis].CompareTo(prims[y].box.center[axis])));
        var half = count / 2;
        var l = BuildNode(first, half);
        var r = BuildNode(first + half, count - half);
        _nodes[index].left = l;
        _nodes[index].right = r;
        _nodes[index].count = 0;
        return index;
    }

    /// <summary>Where the ray enters a node's box grown by g (0 when it starts inside), or -1 when it misses.</summary>
    private static float RayEntry(in Node n, Vector3 o, Vector3 inv, float maxT, float g)
    {
        var lo = n.min - new Vector3(g, g, g); var hi = n.max + new Vector3(g, g, g);
        float t1 = (lo.x - o.x) * inv.x, t2 = (hi.x - o.x) * inv.x;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (lo.y - o.y) * inv.y; t2 = (hi.y - o.y) * inv.y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (lo.z - o.z) * inv.z; t2 = (hi.z - o.z) * inv.z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT ? MathF.Max(tmin, 0f) : -1f;
    }

    /// <summary>What a ray walk calls for each shape it reaches: returns the new maximum distance.</summary>
    internal interface IRayVisitor
    {
        float Visit(int prim, float maxT);
    }

    /// <summary>
    /// Visits shapes whose boxes the ray (grown by <paramref name="grow"/>) crosses. The visitor returns the
    /// new maximum distance, so a hit shortens the rest of the walk.
    /// </summary>
    public void Ray<T>(Vector3 o, Vector3 dir, float maxT, float grow, ref T visitor) where T : struct, IRayVisitor
    {
        if (_prims.Length == 0) return;
        var inv = Inverse(dir);
        var sp = 0;
        var t0 = RayEntry(_nodes[0], o, inv, maxT, grow);
        if (t0 < 0f) return;
        _stackT[sp] = t0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            --sp;
            if (_stackT[sp] > maxT) continue;
            ref var n = ref _nodes[_stack[sp]];
            if (n.left < 0)
            {
                for (var i = n.first; i < n.first + n.count; i++) maxT = visitor.Visit(_order[i], maxT);
                continue;
            }
            // Nearer child last on the stack, so it is walked first and shortens the walk of the other.
            var tl = RayEntry(_nodes[n.left], o, inv, maxT, grow);
            var tr = RayEntry(_nodes[n.right], o, inv, maxT, grow);
            if (tl >= 0f && tr >= 0f)
            {
                if (tl <= tr) { Push(ref sp, n.right, tr); Push(ref sp, n.left, tl); }
                else { Push(ref sp, n.left, tl); Push(ref sp, n.right, tr); }
            }
            else if (tl >= 0f) Push(ref sp, n.left, tl);
            else if (tr >= 0f) Push(ref sp, n.right, tr);
        }
    }

    private void Push(ref int sp, int node, float t)
    {
        _stack[sp] = node;
        _stackT[sp++] = t;
    }

    /// <summary>Collects shapes whose boxes overlap the given box.</summary>
    public void Overlap(Bounds box, List<int> into)
    {
        if (_prims.Length == 0) return;
        Vector3 lo = box.min, hi = box.max;
        var sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref var n = ref _nodes[_stack[--sp]];
            if (n.min.x > hi.x || n.max.x < lo.x || n.min.y > hi.y || n.max.y < lo.y || n.min.z > hi.z || n.max.z < lo.z) continue;
            if (n.left < 0)
            {
                for (var i = n.first; i < n.first + n.count; i++)
                {
                    var b = _prims[_order[i]].box;
                    if (b.Intersects(box)) into.Add(_order[i]);
                }
                continue;
            }
            _stack[sp++] = n.right;
            _stack[sp++] = n.left;
        }
    }

    public static Vector3 Inverse(Vector3 d) => new(Inv(d.x), Inv(d.y), Inv(d.z));
    private static float Inv(float v) => MathF.Abs(v) < 1e-20f ? 1e30f : 1f / v;
}
