namespace RoverRocket.Platform.Loop;

/// <summary>The game's clocks. Scaled time drives frames, timers, tweens, routine waits and physics; real time does not stop.</summary>
public sealed class Clock
{
    /// <summary>Duration of one physics step, in seconds of scaled game time.</summary>
    public const float StepSeconds = 0.02f;

    private float timeScale = 1f;

    /// <summary>Duration of the current frame in scaled seconds (0 while the time scale is 0).</summary>
    public float DeltaSeconds { get; private set; }

    /// <summary>Duration of the current frame in real seconds, after the cap.</summary>
    public float UnscaledDeltaSeconds { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Real seconds since the engine started, as measured by the host.</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Frames run so far; the frame being run has this number.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The longest real frame duration, in seconds, that is passed on; longer frames (a stall, a debugger) are cut to this.</summary>
    public float MaxDeltaSeconds { get; set; } = 0.1f;

    /// <summary>The most physics steps one frame may run; further accumulated time is dropped so a slow frame cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Global time scale, 0 or more: 0 freezes timers, tweens, routine waits, physics and movement.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of 0 or more.");
            }
            timeScale = value;
        }
    }

    /// <summary>Scaled time waiting to be consumed by physics steps, in seconds.</summary>
    public double StepAccumulator { get; private set; }

    internal void Advance(double realSeconds)
    {
        if (!(realSeconds >= 0) || double.IsInfinity(realSeconds))
        {
            realSeconds = 0;
        }
        FrameCount++;
        RealSeconds += realSeconds;
        UnscaledDeltaSeconds = (float)Math.Min(realSeconds, MaxDeltaSeconds);
        DeltaSeconds = UnscaledDeltaSeconds * timeScale;
        GameSeconds += DeltaSeconds;
        StepAccumulator += DeltaSeconds;
    }

    /// <summary>How many fixed steps this frame runs; consumes them from the accumulator.</summary>
    internal int TakeSteps()
    {
        // A small tolerance keeps 1/60 s frames from drifting a step late through rounding.
        const double epsilon = 1e-9;
        int steps = 0;
        while (StepAccumulator + epsilon >= StepSeconds && steps < MaxStepsPerFrame)
        {
            StepAccumulator -= StepSeconds;
            steps++;
        }
        if (steps == MaxStepsPerFrame && StepAccumulator >= StepSeconds)
        {
            StepAccumulator %= StepSeconds;
        }
        if (StepAccumulator < 0)
        {
            StepAccumulator = 0;
        }
        return steps;
    }
}
