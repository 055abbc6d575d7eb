using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Brakmoor.Platform;

/// <summary>Looks up [RemoteCall] methods by name and fits received arguments to their parameters.</summary>
internal static class RemoteMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static MethodInfo? Find(Type type, string name, object?[] args)
    {
        var candidates = Cache.GetOrAdd((type, name), key => key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetCustomAttribute<RemoteCallAttribute>() is not null)
            .ToArray());
        return candidates.FirstOrDefault(m => Arity(m) == args.Length) ?? candidates.FirstOrDefault();
    }

    private static int Arity(MethodInfo m)
    {
        var ps = m.GetParameters();
        return ps.Length > 0 && ps[^1].ParameterType == typeof(NetMessageInfo) ? ps.Length - 1 : ps.Length;
    }

    /// <summary>The argument list for the call, or null when the values cannot fit the parameters.</summary>
    public static object?[]? Bind(MethodInfo m, object?[] args, NetMessageInfo info)
    {
        var ps = m.GetParameters();
        var arity = Arity(m);
        if (arity != args.Length) return null;
        var result = new object?[ps.Length];
        for (var i = 0; i < arity; i++)
        {
            var fitted = Fit(args[i], ps[i].ParameterType);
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
