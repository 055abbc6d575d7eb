namespace Brakmoor.Platform;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    // The owner's transform beside the owner: per-frame code asks a component for its transform more than for anything
    // else, and going through the object read the object's memory as well every time.
    private Transform? _transform;

    public SceneObject gameObject => _owner ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object");
    public Transform transform => _transform ?? gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal virtual void Attach(SceneObject owner)
    {
        _owner = owner;
        _transform = owner.transform;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public Component? GetComponent(string typeName) => gameObject.GetComponent(typeName);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false) => gameObject.SendMessage(methodName, value, requireReceiver);
    public void BroadcastMessage(string methodName, object? value = null) => gameObject.BroadcastMessage(methodName, value);

    /// <summary>Called on the copy after a clone, once every field has been remapped.</summary>
    internal virtual void AfterClone() { }

    /// <summary>Called on each component of a pooled copy as it is taken again (see <see cref="CopyPool"/>).</summary>
    internal virtual void Reused() { }

    /// <summary>The component became part of a live scene (added to a live object, or its clone went live).</summary>
    internal virtual void OnAttachedToScene() { }

    /// <summary>The component was destroyed.</summary>
    internal virtual void OnDetachedFromScene() { }

    /// <summary>The object's activity in the hierarchy changed (for components that are not behaviours).</summary>
    internal virtual void OnActiveChanged() { }
}

/// <summary>
/// A component with an enabled flag and per-frame callbacks. Disabled behaviours get no
/// per-frame calls, but their methods still run when called.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken, started, enableCalled;
    internal int order;
    /// <summary>Where the device's behaviour list holds this behaviour, -1 while it holds it nowhere.</summary>
    internal int slot = -1;
    /// <summary>The per-frame callbacks the behaviour sits out (see <see cref="RestFrom"/>); a copy rests as its original.</summary>
    internal byte resting;
    /// <summary>Invocations pending for this behaviour: a destroy of one with none leaves the device's list unread.</summary>
    internal int invokes;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!destroyed && this is Camera) gameObject.device.cameraEdits++;
            if (!destroyed && gameObject.activeInHierarchy && awoken) Lifecycle.EnabledChanged(this, value);
            if (!destroyed) gameObject.device.BehaviourChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    /// <summary>
    /// Sits out the per-frame callbacks named, and takes up again those not named, while they would return at once:
    /// the frame's walks pass the behaviour without touching it. Enabled, OnEnable, OnDisable and Start are untouched,
    /// and the callbacks come back in their place in the order as soon as the behaviour names them no more.
    /// </summary>
    protected void RestFrom(FrameCallbacks callbacks)
    {
        if (resting == (byte)callbacks) return;
        resting = (byte)callbacks;
        if (!destroyed && slot >= 0) gameObject.device.BehaviourChanged(this);
    }

    internal Device device => gameObject.device;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnGUI() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    internal override void AfterClone()
    {
        awoken = started = enableCalled = false;
        slot = -1;
        invokes = 0;
    }
}

/// <summary>The per-frame callbacks a behaviour may sit out (see <see cref="Behaviour.RestFrom"/>).</summary>
[Flags]
public enum FrameCallbacks : byte { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, OnGUI = 8 }
