namespace Brakmoor.Platform;

/// <summary>
/// Base of everything that can be destroyed. A destroyed object compares equal to null,
/// so game code can test references with <c>== null</c> after a destroy.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string name { get => _name; set => _name = value ?? ""; }

    internal bool destroyed;
    /// <summary>While a tree is being copied: this object's copy (see Cloner).</summary>
    internal EngineObject? cloneCopy;

    /// <summary>True until the object is destroyed.</summary>
    public bool IsAlive => !destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.destroyed;
        var bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name + " (" + GetType().Name + ")";

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Device.Current.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Device.Current.DestroyNow(obj);
    }

    public static SceneObject Instantiate(SceneObject original) => Cloner.Instantiate(original, null, null, null, false);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => Cloner.Instantiate(original, null, null, parent, false);
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays)
        => Cloner.Instantiate(original, null, null, parent, worldPositionStays);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation)
        => Cloner.Instantiate(original, position, rotation, null, false);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent)
        => Cloner.Instantiate(original, position, rotation, parent, false);

    public static T Instantiate<T>(T original) where T : Component
        => Cloner.Instantiate(original.gameObject, null, null, null, false).ComponentAtSameIndex(original);
    public static T Instantiate<T>(T original, Transform? parent) where T : Component
        => Cloner.Instantiate(original.gameObject, null, null, parent, false).ComponentAtSameIndex(original);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Component
        => Cloner.Instantiate(original.gameObject, position, rotation, null, false).ComponentAtSameIndex(original);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
        => Cloner.Instantiate(original.gameObject, position, rotation, parent, false).ComponentAtSameIndex(original);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target switch { SceneObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        go.transform.root.gameObject.keepOnLoad = true;
    }

    public static T? FindObjectOfType<T>() where T : Component => Device.Current.FindObjectOfType<T>(false);
    public static T? FindObjectOfType<T>(bool includeInactive) where T : Component => Device.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>() where T : Component => Device.Current.FindObjectsOfType<T>(false);
    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : Component => Device.Current.FindObjectsOfType<T>(includeInactive);
}

/// <summary>Shared data such as textures, clips, meshes and materials: copied by reference when objects are cloned.</summary>
public abstract class Asset : EngineObject
{
}
