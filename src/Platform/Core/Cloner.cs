using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

/// <summary>
/// Deep copies of object trees. References that point into the copied tree are remapped to the copy;
/// assets and outside objects stay shared; arrays, lists and [Serializable] plain classes are copied.
/// </summary>
internal static class Cloner
{
    private static readonly Func<object, object> ShallowCopy =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));

    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
    {
        var device = Device.Current;
        var (objects, components) = Count(original);
        // Objects and their components, transforms aside: a transform maps through its object (see Mapped).
        var map = new Dictionary<object, object>(components, ReferenceEqualityComparer.Instance);
        SceneObject copy;
        device.AuthoringTemplates++;
        try { copy = CopyTree(original, map); }
        finally { device.AuthoringTemplates--; }
        copy.name = original.name + "(Clone)";

        var remapped = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var pair in map)
            if (pair.Key is Component src && src is not Transform) RemapFields(src, (Component)pair.Value, map, remapped);

        var live = parent is not null ? !parent.gameObject.isTemplate : true;
        var all = new List<SceneObject>(objects);
        Collect(copy, all);
        foreach (var go in all)
        {
            go.isTemplate = !live;
            go.device = device;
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

    /// <summary>Objects and components of a tree, to size the copy's maps once.</summary>
    private static (int Objects, int Components) Count(SceneObject go)
    {
        var (objects, components) = (1, go.components.Count);
        foreach (var child in go.transform.children)
        {
            var (o, c) = Count(child.gameObject);
            objects += o;
            components += c;
        }
        return (objects, components);
    }

    private static void Collect(SceneObject go, List<SceneObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.children) Collect(child.gameObject, into);
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var copy = new SceneObject(src.name) { tag = src.tag, layer = src.layer };
        copy.components.EnsureCapacity(src.components.Count);
        copy.activeSelfFlag = src.activeSelfFlag;
        map[src] = copy;
        copy.transform.CopyLocalPose(src.transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)ShallowCopy(c);
            cc.destroyed = false;
            cc.Attach(copy);
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
        {
            if (child.destroyed) continue;
            var childCopy = CopyTree(child.gameObject, map);
            childCopy.transform.SetParent(copy.transform, false);
            childCopy.transform.CopyLocalPose(child.transform);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetValue(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && MayHoldReferences(f.FieldType)));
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

    private static void RemapFields(object src, object dst, Dictionary<object, object> map, Dictionary<object, object> done)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            if (v is null) continue;
            var nv = CloneValue(v, map, done);
            if (!ReferenceEquals(nv, v) || f.FieldType.IsValueType) f.SetValue(dst, nv);
        }
    }

    private static object? CloneValue(object v, Dictionary<object, object> map, Dictionary<object, object> done)
    {
        switch (v)
        {
            case string:
                return v;
            case EngineObject eo:
                return Mapped(map, eo, out var mapped) ? mapped : v;
            case Delegate d:
                return RemapDelegate(d, map);
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum) return v;
        if (done.TryGetValue(v, out var already)) return already;
        if (v is Array arr)
        {
            var elem = type.GetElementType()!;
            var copy = (Array)arr.Clone();
            done[v] = copy;
            if (!elem.IsPrimitive && !elem.IsEnum && elem != typeof(string) && MayHoldReferences(elem))
                for (var i = 0; i < arr.Length; i++)
                {
                    var e = arr.GetValue(i);
                    if (e is not null) copy.SetValue(CloneValue(e, map, done), i);
                }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            done[v] = list;
            foreach (var e in (IList)v) list.Add(e is null ? null : CloneValue(e, map, done));
            return list;
        }
        if (type.IsValueType)
        {
            // Structs are copied by value; only their reference fields need remapping.
            var boxed = ShallowCopy(v);
            RemapFields(v, boxed, map, done);
            return boxed;
        }
        if (IsPlainSerializable(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            var copy = ShallowCopy(v);
            done[v] = copy;
            RemapFields(v, copy, map, done);
            return copy;
        }
        return v;
    }

    // Only the marker is read: plain data classes marked serializable are copied with their owner.
#pragma warning disable SYSLIB0050
    private static bool IsPlainSerializable(Type t) => t.IsSerializable;
#pragma warning restore SYSLIB0050

    /// <summary>The copy of an object of the copied tree; a transform's copy is its object's copy's transform.</summary>
    private static bool Mapped(Dictionary<object, object> map, object o, out object copy)
    {
        if (o is Transform t)
        {
            var found = map.TryGetValue(t.gameObject, out var go);
            copy = found ? ((SceneObject)go!).transform : o;
            return found;
        }
        return map.TryGetValue(o, out copy!);
    }

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && Mapped(map, p.Target, out var newTarget))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }
}
