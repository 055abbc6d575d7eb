/*
 * Answers static queries by handing them to the physics world of the current device. Each query
 * settles whether triggers count, lets the world fill a list kept per thread, and returns the
 * first entry, a copy of the list or just whether it holds anything. Raycast, Linecast and
 * SphereCast share First for this; the other queries call the world themselves. Nothing here
 * empties the lists, so Cast and OverlapSphere must start them afresh.
 */
namespace Brakmoor.Platform;

/// <summary>Queries and settings of the current device's physics world.</summary>
public static class Physics
{
    /// <summary>
    /// Bit 2, the value 4, is the layer LayerMask names "Ignore Raycast"; the default mask is every
    /// other bit.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// One list per thread, so queries on different threads do not share results. An initializer on
    /// a ThreadStatic field runs on one thread only, which is why the lists are created where they
    /// are used.
    /// </summary>
    [ThreadStatic] private static List<RaycastHit>? _hits;
    [ThreadStatic] private static List<Collider>? _colliders;

    /// <summary>
    /// Looked up at each call and added to the device on first use, so methods needing it more than
    /// once hold it in a local.
    /// </summary>
    public static PhysicsWorld World => Device.Current.GetOrAddSystem<PhysicsWorld>();

    /// <summary>
    /// Belongs to the current device's world: setting it leaves other devices' gravity as it was.
    /// </summary>
    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }
    /// <summary>Whether queries that do not say otherwise hit trigger colliders (on by default).</summary>
    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    private static List<RaycastHit> Hits => _hits ??= new List<RaycastHit>();

    /// <summary>
    /// A radius of 0 casts a ray, anything larger a sphere. The false handed to Cast asks for the
    /// nearest hit instead of the full listing that RaycastAll wants. On a miss the hit is default
    /// and its collider null, so callers must check the result before reading the hit's transform
    /// or rigidbody.
    /// </summary>
    private static bool First(Vector3 origin, Vector3 dir, float radius, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        var w = World;
        var list = Hits;
        w.Cast(origin, dir, maxDistance, radius, mask, w.HitsTriggers(q), false, list);
        hit = list.Count > 0 ? list[0] : default;
        return list.Count > 0;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(origin, direction, 0f, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(origin, direction, 0f, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(ray.origin, ray.direction, 0f, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        var list = Hits;
        w.Cast(origin, direction, maxDistance, 0f, layerMask, w.HitsTriggers(queryTriggerInteraction), true, list);
        // Copied, because the next query on this thread reuses the list; the caller may keep the
        // array.
        return list.ToArray();
    }

    /// <summary>
    /// The hit <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> would list first among the
    /// colliders <paramref name="skip"/> does not pass over, without listing every hit. When <paramref name="tied"/>,
    /// another of those colliders lies at the very same distance and only the listing says which comes first.
    /// </summary>
    public static bool RaycastNearest(Vector3 origin, Vector3 direction, float maxDistance, Func<Collider, bool> skip, out RaycastHit hit, out bool tied)
    {
        // Layers and trigger handling are fixed to the defaults, so the answer matches RaycastAll
        // only when that is called with its defaults too.
        var w = World;
        var list = Hits;
        w.Cast(origin, direction, maxDistance, 0f, DefaultRaycastLayers, w.HitsTriggers(QueryTriggerInteraction.UseGlobal), false, list, skip);
        // Read straight after the cast it describes, since it is state of the world and not part
        // of the hit.
        tied = w.lastCastTied;
        hit = list.Count > 0 ? list[0] : default;
        return list.Count > 0;
    }

    /// <summary>
    /// Has no trigger argument, so the world's queriesHitTriggers decides.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>True when something lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The segment becomes a unit direction and a length: from (0, 0, 0) to (0, 3, 4) the cast
        // runs along (0, 0.6, 0.8) for at most 5, so the hit's distance is measured from start in
        // world units.
        var d = end - start;
        var len = d.magnitude;
        // Too short to have a direction, and dividing by a zero length would give NaN. It counts
        // as a miss even if the point lies inside a collider.
        if (len < 1e-6f) { hitInfo = default; return false; }
        return First(start, d / len, 0f, len, layerMask, queryTriggerInteraction, out hitInfo);
    }

    /// <summary>Sweeps a sphere; colliders it overlaps at the start are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(origin, direction, MathF.Max(radius, 1e-5f), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// Goes through the other overload for its lower limit on the radius: zero or less becomes
    /// 1e-5, so the cast stays a sphere sweep and does not turn into a ray.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider touching the sphere; all layers unless a mask is given.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        var list = _colliders ??= new List<Collider>();
        w.OverlapSphere(position, radius, layerMask, w.HitsTriggers(queryTriggerInteraction), list);
        return list.ToArray();
    }

    /// <summary>
    /// Its default mask leaves out the Ignore Raycast layer while OverlapSphere's takes in all
    /// layers. With defaults, a collider on layer 2 is listed by OverlapSphere and yet does not
    /// make this true.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        var list = _colliders ??= new List<Collider>();
        w.OverlapSphere(position, radius, layerMask, w.HitsTriggers(queryTriggerInteraction), list);
        // Only the count matters, so no array is made.
        return list.Count > 0;
    }
}
