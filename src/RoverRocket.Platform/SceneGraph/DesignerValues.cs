/*
 * Copies public field values from one object to another by reflection, redirecting scene
 * references on the way. The ObjectRemap must already hold the source and copy pairs when Copy
 * runs, since a reference without a pair keeps pointing at the source's object. Copy fetches the
 * field plan for the source's type, built once and cached, and treats each field by its kind.
 */
using System.Collections;
using System.Collections.Concurrent;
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
/// Copies the public fields of a component (its designer values) onto a fresh instance. Lists and arrays are copied,
/// never shared, and references to objects of the copied tree are remapped; private state stays fresh.
/// </summary>
public static class DesignerValues
{
    private enum FieldKind { Plain, SceneRef, List, Array }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    /// <summary>
    /// The target must be of the source's type or derive from it, because the plan comes from the
    /// source's type.
    /// </summary>
    public static void Copy(object source, object target, ObjectRemap remap)
    {
        foreach (var plan in Plans.GetOrAdd(source.GetType(), BuildPlan))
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
    }

    /// <summary>Public instance fields of a type, base classes included, in declared order (base first).</summary>
    public static IReadOnlyList<FieldInfo> PublicFields(Type type) => Array.ConvertAll(Plans.GetOrAdd(type, BuildPlan), p => p.Field);

    private static FieldPlan[] BuildPlan(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        var plans = new List<FieldPlan>();
        foreach (var t in chain)
        {
            // DeclaredOnly keeps inherited fields from being listed twice, as the chain already
            // visits each base type.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are left out, so the target keeps what its own construction put
                // there.
                if (f.IsInitOnly)
                {
                    continue;
                }
                var ft = f.FieldType;
                // The declared type decides the kind, not the value held at run time, so one plan
                // serves every instance.
                var kind = IsSceneRef(ft) ? FieldKind.SceneRef
                    : ft.IsArray ? FieldKind.Array
                    : ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) ? FieldKind.List
                    : FieldKind.Plain;
                plans.Add(new FieldPlan(f, kind));
            }
        }
        return plans.ToArray();
    }

    private static bool IsSceneRef(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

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
