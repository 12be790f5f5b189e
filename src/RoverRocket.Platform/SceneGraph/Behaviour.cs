using System.Collections;
using System.Numerics;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>
/// A game behaviour: a component with timers by operation name, frame-stepped routines and helpers to reach the scene.
/// </summary>
public abstract class Behaviour : Component
{
    internal Dictionary<string, TimerChannel>? TimerChannels;
    internal List<Routine>? Routines;

    protected Behaviour() => AsBehaviour = this;

    public GameRandom Random => Engine.Random;

    /// <summary>
    /// Runs this behaviour's parameterless operation <paramref name="operation"/> after <paramref name="delaySeconds"/> of scaled
    /// game time, from the frame loop, even while the object is inactive. Scheduling does not cancel earlier runs.
    /// </summary>
    public void Schedule(string operation, float delaySeconds) => Engine.Timers.Schedule(this, operation, delaySeconds);

    /// <summary>Cancels every pending run of <paramref name="operation"/> for this behaviour.</summary>
    public void CancelScheduled(string operation) => Engine.Timers.Cancel(this, operation);

    /// <summary>Cancels every pending run of every operation of this behaviour.</summary>
    public void CancelAllScheduled() => Engine.Timers.CancelAll(this);

    /// <summary>Whether a run of <paramref name="operation"/> is pending.</summary>
    public bool IsScheduled(string operation) => Engine.Timers.IsScheduled(this, operation);

    /// <summary>
    /// Starts a frame-stepped routine: its first step runs now, later steps once per frame as its waits allow.
    /// Yield null to wait one frame, a <see cref="Wait"/> to wait on time or a condition, or another <see cref="Routine"/> to wait for it.
    /// The routine ends when this behaviour is disabled or destroyed, which includes the end of its scene.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => Engine.Routines.Start(this, steps);

    /// <summary>Ends every routine of this behaviour.</summary>
    public void StopRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Copies a template (or any object) into this scene at a world position and rotation.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation) => Object.Scene!.Spawn(template, position, rotation);

    /// <summary>Copies a template under a parent, keeping the template's local placement.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent) => Object.Scene!.Spawn(template, parent);

    /// <summary>The first live component of type T in this behaviour's scene, active or not.</summary>
    public T? FindFirst<T>() where T : class => Object.Scene!.FindFirst<T>();

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
}
