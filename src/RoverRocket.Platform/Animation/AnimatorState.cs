namespace RoverRocket.Platform.Animation;

/// <summary>An operation an animation calls at a time into its cycle, in seconds.</summary>
public readonly record struct ClipEvent(float TimeSeconds, string Operation);

/// <summary>
/// One state of an <see cref="Animator"/>: its clips, when it is chosen, how fast it plays, and its events. Built once
/// with the chained methods; the animator keeps all playback state, so templates may share states.
/// </summary>
public sealed class AnimatorState
{
    internal enum ConditionKind { BoolIs, FloatAbove, FloatBelow }

    internal readonly record struct Condition(ConditionKind Kind, string Parameter, float Value);

    private readonly List<Condition> conditions = new();
    private readonly List<ClipEvent> events = new();
    private float? length;

    public AnimatorState(string name, AnimationClip[] clips)
    {
        if (clips.Length == 0)
        {
            throw new ArgumentException($"State '{name}' needs at least one clip; use a RestClip for an idle state.", nameof(clips));
        }
        Name = name;
        Clips = clips;
    }

    public string Name { get; }

    public AnimationClip[] Clips { get; }

    /// <summary>The cycle length: set explicitly, else the first clip's.</summary>
    public float LengthSeconds => length ?? Clips[0].LengthSeconds;

    /// <summary>The trigger that starts this state; such a state plays once, then selection resumes.</summary>
    public string? Trigger { get; private set; }

    public string? SpeedParameter { get; private set; }

    public float SpeedFactor { get; private set; } = 1f;

    public IReadOnlyList<ClipEvent> Events => events;

    internal IReadOnlyList<Condition> Conditions => conditions;

    public AnimatorState WhenBool(string parameter, bool value)
    {
        conditions.Add(new Condition(ConditionKind.BoolIs, parameter, value ? 1f : 0f));
        return this;
    }

    public AnimatorState WhenFloatAbove(string parameter, float threshold)
    {
        conditions.Add(new Condition(ConditionKind.FloatAbove, parameter, threshold));
        return this;
    }

    public AnimatorState WhenFloatBelow(string parameter, float threshold)
    {
        conditions.Add(new Condition(ConditionKind.FloatBelow, parameter, threshold));
        return this;
    }

    /// <summary>Plays this state once whenever <paramref name="trigger"/> is set, ahead of every condition.</summary>
    public AnimatorState OnTrigger(string trigger)
    {
        Trigger = trigger;
        return this;
    }

    /// <summary>Plays faster with a float parameter: rate = parameter times <paramref name="factor"/> (negative counts as 0).</summary>
    public AnimatorState SpeedFrom(string parameter, float factor = 1f)
    {
        SpeedParameter = parameter;
        SpeedFactor = factor;
        return this;
    }

    public AnimatorState Length(float seconds)
    {
        if (!(seconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"State '{Name}' needs a positive length in seconds.");
        }
        length = seconds;
        return this;
    }

    /// <summary>Calls the behaviour operation <paramref name="operation"/> on the animator's object each time playback passes <paramref name="timeSeconds"/>.</summary>
    public AnimatorState Event(float timeSeconds, string operation)
    {
        if (timeSeconds < 0f || timeSeconds > LengthSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(timeSeconds), timeSeconds, $"Event '{operation}' of state '{Name}' must lie within its cycle, 0 to {LengthSeconds} s.");
        }
        events.Add(new ClipEvent(timeSeconds, operation));
        events.Sort(static (a, b) => a.TimeSeconds.CompareTo(b.TimeSeconds));
        return this;
    }
}
