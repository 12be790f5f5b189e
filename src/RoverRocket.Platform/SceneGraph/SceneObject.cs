using System.Numerics;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>
/// A node of the scene graph: name, tag, active flag, parent and ordered children, a transform and components.
/// A template is a detached tree that never gets callbacks; scenes copy it with <see cref="Scene.Spawn(SceneObject, Vector3, Quaternion)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    /// <summary>Creates a live object in <paramref name="scene"/>, as a root or under <paramref name="parent"/>.</summary>
    public static SceneObject Create(Scene scene, string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (parent is not null && parent.Scene != scene)
        {
            throw new InvalidOperationException($"Cannot create '{name}' under '{parent.Name}': the parent belongs to another scene or is a template.");
        }
        var obj = new SceneObject(name, scene);
        obj.AttachTo(parent, keepWorld: false);
        scene.Engine.Lifecycle.RefreshActive(obj);
        return obj;
    }

    /// <summary>Creates a template root (or a template child under <paramref name="parent"/>, which must be a template).</summary>
    public static SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        if (parent is not null && !parent.IsTemplate)
        {
            throw new InvalidOperationException($"Template child '{name}' needs a template parent; '{parent.Name}' is live.");
        }
        var obj = new SceneObject(name, null);
        obj.AttachTo(parent, keepWorld: false);
        return obj;
    }

    public string Name { get; set; }

    /// <summary>A designer label used to sort what a collider touched ("Player", "stone" ...). Empty when untagged.</summary>
    public string Tag { get; set; } = "";

    /// <summary>The scene this object lives in; null for a template.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene is null;

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Set once the object was destroyed; every reference to it then tests as gone.</summary>
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, in a live scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Shows or hides the object and its subtree; runs creation, enabled and disabled callbacks as they become due.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        Scene?.Engine.Lifecycle.RefreshActive(this);
    }

    /// <summary>Moves this object under a new parent (or to the root); by default keeps its world placement.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (IsDestroyed || parent == Parent)
        {
            return;
        }
        if (parent is not null)
        {
            if (parent.Scene != Scene)
            {
                throw new InvalidOperationException($"Cannot move '{Name}' under '{parent.Name}': they belong to different scenes.");
            }
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"Cannot move '{Name}' under its own descendant '{parent.Name}'.");
                }
            }
        }
        AttachTo(parent, keepWorldPosition);
        Scene?.Engine.Lifecycle.RefreshActive(this);
    }

    public void SetParent(Transform? parent, bool keepWorldPosition = true) => SetParent(parent?.Object, keepWorldPosition);

    public int SiblingIndex => Parent is null ? (Scene?.IndexOfRoot(this) ?? 0) : Parent.children.IndexOf(this);

    public SceneObject? FindChild(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            var list = current!.children;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Name == part)
                {
                    next = list[i];
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Path of names from the root, joined with '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    /// <summary>Adds a component; on a live active object its creation callback runs at once, after <paramref name="init"/> set its fields.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        init?.Invoke(c);
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (its fields set by the caller).</summary>
    public T Add<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        }
        if (c.Object is not null)
        {
            throw new InvalidOperationException($"{c.GetType().Name} is already on '{c.Object.Name}'; create a new one.");
        }
        c.Attach(this);
        components.Add(c);
        Scene?.Engine.Lifecycle.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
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

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of type T on this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its subtree now: disabled callbacks run, it leaves its parent, timers, routines and tweens end.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (Scene is null)
        {
            MarkDestroyedTree();
            Parent?.children.Remove(this);
            Parent = null;
            return;
        }
        Scene.Engine.Lifecycle.DestroyObject(this);
    }

    /// <summary>Destroys the object after a delay in scaled game seconds.</summary>
    public void Destroy(float delaySeconds)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (Scene is null || delaySeconds <= 0f)
        {
            Destroy();
            return;
        }
        Scene.Engine.ScheduleDestroy(this, delaySeconds);
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    // ---- internals used by the lifecycle ----

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    internal bool ActiveFlagSelf { get => activeSelf; set => activeSelf = value; }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void AttachTo(SceneObject? parent, bool keepWorld)
    {
        var worldPos = keepWorld ? Transform.Position : default;
        var worldRot = keepWorld ? Transform.Rotation : default;
        var worldScale = keepWorld ? Transform.LossyScale : default;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
        }
        else
        {
            Scene?.AddRoot(this);
        }
        if (keepWorld)
        {
            Transform.SetPositionAndRotation(worldPos, worldRot);
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        else
        {
            Transform.MarkMoved();
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    private void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in components)
        {
            c.MarkDestroyed();
        }
        foreach (var child in children)
        {
            child.MarkDestroyedTree();
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}

/// <summary>Null-safe liveness checks for references that may name destroyed objects or objects of an unloaded scene.</summary>
public static class Liveness
{
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.Object.IsDestroyed;
}
