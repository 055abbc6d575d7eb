namespace Brakmoor.Platform;

/// <summary>An object in a scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components;
    internal bool activeSelfFlag = true;
    /// <summary>Which trigger callbacks the types of the components take (see PhysicsWorld.Hears); 0 until worked out again.</summary>
    internal byte triggerTakers;
    /// <summary>Counts components added to or removed from this object, so what depends on its kinds can be kept.</summary>
    internal int ownComponentEdits;
    /// <summary>The behaviours whose types take any trigger callback, worked out with <see cref="triggerTakers"/>.</summary>
    internal Behaviour[] triggerBehaviours = [];
    internal bool keepOnLoad;
    /// <summary>Template objects live outside any scene: they are never updated or found, only copied.</summary>
    internal bool isTemplate;
    internal Device device;
    /// <summary>Creation order in the device's scene, and whether the device's name and tag lists hold the object.</summary>
    internal long serial;
    internal bool registered;
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string DefaultTag = "Untagged";
    private string _tag = DefaultTag;

    public override string name
    {
        get => base.name;
        set
        {
            var old = base.name;
            base.name = value;
            if (registered && !string.Equals(old, base.name, StringComparison.Ordinal)) device.Renamed(this, old);
        }
    }

    public string tag
    {
        get => _tag;
        set
        {
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            var old = _tag;
            _tag = value;
            if (GetComponent<Camera>() is not null) device.cameraEdits++;
            if (registered) device.Retagged(this, old);
        }
    }
    private int _layer;

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Kept answers about the layers of colliders (a group of them passed by a ray's mask) ask again.
            device.layerEdits++;
        }
    }
    public Transform transform { get; }
    public SceneObject gameObject => this;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name, params Type[] componentTypes) : this(name, null, componentTypes) { }

    public SceneObject(string name, Transform? parent, params Type[] componentTypes)
    {
        components = new List<Component>();
        device = Device.Current;
        this.name = name;
        isTemplate = device.AuthoringTemplates > 0 || (parent is not null && parent.gameObject.isTemplate);
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (!isTemplate) device.Register(this);
        if (parent is not null) transform.SetParent(parent, false);
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>An unregistered copy of another object's name, tag, layer, flag and local pose, with room for its components.</summary>
    internal SceneObject(SceneObject source, Device device)
    {
        components = new List<Component>(source.components.Count);
        this.device = device;
        base.name = source.name;
        _tag = source._tag;
        // Not through the setter: an object no scan knows yet changes no kept answer about layers.
        _layer = source._layer;
        activeSelfFlag = source.activeSelfFlag;
        isTemplate = true;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        transform.CopyLocalPose(source.transform);
    }

    /// <summary>Creates a template root (outside the scene); its children made with it as parent are templates too.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var d = Device.Current;
        d.AuthoringTemplates++;
        try { return new SceneObject(name); }
        finally { d.AuthoringTemplates--; }
    }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy
    {
        get
        {
            if (destroyed || isTemplate) return false;
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelfFlag) return false;
            return true;
        }
    }

    public bool IsTemplate => isTemplate;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        var wasActive = activeInHierarchy;
        activeSelfFlag = value;
        var nowActive = activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException(type + " is not a component");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component c)
    {
        c.Attach(this);
        components.Add(c);
        triggerTakers = 0;
        ownComponentEdits++;
        device.componentEdits++;
        if (!isTemplate) Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
            if (c.GetType().Name == typeName && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
        => components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelfFlag) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    /// <summary>Calls a method by name on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false)
    {
        var any = false;
        foreach (var c in components.ToArray())
            if (c is Behaviour b && !c.destroyed && MethodCache.TryCall(b, methodName, value)) any = true;
        if (!any && requireReceiver) Debug.LogError("SendMessage " + methodName + " has no receiver on " + name);
    }

    public void BroadcastMessage(string methodName, object? value = null)
    {
        foreach (var b in GetComponentsInChildren<Behaviour>(true))
            MethodCache.TryCall(b, methodName, value);
    }

    internal T ComponentAtSameIndex<T>(T originalComponent) where T : Component
    {
        var index = originalComponent.gameObject.components.IndexOf(originalComponent);
        return (T)components[index];
    }

    public static SceneObject? Find(string name) => Device.Current.Find(name);
    public static SceneObject? FindWithTag(string tag) => Device.Current.FindWithTag(tag);
    public static SceneObject? FindGameObjectWithTag(string tag) => Device.Current.FindWithTag(tag);
    public static SceneObject[] FindGameObjectsWithTag(string tag) => Device.Current.FindAllWithTag(tag);
    /// <summary>The active objects with a tag into a list the caller keeps, for lookups made every frame.</summary>
    public static void FindGameObjectsWithTag(string tag, List<SceneObject> into) => Device.Current.FindAllWithTag(tag, into);

    /// <summary>Makes a primitive shape object; the renderer and collider types are registered by the rendering and physics layers.</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type) => Primitives.Create(type);
}

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>Hooks through which rendering and physics add their parts to primitives.</summary>
public static class Primitives
{
    public static Action<SceneObject, PrimitiveType>? AddRenderer;
    public static Action<SceneObject, PrimitiveType>? AddCollider;

    public static SceneObject Create(PrimitiveType type)
    {
        var go = new SceneObject(type.ToString());
        AddRenderer?.Invoke(go, type);
        AddCollider?.Invoke(go, type);
        return go;
    }
}
