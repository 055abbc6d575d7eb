using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

// The field remap of a copy, compiled once per type: a soldier's copy remaps about a thousand fields, and reading
// and writing each through reflection (boxing every struct) was most of the copy's cost.
internal static partial class Cloner
{
    private delegate void FieldRemapper(object src, object dst, ref Dictionary<object, object>? done);

    private static readonly ConcurrentDictionary<Type, FieldRemapper> Remappers = new();

    private static readonly MethodInfo CloneValueMethod =
        typeof(Cloner).GetMethod(nameof(CloneValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static FieldRemapper RemapperOf(Type type) => Remappers.GetOrAdd(type, static t =>
    {
        var fields = FieldsOf(t).Where(f => !AlwaysShared(f.FieldType)).ToArray();
        if (fields.Length == 0) return static (object _, object _, ref Dictionary<object, object>? _) => { };
        if (!RuntimeFeature.IsDynamicCodeCompiled)
            return (object src, object dst, ref Dictionary<object, object>? done) => RemapByReflection(fields, src, dst, ref done);
        return Compile(t, fields);
    });

    /// <summary>
    /// A field whose every value the copy keeps as it is: a struct with no reference in it is whole in the shallow
    /// copy already, strings and assets are never part of a copied tree, and a sealed type copied by reference stays
    /// shared whatever value the field holds.
    /// </summary>
    private static bool AlwaysShared(Type t)
    {
        if (t.IsValueType) return !MayHoldReferences(t);
        if (t == typeof(string) || typeof(Asset).IsAssignableFrom(t)) return true;
        return t.IsSealed && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
            && KindOf(t) == Kind.Shared;
    }

    /// <summary>
    /// The same steps as <see cref="RemapByReflection"/> in IL: a non-null value is passed through CloneValue and
    /// written back when it changed (a struct always). Boxed structs are reached through their box.
    /// </summary>
    private static FieldRemapper Compile(Type t, FieldInfo[] fields)
    {
        var m = new DynamicMethod("Remap_" + t.Name, typeof(void),
            [typeof(object), typeof(object), typeof(Dictionary<object, object>).MakeByRefType()], typeof(Cloner).Module, true);
        var il = m.GetILGenerator();
        var value = il.DeclareLocal(typeof(object));
        var copied = il.DeclareLocal(typeof(object));
        foreach (var f in fields)
        {
            var next = il.DefineLabel();
            var ft = f.FieldType;
            Owner(il, t, OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldfld, f);
            if (ft.IsValueType) il.Emit(OpCodes.Box, ft);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Brfalse, next);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, CloneValueMethod);
            il.Emit(OpCodes.Stloc, copied);
            if (!ft.IsValueType)
            {
                il.Emit(OpCodes.Ldloc, copied);
                il.Emit(OpCodes.Ldloc, value);
                il.Emit(OpCodes.Beq, next);
            }
            Owner(il, t, OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldloc, copied);
            il.Emit(ft.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, ft);
            il.Emit(OpCodes.Stfld, f);
            il.MarkLabel(next);
        }
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<FieldRemapper>();
    }

    private delegate object ValueCopier(object value, ref Dictionary<object, object>? done);

    private static readonly ConcurrentDictionary<Type, ValueCopier> ListCopiers = new();

    private static readonly MethodInfo CopyListMethod =
        typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>The copier of one list type: typed, so no element is boxed, and sized once instead of grown.</summary>
    private static ValueCopier ListCopierOf(Type listType) => ListCopiers.GetOrAdd(listType,
        static t => CopyListMethod.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<ValueCopier>());

    private static object CopyList<T>(object value, ref Dictionary<object, object>? done)
    {
        var source = (List<T>)value;
        var copy = new List<T>(source.Count);
        done![value] = copy;
        // Elements the remap would hand back as they are (numbers, strings, assets) are taken whole.
        if (SharedElements<T>.All) copy.AddRange(source);
        else
            foreach (var e in source) copy.Add(e is null ? e : (T)CloneValue(e, ref done)!);
        return copy;
    }

    private static class SharedElements<T>
    {
        public static readonly bool All = AlwaysShared(typeof(T));
    }

    private static void Owner(ILGenerator il, Type t, OpCode arg)
    {
        il.Emit(arg);
        il.Emit(t.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, t);
    }
}
