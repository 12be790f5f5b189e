using System.Collections;
using System.Reflection;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Support;

/// <summary>
/// Walks what a scene builder wired: every public field of every game behaviour that holds a scene object, a transform,
/// a component (UI parts included) or a list or array of them, in the scene's objects and in every template they
/// reach. A level loader's check: a reference the builder forgot shows up as a null (or an empty list) here.
/// </summary>
public static class SceneWiring
{
    /// <summary>One unwired reference: the object's path, and the field as "Type.Field".</summary>
    public readonly record struct Gap(string ObjectPath, string Field, string What)
    {
        public override string ToString() => $"{ObjectPath}: {Field} {What}";
    }

    /// <summary>Every null reference, null element and empty list of the scene's game behaviours, in a stable order.</summary>
    public static List<Gap> Gaps(Scene scene)
    {
        var gaps = new List<Gap>();
        var seen = new HashSet<SceneObject>();
        var queue = new Queue<SceneObject>();
        foreach (var root in scene.Roots)
        {
            Enqueue(root, seen, queue);
        }
        while (queue.Count > 0)
        {
            var obj = queue.Dequeue();
            foreach (var child in obj.Children)
            {
                Enqueue(child, seen, queue);
            }
            foreach (var component in obj.Components)
            {
                Walk(component, obj, gaps, seen, queue);
            }
        }
        gaps.Sort((a, b) => string.CompareOrdinal(a.ToString(), b.ToString()));
        return gaps;
    }

    private static void Walk(Component component, SceneObject owner, List<Gap> gaps, HashSet<SceneObject> seen, Queue<SceneObject> queue)
    {
        if (!IsGameBehaviour(component))
        {
            return;
        }
        string typeName = component.GetType().Name;
        foreach (var field in ReferenceFields(component.GetType()))
        {
            string name = $"{typeName}.{field.Name}";
            var value = field.GetValue(component);
            switch (value)
            {
                case null:
                    gaps.Add(new Gap(owner.Path, name, "is null"));
                    break;
                case IList list:
                    if (list.Count == 0)
                    {
                        gaps.Add(new Gap(owner.Path, name, "is empty"));
                    }
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (list[i] is null)
                        {
                            gaps.Add(new Gap(owner.Path, name, $"[{i}] is null"));
                        }
                        else
                        {
                            Follow(list[i]!, seen, queue);
                        }
                    }
                    break;
                default:
                    Follow(value, seen, queue);
                    break;
            }
        }
    }

    // A template reached through a field is walked as the scene's own objects are.
    private static void Follow(object value, HashSet<SceneObject> seen, Queue<SceneObject> queue)
    {
        var obj = value switch
        {
            SceneObject o => o,
            Transform t => t.Object,
            Component c => c.Object,
            _ => null,
        };
        if (obj is not null)
        {
            Enqueue(obj, seen, queue);
        }
    }

    private static void Enqueue(SceneObject obj, HashSet<SceneObject> seen, Queue<SceneObject> queue)
    {
        if (seen.Add(obj))
        {
            queue.Enqueue(obj);
        }
    }

    // The game's own behaviours: the platform's components wire themselves.
    private static bool IsGameBehaviour(Component component) => component.GetType().Assembly == typeof(Game.Scenes.GameScenes).Assembly;

    /// <summary>The fields of a behaviour type that the walk checks.</summary>
    public static IEnumerable<FieldInfo> ReferenceFields(Type type) => DesignerValues.PublicFields(type).Where(f => IsReference(f.FieldType));

    private static bool IsReference(Type type)
    {
        if (type.IsArray)
        {
            return IsSceneRef(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsSceneRef(type.GetGenericArguments()[0]);
        }
        return IsSceneRef(type);
    }

    private static bool IsSceneRef(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);
}
