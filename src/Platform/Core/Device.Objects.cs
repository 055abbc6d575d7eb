namespace Brakmoor.Platform;

public sealed partial class Device
{
    private readonly List<SceneObject> _objects = new();
    /// <summary>How many transforms that an animation player had bound were destroyed: a player's kept bindings stay good while it stands.</summary>
    internal int animatedBonesGone;
    /// <summary>Set when a transform or shape of a collider in the physics tree changed: until then the tree needs no check.</summary>
    internal bool indexedShapesMoved;
    /// <summary>Counts writes of a transform's own pose where the transform carries a grouped collider's shape (see PhysicsWorld's shape groups).</summary>
    internal int shapeChainEdits;
    /// <summary>Counts components added to or removed from objects, so what depends on the kinds an object carries can be kept.</summary>
    internal int componentEdits;
    /// <summary>Moves whenever a transform of this device gains, loses or reorders a child: what was found by walking parents stands while it does not.</summary>
    public int parentEdits { get; internal set; }
    /// <summary>Counts changes of any object's layer.</summary>
    internal int layerEdits;
    /// <summary>Counts behaviours taking trigger callbacks that started or stopped hearing them (enabled, disabled, destroyed).</summary>
    internal int triggerListenerEdits;
    internal readonly List<Behaviour> pendingStart = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject Obj, float At)> _delayedDestroy = new();

    /// <summary>Every live object of the scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => LiveObjects;

    public IEnumerable<SceneObject> RootObjects => LiveObjects.Where(o => o.transform.parent is null);

    internal void RootsChanged() { }

    internal int RootIndex(Transform t)
    {
        var i = 0;
        foreach (var o in _objects)
        {
            if (!o.registered || o.transform.parent is not null) continue;
            if (ReferenceEquals(o.transform, t)) return i;
            i++;
        }
        return -1;
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) _delayedDestroy.Add((obj, Clock.time + delay));
        else if (!_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    private void PromoteDelayedDestroys()
    {
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].At > Clock.time) continue;
            var obj = _delayedDestroy[i].Obj;
            _delayedDestroy.RemoveAt(i);
            if (!_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
        }
    }

    private void FlushDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch) if (!obj.destroyed) DestroyNow(obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject go:
                DestroyTreeAtOnce(go);
                break;
            case Transform t:
                DestroyTreeAtOnce(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                c.gameObject.triggerTakers = 0;
                c.gameObject.ownComponentEdits++;
                componentEdits++;
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    /// <summary>Destroys a tree; a large one (a soldier has a thousand objects) leaves the scene lists in one pass.</summary>
    private void DestroyTreeAtOnce(SceneObject go)
    {
        if (go.destroyed) return;
        if (!Larger(go, 32))
        {
            DestroyTree(go);
            return;
        }
        _bulk++;
        try { DestroyTree(go); }
        finally { EndBulk(); }
    }

    private static bool Larger(SceneObject go, int than)
    {
        var count = 0;
        return Count(go.transform, ref count, than);

        static bool Count(Transform t, ref int count, int than)
        {
            if (++count > than) return true;
            foreach (var c in t.children)
                if (Count(c, ref count, than)) return true;
            return false;
        }
    }

    private void DestroyTree(SceneObject go)
    {
        if (go.destroyed) return;
        // A player still owing steps runs them while its bones are whole, as it would have.
        go.transform.posedBy?.Settle();
        var wasActive = go.activeInHierarchy;
        using (var children = new PooledCopy<Transform>(go.transform.children))
            foreach (var child in children.Span) DestroyTree(child.gameObject);
        using (var components = new PooledCopy<Component>(go.components))
            foreach (var c in components.Span)
                if (c is not Transform) DestroyComponent(c, wasActive);
        go.transform.RemoveFromParentForDestroy();
        go.destroyed = true;
        go.transform.destroyed = true;
        if (go.transform.animated) animatedBonesGone++;
        Unregister(go);
    }

    private void DestroyComponent(Component c, bool? objectActive = null)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            var active = objectActive ?? b.gameObject.activeInHierarchy;
            if (active && b.enabled && b.enableCalled) Lifecycle.Call(b, Lifecycle.Stage.OnDisable);
            if (b.awoken) Lifecycle.Call(b, Lifecycle.Stage.OnDestroy);
            StopRoutinesOf(b);
            CancelInvokesOf(b, null);
            RemoveBehaviour(b);
            pendingStart.RemoveReference(b);
        }
        c.destroyed = true;
        if (c is Behaviour { TriggerBits: > 1 }) triggerListenerEdits++;
        Lifecycle.Detached(c);
    }

    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var rooted = name.StartsWith('/');
            var parts = name.Trim('/').Split('/', 2);
            foreach (var o in Named(parts[0]))
            {
                if (!o.registered || (rooted && o.transform.parent is not null)) continue;
                var t = parts.Length > 1 ? o.transform.Find(parts[1]) : o.transform;
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var o in Named(name))
            if (o.registered && o.activeInHierarchy) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Tagged(tag))
            if (o.registered && HasTag(o, tag) && o.activeInHierarchy) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>The active objects with a tag, in creation order, into a list the caller keeps (for per-frame use).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        foreach (var o in Tagged(tag))
            if (o.registered && HasTag(o, tag) && o.activeInHierarchy) into.Add(o);
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var o in _objects)
        {
            if (!o.registered || (!includeInactive && !o.activeInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
        => _objects.Where(o => o.registered && (includeInactive || o.activeInHierarchy))
            .SelectMany(o => o.GetComponents<T>())
            .Where(c => includeInactive || c is not Behaviour b || b.enabled).ToArray();

    /// <summary>Destroys every root object that does not survive scene loads.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var s in _systems) s.SceneUnloading();
        _bulk++;
        try
        {
            foreach (var root in LiveObjects.Where(o => o.transform.parent is null && !o.keepOnLoad).ToArray())
                DestroyTree(root);
        }
        finally { EndBulk(); }
        _delayedDestroy.RemoveAll(d => d.Obj.destroyed);
    }
}
