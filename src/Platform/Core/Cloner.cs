using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

/// <summary>
/// A plain record copied with a tree that keeps part of itself shared with its copy, each taking its own part only
/// when it writes there: told once its copy's fields are remapped, with the record it was copied from.
/// </summary>
public interface ICopiedRecord
{
    void Copied(object original);
}

/// <summary>
/// A field the copy of its component does not copy: the copy starts with its original's value as it stands and
/// replaces it in <see cref="Component.AfterClone"/>, before anything else reads it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ReplacedAfterCopyAttribute : Attribute;

/// <summary>
/// Deep copies of object trees. References that point into the copied tree are remapped to the copy;
/// assets and outside objects stay shared; arrays, lists and [Serializable] plain classes are copied.
/// </summary>
internal static partial class Cloner
{
    private static readonly Func<object, object> ShallowCopy =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));

    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    // The source and copy objects of the copies under way, in tree order (a copy's Awake may make another copy).
    [ThreadStatic] private static Stack<List<SceneObject>>? _spareLists;
    // The copies of the plain values (lists, arrays, records) of a copy under way, kept between copies: a soldier's
    // holds a few hundred, and a new table grown to that size for each copy was much of the copy's garbage.
    [ThreadStatic] private static Stack<Dictionary<object, object>>? _spareMaps;

    public static SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
    {
        var device = Device.Current;
        var spare = _spareLists ??= new Stack<List<SceneObject>>();
        var sources = spare.Count > 0 ? spare.Pop() : new List<SceneObject>();
        var all = spare.Count > 0 ? spare.Pop() : new List<SceneObject>();
        try { return Instantiate(original, position, rotation, parent, worldPositionStays, device, sources, all); }
        finally
        {
            sources.Clear();
            all.Clear();
            spare.Push(sources);
            spare.Push(all);
        }
    }

    private static SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays,
        Device device, List<SceneObject> sources, List<SceneObject> all)
    {
        // Each copied object and component points at its copy while the references are remapped (see Mapped).
        SceneObject copy;
        var maps = _spareMaps ??= new Stack<Dictionary<object, object>>();
        Dictionary<object, object>? remapped = maps.Count > 0 ? maps.Pop() : null;
        try
        {
            copy = CopyTree(original, device, sources, all);
            foreach (var src in sources)
                foreach (var c in src.components)
                    if (c.cloneCopy is Component cc && c is not Transform) RemapFields(c, cc, ref remapped);
        }
        finally
        {
            foreach (var src in sources)
            {
                src.cloneCopy = null;
                foreach (var c in src.components) c.cloneCopy = null;
            }
            // A copy's values must not stay reachable from the table, nor its originals map to them next time; a
            // table grown by a copy far larger than a soldier is let go rather than kept for good.
            if (remapped is { Count: <= 4096 })
            {
                remapped.Clear();
                maps.Push(remapped);
            }
        }
        copy.name = original.name + "(Clone)";

        var live = parent is not null ? !parent.gameObject.isTemplate : true;
        foreach (var go in all)
        {
            go.isTemplate = !live;
            if (live) device.Register(go);
        }
        if (parent is not null) copy.transform.SetParent(parent, worldPositionStays);
        if (position is not null) copy.transform.position = position.Value;
        if (rotation is not null) copy.transform.rotation = rotation.Value;

        foreach (var go in all)
            foreach (var c in go.components) c.AfterClone();
        if (!live) return copy;
        foreach (var go in all)
        {
            using var copied = new PooledCopy<Component>(go.components);
            foreach (var c in copied.Span)
            {
                if (c is Behaviour b)
                {
                    device.AddBehaviour(b);
                    if (go.activeInHierarchy) Lifecycle.Activate(b);
                }
                if (!c.destroyed) Lifecycle.Attached(c);
            }
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Device device, List<SceneObject> sources, List<SceneObject> all)
    {
        var copy = new SceneObject(src, device);
        src.cloneCopy = copy;
        sources.Add(src);
        all.Add(copy);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)ShallowCopy(c);
            cc.destroyed = false;
            cc.cloneCopy = null;
            cc.Attach(copy);
            copy.components.Add(cc);
            c.cloneCopy = cc;
        }
        foreach (var child in src.transform.children)
            if (!child.destroyed) copy.transform.AdoptCopy(CopyTree(child.gameObject, device, sources, all).transform);
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetValue(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && MayHoldReferences(f.FieldType)
                    && !f.IsDefined(typeof(ReplacedAfterCopyAttribute), false)));
        return list.ToArray();
    });

    private static readonly ConditionalWeakTable<Type, object> StructReferences = new();

    /// <summary>
    /// False for structs made only of numbers (vectors, colours, rays): the shallow copy already copied them, and
    /// reading them through reflection would box each one.
    /// </summary>
    private static bool MayHoldReferences(Type t)
    {
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return false;
        if (StructReferences.TryGetValue(t, out var known)) return (bool)known;
        StructReferences.AddOrUpdate(t, true); // a struct that contains itself through a nullable or generic stays conservative
        var any = false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (MayHoldReferences(f.FieldType)) { any = true; break; }
        StructReferences.AddOrUpdate(t, any);
        return any;
    }

    private static void RemapFields(object src, object dst, ref Dictionary<object, object>? done)
        => RemapperOf(src.GetType())(src, dst, ref done);

    /// <summary>The same remap by reflection, where code cannot be compiled at run time.</summary>
    private static void RemapByReflection(FieldInfo[] fields, object src, object dst, ref Dictionary<object, object>? done)
    {
        foreach (var f in fields)
        {
            var v = f.GetValue(src);
            if (v is null) continue;
            var nv = CloneValue(v, ref done);
            if (!ReferenceEquals(nv, v) || f.FieldType.IsValueType) f.SetValue(dst, nv);
        }
    }

    private enum Kind { Shared, Array, List, Struct, Plain }

    // Looked up for most copied values: a plain table (types are never unloaded) costs less than a weak one.
    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();

    /// <summary>How a value of a type that is not an engine object is copied with the tree.</summary>
    private static Kind KindOf(Type type)
    {
        if (Kinds.TryGetValue(type, out var known)) return known;
        var kind = type.IsPrimitive || type.IsEnum ? Kind.Shared
            : type.IsArray ? Kind.Array
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? Kind.List
            : type.IsValueType ? Kind.Struct
            : IsPlainSerializable(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true ? Kind.Plain
            : Kind.Shared;
        Kinds[type] = kind;
        return kind;
    }

    private static object? CloneValue(object v, ref Dictionary<object, object>? done)
    {
        switch (v)
        {
            case string:
                return v;
            case EngineObject eo:
                return Mapped(eo, out var mapped) ? mapped : v;
            case Delegate d:
                return RemapDelegate(d);
        }
        var type = v.GetType();
        var kind = KindOf(type);
        if (kind == Kind.Shared) return v;
        done ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        if (kind != Kind.Struct && done.TryGetValue(v, out var already)) return already;
        switch (kind)
        {
            case Kind.Array:
                {
                    var arr = (Array)v;
                    var elem = type.GetElementType()!;
                    var copy = (Array)arr.Clone();
                    done[v] = copy;
                    if (!AlwaysShared(elem))
                        for (var i = 0; i < arr.Length; i++)
                        {
                            var e = arr.GetValue(i);
                            if (e is not null) copy.SetValue(CloneValue(e, ref done), i);
                        }
                    return copy;
                }
            case Kind.List:
                return ListCopierOf(type)(v, ref done);
            case Kind.Struct:
                {
                    // Structs are copied by value; only their reference fields need remapping.
                    var boxed = ShallowCopy(v);
                    RemapFields(v, boxed, ref done);
                    return boxed;
                }
            default:
                {
                    var copy = ShallowCopy(v);
                    done[v] = copy;
                    RemapFields(v, copy, ref done);
                    if (copy is ICopiedRecord record) record.Copied(v);
                    return copy;
                }
        }
    }

    // Only the marker is read: plain data classes marked serializable are copied with their owner.
#pragma warning disable SYSLIB0050
    private static bool IsPlainSerializable(Type t) => t.IsSerializable;
#pragma warning restore SYSLIB0050

    /// <summary>The copy of an object of the copied tree; a transform's copy is its object's copy's transform.</summary>
    private static bool Mapped(object o, out object copy)
    {
        if (o is Transform t)
        {
            var go = t.gameObject.cloneCopy as SceneObject;
            copy = go is not null ? go.transform : o;
            return go is not null;
        }
        if (o is EngineObject { cloneCopy: { } found })
        {
            copy = found;
            return true;
        }
        copy = o;
        return false;
    }

    private static Delegate RemapDelegate(Delegate d)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && Mapped(p.Target, out var newTarget))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }
}
