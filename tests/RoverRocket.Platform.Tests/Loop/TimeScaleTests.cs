/*
 * Checks how the clock's TimeScale governs timers, routine waits, tweens, delayed destruction and
 * physics steps. The two freezing tests build a world, set the scale to 0, run frames to show that
 * nothing is delivered, then set it back to 1 and expect the held work to arrive. The nested
 * behaviours start that work in OnStart and count the results in public fields, which the tests
 * read. The last test covers values that the setter refuses.
 */
using System.Collections;
using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Platform.Tests.Loop;

public sealed class TimeScaleTests
{
    /// <summary>Starts one of everything that runs on scaled time and counts what it delivers.</summary>
    private sealed class Timed : Behaviour
    {
        public int Ticks, Waits, Frames;

        protected internal override void OnStart()
        {
            Schedule(nameof(Tick), 0.1f);
            StartRoutine(Waiting());
            Transform.MoveTo(new(1, 0, 0), 1f);
            Object.Scene!.Find("Doomed")!.Destroy(0.1f);
        }

        protected internal override void OnFrame() => Frames++;

        private void Tick() => Ticks++;

        private IEnumerator Waiting()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                Waits++;
            }
        }
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledTime_WhileInputIsStillRead()
    {
        var physics = new FakePhysics();
        var input = new FakeInput();
        Timed? timed = null;
        var world = new World();
        world.Add(0, scene =>
        {
            scene.SetService<IFixedStepSystem>(physics);
            timed = scene.CreateObject("Timed").AddComponent<Timed>();
            scene.CreateObject("Doomed");
        }).Load();
        world.Engine.Input = input;
        // By the end of this frame OnStart has run at normal scale, so the timer, wait, move and
        // delayed Destroy are all pending before time stops. It also accounts for the 601 below:
        // one frame here plus 600 frozen ones.
        world.Engine.RunFrame(0);
        world.Engine.Clock.TimeScale = 0f;
        var doomed = world.Scene.Find("Doomed");

        world.Run(600);

        var clock = world.Engine.Clock;
        Assert.Equal(0, clock.GameSeconds);
        Assert.Equal(0f, clock.DeltaSeconds);
        Assert.Equal(10.0, clock.RealSeconds, 6);
        Assert.Equal(601, input.Samples);
        Assert.Equal(601, timed!.Frames);
        Assert.Equal((0, 0), (timed.Ticks, timed.Waits));
        Assert.Equal(0, physics.Steps);
        Assert.Equal(Vector3.Zero, timed.Transform.Position);
        Assert.True(doomed.IsAlive());

        clock.TimeScale = 1f;
        world.Run(60);

        // Sixty frames make 1 s of scaled time. The timer fires once because Schedule does not
        // repeat, while the routine starts a new 0.1 s wait after each resume and can lose a
        // little to frame rounding, hence 9 or 10. Fifty steps in that second means 0.02 s per
        // physics step.
        Assert.Equal(1, timed.Ticks);
        Assert.InRange(timed.Waits, 9, 10);
        Assert.Equal(50, physics.Steps);
        Assert.Equal(new Vector3(1, 0, 0), timed.Transform.Position);
        Assert.False(doomed.IsAlive());
    }

    private sealed class Immediate : Behaviour
    {
        public int Runs, Resumes;

        protected internal override void OnStart()
        {
            Schedule(nameof(Run), 0f);
            StartRoutine(NoWait());
        }

        private void Run() => Runs++;

        private IEnumerator NoWait()
        {
            yield return Wait.Seconds(0f);
            Resumes++;
        }
    }

    [Fact]
    public void TimeScaleZero_HoldsZeroDelayTimersAndWaits_UntilTimeMovesAgain()
    {
        Immediate? immediate = null;
        var world = new World();
        world.Add(0, scene => immediate = scene.CreateObject("Immediate").AddComponent<Immediate>()).Load();
        world.Engine.Clock.TimeScale = 0f;

        // A zero delay is due at once by the clock's reading, so these frames show that being due
        // is not enough while scaled time stands still.
        world.Run(30);

        Assert.Equal((0, 0), (immediate!.Runs, immediate.Resumes));

        world.Engine.Clock.TimeScale = 1f;
        world.Run(2);

        Assert.Equal((1, 1), (immediate.Runs, immediate.Resumes));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void TimeScale_RejectsNegativeOrEndlessValues(float value)
    {
        var clock = new World().Engine.Clock;

        // NaN < 0 is false, so a simple sign test would let NaN through. The assertion after the
        // throw shows that a refused value leaves the scale at 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = value);
        Assert.Equal(1f, clock.TimeScale);
    }
}
