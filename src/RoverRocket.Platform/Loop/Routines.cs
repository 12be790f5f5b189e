using System.Collections;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Loop;

/// <summary>Something a routine can yield to wait on. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Waits the given scaled seconds (frozen at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);

    /// <summary>Waits the given real seconds, regardless of the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, scaled: false);

    /// <summary>Waits until the condition holds; checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    internal abstract void Begin(Clock clock);

    internal abstract bool IsOver(Clock clock);

    private sealed class WaitSeconds(float seconds, bool scaled) : Wait
    {
        private double until;

        internal override void Begin(Clock clock) => until = (scaled ? clock.GameSeconds : clock.RealSeconds) + seconds;

        internal override bool IsOver(Clock clock) => scaled ? clock.TimeScale > 0f && clock.GameSeconds >= until : clock.RealSeconds >= until;
    }

    private sealed class WaitUntil(Func<bool> condition) : Wait
    {
        internal override void Begin(Clock clock) { }

        internal override bool IsOver(Clock clock) => condition();
    }
}

/// <summary>A running frame-stepped routine. Yield it from another routine to wait until it has finished.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }

    /// <summary>Set when the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator Steps { get; }
    internal object? Waiting;
    internal long LastStepFrame;
}

/// <summary>Steps routines once per frame in start order. A routine started during the pass runs its first step at once and its next one on the next frame.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private int finished;

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int RunningCount => running.Count - finished;

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps);
        if (!owner.IsLive)
        {
            engine.Log.Warn($"Routine on inactive {owner} not started: show the object first.");
            routine.IsDone = true;
            return routine;
        }
        running.Add(routine);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.Routines is not { Count: > 0 } list)
        {
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDone)
            {
                list[i].IsDone = true;
                finished++;
                Dispose(list[i]);
            }
        }
        list.Clear();
    }

    internal void RunDue()
    {
        var clock = engine.Clock;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone || r.LastStepFrame == clock.FrameCount)
            {
                continue;
            }
            if (!r.Owner.IsLive)
            {
                Finish(r);
                continue;
            }
            bool ready = r.Waiting switch
            {
                null => true,
                Wait w => w.IsOver(clock),
                Routine other => other.IsDone,
                _ => true,
            };
            if (ready)
            {
                Step(r);
            }
        }
        if (finished > 0 && finished * 2 >= running.Count)
        {
            running.RemoveAll(static r => r.IsDone);
            finished = 0;
        }
    }

    internal void Clear()
    {
        running.Clear();
        finished = 0;
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = engine.Clock.FrameCount;
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            engine.ReportError(e, r.Owner, "routine");
            more = false;
        }
        if (r.IsDone)
        {
            return;
        }
        if (!more)
        {
            Finish(r);
            return;
        }
        switch (r.Steps.Current)
        {
            case Wait w:
                w.Begin(engine.Clock);
                r.Waiting = w;
                break;
            case IEnumerator nested:
                r.Waiting = r.Owner.IsLive ? Start(r.Owner, nested) : null;
                break;
            default:
                r.Waiting = r.Steps.Current;
                break;
        }
    }

    private void Finish(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        r.IsDone = true;
        finished++;
        r.Owner.Routines?.Remove(r);
        Dispose(r);
    }

    // Lets a stopped routine's finally blocks run.
    private void Dispose(Routine r)
    {
        try
        {
            (r.Steps as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            engine.ReportError(e, r.Owner, "routine cleanup");
        }
    }
}
