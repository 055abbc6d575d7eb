namespace Brakmoor.Platform;

/// <summary>Settings for sampling a walkable grid out of a scene's colliders.</summary>
public sealed class NavBuildSettings
{
    public float cellSize = 0.5f;
    public float agentRadius = 0.4f;
    public float agentHeight = 1.8f;
    /// <summary>Highest rise between neighbouring cells that an agent walks over.</summary>
    public float stepHeight = 0.45f;
    public float maxSlope = 45f;
    public int layerMask = Physics.DefaultRaycastLayers;
}

/// <summary>
/// Walkable surface points on a grid, several per column where floors stack, joined to the eight
/// neighbouring columns when the rise between them is a step or less.
/// </summary>
public sealed partial class NavGraph
{
    private readonly List<Vector3> _nodes = new();
    /// <summary>First node and count of each column (x + z * width).</summary>
    private int[] _colStart = [], _colCount = [];

    public Bounds area { get; }
    public NavBuildSettings settings { get; }
    public int width { get; }
    public int depth { get; }
    public int nodeCount => _nodes.Count;
    public Vector3 NodePosition(int node) => _nodes[node];

    private NavGraph(Bounds area, NavBuildSettings settings)
    {
        this.area = area;
        this.settings = settings;
        width = Math.Max(1, (int)MathF.Ceiling(area.size.x / settings.cellSize));
        depth = Math.Max(1, (int)MathF.Ceiling(area.size.z / settings.cellSize));
    }

    /// <summary>Samples the current device's colliders inside <paramref name="area"/> with downward rays.</summary>
    public static NavGraph Build(Bounds area, NavBuildSettings? settings = null)
    {
        var s = settings ?? new NavBuildSettings();
        var g = new NavGraph(area, s);
        g.Sample();
        return g;
    }

    public static NavGraph Build(Bounds area, float cellSize, float agentRadius = 0.4f, float stepHeight = 0.45f)
        => Build(area, new NavBuildSettings { cellSize = cellSize, agentRadius = agentRadius, stepHeight = stepHeight });

    private void Sample()
    {
        var s = settings;
        var cos = MathF.Cos(s.maxSlope * Mathf.Deg2Rad);
        var top = area.max.y;
        var bottom = area.min.y;
        _colStart = new int[width * depth];
        _colCount = new int[width * depth];
        var levels = new List<Vector3>();
        for (var z = 0; z < depth; z++)
        for (var x = 0; x < width; x++)
        {
            levels.Clear();
            var cx = area.min.x + (x + 0.5f) * s.cellSize;
            var cz = area.min.z + (z + 0.5f) * s.cellSize;
            var y = top;
            for (var guard = 0; guard < 16 && y > bottom; guard++)
            {
                var from = new Vector3(cx, y, cz);
                if (!Physics.Raycast(from, Vector3.down, out var hit, y - bottom, s.layerMask, QueryTriggerInteraction.Ignore)) break;
                if (hit.normal.y >= cos && Clear(hit.point)) levels.Add(hit.point);
                y = hit.point.y - 0.01f;
            }
            var col = x + z * width;
            _colStart[col] = _nodes.Count;
            _colCount[col] = levels.Count;
            // Lowest first, so a column reads bottom to top.
            for (var i = levels.Count - 1; i >= 0; i--) _nodes.Add(levels[i]);
        }
    }

    /// <summary>
    /// Room for the agent's body above a floor point: nothing solid just over it (the ray from below a surface finds
    /// the floor hidden under a block, a step or a slab) and nothing above the step height.
    /// </summary>
    private bool Clear(Vector3 p)
    {
        var s = settings;
        var r = s.agentRadius;
        if (Physics.CheckSphere(p + Vector3.up * 0.12f, 0.06f, s.layerMask, QueryTriggerInteraction.Ignore)) return false;
        var low = p + Vector3.up * (s.stepHeight + r + 0.02f);
        var high = p + Vector3.up * MathF.Max(s.agentHeight - r, s.stepHeight + r + 0.02f);
        return !Physics.CheckSphere(low, r, s.layerMask, QueryTriggerInteraction.Ignore)
            && !Physics.CheckSphere(high, r, s.layerMask, QueryTriggerInteraction.Ignore);
    }

    public bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.x - area.min.x) / settings.cellSize);
        z = (int)MathF.Floor((p.z - area.min.z) / settings.cellSize);
        return x >= 0 && z >= 0 && x < width && z < depth;
    }

    /// <summary>The node in a column whose height is nearest to y within the climb limit, or -1.</summary>
    private int NodeInColumn(int x, int z, float y, float tolerance)
    {
        if (x < 0 || z < 0 || x >= width || z >= depth) return -1;
        var col = x + z * width;
        var best = -1; var bestD = tolerance;
        for (var i = _colStart[col]; i < _colStart[col] + _colCount[col]; i++)
        {
            var d = MathF.Abs(_nodes[i].y - y);
            if (d <= bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The walkable node closest to a point, searching outwards a few cells; -1 when none.</summary>
    public int Nearest(Vector3 p, int searchCells = 6)
    {
        CellOf(p, out var cx, out var cz);
        var best = -1; var bestD = float.PositiveInfinity;
        for (var ring = 0; ring <= searchCells; ring++)
        {
            for (var z = cz - ring; z <= cz + ring; z++)
            for (var x = cx - ring; x <= cx + ring; x++)
            {
                if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring || x < 0 || z < 0 || x >= width || z >= depth) continue;
                var col = x + z * width;
                for (var i = _colStart[col]; i < _colStart[col] + _colCount[col]; i++)
                {
                    var q = _nodes[i];
                    // Height counts extra so a floor above or below does not win over the one at hand.
                    var d = (new Vector3(q.x - p.x, (q.y - p.y) * 3f, q.z - p.z)).sqrMagnitude;
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
            if (best >= 0 && ring >= 1) break;
        }
        return best;
    }

    /// <summary>The floor height under a point, near a height guess; false off the graph.</summary>
    public bool SampleHeight(Vector3 p, out float y)
    {
        y = p.y;
        if (!CellOf(p, out var x, out var z)) return false;
        var n = NodeInColumn(x, z, p.y, settings.stepHeight + settings.cellSize);
        if (n < 0) return false;
        y = _nodes[n].y;
        return true;
    }

    /// <summary>Whether an agent can walk straight from a to b over the graph.</summary>
    public bool Walkable(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.x - a.x, 0, b.z - a.z);
        var len = d.magnitude;
        var step = settings.cellSize * 0.5f;
        var n = Math.Max(1, (int)MathF.Ceiling(len / step));
        var y = a.y;
        for (var i = 0; i <= n; i++)
        {
            var t = (float)i / n;
            var p = new Vector3(a.x + d.x * t, y, a.z + d.z * t);
            if (!CellOf(p, out var x, out var z)) return false;
            var node = NodeInColumn(x, z, y, settings.stepHeight);
            if (node < 0) return false;
            y = _nodes[node].y;
        }
        return true;
    }

    private int ColumnOf(int node, out int x, out int z)
    {
        var p = _nodes[node];
        CellOf(p, out x, out z);
        return x + z * width;
    }
}
