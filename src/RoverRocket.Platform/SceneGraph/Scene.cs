using System.Numerics;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>One loaded scene: its root objects in order and every live component, for look-ups by type.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();
    private int deadComponents;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>Set once the scene was unloaded; its objects are all destroyed.</summary>
    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Services a scene carries (physics space, navigation mesh ...), keyed by type.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    private readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// Disposes the services that own memory outside the managed heap (the physics space's buffers) and forgets them
    /// all: the scene has unloaded, and a service kept past it would hold that memory until the process ends.
    /// </summary>
    internal void ReleaseServices()
    {
        var disposed = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var service in services.Values)
        {
            // One service can be registered under several types (physics is also the fixed-step system).
            if (service is IDisposable owner && disposed.Add(service))
            {
                owner.Dispose();
            }
        }
        services.Clear();
    }

    /// <summary>Creates a live root object (or a child of <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => SceneObject.Create(this, name, parent);

    /// <summary>The first live component of type T, in order of creation; inactive objects included.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Finds a live object by its path of names from a root ("Base/Rover").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == first)
            {
                return slash < 0 ? roots[i] : roots[i].FindChild(path[(slash + 1)..]);
            }
        }
        return null;
    }

    /// <summary>Number of live objects in the scene (for soak checks and the frame overlay).</summary>
    public int CountObjects()
    {
        int n = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            n += CountTree(roots[i]);
        }
        return n;
    }

    /// <summary>
    /// Copies <paramref name="source"/> (usually a template) into this scene as a root at a world position and rotation.
    /// The copy keeps names, tags, active flags and designer values, with fresh behaviours; creation callbacks run at once.
    /// </summary>
    public SceneObject Spawn(SceneObject source, Vector3 position, Quaternion rotation)
    {
        var copy = Engine.Lifecycle.Copy(this, source, null, keepLocal: false, position, rotation);
        return copy;
    }

    /// <summary>Copies <paramref name="source"/> under <paramref name="parent"/>, keeping the source's local placement.</summary>
    public SceneObject Spawn(SceneObject source, Transform parent)
    {
        if (parent.Object.Scene != this)
        {
            throw new InvalidOperationException($"Cannot spawn '{source.Name}' under '{parent.Object.Name}': that parent is not in scene '{Name}'.");
        }
        return Engine.Lifecycle.Copy(this, source, parent.Object, keepLocal: true, default, default);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    internal void AddComponent(Component c) => components.Add(c);

    internal void NoteComponentDestroyed()
    {
        deadComponents++;
        if (deadComponents > 64 && deadComponents > components.Count / 4)
        {
            components.RemoveAll(c => c.IsDestroyed);
            deadComponents = 0;
        }
    }

    internal List<SceneObject> RootList => roots;

    private static int CountTree(SceneObject o)
    {
        int n = 1;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            n += CountTree(children[i]);
        }
        return n;
    }
}
