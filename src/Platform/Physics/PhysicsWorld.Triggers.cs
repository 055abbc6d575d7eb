namespace Brakmoor.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>For each moving collider (controller or body), the triggers it is inside.</summary>
    private readonly Dictionary<Collider, List<Collider>> _triggerPairs = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Collider, int)> _near = new();
    private readonly List<Collider> _now = new();

    /// <summary>Colliders that take part in trigger contacts: controllers and the colliders of bodies.</summary>
    private static bool IsTriggerMover(Collider c) => c is CharacterController || c.attachedRigidbody is not null;

    private void UpdateAllTriggers()
    {
        // Controllers and body colliders are never in the tree, so the loose solids hold them all.
        using var loose = new PooledCopy<Collider>(LooseSolids());
        _pass = true;
        try
        {
            foreach (var c in loose.Span)
                if (IsTriggerMover(c) && !c.isTrigger && !c.destroyed) UpdateTriggers(c, true);
        }
        finally { _pass = false; }
    }

    // Each mover of a pass scans the loose triggers through their groups: a soldier's hit zones are brought up to
    // date only when a mover comes near them. Whether any trigger has a listener on its object changes only with the
    // triggers (their list, enabled and active flags) and the kinds of components on objects, so it is kept until one
    // of those changed.
    private bool _pass, _passListening;
    private (int Loose, int States, int Components, int Trees) _listeningAt = (-1, -1, -1, -1);
    /// <summary>Counts changes of a collider's enabled or active state.</summary>
    private int _colliderStates;
    private int _treeBuilds;

    internal void ColliderStateChanged() => _colliderStates++;

    /// <summary>Whether any trigger of the pass has a listener on its object, so deaf movers need to look at all.</summary>
    private bool PassHasListeningTriggers()
    {
        Sync();
        var now = (_looseEdits, _colliderStates, Device.componentEdits, _treeBuilds);
        if (_listeningAt == now) return _passListening;
        _passListening = LooseHasListeningTriggers() || TreeHasListeningTriggers();
        _listeningAt = now;
        return _passListening;
    }

    private bool LooseHasListeningTriggers()
    {
        foreach (var c in LooseTriggers())
            if (c.isTrigger && c.Queryable && TakesTriggers(c.gameObject)) return true;
        return false;
    }

    private bool TreeHasListeningTriggers()
    {
        foreach (var p in _triggerTree.Prims)
            if (p.collider.inTree && p.collider.Queryable && TakesTriggers(p.collider.gameObject)) return true;
        return false;
    }

    /// <summary>Compares the triggers the collider touches now with the last time and sends enter, stay and exit.</summary>
    internal void UpdateTriggers(Collider mover, bool stay)
    {
        _now.Clear();
        // A mover nothing of its own listens to (a remote soldier's controller, whose mover script is off; a casing)
        // keeps only its contacts with triggers whose objects have a listener, on or off: the others reach no one.
        var deaf = Deaf(mover, Device.triggerListenerEdits);
        if (mover.Queryable && !(deaf && _pass && !PassHasListeningTriggers()))
        {
            mover.Refresh();
            Nearby(mover.bounds, _near, Gather.Triggers, deaf);
            foreach (var (other, sub) in _near)
            {
                if (!other.isTrigger || ReferenceEquals(other, mover) || _now.Contains(other)) continue;
                if (GetIgnoreLayerCollision(mover.Layer, other.Layer)) continue;
                if (Overlaps(mover, other, sub)) _now.Add(other);
            }
        }
        _triggerPairs.TryGetValue(mover, out var before);
        if (before is null && _now.Count == 0) return;
        // The list of last time is recycled once this one is compared with it (a callback may start another compare).
        var current = _spareList ?? new List<Collider>();
        _spareList = null;
        current.Clear();
        current.AddRange(_now);
        _triggerPairs[mover] = current;
        if (before is not null)
            foreach (var old in before)
                if (!current.Contains(old)) SendTrigger(mover, old, TriggerPhase.Exit);
        foreach (var t in current)
        {
            if (before is null || !before.Contains(t)) SendTrigger(mover, t, TriggerPhase.Enter);
            else if (stay) SendTrigger(mover, t, TriggerPhase.Stay);
        }
        if (current.Count == 0 && _triggerPairs.TryGetValue(mover, out var now) && ReferenceEquals(now, current)) _triggerPairs.Remove(mover);
        if (before is not null) _spareList = before;
    }

    private List<Collider>? _spareList;
    private readonly List<Collider> _exits = new();

    /// <summary>A collider was disabled, deactivated or destroyed: every contact it had ends once.</summary>
    internal void ColliderGone(Collider c)
    {
        if (_triggerPairs.Remove(c, out var inside))
            foreach (var t in inside) SendTrigger(c, t, TriggerPhase.Exit);
        if (_triggerPairs.Count == 0) return;
        _exits.Clear();
        foreach (var (mover, list) in _triggerPairs)
            if (list.RemoveReference(c)) _exits.Add(mover);
        using var exits = new PooledCopy<Collider>(_exits);
        foreach (var mover in exits.Span) SendTrigger(mover, c, TriggerPhase.Exit);
    }

    private static bool Overlaps(Collider mover, Collider other, int sub)
    {
        other.Refresh();
        switch (mover)
        {
            case RoundCollider r:
                return other.CapsuleTouchesPrim(sub, r.cap);
            case BoxCollider b when other is RoundCollider ro:
                return Geometry.CapsuleTouchesObb(ro.cap, b.obb);
            case BoxCollider b when other is BoxCollider ob:
                return Geometry.ObbObb(b.obb, ob.obb);
            default:
                return mover.bounds.Intersects(other.PrimBounds(sub));
        }
    }

    private enum TriggerPhase { Enter, Stay, Exit }

    private void SendTrigger(Collider mover, Collider trigger, TriggerPhase phase)
    {
        Deliver(trigger.gameObject, mover, phase);
        Deliver(mover.gameObject, trigger, phase);
        var body = mover.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, mover.gameObject)) Deliver(body.gameObject, trigger, phase);
    }

    private void Deliver(SceneObject target, Collider other, TriggerPhase phase)
    {
        if (target.destroyed || !Hears(target, phase)) return;
        using var copy = new PooledCopy<Component>(target.components);
        foreach (var comp in copy.Span)
        {
            if (!Hears(comp, phase)) continue;
            var b = (Behaviour)comp;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Lifecycle.LogException(b, "OnTrigger" + phase, e); }
        }
    }

    // Enabled on an active object, with OnEnable run (the flags stand for the walk up the parents), and of a type
    // that overrides the phase's callback: most contacts, like a soldier's with its own hit zones, have no listener.
    private static bool Hears(Component c, TriggerPhase phase) => Awake(c) && ((Behaviour)c).TakesTrigger((int)phase);

    private static bool Awake(Component c) => c is Behaviour { enableCalled: true, enabled: true, destroyed: false };

    private static bool Hears(SceneObject target, TriggerPhase phase)
    {
        if ((TakerBits(target) & (2 << (int)phase)) == 0) return false;
        foreach (var b in target.triggerBehaviours)
            if (Hears(b, phase)) return true;
        return false;
    }

    // Whether any component's type takes a phase at all is kept on the object until its components change.
    private static byte TakerBits(SceneObject target)
    {
        if (target.triggerTakers == 0)
        {
            byte bits = 1;
            var takers = 0;
            foreach (var c in target.components)
                if (c is Behaviour b && b.TriggerBits > 1) { bits |= b.TriggerBits; takers++; }
            Behaviour[] list = takers == 0 ? [] : new Behaviour[takers];
            takers = 0;
            foreach (var c in target.components)
                if (c is Behaviour b && b.TriggerBits > 1) list[takers++] = b;
            target.triggerBehaviours = list;
            target.triggerTakers = bits;
        }
        return target.triggerTakers;
    }

    /// <summary>Whether a behaviour of the object, enabled or not, takes any trigger callback.</summary>
    private static bool TakesTriggers(SceneObject o) => TakerBits(o) > 1;

    /// <summary>
    /// Whether no behaviour on the mover's object or its body's would hear any trigger callback now. A mover that
    /// turns deaf drops the contacts only the triggers' listeners could hear; if one of its behaviours is enabled
    /// again, a contact it still has starts with an enter.
    /// </summary>
    private static bool Deaf(Collider mover, int listenerEdits)
    {
        // Kept on the mover: a remote soldier's controller would otherwise read its object and each of its sleeping
        // listeners at every fixed step.
        if (mover.objectListensAt != listenerEdits)
        {
            mover.objectListens = Listens(mover.gameObject);
            mover.objectListensAt = listenerEdits;
        }
        if (mover.objectListens) return false;
        var body = mover.attachedRigidbody;
        return body is null || ReferenceEquals(body.gameObject, mover.gameObject) || !Listens(body.gameObject);
    }

    private static bool Listens(SceneObject o)
    {
        if (!TakesTriggers(o)) return false;
        foreach (var b in o.triggerBehaviours)
            if (Awake(b)) return true;
        return false;
    }

    /// <summary>Sends a collision callback to the behaviours of an object.</summary>
    internal static void DeliverCollision(SceneObject target, Collision collision, int phase)
    {
        if (target.destroyed) return;
        using var copy = new PooledCopy<Component>(target.components);
        foreach (var comp in copy.Span)
        {
            if (comp is not Behaviour b || !b.isActiveAndEnabled || !b.awoken) continue;
            try
            {
                if (phase == 0) b.OnCollisionEnter(collision);
                else if (phase == 1) b.OnCollisionStay(collision);
                else b.OnCollisionExit(collision);
            }
            catch (Exception e) { Lifecycle.LogException(b, phase == 0 ? "OnCollisionEnter" : phase == 1 ? "OnCollisionStay" : "OnCollisionExit", e); }
        }
    }
}
