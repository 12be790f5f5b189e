using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Animation;

/// <summary>
/// Plays procedural clips on a transform, choosing the state from bool, float and trigger parameters every frame: a
/// pending trigger's state first, then the first state whose conditions all hold (a state without conditions is the
/// fallback). Changes blend over <see cref="blendSeconds"/>. Runs after the frame's game code, on scaled time, and
/// writes the target's local placement as rest pose plus offset, so animate a model child, not an object the game moves.
/// Events call a parameterless behaviour operation by name on the same object, in the after-frame phase.
/// </summary>
public sealed class Animator : Component
{

    public List<AnimatorState> states = new();

    /// <summary>The transform animated; null animates this object's own.</summary>
    public Transform? target;

    public float blendSeconds = 0.15f;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> operations = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private float time;
    private bool onceFinished;
    private Pose lastPose = Pose.Rest;
    private Pose blendFrom = Pose.Rest;
    private float blendLeft;
    private bool hasRest;
    private Vector3 restPosition;
    private Quaternion restRotation;
    private Vector3 restScale;

    /// <summary>The state playing, or null before the first frame.</summary>
    public AnimatorState? CurrentState => current;

    /// <summary>Seconds into the current state's cycle.</summary>
    public float StateTime => time;

    /// <summary>The offset applied last frame.</summary>
    public Pose CurrentPose => lastPose;

    public AnimatorState AddState(string name, params AnimationClip[] clips)
    {
        var state = new AnimatorState(name, clips);
        states.Add(state);
        return state;
    }

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a trigger; it stays set until a state starting on it plays, or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Advances playback by <paramref name="deltaSeconds"/> of game time and applies the pose; the loop calls it every frame.</summary>
    public void Advance(float deltaSeconds)
    {
        var t = target ?? Transform;
        if (!hasRest)
        {
            restPosition = t.LocalPosition;
            restRotation = t.LocalRotation;
            restScale = t.LocalScale;
            hasRest = true;
        }
        var next = Choose(out bool restart);
        if (next is null)
        {
            return;
        }
        if (next != current || restart)
        {
            bool first = current is null;
            current = next;
            time = 0f;
            onceFinished = false;
            blendFrom = lastPose;
            blendLeft = first ? 0f : blendSeconds;
            if (next.Trigger is { } trigger)
            {
                triggers.Remove(trigger);
            }
        }
        if (!onceFinished)
        {
            Play(current, deltaSeconds);
        }
        var pose = Pose.Rest;
        var clips = current.Clips;
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i].Sample(time % clips[i].LengthSeconds, ref pose);
        }
        if (blendLeft > 0f && blendSeconds > 0f)
        {
            blendLeft = MathF.Max(0f, blendLeft - deltaSeconds);
            pose = Pose.Lerp(pose, blendFrom, blendLeft / blendSeconds);
        }
        lastPose = pose;
        t.LocalPosition = restPosition + pose.Position;
        t.LocalRotation = restRotation * EulerMath.FromEuler(pose.EulerDegrees);
        t.LocalScale = restScale * pose.Scale;
    }

    protected internal override void OnStart()
    {
        // Misspelt event operations fail here, once, rather than at the first footstep.
        for (int s = 0; s < states.Count; s++)
        {
            var events = states[s].Events;
            for (int e = 0; e < events.Count; e++)
            {
                Resolve(events[e].Operation);
            }
        }
    }

    protected internal override void OnAfterFrame() => Advance(Time.DeltaSeconds);

    private AnimatorState? Choose(out bool restart)
    {
        restart = false;
        if (current is { Trigger: not null } && !onceFinished)
        {
            return current;
        }
        if (triggers.Count > 0)
        {
            for (int i = 0; i < states.Count; i++)
            {
                if (states[i].Trigger is { } trigger && triggers.Contains(trigger))
                {
                    restart = true;
                    return states[i];
                }
            }
        }
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Trigger is null && Holds(states[i]))
            {
                return states[i];
            }
        }
        return current;
    }

    private bool Holds(AnimatorState state)
    {
        var conditions = state.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            bool ok = c.Kind switch
            {
                AnimatorState.ConditionKind.BoolIs => GetBool(c.Parameter) == (c.Value != 0f),
                AnimatorState.ConditionKind.FloatAbove => GetFloat(c.Parameter) > c.Value,
                _ => GetFloat(c.Parameter) < c.Value,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Moves the cycle time on, calling every event passed: those at or after the old time and before the new.</summary>
    private void Play(AnimatorState state, float deltaSeconds)
    {
        float speed = state.SpeedParameter is { } p ? MathF.Max(0f, GetFloat(p) * state.SpeedFactor) : 1f;
        float length = state.LengthSeconds;
        float start = time;
        float end = time + deltaSeconds * speed;
        if (state.Trigger is not null)
        {
            if (end >= length)
            {
                Fire(state, start, length, inclusiveEnd: true);
                time = length;
                onceFinished = true;
                return;
            }
            Fire(state, start, end, inclusiveEnd: false);
            time = end;
            return;
        }
        // A long frame or a high speed may run several cycles; each cycle's events fire, up to a sane bound.
        for (int lap = 0; lap < 16 && end >= length; lap++)
        {
            Fire(state, start, length, inclusiveEnd: false);
            start = 0f;
            end -= length;
        }
        if (end >= length)
        {
            end %= length;
        }
        Fire(state, start, end, inclusiveEnd: false);
        time = end;
    }

    private void Fire(AnimatorState state, float from, float to, bool inclusiveEnd)
    {
        var events = state.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].TimeSeconds;
            if (at >= from && (at < to || (inclusiveEnd && at <= to)))
            {
                var op = events[i].Operation;
                try
                {
                    Resolve(op)();
                }
                catch (Exception e)
                {
                    Engine.ReportError(e, this, $"animation event '{op}' of state '{state.Name}'");
                }
            }
        }
    }

    private Action Resolve(string operation)
    {
        if (operations.TryGetValue(operation, out var action))
        {
            return action;
        }
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b)
            {
                continue;
            }
            var method = OperationMethods.Find(b, operation);
            if (method is not null && method.ReturnType == typeof(void))
            {
                action = (Action)method.CreateDelegate(typeof(Action), b);
                operations[operation] = action;
                return action;
            }
        }
        throw new MissingMethodException($"No behaviour on '{Object.Name}' has a parameterless void operation '{operation}' for an animation event; add it or fix the name.");
    }
}
