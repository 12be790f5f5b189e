/*
 * Runs one frame as a fixed sequence of phases, timing each by handing the timestamp from one Mark
 * call to the next. Input is sampled before the clock advances, and the later phases work from the
 * new time. Hooks are called by index from lists that Lifecycle fills as components start, and
 * those lists are compacted in the destroy phase, after the hook walks. An exception in a hook or
 * physics step goes to ReportError, which lets the frame go on unless ThrowOnError is set.
 */
using System.Diagnostics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Loop;

public sealed partial class Engine
{
    private readonly double[] phaseMilliseconds = new double[Enum.GetValues<FramePhase>().Length];
    /// <summary>
    /// Due is an absolute time on the scaled clock: a delay of 0.5 asked for at 10.0 game seconds
    /// falls due at 10.5, and a time scale of 0 holds it back.
    /// </summary>
    private readonly List<(SceneObject Target, double Due)> delayedDestroys = new();

    /// <summary>How long each phase of the last frame took, in milliseconds, indexed by <see cref="FramePhase"/>.</summary>
    public ReadOnlySpan<double> PhaseMilliseconds => phaseMilliseconds;

    /// <summary>
    /// Runs one frame, its phases in the order of <see cref="FramePhase"/>.
    /// <paramref name="realSeconds"/> is the measured duration of the frame before this one.
    /// </summary>
    public void RunFrame(double realSeconds)
    {
        if (IsShutDown)
        {
            throw new InvalidOperationException("The engine was shut down; create a new one to run more frames.");
        }
        long t = Stopwatch.GetTimestamp();

        Input?.Sample(this);
        t = Mark(FramePhase.Input, t);

        Clock.Advance(realSeconds);
        t = Mark(FramePhase.AdvanceTime, t);

        // Starts run before the physics and frame hooks, so a component's start callback precedes
        // its first hook, and both can fall in this same frame.
        Lifecycle.RunStarts();
        t = Mark(FramePhase.Start, t);

        RunPhysicsSteps();
        t = Mark(FramePhase.Physics, t);

        RunHook(Lifecycle.FrameList, HookMask.Frame);
        t = Mark(FramePhase.Frame, t);

        Timers.RunDue();
        t = Mark(FramePhase.Timers, t);

        Routines.RunDue();
        t = Mark(FramePhase.Routines, t);

        Tweens.Update();
        t = Mark(FramePhase.Tweens, t);

        RunHook(Lifecycle.AfterFrameList, HookMask.AfterFrame);
        t = Mark(FramePhase.AfterFrame, t);

        RunDelayedDestroys();
        Lifecycle.Compact();
        t = Mark(FramePhase.Destroy, t);

        Scenes.CompleteDue();
        t = Mark(FramePhase.SceneChange, t);

        HostStep?.Step(this);
        t = Mark(FramePhase.Host, t);

        Drawer?.Draw(this);
        Mark(FramePhase.Draw, t);
    }

    /// <summary>Destroys an object once <paramref name="delaySeconds"/> of scaled time have passed.</summary>
    internal void ScheduleDestroy(SceneObject target, float delaySeconds) =>
        delayedDestroys.Add((target, Clock.GameSeconds + delaySeconds));

    private void RunPhysicsSteps()
    {
        // At time scale 1 and with an empty accumulator, six frames of 1/60 s run 0, 1, 1, 1, 1
        // and 1 steps: five steps of 0.02 s for 0.1 s.
        int steps = Clock.TakeSteps();
        LastFrameSteps = steps;
        for (int s = 0; s < steps; s++)
        {
            RunHook(Lifecycle.PhysicsList, HookMask.PhysicsStep);
            if (Scenes.Active?.GetService<IFixedStepSystem>() is { } physics)
            {
                try
                {
                    physics.Simulate(Clock.StepSeconds);
                    physics.DispatchReports();
                }
                catch (Exception e)
                {
                    ReportError(e, null, "physics step");
                }
            }
        }
    }

    private void RunHook(HookList list, HookMask hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Disabled and destroyed components can still be listed, and an earlier callback in
            // this walk may have changed this one, so its state is checked right before the call.
            if (!c.IsLive || !c.Object.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case HookMask.Frame: c.OnFrame(); break;
                    case HookMask.AfterFrame: c.OnAfterFrame(); break;
                    case HookMask.PhysicsStep: c.OnPhysicsStep(); break;
                }
            }
            catch (Exception e)
            {
                ReportError(e, c, hook.ToString());
            }
        }
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }
        double now = Clock.GameSeconds;
        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            var (target, due) = delayedDestroys[i];
            if (due <= now || target.IsDestroyed)
            {
                // The entry leaves the list before Destroy, whose callbacks may append new
                // entries; the count is reread each turn, so an appended entry that is already due
                // is handled in this pass.
                delayedDestroys.RemoveAt(i--);
                target.Destroy();
            }
        }
    }

    private long Mark(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        phaseMilliseconds[(int)phase] = (now - since) * 1000.0 / Stopwatch.Frequency;
        return now;
    }
}
