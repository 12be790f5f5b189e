/*
 * Makes lifecycle hooks visible to tests in two ways. Probe turns each hook it overrides into a
 * "Name:Hook" line in a journal that several probes can share, so one list shows the order across
 * objects. Spy instead passes itself to a delegate the test has set, and a hook whose delegate is
 * null does nothing.
 */
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Tests.Support;

/// <summary>A behaviour that writes each lifecycle callback it gets to a journal.</summary>
public class Probe : Behaviour
{
    public Journal? Journal;

    public int Frames { get; private set; }

    protected internal override void OnCreate() => Note("Create");

    protected internal override void OnEnabled() => Note("Enabled");

    protected internal override void OnStart() => Note("Start");

    protected internal override void OnFrame()
    {
        Frames++;
        Note("Frame");
    }

    protected internal override void OnDisabled() => Note("Disabled");

    protected internal override void OnDestroyed() => Note("Destroyed");

    /// <summary>
    /// Without a journal nothing is written, though Frames still counts. Journal.TakeLifecycle
    /// filters on the ":Frame" ending, so the hook text passed by OnFrame must stay in step with
    /// it.
    /// </summary>
    protected void Note(string hook) => Journal?.Add($"{Object.Name}:{hook}");
}

/// <summary>A behaviour whose per-frame hooks run whatever a test hands it.</summary>
public sealed class Spy : Behaviour
{
    public Action<Spy>? Started;
    public Action<Spy>? Frame;
    public Action<Spy>? AfterFrame;
    public Action<Spy>? PhysicsStep;
    public Action<Spy>? Disabled;

    protected internal override void OnStart() => Started?.Invoke(this);

    protected internal override void OnFrame() => Frame?.Invoke(this);

    protected internal override void OnAfterFrame() => AfterFrame?.Invoke(this);

    protected internal override void OnPhysicsStep() => PhysicsStep?.Invoke(this);

    protected internal override void OnDisabled() => Disabled?.Invoke(this);
}

public static class ProbeExtensions
{
    public static Probe AddProbe(this SceneObject obj, Journal journal) => obj.AddComponent<Probe>(p => p.Journal = journal);
}
