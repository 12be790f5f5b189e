using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Tweening;

/// <summary>
/// A running tween: a target, a duration in scaled seconds, an easing and callbacks. Settings chain and return the tween,
/// so a caller can keep it to kill it. Start values are taken when the tween is made.
/// A handle is good while the tween plays: once it has completed or been killed, the runner may reuse the object for a
/// later tween (the transform verbs and <see cref="TweenRunner.ValueTo"/> are pooled, so a busy scene allocates
/// nothing for them), so keep none past that.
/// </summary>
public abstract class Tween
{
    // Kept in double: a float sum of 1/60 s frames falls short of 1 s and would finish a frame late.
    private double elapsed;
    private int loopsDone;
    private Action? onUpdate;
    private Action? onComplete;

    protected Tween(float durationSeconds, Transform? target, SceneObject? link) => Restart(durationSeconds, target, link);

    /// <summary>For pooled kinds: made empty, then set up by <see cref="Restart"/> each time it is rented.</summary>
    private protected Tween()
    {
    }

    /// <summary>Length of one loop, in scaled seconds.</summary>
    public float DurationSeconds { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Loops to play; -1 restarts endlessly.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>The transform this tween moves, if any: killing that transform's tweens ends this one.</summary>
    public Transform? Target { get; private set; }

    /// <summary>The object whose destruction ends this tween silently.</summary>
    public SceneObject? Link { get; private set; }

    private bool playing = true;

    /// <summary>False once finished, killed, or its object destroyed (at once, not from the next update).</summary>
    public bool IsPlaying => playing && !IsOrphaned;

    public bool IsComplete { get; private set; }

    /// <summary>Progress of the current loop, 0 to 1, before easing.</summary>
    public float Progress => DurationSeconds <= 0f ? 1f : Math.Clamp((float)(elapsed / DurationSeconds), 0f, 1f);

    public Tween Eased(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (-1: endlessly); each loop restarts from the start value, relative rotations continue.</summary>
    public Tween Looping(int loops = -1)
    {
        Loops = loops == 0 ? 1 : loops;
        return this;
    }

    /// <summary>Called after every update of the target.</summary>
    public Tween Updating(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    /// <summary>Called once when the last loop completes; it may start the next tween of a chain.</summary>
    public Tween Then(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Ends the tween with the object, in addition to its target.</summary>
    public Tween LinkTo(SceneObject obj)
    {
        Link = obj;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion callback does not run.</summary>
    public void Kill() => playing = false;

    /// <summary>Sets the tween up anew, as a new one would start: playing, once, out-quad, no callbacks.</summary>
    private protected void Restart(float durationSeconds, Transform? target, SceneObject? link)
    {
        DurationSeconds = Math.Max(0f, durationSeconds);
        Target = target;
        Link = link ?? target?.Object;
        elapsed = 0.0;
        loopsDone = 0;
        onUpdate = null;
        onComplete = null;
        playing = true;
        IsComplete = false;
        Ease = Ease.OutQuad;
        Loops = 1;
    }

    /// <summary>Called once the runner has dropped the tween: it lets go of its objects and callbacks, and a pooled kind goes back to the runner's pool.</summary>
    internal void Release(TweenRunner runner)
    {
        Target = null;
        Link = null;
        onUpdate = null;
        onComplete = null;
        Recycle(runner);
    }

    private protected virtual void Recycle(TweenRunner runner)
    {
    }

    private bool IsOrphaned => (Link is not null && Link.IsDestroyed) || (Target is not null && Target.Object.IsDestroyed);

    /// <summary>Writes the eased progress to the target; eased may leave [0, 1] for overshooting curves.</summary>
    protected abstract void Apply(float eased);

    /// <summary>Called when an endless or repeated tween starts its next loop.</summary>
    protected virtual void OnLoop() { }

    /// <summary>Advances by a scaled frame duration; returns false once finished or killed.</summary>
    internal bool Advance(float deltaSeconds, out Action? completed)
    {
        completed = null;
        if (!IsPlaying)
        {
            playing = false;
            return false;
        }
        // The tolerance absorbs rounding in frame durations, as the physics accumulator does.
        const double tolerance = 1e-6;
        elapsed += deltaSeconds;
        if (elapsed + tolerance < DurationSeconds)
        {
            Apply(Easing.Evaluate(Ease, (float)(elapsed / DurationSeconds)));
            onUpdate?.Invoke();
            return IsPlaying;
        }
        if (Loops < 0 || loopsDone + 1 < Loops)
        {
            loopsDone++;
            elapsed = DurationSeconds > 0f ? Math.Max(0.0, elapsed - DurationSeconds) : 0.0;
            if (elapsed + tolerance >= DurationSeconds)
            {
                elapsed = 0.0;
            }
            OnLoop();
            // The next loop starts with the time left over, so the motion keeps its pace across the wrap.
            Apply(DurationSeconds > 0f ? Easing.Evaluate(Ease, (float)(elapsed / DurationSeconds)) : 1f);
            onUpdate?.Invoke();
            return IsPlaying;
        }
        Apply(1f);
        onUpdate?.Invoke();
        if (!IsPlaying)
        {
            return false;
        }
        playing = false;
        IsComplete = true;
        completed = onComplete;
        return false;
    }
}

internal sealed class MoveTween : Tween
{
    private Vector3 from;
    private Vector3 to;
    private bool local;

    internal MoveTween Start(Transform target, Vector3 to, float seconds, bool local)
    {
        Restart(seconds, target, null);
        this.to = to;
        this.local = local;
        from = local ? target.LocalPosition : target.Position;
        return this;
    }

    protected override void Apply(float eased)
    {
        var p = from + (to - from) * eased;
        if (local)
        {
            Target!.LocalPosition = p;
        }
        else
        {
            Target!.Position = p;
        }
    }

    private protected override void Recycle(TweenRunner runner) => runner.Moves.Push(this);
}

internal sealed class MoveYTween : Tween
{
    private float fromY;
    private float toY;

    internal MoveYTween Start(Transform target, float toY, float seconds)
    {
        Restart(seconds, target, null);
        this.toY = toY;
        fromY = target.Position.Y;
        return this;
    }

    protected override void Apply(float eased)
    {
        var p = Target!.Position;
        p.Y = fromY + (toY - fromY) * eased;
        Target.Position = p;
    }

    private protected override void Recycle(TweenRunner runner) => runner.MoveYs.Push(this);
}

internal sealed class ScaleTween : Tween
{
    private Vector3 from;
    private Vector3 to;

    internal ScaleTween Start(Transform target, Vector3 to, float seconds)
    {
        Restart(seconds, target, null);
        this.to = to;
        from = target.LocalScale;
        return this;
    }

    protected override void Apply(float eased) => Target!.LocalScale = from + (to - from) * eased;

    private protected override void Recycle(TweenRunner runner) => runner.Scales.Push(this);
}

/// <summary>Adds Euler degrees to the local rotation; interpolating the angles (not a shortest arc) keeps full turns.</summary>
internal sealed class RotateByTween : Tween
{
    private Vector3 startEuler;
    private Vector3 byDegrees;

    internal RotateByTween Start(Transform target, Vector3 byDegrees, float seconds)
    {
        Restart(seconds, target, null);
        this.byDegrees = byDegrees;
        startEuler = target.LocalEulerAngles;
        return this;
    }

    protected override void Apply(float eased) => Target!.LocalRotation = EulerMath.FromEuler(startEuler + byDegrees * eased);

    // Wrapped so an endless spin keeps its float precision over hours.
    protected override void OnLoop() => startEuler = Wrap(startEuler + byDegrees);

    private protected override void Recycle(TweenRunner runner) => runner.RotateBys.Push(this);

    private static Vector3 Wrap(Vector3 e) => new(e.X % 360f, e.Y % 360f, e.Z % 360f);
}

internal sealed class RotateToTween : Tween
{
    private Quaternion from;
    private Quaternion to;

    internal RotateToTween Start(Transform target, Quaternion to, float seconds)
    {
        Restart(seconds, target, null);
        this.to = to;
        from = target.LocalRotation;
        return this;
    }

    protected override void Apply(float eased) => Target!.LocalRotation = Quaternion.Slerp(from, to, eased);

    private protected override void Recycle(TweenRunner runner) => runner.RotateTos.Push(this);
}

/// <summary>Tweens a number; the current value is readable from the update callback.</summary>
public sealed class ValueTween : Tween
{
    private float from;
    private float to;
    private Action<float>? setter;

    internal ValueTween()
    {
    }

    public float Value { get; private set; }

    internal ValueTween Start(float from, float to, float seconds, Action<float>? setter, SceneObject? link)
    {
        Restart(seconds, null, link);
        this.from = from;
        this.to = to;
        this.setter = setter;
        Value = from;
        return this;
    }

    protected override void Apply(float eased)
    {
        Value = from + (to - from) * eased;
        setter?.Invoke(Value);
    }

    private protected override void Recycle(TweenRunner runner)
    {
        // Nothing of the caller's is kept alive by a tween waiting in the pool.
        setter = null;
        runner.Values.Push(this);
    }
}

/// <summary>Tweens any vector property through a getter and setter (user-interface anchors, colours).</summary>
public sealed class VectorTween : Tween
{
    private readonly Vector4 from;
    private readonly Vector4 to;
    private readonly Action<Vector4> setter;

    internal VectorTween(Vector4 from, Vector4 to, float seconds, Action<Vector4> setter, Transform? target, SceneObject? link) : base(seconds, target, link)
    {
        this.from = from;
        this.to = to;
        this.setter = setter;
    }

    protected override void Apply(float eased) => setter(from + (to - from) * eased);
}
