using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Velmora.Engine.Scenes;

/// <summary>
/// Copies a component's own fields (those of its type and every base below <see cref="Component"/>) from one
/// instance to another of the same type, so a recycled component takes a fresh one's values without allocating.
/// </summary>
/// <remarks>
/// Fields marked <see cref="KeptOnRecycleAttribute"/> are left alone: the component renews them itself.
/// One copier is made per type, on first use, and shared by every thread.
/// </remarks>
internal sealed class ComponentFields
{
    private static readonly ConcurrentDictionary<Type, ComponentFields> Known = new();

    private readonly Action<object, object> _copy;

    private ComponentFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<KeptOnRecycleAttribute>() == null)
                {
                    fields.Add(f);
                }
            }
        }

        Fields = fields;
        _copy = BuildCopy(type, fields);
    }

    /// <summary>The fields copied, most derived type first.</summary>
    public IReadOnlyList<FieldInfo> Fields { get; }

    public static ComponentFields Of(Type type) => Known.GetOrAdd(type, static t => new ComponentFields(t));

    /// <summary>Sets every copied field of <paramref name="to"/> to the value it has in <paramref name="from"/>.</summary>
    public void Copy(Component from, Component to) => _copy(from, to);

    /// <summary>
    /// The first field whose value differs between two builds of the same template, or null: a field that each build
    /// fills with an object of its own (a list, an array, a closure) cannot be shared by a copy and its template.
    /// </summary>
    public FieldInfo? FirstDifference(Component a, Component b)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            FieldInfo f = Fields[i];
            object? x = f.GetValue(a);
            object? y = f.GetValue(b);
            bool same = f.FieldType.IsValueType || x is string || x is Delegate ? Equals(x, y) : ReferenceEquals(x, y);
            if (!same)
            {
                return f;
            }
        }

        return null;
    }

    private static Action<object, object> BuildCopy(Type type, List<FieldInfo> fields)
    {
        // Read-only fields included: a fresh instance got them from its constructor, so the copy must too.
        var method = new DynamicMethod("Renew" + type.Name, null, new[] { typeof(object), typeof(object) }, typeof(ComponentFields).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        LocalBuilder from = il.DeclareLocal(type);
        LocalBuilder to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        foreach (FieldInfo f in fields)
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
