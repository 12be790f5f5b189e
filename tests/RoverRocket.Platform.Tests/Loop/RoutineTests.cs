/*
 * Checks when routines resume and what ends them. HostWorld supplies a running scene with one
 * behaviour to own the routines, and Stepper notes the frame count each time it is resumed, so the
 * tests can compare exact frames. A routine runs up to its first yield inside StartRoutine, which
 * is why the first note carries the frame count at that moment.
 */
using System.Collections;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;

namespace RoverRocket.Platform.Tests.Loop;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// One frame has run when this returns, so the host is started and the frame count stands at 1,
    /// where the expected lists begin. Scene 1 is empty and serves only as another scene to load.
    /// </summary>
    private static (World World, Host Host) HostWorld()
    {
        Host? host = null;
        var world = new World();
        world.Add(0, scene => host = scene.CreateObject("Host").AddComponent<Host>());
        world.Add(1, _ => { });
        world.Load();
        world.Run(1);
        return (world, host!);
    }

    /// <summary>Notes the frame number of each step, waiting on whatever it is handed between steps.</summary>
    private static IEnumerator Stepper(Host host, List<long> frames, Func<object?> wait, int steps = int.MaxValue)
    {
        // There is a note before each wait and one after the last, so 3 steps leave 4 entries.
        for (int i = 0; i < steps; i++)
        {
            frames.Add(host.Time.FrameCount);
            // The delegate is called anew for each step, so each wait gets its own object.
            yield return wait();
        }
        frames.Add(host.Time.FrameCount);
    }

    [Fact]
    public void YieldNull_WaitsExactlyOneFrame()
    {
        var (world, host) = HostWorld();
        var frames = new List<long>();

        host.StartRoutine(Stepper(host, frames, () => null, steps: 3));
        world.Run(5);

        Assert.Equal([1, 2, 3, 4], frames);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    [InlineData(2f, 15)]
    public void WaitSeconds_CountsScaledTime(float timeScale, int expectedFrames)
    {
        var (world, host) = HostWorld();
        world.Engine.Clock.TimeScale = timeScale;
        var frames = new List<long>();

        // The wait is 30 frames of 1/60 s at normal speed. Half speed doubles that to 60 and
        // double speed halves it to 15.
        host.StartRoutine(Stepper(host, frames, () => Wait.Seconds(0.5f), steps: 1));
        world.Run(expectedFrames - 1);
        // One frame short of the expected number, only the note from the start may be there; this
        // catches a wait that ends early.
        Assert.Single(frames);
        world.Run(1);

        Assert.Equal([1, 1 + expectedFrames], frames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routine_WaitingForAnother_ResumesOnlyOnceTheOtherIsDone(bool yieldsTheRoutine)
    {
        var (world, host) = HostWorld();
        var log = new List<string>();
        Routine? inner = null;

        IEnumerator Inner()
        {
            for (int i = 0; i < 3; i++)
            {
                log.Add($"inner {i}");
                yield return null;
            }
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            log.Add("outer begin");
            // Waiting must work the same for a routine already started on the host and for a bare
            // enumerator handed to yield.
            if (yieldsTheRoutine)
            {
                inner = host.StartRoutine(Inner());
                yield return inner;
            }
            else
            {
                yield return Inner();
            }
            log.Add("outer end");
        }

        var outer = host.StartRoutine(Outer());
        // Inner's three waits take up these three frames, and Outer must still be waiting at the
        // end of them. Two more leave it time to resume and finish.
        world.Run(3);
        Assert.False(outer.IsDone);
        world.Run(2);

        Assert.Equal(["outer begin", "inner 0", "inner 1", "inner 2", "inner end", "outer end"], log);
        Assert.True(outer.IsDone);
    }

    public enum Ending { Deactivate, Destroy, DisableComponent, ReloadScene, LoadOtherScene }

    [Theory]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DisableComponent)]
    [InlineData(Ending.ReloadScene)]
    [InlineData(Ending.LoadOtherScene)]
    public void Routine_EndsWithItsBehaviour_AndDoesNotResumeWhenShownAgain(Ending ending)
    {
        var (world, host) = HostWorld();
        var frames = new List<long>();
        // The routine wakes about every 6 frames and has no practical end, so only the ending
        // under test can stop it.
        var routine = host.StartRoutine(Stepper(host, frames, () => Wait.Seconds(0.1f)));
        world.Run(10);
        int steps = frames.Count;

        switch (ending)
        {
            case Ending.Deactivate: host.Object.SetActive(false); break;
            case Ending.Destroy: host.Object.Destroy(); break;
            case Ending.DisableComponent: host.Enabled = false; break;
            case Ending.ReloadScene: world.Engine.Scenes.ReloadActive(); break;
            case Ending.LoadOtherScene: world.Load(1); break;
        }
        // Checked before another frame runs: the routine must be over as soon as the call returns.
        Assert.True(routine.IsDone);
        world.Run(30);
        // Both switches are turned back on whatever the ending was, even if the host was destroyed
        // or its scene replaced. The 30 frames after that would hold several wake-ups if the
        // routine were still alive.
        host.Object.SetActive(true);
        host.Enabled = true;
        world.Run(30);

        Assert.Equal(steps, frames.Count);
        // The engine must also have let go of the routine, not merely stopped resuming it.
        Assert.Equal(0, world.Engine.Routines.RunningCount);
    }

    [Fact]
    public void StartRoutine_OnInactiveBehaviour_StartsNothing()
    {
        var (world, host) = HostWorld();
        host.Object.SetActive(false);
        var frames = new List<long>();

        // The caller still gets a routine, one that is already done, and the body does not run
        // even up to its first yield.
        var routine = host.StartRoutine(Stepper(host, frames, () => null));
        world.Run(3);

        Assert.True(routine.IsDone);
        Assert.Empty(frames);
    }
}
