namespace Brakmoor.Platform;

/// <summary>A shape on an object that rays, controllers and bodies meet.</summary>
public abstract partial class Collider : Component
{
    private bool _enabled = true;
    internal PhysicsWorld? world;
    internal bool activeCached;
    internal int shapeVersion = int.MinValue, shapeEdits = -1, edits;
    /// <summary>Transform version and edit count when the world last indexed the shape.</summary>
    internal int indexedVersion, indexedEdits;
    /// <summary>Index in the world's list, or -1.</summary>
    internal int worldIndex = -1;
    /// <summary>Whether the world's static tree holds this collider's shapes.</summary>
    internal bool inTree;
    /// <summary>Set once the collider moved after being indexed; it is then tested directly.</summary>
    internal bool mover;
    internal int stillRefreshes;
    internal Rigidbody? bodyCache;
    /// <summary>The colliders under the same root this one is culled with, if its kind of shape can be.</summary>
    internal ShapeGroup? group;
    /// <summary>Place in the world's loose list of its kind (triggers or solids), which orders what a scan returns.</summary>
    internal int looseSlot;
    /// <summary>Place in the world's whole loose list, which orders what a scan of both kinds returns.</summary>
    internal int looseIndex;
    /// <summary>Whether a behaviour of this collider's object hears trigger callbacks, as of the device's count of listener changes.</summary>
    internal bool objectListens;
    internal int objectListensAt = int.MinValue;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            group?.LiveChanged();
            world?.ColliderStateChanged();
            if (!value) world?.ColliderGone(this);
        }
    }

    private bool _isTrigger;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            world?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => bodyCache is { destroyed: false } ? bodyCache : null;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            Refresh();
            var b = PrimBounds(0);
            for (var i = 1; i < PrimCount; i++) b.Encapsulate(PrimBounds(i));
            return b;
        }
    }

    internal bool Queryable => !destroyed && _enabled && activeCached;

    internal int Layer => gameObject.layer;

    /// <summary>Brings the cached world shape up to date with the transform.</summary>
    internal bool Refresh()
    {
        var v = transform.version;
        if (v == shapeVersion && edits == shapeEdits) return false;
        shapeVersion = v;
        shapeEdits = edits;
        UpdateShape();
        return true;
    }

    /// <summary>The closest point of the collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Refresh();
        var best = position; var bestD = float.PositiveInfinity;
        for (var i = 0; i < PrimCount; i++)
        {
            var p = ClosestPointPrim(i, position);
            var d = (p - position).sqrMagnitude;
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>A shape setting changed.</summary>
    internal void Edited()
    {
        edits++;
        group?.Stale();
        if (inTree) gameObject.device.indexedShapesMoved = true;
    }

    internal abstract void UpdateShape();

    /// <summary>
    /// How far from its transform's origin the shape may reach, in units of the scale above the transform, given the
    /// product of the local scales from below a group's root down to this transform; NaN for a shape that is not grouped.
    /// </summary>
    internal float Reach(Vector3 chainScale) => Vector3.Scale(chainScale, Middle).magnitude + Extent(chainScale);

    /// <summary>The middle of the shape in its transform's space, placed turned with the transform unless <see cref="MiddleTurns"/> is off.</summary>
    internal virtual Vector3 Middle => Vector3.zero;
    internal virtual bool MiddleTurns => true;
    /// <summary>How far the shape may reach from its middle, in the units of <see cref="Reach"/>; NaN for a shape that is not grouped.</summary>
    internal virtual float Extent(Vector3 chainScale) => float.NaN;
    internal virtual int PrimCount => 1;
    internal abstract Bounds PrimBounds(int sub);
    internal abstract bool RayPrim(int sub, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal);
    internal abstract bool SweepSpherePrim(int sub, Vector3 origin, Vector3 dir, float r, float maxT, out float t, out Vector3 normal, out Vector3 point);
    internal abstract bool CapsuleContactPrim(int sub, in Capsule cap, out Contact contact);
    /// <summary>Whether a capsule overlaps a shape, for trigger contacts, which need no contact point.</summary>
    internal virtual bool CapsuleTouchesPrim(int sub, in Capsule cap) => CapsuleContactPrim(sub, cap, out _);
    internal abstract bool OverlapSpherePrim(int sub, Vector3 c, float r);
    internal abstract Vector3 ClosestPointPrim(int sub, Vector3 p);

    internal override void OnAttachedToScene()
    {
        activeCached = gameObject.activeInHierarchy;
        bodyCache = gameObject.GetComponentInParent<Rigidbody>();
        world = gameObject.device.GetOrAddSystem<PhysicsWorld>();
        world.Add(this);
    }

    internal override void OnDetachedFromScene()
    {
        world?.Remove(this);
        world = null;
    }

    internal override void OnActiveChanged()
    {
        world?.ColliderStateChanged();
        activeCached = gameObject.activeInHierarchy;
        group?.LiveChanged();
        bodyCache = gameObject.GetComponentInParent<Rigidbody>();
        if (!activeCached) world?.ColliderGone(this);
    }

    internal override void AfterClone()
    {
        world = null; worldIndex = -1; inTree = false; mover = false; stillRefreshes = 0; group = null;
        shapeVersion = int.MinValue; shapeEdits = -1; bodyCache = null; objectListensAt = int.MinValue;
    }

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
    internal static Vector3 Abs(Vector3 s) => new(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z));
}

/// <summary>A contact reported to a body's owner.</summary>
public partial class Collision
{
    public Collider collider { get; init; } = null!;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; init; }
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public ContactPoint[] contacts { get; init; } = [];
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
}

public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}
