using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brakmoor.Platform;

/// <summary>Finds and calls methods by name, as invocations, messages and named routines need.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    private static MethodInfo[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), key =>
    {
        var list = new List<MethodInfo>();
        for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            list.AddRange(t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition));
        return list.ToArray();
    });

    public static bool Has(Behaviour b, string name) => Lookup(b.GetType(), name).Length > 0;

    private static MethodInfo? Pick(Behaviour b, string name, object? arg)
    {
        var methods = Lookup(b.GetType(), name);
        return methods.FirstOrDefault(m => m.GetParameters().Length == (arg is null ? 0 : 1))
            ?? methods.FirstOrDefault(m => m.GetParameters().Length == 1 && arg is null)
            ?? methods.FirstOrDefault();
    }

    private static object?[] Args(MethodInfo m, object? arg)
        => m.GetParameters().Length == 0 ? [] : [arg];

    /// <summary>Calls the method if it exists; false when there is none. Exceptions are logged.</summary>
    public static bool TryCall(Behaviour b, string name, object? arg)
    {
        var m = Pick(b, name, arg);
        if (m is null) return false;
        try { m.Invoke(b, Args(m, arg)); }
        catch (TargetInvocationException e) { Lifecycle.LogException(b, name, e.InnerException ?? e); }
        catch (ArgumentException e) { Lifecycle.LogException(b, name, e); }
        return true;
    }

    public static IEnumerator? CallEnumerator(Behaviour b, string name, object? arg)
    {
        var m = Pick(b, name, arg);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        try { return (IEnumerator?)m.Invoke(b, Args(m, arg)); }
        catch (TargetInvocationException e) { Lifecycle.LogException(b, name, e.InnerException ?? e); return null; }
    }
}
