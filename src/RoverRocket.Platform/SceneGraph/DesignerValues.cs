using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>Maps objects of a copied tree to their copies, so references inside a template point into the new copy.</summary>
public sealed class ObjectRemap
{
    private readonly Dictionary<SceneObject, SceneObject> objects = new();
    private readonly Dictionary<Component, Component> components = new();

    internal void Add(SceneObject source, SceneObject copy) => objects[source] = copy;

    internal void Add(Component source, Component copy) => components[source] = copy;

    /// <summary>
    /// A Transform is looked up through its owning object, so it needs no entry of its own. A value
    /// without an entry, null included, comes back unchanged, which preserves references to things
    /// outside the copied tree.
    /// </summary>
    public object? Map(object? value) => value switch
    {
        SceneObject o => objects.TryGetValue(o, out var c) ? c : o,
        Transform t => objects.TryGetValue(t.Object, out var c) ? c.Transform : t,
        Component k => components.TryGetValue(k, out var c) ? c : k,
        _ => value,
    };
}

/// <summary>
/// Marks a public property of a component as a designer value, like a public field: a template copy gets it copied and
/// scene dumps write it. For settings that must act at once on a live component (a body's mass), where a field would be
/// read only when the component starts.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DesignerValueAttribute : Attribute;

/// <summary>
/// Copies the public fields of a component (its designer values) and its <see cref="DesignerValueAttribute"/> properties
/// onto a fresh instance. Lists and arrays are copied, never shared, and references to objects of the copied tree are
/// remapped; private state stays fresh.
/// </summary>
public static class DesignerValues
{
    private enum FieldKind { Plain, SceneRef, List, Array }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> PropertyPlans = new();

    public static void Copy(Component source, Component target, ObjectRemap remap)
    {
        foreach (var plan in PlanOf(source.GetType()))
        {
            var value = plan.Field.GetValue(source);
            plan.Field.SetValue(target, plan.Kind switch
            {
                FieldKind.SceneRef => remap.Map(value),
                FieldKind.List => CopyList((IList?)value, plan.Field.FieldType, remap),
                FieldKind.Array => CopyArray((Array?)value, remap),
                _ => value,
            });
        }
        foreach (var property in PropertiesOf(source.GetType()))
        {
            property.SetValue(target, property.GetValue(source));
        }
    }

    /// <summary>Public properties marked as designer values, base classes first, in declared order.</summary>
    public static IReadOnlyList<PropertyInfo> Properties([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type type) => PropertiesOf(type);

    private static PropertyInfo[] PropertiesOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type type)
    {
        if (!PropertyPlans.TryGetValue(type, out var plan))
        {
            var marked = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                .Where(p => p.CanRead && p.CanWrite && p.GetCustomAttribute<DesignerValueAttribute>() is not null);
            plan = [.. marked.Select((p, order) => (Property: p, Depth: Depth(p.DeclaringType), Order: order))
                .OrderBy(x => x.Depth).ThenBy(x => x.Order).Select(x => x.Property)];
            PropertyPlans.TryAdd(type, plan);
        }
        return plan;
    }

    /// <summary>Public instance fields of a type, base classes included, in declared order (base first).</summary>
    public static IReadOnlyList<FieldInfo> PublicFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) => Array.ConvertAll(PlanOf(type), p => p.Field);

    private static FieldPlan[] PlanOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        if (!Plans.TryGetValue(type, out var plan))
        {
            // The base class's fields are a part of the type's public fields, declared order, base first.
            var fields = new List<FieldInfo>();
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!f.IsInitOnly)
                {
                    fields.Add(f);
                }
            }
            var byDepth = fields.Select((f, order) => (Field: f, Depth: Depth(f.DeclaringType), Order: order))
                .OrderBy(x => x.Depth).ThenBy(x => x.Order).Select(x => new FieldPlan(x.Field, KindOf(x.Field.FieldType)));
            plan = [.. byDepth];
            Plans.TryAdd(type, plan);
        }
        return plan;
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type; t is not null; t = t.BaseType)
        {
            depth++;
        }
        return depth;
    }

    private static FieldKind KindOf(Type ft) => IsSceneRef(ft) ? FieldKind.SceneRef
        : ft.IsArray ? FieldKind.Array
        : ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) ? FieldKind.List
        : FieldKind.Plain;

    private static bool IsSceneRef(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    // A designer list is a List<T> of a kept component's field, and List<T>'s constructors are kept for every T.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List<T>'s constructors are kept by the dependency above.")]
    private static IList? CopyList(IList? list, Type listType, ObjectRemap remap)
    {
        if (list is null)
        {
            return null;
        }
        // The count passed here only reserves capacity; the new list starts empty and is filled by
        // Add.
        var copy = (IList)Activator.CreateInstance(listType, list.Count)!;
        for (int i = 0; i < list.Count; i++)
        {
            copy.Add(remap.Map(list[i]));
        }
        return copy;
    }

    private static Array? CopyArray(Array? array, ObjectRemap remap)
    {
        if (array is null)
        {
            return null;
        }
        // Taking the element type from the array itself, not the field, keeps the copy's run-time
        // type the same.
        var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            copy.SetValue(remap.Map(array.GetValue(i)), i);
        }
        return copy;
    }
}
