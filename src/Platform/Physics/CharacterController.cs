namespace Brakmoor.Platform;

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> slides it along what it meets, climbs steps
/// up to <see cref="stepOffset"/> and treats slopes steeper than <see cref="slopeLimit"/> as walls.
/// It is a collider too (rays meet it on its object's layer); it ignores colliders in its own hierarchy.
/// </summary>
public sealed class CharacterController : RoundCollider
{
    private float _height = 2f, _radius = 0.5f;
    private Vector3 _center;
    private readonly List<(Collider Collider, int Sub)> _near = new();
    private readonly List<Collider> _hitThisMove = new();
    private readonly List<(Collider Collider, int Sub, Bounds Bounds)> _candidates = new();
    private float _fallSpeed;

    public float height { get => _height; set { _height = value; Edited(); } }
    public float radius { get => _radius; set { _radius = value; Edited(); } }
    public Vector3 center { get => _center; set { _center = value; Edited(); } }
    public float stepOffset { get; set; } = 0.3f;
    public float slopeLimit { get; set; } = 45f;
    public float skinWidth { get; set; } = 0.08f;
    public float minMoveDistance { get; set; }
    public bool detectCollisions { get; set; } = true;

    private float Skin => Math.Clamp(skinWidth, 0.001f, 0.02f);

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>The speed of the last move: its displacement over the frame time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Most sub-steps one move takes; each sub-step is at most half the radius long.</summary>
    public const int MaxSubSteps = 4096;

    internal override void UpdateShape()
    {
        var t = transform;
        var s = Abs(t.lossyScale);
        var r = MathF.Abs(_radius) * MathF.Max(s.x, s.z);
        var half = MathF.Max(0f, MathF.Abs(_height) * s.y * 0.5f - r);
        var c = t.position + Vector3.Scale(t.lossyScale, _center);
        cap = new Capsule(c - Vector3.up * half, c + Vector3.up * half, r);
    }

    // The capsule's middle is offset along the world axes, not turned with the object.
    internal override Vector3 Middle => _center;
    internal override bool MiddleTurns => false;
    internal override float Extent(Vector3 s) => CapsuleExtent(s, _radius, _height);

    public CollisionFlags Move(Vector3 motion)
    {
        if (!Queryable || world is null) return CollisionFlags.None;
        var t = transform;
        var start = t.position;
        Refresh();
        var offA = cap.a - start; var offB = cap.b - start;
        // A thin skin keeps the capsule just off what it stands on, so rays cast from the feet start outside the floor.
        var r = cap.r + Skin;
        var flags = CollisionFlags.None;
        var pos = start;
        _hitThisMove.Clear();
        var len = motion.magnitude;
        if (len >= minMoveDistance)
        {
            GatherCandidates(Bounds.FromMinMax(Vector3.Min(cap.a, cap.b), Vector3.Max(cap.a, cap.b)), motion, r);
            var steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 0.01f)), 1, MaxSubSteps);
            var step = motion / steps;
            for (var i = 0; i < steps; i++)
            {
                pos += step;
                flags |= Resolve(ref pos, offA, offB, r);
            }
        }
        t.position = pos;
        Refresh();
        var dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        world.UpdateTriggers(this, false);
        ReportHits(motion);
        return flags;
    }

    /// <summary>Moves at a speed with gravity applied; returns whether it stands on ground.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.deltaTime;
        _fallSpeed = isGrounded ? 0f : _fallSpeed + Physics.gravity.y * dt;
        Move(new Vector3(speed.x, _fallSpeed, speed.z) * dt);
        return isGrounded;
    }

    /// <summary>Everything the whole move could touch, found once so each sub-step only tests boxes.</summary>
    private void GatherCandidates(Bounds startCore, Vector3 motion, float r)
    {
        var w = world!;
        var swept = startCore;
        swept.Encapsulate(Bounds.FromMinMax(startCore.min + motion, startCore.max + motion));
        swept.Expand((r + stepOffset + 0.5f) * 2f);
        w.Nearby(swept, _near, PhysicsWorld.Gather.Solids);
        _candidates.Clear();
        foreach (var (other, sub) in _near)
        {
            if (ReferenceEquals(other, this) || !w.Collides(this, other) || other.transform.IsChildOf(transform)) continue;
            _candidates.Add((other, sub, other.PrimBounds(sub)));
        }
    }

    private CollisionFlags Resolve(ref Vector3 pos, Vector3 offA, Vector3 offB, float r)
    {
        var flags = CollisionFlags.None;
        var w = world!;
        var cosLimit = MathF.Cos(slopeLimit * Mathf.Deg2Rad);
        for (var iter = 0; iter < 4; iter++)
        {
            var shape = new Capsule(pos + offA, pos + offB, r);
            var box = shape.Aabb();
            var pushed = false;
            foreach (var (other, sub, bounds) in _candidates)
            {
                if (!bounds.Intersects(box)) continue;
                shape = new Capsule(pos + offA, pos + offB, r);
                if (!other.CapsuleContactPrim(sub, shape, out var c) || c.depth <= 1e-5f) continue;
                var push = Push(c, shape, cosLimit, ref flags);
                if (push.sqrMagnitude <= 1e-12f) continue;
                pos += push;
                box = new Capsule(pos + offA, pos + offB, r).Aabb();
                pushed = true;
                if (!_hitThisMove.Contains(other)) _hitThisMove.Add(other);
            }
            if (!pushed) break;
        }
        return flags;
    }

    private Vector3 Push(in Contact c, in Capsule shape, float cosLimit, ref CollisionFlags flags)
    {
        var n = c.normal;
        var footY = shape.a.y - shape.r;
        var underFoot = c.point.y < shape.a.y;
        if (n.y <= -0.3f)
        {
            flags |= CollisionFlags.Above;
            return n * c.depth;
        }
        if (n.y >= cosLimit - 1e-4f)
        {
            // Walkable ground is left straight up, so standing on a slope does not creep down it.
            flags |= CollisionFlags.Below;
            return Vector3.up * MathF.Min(c.depth / MathF.Max(n.y, 0.05f), c.depth * 4f);
        }
        if (!c.onFace && underFoot && c.point.y - footY <= stepOffset + 1e-3f)
        {
            // A box edge under the foot: stand on it (this also climbs steps) rather than slide off it.
            var dx = shape.a.x - c.point.x; var dz = shape.a.z - c.point.z;
            var dh2 = dx * dx + dz * dz;
            if (dh2 < shape.r * shape.r)
            {
                flags |= CollisionFlags.Below;
                var lift = c.point.y + MathF.Sqrt(shape.r * shape.r - dh2) - shape.a.y;
                if (lift > 0f) return Vector3.up * lift;
            }
        }
        // A wall or a slope too steep to climb: push out sideways only.
        flags |= CollisionFlags.Sides;
        if (underFoot) flags |= CollisionFlags.Below;
        var h = new Vector3(n.x, 0f, n.z);
        var hl = h.magnitude;
        if (hl < 1e-3f) return n * c.depth;
        return h / hl * (c.depth / hl);
    }

    private void ReportHits(Vector3 motion)
    {
        if (_hitThisMove.Count == 0) return;
        var len = motion.magnitude;
        using var hits = new PooledCopy<Collider>(_hitThisMove);
        using var receivers = new PooledCopy<Component>(gameObject.components);
        foreach (var other in hits.Span)
        {
            if (!other.Queryable) continue;
            ControllerColliderHit? hit = null;
            foreach (var comp in receivers.Span)
            {
                // Only a behaviour that overrides the callback has anything to hear: most controllers hit walls unheard.
                if (comp is not Behaviour { enableCalled: true, enabled: true, destroyed: false } b || !TakesHits(b)) continue;
                hit ??= Hit(other, motion, len);
                try { b.OnControllerColliderHit(hit); }
                catch (Exception e) { Lifecycle.LogException(b, "OnControllerColliderHit", e); }
            }
        }
    }

    private ControllerColliderHit Hit(Collider other, Vector3 motion, float len)
    {
        var centre = transform.position + Vector3.Scale(transform.lossyScale, _center);
        var p = other.ClosestPoint(centre);
        return new ControllerColliderHit
        {
            controller = this, collider = other, point = p,
            normal = (centre - p).normalized,
            moveDirection = len > 0 ? motion / len : Vector3.zero, moveLength = len,
        };
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> HitReceivers = new();

    private static bool TakesHits(Behaviour b) => HitReceivers.GetOrAdd(b.GetType(), t =>
        t.GetMethod(nameof(Behaviour.OnControllerColliderHit), [typeof(ControllerColliderHit)])?.DeclaringType != typeof(Behaviour));

    internal override void AfterClone()
    {
        base.AfterClone();
        isGrounded = false; velocity = Vector3.zero; collisionFlags = CollisionFlags.None; _fallSpeed = 0f;
    }
}

/// <summary>What a controller's move ran into.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController controller { get; init; } = null!;
    public Collider collider { get; init; } = null!;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point { get; init; }
    public Vector3 normal { get; init; }
    public Vector3 moveDirection { get; init; }
    public float moveLength { get; init; }
}
