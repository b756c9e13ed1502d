using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velmora.Engine.Scenes;

/// <summary>
/// Copies a component's own fields (those of its type and every base below <see cref="Component"/>) from one
/// instance to another of the same type, so a recycled component takes a fresh one's values without allocating.
/// </summary>
/// <remarks>
/// Fields marked <see cref="KeptOnRecycleAttribute"/> are left alone: the component renews them itself.
/// The field list is found once per type and shared by every thread. Plain reflection, no code made at run time, so
/// the trimmed and natively compiled builds run it too; the fields are kept for it by the annotation on
/// <see cref="Component"/>.
/// </remarks>
internal sealed class ComponentFields
{
    private const DynamicallyAccessedMemberTypes AllFields =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static readonly ConcurrentDictionary<Type, ComponentFields> Known = new();

    private readonly FieldInfo[] _fields;

    private ComponentFields([DynamicallyAccessedMembers(AllFields)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t != null && t != typeof(Component); t = BaseOf(t))
        {
            foreach (FieldInfo f in FieldsOf(t))
            {
                if (f.GetCustomAttribute<KeptOnRecycleAttribute>() == null)
                {
                    fields.Add(f);
                }
            }
        }

        _fields = fields.ToArray();
    }

    /// <summary>The fields copied, most derived type first.</summary>
    public IReadOnlyList<FieldInfo> Fields => _fields;

    public static ComponentFields Of([DynamicallyAccessedMembers(AllFields)] Type type) =>
        Known.TryGetValue(type, out ComponentFields? known) ? known : Known.GetOrAdd(type, new ComponentFields(type));

    /// <summary>Sets every copied field of <paramref name="to"/> to the value it has in <paramref name="from"/>.</summary>
    /// <remarks>
    /// <paramref name="from"/> is a template's pristine build, which never joins a scene, so its values are read once
    /// and kept on it: a value-type field is boxed then, not at every copy.
    /// </remarks>
    public void Copy(Component from, Component to)
    {
        object?[] values = from.PristineValues ??= Read(from);
        FieldInfo[] fields = _fields;
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].SetValue(to, values[i]);
        }
    }

    /// <summary>
    /// The first field whose value differs between two builds of the same template, or null: a field that each build
    /// fills with an object of its own (a list, an array, a closure) cannot be shared by a copy and its template.
    /// </summary>
    public FieldInfo? FirstDifference(Component a, Component b)
    {
        for (int i = 0; i < _fields.Length; i++)
        {
            FieldInfo f = _fields[i];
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

    /// <summary>Sets every copied field of <paramref name="to"/> to the values <see cref="Read"/> gave.</summary>
    public void Write(Component to, object?[] values)
    {
        FieldInfo[] fields = _fields;
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].SetValue(to, values[i]);
        }
    }

    /// <summary>The values of every copied field, in <see cref="Fields"/> order.</summary>
    public object?[] Read(Component from)
    {
        var values = new object?[_fields.Length];
        for (int i = 0; i < _fields.Length; i++)
        {
            values[i] = _fields[i].GetValue(from);
        }

        return values;
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(AllFields)] Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    // Every base walked here derives from Component too, and the annotation there keeps the fields of every type
    // derived from it; the analyzer cannot follow that through BaseType.
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Each base below Component is itself annotated through Component.")]
    [return: DynamicallyAccessedMembers(AllFields)]
    private static Type? BaseOf(Type t) => t.BaseType;
}
