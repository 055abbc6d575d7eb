namespace Brakmoor.Platform;

public sealed partial class NavGraph
{
    private static readonly (int X, int Z, float Cost)[] Steps =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.41421356f), (1, -1, 1.41421356f), (-1, 1, 1.41421356f), (-1, -1, 1.41421356f),
    ];

    /// <summary>Most nodes one search opens before it gives up.</summary>
    public int maxSearchNodes = 60_000;

    /// <summary>
    /// Finds a walkable route from start to goal: A* over the grid, then shortcuts wherever a straight
    /// walk is possible. The corners start at <paramref name="start"/>; an unreachable goal gives the
    /// route to the reachable node nearest to it and returns false.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        var s = Nearest(start);
        var g = Nearest(goal);
        if (s < 0 || g < 0) return false;
        var nodes = AStar(s, g, out var reached);
        corners.Add(start);
        var raw = new List<Vector3>(nodes.Count + 1);
        foreach (var n in nodes) raw.Add(_nodes[n]);
        if (reached)
        {
            var end = goal;
            if (SampleHeight(goal, out var gy)) end.y = gy; else end = _nodes[g];
            raw.Add(end);
        }
        Smooth(start, raw, corners);
        return reached;
    }

    // Search scratch reused between searches; a node's entries count only when its stamp is the current search's.
    private float[] _cost = [];
    private int[] _from = [], _stamp = [];
    private bool[] _closed = [];
    private int _search;
    private readonly PriorityQueue<int, float> _open = new();

    private bool Seen(int n) => _stamp[n] == _search;

    private List<int> AStar(int start, int goal, out bool reached)
    {
        var count = _nodes.Count;
        if (_cost.Length != count) { _cost = new float[count]; _from = new int[count]; _stamp = new int[count]; _closed = new bool[count]; _search = 0; }
        _search++;
        _open.Clear();
        var goalPos = _nodes[goal];
        _stamp[start] = _search; _cost[start] = 0f; _from[start] = -1; _closed[start] = false;
        _open.Enqueue(start, Heuristic(start, goalPos));
        var best = start; var bestH = Heuristic(start, goalPos);
        var opened = 0;
        reached = false;
        while (_open.TryDequeue(out var cur, out _))
        {
            if (cur == goal) { reached = true; best = goal; break; }
            if (_closed[cur]) continue;
            _closed[cur] = true;
            if (++opened > maxSearchNodes) break;
            var h = Heuristic(cur, goalPos);
            if (h < bestH) { bestH = h; best = cur; }
            ColumnOf(cur, out var cx, out var cz);
            var y = _nodes[cur].y;
            foreach (var (dx, dz, c) in Steps)
            {
                var next = NodeInColumn(cx + dx, cz + dz, y, settings.stepHeight);
                if (next < 0 || (Seen(next) && _closed[next])) continue;
                // No cutting corners: a diagonal needs both sides open.
                if (dx != 0 && dz != 0 && (NodeInColumn(cx + dx, cz, y, settings.stepHeight) < 0 || NodeInColumn(cx, cz + dz, y, settings.stepHeight) < 0)) continue;
                var nc = _cost[cur] + c * settings.cellSize + MathF.Abs(_nodes[next].y - y);
                if (Seen(next) && _cost[next] <= nc) continue;
                _stamp[next] = _search; _cost[next] = nc; _from[next] = cur; _closed[next] = false;
                _open.Enqueue(next, nc + Heuristic(next, goalPos));
            }
        }
        var path = new List<int>();
        for (var n = best; n >= 0; n = _from[n]) path.Add(n);
        path.Reverse();
        return path;
    }

    private float Heuristic(int node, Vector3 goal) => Vector3.Distance(_nodes[node], goal);

    /// <summary>String pulling: from each kept corner, walk ahead while a straight walk still reaches the next point.</summary>
    private void Smooth(Vector3 start, List<Vector3> raw, List<Vector3> corners)
    {
        var from = start;
        var i = 0;
        while (i < raw.Count)
        {
            var far = i;
            while (far + 1 < raw.Count && Walkable(from, raw[far + 1])) far++;
            from = raw[far];
            if ((from - corners[^1]).sqrMagnitude > 1e-6f) corners.Add(from);
            i = far + 1;
        }
    }
}
