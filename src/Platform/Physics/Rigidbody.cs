/*
 * Holds the motion state of one body and turns pushes into changes of it. Forces and accelerations
 * gather in the force and torque fields, while impulses and plain velocity changes go straight
 * into the velocities. Attaching to a scene joins the device's physics world, which steps its
 * bodies each fixed step, and detaching leaves it. Inertia is worked out from the shape, scale and
 * mass at each call unless the caller passes it in, and is applied in the body's own axes.
 */
namespace Brakmoor.Platform;

/// <summary>
/// A body moved by the world each fixed step: gravity, forces, drag, bounces and rest against
/// static and kinematic colliders. Bodies do not push each other; they are meant for thrown
/// objects and casings.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    internal Vector3 force, torque;
    internal float restTime;
    internal bool sleeping;
    internal PhysicsWorld? world;
    /// <summary>
    /// Compared by reference, so two colliders are the same contact only when they are the same
    /// object.
    /// </summary>
    internal HashSet<Collider> touching = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The floor keeps divisions by the mass finite: setting 0 stores 1e-7.
    /// </summary>
    public float mass { get => _mass; set => _mass = MathF.Max(1e-7f, value); }
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public bool useGravity { get; set; } = true;
    public bool isKinematic { get; set; }
    public Vector3 velocity { get; set; }
    /// <summary>Radians per second, in world space.</summary>
    public Vector3 angularVelocity { get; set; }
    public float maxAngularVelocity { get; set; } = 7f;
    public RigidbodyConstraints constraints { get; set; }
    public bool freezeRotation
    {
        // True only when the whole rotation mask is set, so one frozen axis alone reads false;
        // setting false frees all of the mask's axes.
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }
    /// <summary>Share of the normal speed kept in a bounce, 0 to 1.</summary>
    public float bounciness { get; set; } = 0.3f;
    public float friction { get; set; } = 0.4f;
    /// <summary>How fast rolling and sliding die out while touching something, per second.</summary>
    public float rollingResistance { get; set; } = 1.5f;
    /// <summary>Speed below which a touching body starts counting towards sleep.</summary>
    public float sleepThreshold { get; set; } = 0.08f;
    public bool detectCollisions { get; set; } = true;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public bool IsSleeping() => sleeping;
    public void Sleep() { sleeping = true; velocity = Vector3.zero; angularVelocity = Vector3.zero; }
    /// <summary>
    /// Clearing restTime makes the count towards sleep start over.
    /// </summary>
    public void WakeUp() { sleeping = false; restTime = 0f; }

    /// <summary>
    /// Takes effect at once and wakes the body, which the position setter does not do.
    /// </summary>
    public void MovePosition(Vector3 p) { transform.position = p; WakeUp(); }
    public void MoveRotation(Quaternion q) { transform.rotation = q; WakeUp(); }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        WakeUp();
        // With mass 2 and f of 10 along an axis, Force gathers 10, Acceleration gathers 20,
        // Impulse adds 5 to the velocity and the remaining mode adds 10.
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: force += f * _mass; break;
            case ForceMode.Impulse: velocity += f / _mass; break;
            default: velocity += f; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(f), mode);

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            // Multiplied by the inertia here so that dividing by it later gives back the asked
            // acceleration, whatever the shape.
            case ForceMode.Acceleration: torque += ApplyInertia(t); break;
            case ForceMode.Impulse: angularVelocity += ApplyInverseInertia(t); break;
            default: angularVelocity += t; break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(t), mode);

    public void AddForceAtPosition(Vector3 f, Vector3 at, ForceMode mode = ForceMode.Force)
    {
        AddForce(f, mode);
        // The arm runs from the transform's position, so a force aimed through that point adds no
        // turn; an arm of (1, 0, 0) with a force of (0, 2, 0) gives (0, 0, 2).
        AddTorque(Vector3.Cross(at - transform.position, f), mode);
    }

    /// <summary>Diagonal inertia in the body's own axes, from its first collider (a unit sphere otherwise).</summary>
    internal Vector3 LocalInertia() => LocalInertia(world?.BodyShapeOf(this));

    /// <summary>The same, given the collider that shapes the body.</summary>
    internal Vector3 LocalInertia(Collider? col)
    {
        var s = Collider.Abs(transform.lossyScale);
        switch (col)
        {
            case BoxCollider b:
                var e = Vector3.Scale(s, Collider.Abs(b.size));
                // A box of 2 by 1 by 1 with mass 12 gives (2, 5, 5): it turns most easily about
                // its long axis.
                return new Vector3(e.y * e.y + e.z * e.z, e.x * e.x + e.z * e.z, e.x * e.x + e.y * e.y) * (_mass / 12f);
            case SphereCollider sp:
                var r = sp.radius * Collider.MaxAbs(s);
                return Vector3.one * (0.4f * _mass * r * r);
            case CapsuleCollider c:
                var cr = c.radius * Collider.MaxAbs(s);
                return Vector3.one * (0.4f * _mass * cr * cr + _mass * c.height * c.height / 12f);
            default:
                // Radius 0.5 squared is 0.25, so this is a tenth of the mass on each axis,
                // whatever the scale. A body outside a world ends here too, as it has no collider
                // to ask for.
                return Vector3.one * (0.4f * _mass * 0.25f);
        }
    }

    internal Vector3 ApplyInverseInertia(Vector3 worldVec) => ApplyInverseInertia(worldVec, LocalInertia());

    /// <summary>The same with the inertia worked out once for a step, which changes neither the shape, the scale nor the mass.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldVec, Vector3 i)
    {
        var q = transform.rotation;
        // The inertia is diagonal only in the body's axes, so the vector is turned into them,
        // divided per axis and turned back. The floor keeps a zero inertia from dividing by zero,
        // and frozen axes are cleared last, in world space.
        var l = Quaternion.Inverse(q) * worldVec;
        l = new Vector3(l.x / MathF.Max(i.x, 1e-9f), l.y / MathF.Max(i.y, 1e-9f), l.z / MathF.Max(i.z, 1e-9f));
        return FreezeAngular(q * l);
    }

    private Vector3 ApplyInertia(Vector3 worldVec)
    {
        var q = transform.rotation;
        return q * Vector3.Scale(LocalInertia(), Quaternion.Inverse(q) * worldVec);
    }

    internal Vector3 FreezeAngular(Vector3 w)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.x = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.z = 0;
        return w;
    }

    internal Vector3 FreezeLinear(Vector3 v)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0;
        return v;
    }

    internal override void OnAttachedToScene()
    {
        world = gameObject.device.GetOrAddSystem<PhysicsWorld>();
        world.AddBody(this);
    }

    internal override void OnDetachedFromScene()
    {
        // The world must be told before the reference is dropped.
        world?.RemoveBody(this);
        world = null;
    }

    internal override void AfterClone()
    {
        // A clone starts awake and outside any world, with no gathered pushes and a contact set of
        // its own, so changes to one body's contacts do not show in the other's. Velocities are
        // not reset here.
        world = null; sleeping = false; restTime = 0f; force = torque = Vector3.zero;
        touching = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
    }
}
