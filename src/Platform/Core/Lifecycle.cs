namespace Brakmoor.Platform;

/// <summary>The callback rules: Awake at creation, OnEnable/OnDisable with the flags, Start deferred to the next update.</summary>
internal static class Lifecycle
{
    /// <summary>Runs one callback; an exception is logged with the component's name and does not escape.</summary>
    public static void Call(Behaviour b, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { LogException(b, what, e); }
    }

    /// <summary>The per-frame callbacks, called without making a delegate for each behaviour and frame.</summary>
    public enum Callback { FixedUpdate, Update, LateUpdate, OnGUI }

    public static void Call(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.FixedUpdate: b.FixedUpdate(); break;
                case Callback.Update: b.Update(); break;
                case Callback.LateUpdate: b.LateUpdate(); break;
                default: b.OnGUI(); break;
            }
        }
        catch (Exception e) { LogException(b, callback.ToString(), e); }
    }

    /// <summary>
    /// The callbacks of a behaviour's life, called without making a delegate for each: every soldier's copy wakes,
    /// enables, disables and destroys a few dozen behaviours.
    /// </summary>
    internal enum Stage { Awake, OnEnable, OnDisable, OnDestroy, Start }

    internal static void Call(Behaviour b, Stage stage)
    {
        try
        {
            switch (stage)
            {
                case Stage.Awake: b.Awake(); break;
                case Stage.OnEnable: b.OnEnable(); break;
                case Stage.OnDisable: b.OnDisable(); break;
                case Stage.OnDestroy: b.OnDestroy(); break;
                default: b.Start(); break;
            }
        }
        catch (Exception e) { LogException(b, stage.ToString(), e); }
    }

    public static void LogException(Component c, string what, Exception e)
    {
        var objName = c.destroyed ? "(destroyed)" : SafeName(c);
        var text = "Exception in " + c.GetType().Name + "." + what + " on '" + objName + "': " + e;
        var d = Device.CurrentOrNull;
        if (d is not null) d.WriteLog(LogType.Exception, text);
        else Console.Error.WriteLine(text);
    }

    private static string SafeName(Component c)
    {
        try { return c.gameObject.name; } catch (InvalidOperationException) { return "?"; }
    }

    public static void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            var device = b.gameObject.device;
            device.AddBehaviour(b);
            if (b.gameObject.activeInHierarchy) Activate(b);
        }
        Attached(c);
    }

    public static void Attached(Component c)
    {
        try { c.OnAttachedToScene(); }
        catch (Exception e) { LogException(c, "attach", e); }
    }

    public static void Detached(Component c)
    {
        try { c.OnDetachedFromScene(); }
        catch (Exception e) { LogException(c, "detach", e); }
    }

    /// <summary>Brings a behaviour of an active object to life: Awake once, then OnEnable and a pending Start.</summary>
    public static void Activate(Behaviour b)
    {
        if (b.destroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            Call(b, Stage.Awake);
            if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled) Enable(b);
    }

    private static void Enable(Behaviour b)
    {
        if (b.enableCalled) return;
        b.enableCalled = true;
        b.gameObject.device.BehaviourChanged(b);
        Call(b, Stage.OnEnable);
        if (!b.started && !b.gameObject.device.pendingStart.Contains(b)) b.gameObject.device.pendingStart.Add(b);
    }

    private static void Disable(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        b.gameObject.device.BehaviourChanged(b);
        Call(b, Stage.OnDisable);
    }

    public static void EnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled) Enable(b);
        else Disable(b);
    }

    // The lists of the walks under way: a callback may activate another tree.
    [ThreadStatic] private static Stack<List<Component>>? _spare;

    public static void HierarchyActiveChanged(SceneObject root, bool active)
    {
        if (root.isTemplate) return;
        var spare = _spare ??= new Stack<List<Component>>();
        var list = spare.Count > 0 ? spare.Pop() : new List<Component>();
        try
        {
            Collect(root, list);
            foreach (var c in list)
                if (c is Camera) { root.device.cameraEdits++; break; }
            foreach (var c in list)
            {
                if (c is not Behaviour b || b.destroyed) continue;
                if (active) Activate(b);
                else
                {
                    if (b.enabled) Disable(b);
                    b.gameObject.device.StopRoutinesOf(b);
                }
            }
            list.Clear();
            root.CollectInChildren(list, true);
            foreach (var c in list)
                if (c is not Behaviour) { try { c.OnActiveChanged(); } catch (Exception e) { LogException(c, "activate", e); } }
        }
        finally
        {
            list.Clear();
            spare.Push(list);
        }
    }

    /// <summary>
    /// The behaviours of an inactive tree start again when it is next activated, as a new copy's would (Awake does not
    /// run again): the tree is a pooled copy handed back.
    /// </summary>
    public static void Rearm(SceneObject root)
    {
        foreach (var c in root.components)
            if (c is Behaviour { destroyed: false, started: true } b)
            {
                b.started = false;
                b.gameObject.device.BehaviourChanged(b);
            }
        foreach (var child in root.transform.children) Rearm(child.gameObject);
    }

    // Children whose own flag is off keep their state: their hierarchy activity did not change.
    private static void Collect(SceneObject go, List<Component> into)
    {
        foreach (var c in go.components)
            if (c is Behaviour) into.Add(c);
        foreach (var child in go.transform.children)
            if (child.gameObject.activeSelfFlag) Collect(child.gameObject, into);
    }
}
