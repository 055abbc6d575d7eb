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

    private List<int> AStar(int start, int goal, out bool reached)
    {
        var cameFrom = new Dictionary<int, int>();
        var cost = new Dictionary<int, float> { [start] = 0f };
        var open = new PriorityQueue<int, float>();
        var closed = new HashSet<int>();
        var goalPos = _nodes[goal];
        open.Enqueue(start, Heuristic(start, goalPos));
        var best = start; var bestH = Heuristic(start, goalPos);
        reached = false;
        while (open.TryDequeue(out var cur, out _))
        {
            if (cur == goal) { reached = true; best = goal; break; }
            if (!closed.Add(cur)) continue;
            if (closed.Count > maxSearchNodes) break;
            var h = Heuristic(cur, goalPos);
            if (h < bestH) { bestH = h; best = cur; }
            ColumnOf(cur, out var cx, out var cz);
            var y = _nodes[cur].y;
            foreach (var (dx, dz, c) in Steps)
            {
                var next = NodeInColumn(cx + dx, cz + dz, y, settings.stepHeight);
                if (next < 0 || closed.Contains(next)) continue;
                // No cutting corners: a diagonal needs both sides open.
                if (dx != 0 && dz != 0 && (NodeInColumn(cx + dx, cz, y, settings.stepHeight) < 0 || NodeInColumn(cx, cz + dz, y, settings.stepHeight) < 0)) continue;
                var nc = cost[cur] + c * settings.cellSize + MathF.Abs(_nodes[next].y - y);
                if (cost.TryGetValue(next, out var old) && old <= nc) continue;
                cost[next] = nc;
                cameFrom[next] = cur;
                open.Enqueue(next, nc + Heuristic(next, goalPos));
            }
        }
        var path = new List<int>();
        for (var n = best; ; n = cameFrom[n])
        {
            path.Add(n);
            if (!cameFrom.ContainsKey(n)) break;
        }
        path.Reverse();
        return path;
    }

    private float Heuristic(int node, Vector3 goal) => Vector3.Distance(_nodes[node], goal);

    /// <summary>String pulling: from each kept corner, skip ahead to the farthest point reachable in a straight walk.</summary>
    private void Smooth(Vector3 start, List<Vector3> raw, List<Vector3> corners)
    {
        var from = start;
        var i = 0;
        while (i < raw.Count)
        {
            var far = i;
            for (var j = raw.Count - 1; j > i; j--)
                if (Walkable(from, raw[j])) { far = j; break; }
            from = raw[far];
            if ((from - corners[^1]).sqrMagnitude > 1e-6f) corners.Add(from);
            i = far + 1;
        }
    }
}
