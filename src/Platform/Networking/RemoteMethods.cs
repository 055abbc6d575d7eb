using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Brakmoor.Platform;

/// <summary>A [RemoteCall] method with its parameter types and a compiled call, made once per method.</summary>
internal sealed class RemoteMethod
{
    public readonly Type[] Parameters;
    /// <summary>The parameters a sender fills: all but a trailing <see cref="NetMessageInfo"/>.</summary>
    public readonly int Arity;
    private readonly Action<object, object?[]> _call;

    public RemoteMethod(MethodInfo m)
    {
        Parameters = m.GetParameters().Select(p => p.ParameterType).ToArray();
        Arity = Parameters.Length > 0 && Parameters[^1] == typeof(NetMessageInfo) ? Parameters.Length - 1 : Parameters.Length;
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var each = Parameters.Select((t, i) => Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), t));
        var body = Expression.Call(Expression.Convert(target, m.DeclaringType!), m, each);
        _call = Expression.Lambda<Action<object, object?[]>>(body, target, args).Compile();
    }

    /// <summary>Calls the method on <paramref name="target"/> with arguments <see cref="RemoteMethods.Bind"/> made.</summary>
    public void Invoke(object target, object?[] args) => _call(target, args);
}

/// <summary>Looks up [RemoteCall] methods by name and fits received arguments to their parameters.</summary>
internal static class RemoteMethods
{
    // Per type, the [RemoteCall] methods it has by name, made once: the names come from peers, so a name no method
    // has must leave nothing behind (a cache by type and name grew with every name a member made up).
    private static readonly ConcurrentDictionary<Type, Dictionary<string, RemoteMethod[]>> Cache = new();

    public static RemoteMethod? Find(Type type, string name, object?[] args)
    {
        var byName = Cache.GetOrAdd(type, t => t
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.GetCustomAttribute<RemoteCallAttribute>() is not null)
            .GroupBy(m => m.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(m => new RemoteMethod(m)).ToArray(), StringComparer.Ordinal));
        if (!byName.TryGetValue(name, out var candidates)) return null;
        foreach (var m in candidates)
            if (m.Arity == args.Length) return m;
        return candidates[0];
    }

    /// <summary>The argument list for the call, or null when the values cannot fit the parameters.</summary>
    public static object?[]? Bind(RemoteMethod m, object?[] args, NetMessageInfo info)
    {
        var ps = m.Parameters;
        var arity = m.Arity;
        if (arity != args.Length) return null;
        if (ps.Length == 0) return [];
        var result = new object?[ps.Length];
        for (var i = 0; i < arity; i++)
        {
            var fitted = Fit(args[i], ps[i]);
            if (fitted is Invalid) return null;
            result[i] = fitted;
        }
        if (arity < ps.Length) result[^1] = info;
        return result;
    }
    private sealed class Invalid { public static readonly Invalid Value = new(); }

    private static object? Fit(object? value, Type target)
    {
        if (value is null) return target.IsValueType && Nullable.GetUnderlyingType(target) is null ? Invalid.Value : null;
        if (target.IsInstanceOfType(value)) return value;
        if (target.IsArray && value is object?[] arr)
        {
            var elem = target.GetElementType()!;
            var typed = Array.CreateInstance(elem, arr.Length);
            for (var i = 0; i < arr.Length; i++)
            {
                var f = Fit(arr[i], elem);
                if (f is Invalid) return Invalid.Value;
                typed.SetValue(f, i);
            }
            return typed;
        }
        if (value is IConvertible && (target.IsPrimitive || target == typeof(decimal)) && value.GetType().IsPrimitive)
        {
            try { return Convert.ChangeType(value, target, CultureInfo.InvariantCulture); }
            catch (OverflowException) { return Invalid.Value; }
        }
        return Invalid.Value;
    }
}
