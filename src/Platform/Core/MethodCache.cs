using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brakmoor.Platform;

/// <summary>Finds and calls methods by name, as invocations, messages and named routines need.</summary>
internal static class MethodCache
{
    /// <summary>A candidate method with its parameter count (asking a method for its parameters allocates).</summary>
    private readonly record struct Candidate(MethodInfo Method, int Parameters);

    private static readonly ConcurrentDictionary<(Type, string), Candidate[]> Cache = new();
    private static readonly object?[] NoArgs = [];

    private static Candidate[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), key =>
    {
        var list = new List<Candidate>();
        for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length is var n and <= 1) list.Add(new Candidate(m, n));
        return list.ToArray();
    });

    public static bool Has(Behaviour b, string name) => Lookup(b.GetType(), name).Length > 0;

    /// <summary>The overload that fits the argument: the right arity, else a one-argument method given null, else the first.</summary>
    private static Candidate? Pick(Behaviour b, string name, object? arg)
    {
        var methods = Lookup(b.GetType(), name);
        if (methods.Length == 0) return null;
        var wanted = arg is null ? 0 : 1;
        foreach (var m in methods)
            if (m.Parameters == wanted) return m;
        if (arg is null)
            foreach (var m in methods)
                if (m.Parameters == 1) return m;
        return methods[0];
    }

    private static object?[] Args(Candidate m, object? arg) => m.Parameters == 0 ? NoArgs : [arg];

    /// <summary>Calls the method if it exists; false when there is none. Exceptions are logged.</summary>
    public static bool TryCall(Behaviour b, string name, object? arg)
    {
        if (Pick(b, name, arg) is not { } m) return false;
        try { m.Method.Invoke(b, Args(m, arg)); }
        catch (TargetInvocationException e) { Lifecycle.LogException(b, name, e.InnerException ?? e); }
        catch (ArgumentException e) { Lifecycle.LogException(b, name, e); }
        return true;
    }

    public static IEnumerator? CallEnumerator(Behaviour b, string name, object? arg)
    {
        if (Pick(b, name, arg) is not { } m || !typeof(IEnumerator).IsAssignableFrom(m.Method.ReturnType)) return null;
        try { return (IEnumerator?)m.Method.Invoke(b, Args(m, arg)); }
        catch (TargetInvocationException e) { Lifecycle.LogException(b, name, e.InnerException ?? e); return null; }
    }
}
