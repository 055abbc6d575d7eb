/*
 * Moves the rigid bodies by one fixed step at a time and resolves their contacts. StepBodies walks
 * the awake bodies; for each, StepBody updates the velocities, has CollectPoints turn the shape
 * into spheres, then moves in sub-steps, calling Collide after each. Once the moves are done it
 * reports new and ended touches and may put the body to sleep. The scratch lists are shared by all
 * bodies and refilled for each, so CollectPoints must run before Collide and two bodies cannot be
 * stepped at once.
 */
namespace Brakmoor.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<(Collider Collider, int Sub)> _bodyNear = new(), _bodyOthers = new();
    private readonly List<(Vector3 Local, float Radius, Collider Own)> _points = new();
    /// <summary>
    /// Colliders the current body met in any sub-step of this step, compared by reference.
    /// </summary>
    private readonly HashSet<Collider> _touchNow = new(ReferenceEqualityComparer.Instance);

    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Adding a body twice lists it once, but its colliders, inactive ones too, are bound again
    /// each time.
    /// </summary>
    internal void AddBody(Rigidbody rb)
    {
        if (!_bodies.Contains(rb)) _bodies.Add(rb);
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true)) Rebind(c);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        _bodies.Remove(rb);
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true)) Rebind(c);
    }

    /// <summary>
    /// Refreshes the cached body of a collider. One that now has a body is marked as a mover and
    /// taken from the tree to the loose colliders; one without keeps its place.
    /// </summary>
    private void Rebind(Collider c)
    {
        c.bodyCache = c.gameObject.GetComponentInParent<Rigidbody>();
        if (c.attachedRigidbody is null) return;
        c.mover = true;
        if (c.inTree) { c.inTree = false; Unwatch(c); AddLoose(c); }
    }

    /// <summary>The collider that gives a body its shape: the first one on it or its children.</summary>
    internal Collider? BodyShapeOf(Rigidbody rb)
    {
        // Listed into a kept list: each body asks at every fixed step.
        _shapeScan.Clear();
        rb.gameObject.CollectInChildren(_shapeScan, false);
        Collider? shape = null;
        // A child collider may belong to a nested body of its own, hence the check of the owner.
        // Triggers give no shape.
        foreach (var c in _shapeScan)
            if (!c.isTrigger && ReferenceEquals(c.attachedRigidbody, rb)) { shape = c; break; }
        _shapeScan.Clear();
        return shape;
    }

    private readonly List<Collider> _shapeScan = new();
    private readonly List<Collider> _untouched = new();
    private readonly List<(Collider Other, Vector3 Point, Vector3 Normal, Vector3 Rel)> _contacts = new();

    private void StepBodies(float dt)
    {
        // A copy, since collision messages sent during a step may add or remove bodies; one
        // destroyed on the way is caught by the check below.
        using var bodies = new PooledCopy<Rigidbody>(_bodies);
        foreach (var rb in bodies.Span)
        {
            if (rb.destroyed || rb.isKinematic || rb.sleeping || !rb.gameObject.activeInHierarchy) continue;
            StepBody(rb, dt);
        }
    }

    private void StepBody(Rigidbody rb, float dt)
    {
        var t = rb.transform;
        var shape = BodyShapeOf(rb);
        var v = rb.velocity;
        var w = rb.angularVelocity;
        if (rb.useGravity) v += gravity * dt;
        v += rb.force / rb.mass * dt;
        // Finding the body's shape lists its children's colliders: it is done once for the step's many impulses.
        var inertia = rb.LocalInertia(shape);
        w += rb.ApplyInverseInertia(rb.torque, inertia) * dt;
        // Forces last one step: whatever was gathered has now gone into the velocities.
        rb.force = rb.torque = Vector3.zero;
        // Dividing, not subtracting, keeps strong drag from reversing the motion: drag 2 at dt
        // 0.02 scales by 1 / 1.04, about 0.96.
        v *= 1f / (1f + rb.drag * dt);
        w *= 1f / (1f + rb.angularDrag * dt);
        if (w.magnitude > rb.maxAngularVelocity) w = w.normalized * rb.maxAngularVelocity;
        v = rb.FreezeLinear(v);
        w = rb.FreezeAngular(w);

        CollectPoints(rb, shape);
        var minR = float.PositiveInfinity;
        foreach (var p in _points) minR = MathF.Min(minR, p.Radius);
        var travel = v.magnitude * dt;
        // Keeps a sub-step within the smallest sphere's radius so the body does not skip through
        // thin things: speed 15 at dt 0.02 travels 0.3, and radius 0.08 gives 3.75, so 4 steps.
        // Beyond the cap of 20 the steps grow longer. Without points minR is infinite and one step
        // is taken.
        var steps = Math.Clamp((int)MathF.Ceiling(travel / MathF.Max(minR, 0.02f)), 1, 20);
        var h = dt / steps;
        _touchNow.Clear();
        var contacts = _contacts;
        contacts.Clear();
        for (var s = 0; s < steps; s++)
        {
            t.position += v * h;
            var wl = w.magnitude;
            // Multiplied from the left, so the turn is about world axes; the check above avoids
            // dividing by a zero spin.
            if (wl > 1e-6f) t.rotation = Quaternion.AngleAxis(wl * h * Mathf.Rad2Deg, w / wl) * t.rotation;
            if (rb.detectCollisions && _points.Count > 0) Collide(rb, inertia, ref v, ref w, contacts);
        }
        if (_touchNow.Count > 0)
        {
            // Rolling and sliding on a surface lose speed, so bodies come to rest.
            var damp = 1f / (1f + rb.rollingResistance * dt);
            w *= damp;
            var vy = v.y;
            v *= damp;
            // Vertical speed is put back, so touching a wall does not slow a fall.
            v.y = vy;
        }
        rb.velocity = v;
        rb.angularVelocity = w;

        foreach (var c in contacts)
        {
            // Several sub-steps may record the same collider; only the first record is reported,
            // and none while the touch lasts.
            if (rb.touching.Contains(c.Other)) continue;
            rb.touching.Add(c.Other);
            var mine = shape ?? c.Other;
            var cp = new ContactPoint { point = c.Point, normal = c.Normal, thisCollider = mine, otherCollider = c.Other };
            DeliverCollision(rb.gameObject, new Collision { collider = c.Other, relativeVelocity = c.Rel, contacts = [cp] }, 0);
            // The other side gets the same contact seen from its end, with normal and velocity
            // reversed.
            var back = new ContactPoint { point = c.Point, normal = -c.Normal, thisCollider = c.Other, otherCollider = mine };
            if (shape is not null) DeliverCollision(c.Other.gameObject, new Collision { collider = shape, relativeVelocity = -c.Rel, contacts = [back] }, 0);
        }
        // Gathered first, because a set cannot be changed while it is walked.
        _untouched.Clear();
        foreach (var x in rb.touching)
            if (!_touchNow.Contains(x)) _untouched.Add(x);
        foreach (var gone in _untouched)
        {
            rb.touching.Remove(gone);
            if (gone.destroyed) continue;
            DeliverCollision(rb.gameObject, new Collision { collider = gone, relativeVelocity = -v }, 2);
        }

        // Rest: slow and touching something for half a second.
        var slow = v.magnitude < rb.sleepThreshold * 4f && w.magnitude < rb.sleepThreshold * 8f;
        // One quick or contact-free step starts the count again, so a body slow at the top of a
        // throw does not fall asleep in the air.
        rb.restTime = slow && _touchNow.Count > 0 ? rb.restTime + dt : 0f;
        if (rb.restTime > 0.5f) rb.Sleep();
    }

    /// <summary>The body as contact spheres in its own space: one for a sphere, two ends for a capsule, corners and a core for a box.</summary>
    private void CollectPoints(Rigidbody rb, Collider? shape)
    {
        // Centres are kept in unscaled local space, as Collide runs them through TransformPoint,
        // but radii are in world units. Other shapes, or none, leave the list empty, and the body
        // then moves without colliding.
        _points.Clear();
        var t = rb.transform;
        var s = Collider.Abs(t.lossyScale);
        switch (shape)
        {
            case SphereCollider sp:
                _points.Add((sp.center, sp.radius * Collider.MaxAbs(s), sp));
                break;
            case CapsuleCollider cc:
            {
                var axis = cc.direction == 0 ? Vector3.right : cc.direction == 2 ? Vector3.forward : Vector3.up;
                // Height 2 and radius 0.5 put the ends 0.5 from the centre; a capsule shorter than
                // its width becomes two spheres in one place.
                var half = MathF.Max(0f, cc.height * 0.5f - cc.radius);
                var r = cc.radius * Collider.MaxAbs(s);
                _points.Add((cc.center + axis * half, r, cc));
                _points.Add((cc.center - axis * half, r, cc));
                break;
            }
            case BoxCollider b:
            {
                var e = Vector3.Scale(Collider.Abs(b.size), s) * 0.5f;
                // The corner spheres are drawn inwards by their radius so they end at the faces:
                // half extents of 0.5 give radius 0.1 and centres at 0.4.
                var corner = MathF.Max(0.005f, MathF.Min(e.x, MathF.Min(e.y, e.z)) * 0.2f);
                var inner = new Vector3(MathF.Max(0, e.x - corner), MathF.Max(0, e.y - corner), MathF.Max(0, e.z - corner));
                for (var i = 0; i < 8; i++)
                {
                    // The bits of i pick the signs: 5 is +x, -y, +z.
                    var l = new Vector3((i & 1) == 0 ? -inner.x : inner.x, (i & 2) == 0 ? -inner.y : inner.y, (i & 4) == 0 ? -inner.z : inner.z);
                    // Divided by the scale that TransformPoint will apply again: 0.8 at scale 2 is
                    // stored as 0.4. The floor guards against a zero scale.
                    _points.Add((b.center + new Vector3(l.x / MathF.Max(s.x, 1e-6f), l.y / MathF.Max(s.y, 1e-6f), l.z / MathF.Max(s.z, 1e-6f)), corner, b));
                }
                // The core catches what passes between the corners, such as a thin post under the
                // middle of a face.
                _points.Add((b.center, MathF.Min(e.x, MathF.Min(e.y, e.z)), b));
                break;
            }
        }
    }

    /// <summary>
    /// Needs at least one point. Pushes the body out of its neighbours and changes v and w by
    /// impulses; the neighbours are not moved.
    /// </summary>
    private void Collide(Rigidbody rb, Vector3 inertia, ref Vector3 v, ref Vector3 w, List<(Collider, Vector3, Vector3, Vector3)> contacts)
    {
        var t = rb.transform;
        var own = _points[0].Own;
        var box = own.bounds;
        box.Expand(0.1f);
        Nearby(box, _bodyNear, Gather.Solids);
        // Every contact point comes from the one shape, so which neighbours it may touch is the same for all of them.
        _bodyOthers.Clear();
        // Colliders of non-kinematic bodies are passed over, the body's own among them, so bodies
        // collide with static and kinematic colliders only.
        foreach (var (other, sub) in _bodyNear)
            if (!(other.attachedRigidbody is { isKinematic: false } || !Collides(own, other) || other.transform.IsChildOf(t))) _bodyOthers.Add((other, sub));
        var invMass = 1f / rb.mass;
        // The second pass settles what a push from one contact disturbed at another.
        for (var iter = 0; iter < 2; iter++)
        {
            foreach (var (local, radius, _) in _points)
            {
                foreach (var (other, sub) in _bodyOthers)
                {
                    // Worked out afresh for each neighbour, since the push from the one before
                    // moved the body.
                    var center = t.TransformPoint(local);
                    if (!other.CapsuleContactPrim(sub, new Capsule(center, center, radius), out var c)) continue;
                    t.position += c.normal * c.depth;
                    var r = c.point - t.position;
                    var vp = v + Vector3.Cross(w, r);
                    var vn = Vector3.Dot(vp, c.normal);
                    // Noted even when the body is already parting from the surface, so a resting
                    // touch does not flicker off.
                    _touchNow.Add(other);
                    if (vn >= 0f) continue;
                    if (iter == 0) contacts.Add((other, c.point, c.normal, -vp));
                    // A slow contact does not bounce, so resting bodies settle instead of buzzing.
                    var e = vn < -1f ? rb.bounciness : 0f;
                    var k = invMass + Vector3.Dot(c.normal, Vector3.Cross(rb.ApplyInverseInertia(Vector3.Cross(r, c.normal), inertia), r));
                    // A centred hit with mass 2, vn -3 and bounciness 0.5 has k 0.5, so jn is 1.5
                    // * 3 / 0.5 = 9 and the body leaves at 1.5.
                    var jn = -(1f + e) * vn / k;
                    v += c.normal * (jn * invMass);
                    w += rb.ApplyInverseInertia(Vector3.Cross(r, c.normal * jn), inertia);
                    var vt = vp - c.normal * vn;
                    var vtl = vt.magnitude;
                    if (vtl > 1e-5f)
                    {
                        var tan = vt / vtl;
                        var kt = invMass + Vector3.Dot(tan, Vector3.Cross(rb.ApplyInverseInertia(Vector3.Cross(r, tan), inertia), r));
                        // Friction at most stops the slide, and is limited by the normal impulse:
                        // with jn 9 and friction 0.5 it cannot exceed 4.5.
                        var jt = MathF.Min(vtl / kt, rb.friction * jn);
                        v -= tan * (jt * invMass);
                        w -= rb.ApplyInverseInertia(Vector3.Cross(r, tan * jt), inertia);
                    }
                    // An impulse may push along a locked axis, so the locks are applied again
                    // before the next contact reads the velocities.
                    v = rb.FreezeLinear(v);
                    w = rb.FreezeAngular(w);
                }
            }
        }
    }
}
