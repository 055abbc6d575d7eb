using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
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

    // Invoked methods are called again and again (a soldier's speed sampler every 0.15 s on every device): each is
    // compiled once into a direct call instead of a name look-up and a reflection call each time.
    private static readonly ConcurrentDictionary<MethodInfo, Action<Behaviour>> Compiled = new();

    /// <summary>The call <see cref="TryCall"/> makes with no argument, compiled once per method; null when there is no such method.</summary>
    public static Action<Behaviour>? CallWithoutArgument(Behaviour b, string name)
        => Pick(b, name, null) is { } m ? Compiled.GetOrAdd(m.Method, Compile, m.Parameters) : null;

    private static Action<Behaviour> Compile(MethodInfo m, int parameters)
    {
        var ps = m.GetParameters();
        if (parameters > 0 && ps[0].ParameterType.IsByRef) return b => m.Invoke(b, [null]);
        var owner = Expression.Parameter(typeof(Behaviour), "owner");
        // A missing argument is the parameter's default, as a reflection call given null passes.
        var args = parameters == 0 ? [] : new Expression[] { Expression.Default(ps[0].ParameterType) };
        return Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(owner, m.DeclaringType!), m, args), owner).Compile();
    }

    /// <summary>Runs a call from <see cref="CallWithoutArgument"/>; what it throws is logged, as for <see cref="TryCall"/>.</summary>
    public static void Run(Action<Behaviour> call, Behaviour b, string name)
    {
        try { call(b); }
        catch (TargetInvocationException e) { Lifecycle.LogException(b, name, e.InnerException ?? e); }
        catch (Exception e) { Lifecycle.LogException(b, name, e); }
    }

    public static IEnumerator? CallEnumerator(Behaviour b, string name, object? arg)
    {
        if (Pick(b, name, arg) is not { } m || !typeof(IEnumerator).IsAssignableFrom(m.Method.ReturnType)) return null;
        try { return (IEnumerator?)m.Method.Invoke(b, Args(m, arg)); }
        catch (TargetInvocationException e) { Lifecycle.LogException(b, name, e.InnerException ?? e); return null; }
    }
}
