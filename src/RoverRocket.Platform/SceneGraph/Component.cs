using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>Where a component is in its life. Moves only forward, except that enabling and disabling do not change it.</summary>
public enum ComponentState
{
    /// <summary>On an object, but its creation callback has not run (the object was never active).</summary>
    Attached,
    /// <summary>Creation callback done; waiting for its first frame.</summary>
    Created,
    /// <summary>Before-the-first-frame callback done; receives frame callbacks while active.</summary>
    Started,
    /// <summary>Destroyed; gets nothing more and tests as gone.</summary>
    Destroyed,
}

/// <summary>
/// Base of everything attached to a scene object. Hooks are named by the moment they run; override only those needed
/// (the loop skips hooks a type does not override). Public fields are designer values: a template copy gets them copied.
/// </summary>
/// <remarks>
/// Reflection reaches every component type: a copy is made through its parameterless constructor and gets its public
/// fields, dumps read its marked properties, hooks and named operations are looked up among its methods. The annotation
/// keeps those members of every derived type through trimming.
/// </remarks>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>The members of a component type that reflection reaches, kept through trimming.</summary>
    public const DynamicallyAccessedMemberTypes ReflectedMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool enabled = true;

    /// <summary>The object this component is on. Null only before it is attached.</summary>
    public SceneObject Object { get; private set; } = null!;

    public Transform Transform => Object.Transform;

    public ComponentState State { get; private set; }

    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>True between the enabled callback and the disabled callback.</summary>
    public bool IsLive { get; private set; }

    /// <summary>The component's own switch; turning it off while live runs the disabled callback.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (Object?.Scene is { } scene && !IsDestroyed)
            {
                scene.Engine.Lifecycle.RefreshComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Object.ActiveInHierarchy;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    /// <summary>The engine running this component's scene. Unsafe on a template.</summary>
    public Engine Engine => Object.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on template '{Object.Name}' has no engine; spawn a copy first.");

    public Clock Time => Engine.Clock;

    /// <summary>Once, when the object is first active (at once when added to an active object). Other objects of the same build may not be created yet.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the component becomes active and enabled, right after the creation callback the first time.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Once, just before the first every-frame callback, on the first frame the component is active.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame while active, after the physics steps.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame while active, after frame callbacks, timers, routines and tweens.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Every fixed physics step while active, before the simulation advances.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>When the pointer taps this object's collider or widget.</summary>
    protected internal virtual void OnTapped() { }

    /// <summary>When a live component stops: deactivation, disabling, destruction, scene unload or exit. Writes made here are kept.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, when destroyed after it was created; platform components free what they hold here.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Destroys just this component.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed || Object is null)
        {
            return;
        }
        if (Object.Scene is { } scene)
        {
            scene.Engine.Lifecycle.DestroyComponent(this);
        }
        else
        {
            MarkDestroyed();
            Object.ComponentList.Remove(this);
        }
    }

    /// <summary>Copies designer values from a component of the same type; references into the copied tree are remapped.</summary>
    protected internal virtual void CopyDesignerValues(Component source, ObjectRemap remap)
    {
        enabled = source.enabled;
        DesignerValues.Copy(source, this, remap);
    }

    public override string ToString() => $"{GetType().Name} on {Object?.Name ?? "(unattached)"}";

    internal void Attach(SceneObject obj) => Object = obj;

    internal void SetLive(bool value) => IsLive = value;

    internal void Advance(ComponentState next)
    {
        Debug.Assert(next > State, $"{GetType().Name}: lifecycle moved from {State} to {next}");
        State = next;
    }

    internal void MarkDestroyed()
    {
        State = ComponentState.Destroyed;
        IsLive = false;
    }

    // Slot bookkeeping for the loop's hook lists.
    internal bool InPendingStart;
    internal bool Finishing;
    internal HookMask Hooks;
    internal Behaviour? AsBehaviour;
}
