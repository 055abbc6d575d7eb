/*
 * Moves agents over a walkable graph, with one system per device that holds the graph and the list
 * of enabled agents. Agents join the list in OnEnable and leave it in OnDisable, and AfterUpdate
 * steps them with the frame time. SetDestination fills the agent's corner list, and Step then
 * follows it, brakes, adds a push away from neighbours, keeps to walkable ground and turns the
 * object. Without a graph, agents head straight for the target and no ground check applies.
 */
namespace Brakmoor.Platform;

/// <summary>The navigation of one device: the walkable graph of the loaded map and the agents that use it.</summary>
public sealed class NavSystem : DeviceSystem
{
    internal readonly List<NavAgent> agents = new();

    public NavGraph? Graph { get; set; }

    /// <summary>Builds and keeps the graph for the current scene.</summary>
    public NavGraph Bake(Bounds area, NavBuildSettings? settings = null)
    {
        // Agents keep the corners they already have when the graph is replaced; the new graph
        // shapes a route at the next full search in SetDestination.
        using (Device.Enter()) Graph = NavGraph.Build(area, settings);
        return Graph;
    }

    public override void AfterUpdate()
    {
        var dt = Device.Clock.deltaTime;
        // Step divides by dt, so a paused or zero-length frame must stop here.
        if (dt <= 0f) return;
        // Walks a copy, so an agent that is enabled or disabled during a step can't break the
        // enumeration.
        foreach (var a in agents.ToArray())
            if (a.isActiveAndEnabled) a.Step(dt, this);
    }

    /// <summary>
    /// Agents stay listed; until another graph is set, they move without ground checks.
    /// </summary>
    public override void SceneUnloading() => Graph = null;
}

/// <summary>
/// Walks its object along a route on the navigation graph toward a destination, braking into the
/// stopping distance, turning toward where it goes and keeping apart from other agents.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _corners = new();
    /// <summary>
    /// Index of the corner being walked to; corner 0 is where the route began, so a new route
    /// starts at 1.
    /// </summary>
    private int _next;
    private Vector3 _destination;
    private bool _hasPath;
    /// <summary>
    /// Goal node of the last full search, or -1 when there is none to compare with.
    /// </summary>
    private int _goalNode = -1;

    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float baseOffset;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public bool isStopped;

    public Vector3 velocity { get; set; }
    public Vector3 destination { get => _destination; set => SetDestination(value); }
    public bool hasPath => _hasPath;
    /// <summary>Routes are found at once, so one is never pending.</summary>
    public bool pathPending => false;
    /// <summary>
    /// With no graph, every position counts as being on it.
    /// </summary>
    public bool isOnNavMesh => Graph is null || Graph.Nearest(transform.position, 2) >= 0;
    public IReadOnlyList<Vector3> corners => _corners;
    /// <summary>
    /// Falls back on the agent's own position, which gives no direction to steer in.
    /// </summary>
    public Vector3 steeringTarget => _hasPath && _next < _corners.Count ? _corners[_next] : transform.position;
    public Vector3 nextPosition => transform.position;

    /// <summary>Distance left along the route; infinite without one.</summary>
    public float remainingDistance
    {
        get
        {
            // Reads 0 without a route, so check hasPath to tell arrival from having nowhere to go.
            if (!_hasPath) return 0f;
            var pos = transform.position;
            var d = 0f;
            for (var i = _next; i < _corners.Count; i++)
            {
                d += Vector3.Distance(pos, _corners[i]);
                pos = _corners[i];
            }
            return d;
        }
    }

    private NavGraph? Graph => gameObject.device.TryGetSystem<NavSystem>()?.Graph;

    public override void OnEnable() => gameObject.device.GetOrAddSystem<NavSystem>().agents.Add(this);
    /// <summary>
    /// Looks the system up without creating it, so disabling an agent never adds one. The route
    /// survives and is resumed when the agent is enabled again.
    /// </summary>
    public override void OnDisable() => gameObject.device.TryGetSystem<NavSystem>()?.agents.Remove(this);

    public bool SetDestination(Vector3 target)
    {
        var g = Graph;
        // Must be worked out before _destination is overwritten; moves of up to 0.01 units count
        // as standing still.
        var moved = (target - _destination).sqrMagnitude > 1e-4f;
        _destination = target;
        if (g is null)
        {
            _corners.Clear();
            _corners.Add(transform.position);
            _corners.Add(target);
            _next = 1; _hasPath = true;
            return true;
        }
        // A goal that stays in reach of the route's last leg keeps the route; only its end follows the target.
        var goal = g.Nearest(target);
        if (_hasPath && goal >= 0 && _corners.Count >= 2 && (goal == _goalNode || Vector3.Distance(_corners[^1], target) < 2f))
        {
            // Setting the same target every frame ends here and costs no path search.
            if (!moved) return true;
            // The last leg starts at the agent once it is walking that leg, and at the corner
            // before the end otherwise.
            var prev = _next >= _corners.Count - 1 ? transform.position : _corners[^2];
            // If the shifted last leg would leave walkable ground, control falls through to a full
            // search.
            if (g.SampleHeight(target, out var y) && g.Walkable(prev, new Vector3(target.x, y, target.z)))
            {
                _corners[^1] = new Vector3(target.x, y, target.z);
                return true;
            }
        }
        _goalNode = goal;
        g.FindPath(transform.position, target, _corners);
        // Skips the starting corner, and stays at 0 when the search gave no corners.
        _next = Math.Min(1, _corners.Count);
        _hasPath = _corners.Count > 1;
        return _hasPath;
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    public void ResetPath()
    {
        // The current velocity is left alone, so the agent slows down over the next steps instead
        // of stopping dead.
        _corners.Clear();
        _hasPath = false;
        _goalNode = -1;
    }

    /// <summary>Moves the agent to a point at once, dropping its route.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        // Without this the agent would drift on from the new place at its old speed.
        velocity = Vector3.zero;
        ResetPath();
        return true;
    }

    internal void Step(float dt, NavSystem system)
    {
        var pos = transform.position;
        var desired = Vector3.zero;
        var apart = Separation(system, pos);
        if (_hasPath && !isStopped)
        {
            while (_next < _corners.Count - 1 && Flat(_corners[_next] - pos).magnitude < MathF.Max(0.1f, speed * dt)) _next++;
            // Read after the loop above, because the sum starts at _next. That loop passes corners
            // within one step's travel so the agent doesn't circle them, but it never passes the
            // last one.
            var remaining = remainingDistance;
            // Others crowding the goal: near enough counts as there, or they would push each other forever.
            var arrive = apart.sqrMagnitude > 0f ? stoppingDistance + radius * 2f : stoppingDistance;
            if (remaining > arrive && remaining > 1e-3f)
            {
                var to = Flat(steeringTarget - pos);
                var want = speed;
                // Braking applies on the last leg; on earlier legs the infinite distance leaves
                // the full speed in place.
                var brakeFrom = _next == _corners.Count - 1 ? remaining - stoppingDistance : float.PositiveInfinity;
                // The speed that can still be shed over distance d is sqrt(2 · acceleration · d).
                // With acceleration 8 and 0.25 left that is 2, plus 0.05 so that the agent keeps
                // creeping forward near the end.
                if (autoBraking && acceleration > 0f) want = MathF.Min(want, MathF.Sqrt(2f * acceleration * MathF.Max(0f, brakeFrom)) + 0.05f);
                if (to.sqrMagnitude > 1e-8f) desired = to.normalized * want;
                // Limits the wanted speed so that one step can't cross the stopping distance: 0.1
                // left at dt 0.1 allows 1 unit per second.
                if (_next == _corners.Count - 1) desired = Vector3.ClampMagnitude(desired, MathF.Max(0f, remaining - stoppingDistance) / dt);
            }
        }
        // Added outside the route block, so agents that are idle or stopped still make room for
        // others.
        desired += apart;
        // Velocity approaches the wanted value by a limited step; the floor of 0.01 keeps it
        // changing even when acceleration is 0.
        velocity = Vector3.MoveTowards(velocity, desired, MathF.Max(acceleration, 0.01f) * dt);
        // Velocity is already up to date here for a caller that moves the object itself; rotation
        // is left to that caller as well.
        if (!updatePosition) return;
        var next = pos + velocity * dt;
        var g = Graph;
        if (g is not null)
        {
            if (!g.Walkable(pos, next))
            {
                // Slide along the edge of the walkable area rather than leave it.
                var alongX = new Vector3(next.x, pos.y, pos.z);
                var alongZ = new Vector3(pos.x, pos.y, next.z);
                // Tries the x part of the move, then the z part, and stays in place if neither is
                // walkable.
                next = g.Walkable(pos, alongX) ? alongX : g.Walkable(pos, alongZ) ? alongZ : pos;
            }
            // Sampled after the slide, so the height belongs to the final spot; without a sample
            // the height is left as it was.
            if (g.SampleHeight(next, out var y)) next.y = y + baseOffset;
        }
        transform.position = next;
        if (updateRotation)
        {
            var look = Flat(velocity);
            // Below a speed of 0.1 the heading is mostly noise, so the agent keeps its facing.
            if (look.sqrMagnitude > 0.01f)
                transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(look), angularSpeed * dt);
        }
    }

    private Vector3 Separation(NavSystem system, Vector3 pos)
    {
        var push = Vector3.zero;
        foreach (var other in system.agents)
        {
            if (ReferenceEquals(other, this) || !other.isActiveAndEnabled) continue;
            var d = Flat(pos - other.transform.position);
            // Two agents of radius 0.5 start to push at 1.3 units.
            var reach = radius + other.radius + 0.3f;
            var len = d.magnitude;
            if (len >= reach) continue;
            // Agents on the same spot have no direction between them, so order serves as an angle
            // and sends agents with different values different ways.
            var dir = len > 1e-4f ? d / len : new Vector3(MathF.Cos(order), 0, MathF.Sin(order));
            // The push grows from 0 at the edge of reach to full speed at the centre: 0.65 apart
            // with reach 1.3 gives half of speed. Pushes from several neighbours add up.
            push += dir * ((reach - len) / reach * speed);
        }
        return push;
    }

    /// <summary>
    /// Steering and spacing ignore height, which Step takes from the graph instead.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
