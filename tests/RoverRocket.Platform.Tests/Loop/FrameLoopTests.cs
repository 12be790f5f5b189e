/*
 * Checks what one engine frame does and in which order, and how frame time is turned into fixed
 * physics steps. The order test puts something in the scene for each FramePhase, lets them write
 * to a shared Journal, and compares it with the marks listed per phase. The step tests count calls
 * on a FakePhysics service while frames of chosen lengths are run. Most begin with a frame of zero
 * seconds, which starts the scene's behaviours without putting time in the step accumulator.
 */
using System.Collections;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Platform.Tests.Loop;

public sealed class FrameLoopTests
{
    /// <summary>Keeps one of everything the frame runs going, noting each in the journal.</summary>
    private sealed class Everything : Behaviour
    {
        public Journal? Journal;

        protected internal override void OnStart()
        {
            // With no delay the timer is due on every frame; Tick sets it again, and the new one
            // waits for the following frame, so each frame gets one mark.
            Schedule(nameof(Tick), 0f);
            StartRoutine(Steps());
            // At 100 seconds the tween cannot finish during the test, so it leaves a mark on each
            // frame.
            Engine.Tweens.ValueTo(0, 1, 100f, _ => Journal!.Add("Tween"), Object);
        }

        protected internal override void OnPhysicsStep() => Journal!.Add("PhysicsStep");

        protected internal override void OnFrame() => Journal!.Add("Frame");

        protected internal override void OnAfterFrame() => Journal!.Add("AfterFrame");

        private void Tick()
        {
            Journal!.Add("Timer");
            Schedule(nameof(Tick), 0f);
        }

        private IEnumerator Steps()
        {
            while (true)
            {
                // Yielding before the first mark keeps StartRoutine, which runs the body up to its
                // first yield, from writing to the journal.
                yield return null;
                Journal!.Add("Routine");
            }
        }
    }

    // What each phase leaves in the journal; AdvanceTime leaves nothing and is checked through the clock.
    private static readonly Dictionary<FramePhase, string[]> Marks = new()
    {
        [FramePhase.Input] = ["Input"],
        [FramePhase.AdvanceTime] = [],
        [FramePhase.Start] = ["Start"],
        [FramePhase.Physics] = ["PhysicsStep", "Simulate", "DispatchReports"],
        [FramePhase.Frame] = ["Frame"],
        [FramePhase.Timers] = ["Timer"],
        [FramePhase.Routines] = ["Routine"],
        [FramePhase.Tweens] = ["Tween"],
        [FramePhase.AfterFrame] = ["AfterFrame"],
        [FramePhase.Destroy] = ["Destroy"],
        [FramePhase.SceneChange] = ["SceneChange"],
        [FramePhase.Host] = ["Host"],
        [FramePhase.Draw] = ["Draw"],
    };

    [Fact]
    public void RunFrame_RunsEveryPhaseOnceInTheOrderOfFramePhase()
    {
        var world = new World();
        var journal = world.Journal;
        SceneObject? doomed = null, late = null;
        long frameSeenByStart = -1;
        world.Add(0, scene =>
        {
            scene.SetService<IFixedStepSystem>(new FakePhysics(journal));
            scene.CreateObject("All").AddComponent<Everything>(e => e.Journal = journal);
            doomed = scene.CreateObject("Doomed");
            // Being destroyed also disables a component, so this callback marks the moment the
            // object is really removed.
            doomed.AddComponent<Spy>(s => s.Disabled = _ => journal.Add("Destroy"));
            late = scene.CreateObject("Late");
            // Switched off before the Spy is added, so that its start is held back until the frame
            // under test.
            late.SetActive(false);
            late.AddComponent<Spy>(s => s.Started = spy =>
            {
                frameSeenByStart = spy.Time.FrameCount;
                journal.Add("Start");
            });
        });
        world.Add(1, _ => journal.Add("SceneChange"));
        var input = new FakeInput(journal);
        world.Engine.Input = input;
        world.Engine.HostStep = new FakeHostStep(journal);
        world.Engine.Drawer = new FakeDrawer(journal);
        world.Load();
        // A frame without time: everything starts, nothing is due yet but the zero-delay timer.
        world.Engine.RunFrame(0);
        // These three requests are made between frames so that all fall due in the next one: the
        // destroy delay equals that frame's length, the activated Spy has yet to start, and the
        // scene change waits for its phase.
        doomed!.Destroy(Clock.StepSeconds);
        late!.SetActive(true);
        world.Engine.Scenes.LoadAsync(1);
        // Throws away the marks of loading and of the first frame, leaving only the next frame to
        // compare.
        journal.Take();

        world.Engine.RunFrame(Clock.StepSeconds);

        // GetValues returns the phases in order of their numeric values, so the enum itself
        // defines the expected order. A phase with no entry in Marks throws here.
        var expected = Enum.GetValues<FramePhase>().SelectMany(p => Marks[p]).ToList();
        Assert.Equal(expected, journal.Take());
        Assert.Equal(1, input.FrameSeen);
        // Input runs before time advances and sees the second frame as index 1; by the Start phase
        // the clock has counted it, so behaviours see 2.
        Assert.Equal(2, frameSeenByStart);
        Assert.Equal(Enum.GetValues<FramePhase>().Length, Marks.Count);
    }

    /// <summary>
    /// Time left over is carried: 0.05 s is two and a half steps, so frames alternate between 2 and
    /// 3. A frame of 1 s is cut to five steps' worth. The cut comes before scaling: 0.1 s at four
    /// times speed makes 20 steps due, of which the cap of 8 lets 8 run.
    /// </summary>
    [Theory]
    // Frames of 1/60 s against steps of 0.02 s: five steps every six frames, never two in one frame.
    [InlineData(1.0 / 60, 1f, 8, new[] { 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1 })]
    [InlineData(0.05, 1f, 8, new[] { 2, 3, 2, 3 })]
    [InlineData(0.01, 1f, 8, new[] { 0, 1, 0, 1 })]
    // A long frame is cut, and the per-frame cap drops the rest instead of carrying it.
    [InlineData(0.1, 1f, 3, new[] { 3, 3, 3 })]
    [InlineData(0.1, 4f, 8, new[] { 8, 8, 8 })]
    [InlineData(1.0, 1f, 8, new[] { 5, 5 })]
    public void PhysicsSteps_ComeFromTheAccumulator_WithinThePerFrameCap(double frameSeconds, float timeScale, int cap, int[] expectedSteps)
    {
        var physics = new FakePhysics();
        int stepCallbacks = 0;
        var world = new World();
        world.Add(0, scene =>
        {
            scene.SetService<IFixedStepSystem>(physics);
            scene.CreateObject("Body").AddComponent<Spy>(s => s.PhysicsStep = _ => stepCallbacks++);
        }).Load();
        world.Engine.RunFrame(0);
        world.Engine.Clock.TimeScale = timeScale;
        world.Engine.Clock.MaxStepsPerFrame = cap;

        var steps = new List<int>();
        foreach (var _ in expectedSteps)
        {
            int before = physics.Steps;
            world.Engine.RunFrame(frameSeconds);
            steps.Add(physics.Steps - before);
            Assert.Equal(world.Engine.LastFrameSteps, steps[^1]);
            // Less than one step may remain even after the cap was hit. This is what shows that
            // the surplus was dropped, as the step counts alone would look the same had it been
            // carried.
            Assert.True(world.Engine.Clock.StepAccumulator < Clock.StepSeconds);
        }
        Assert.Equal(expectedSteps, steps);
        // Behaviours get one callback for each simulated step, including in frames with several
        // steps.
        Assert.Equal(physics.Steps, stepCallbacks);
    }

    [Fact]
    public void EachPhysicsStep_RunsCallbacksThenSimulationThenReports()
    {
        var world = new World();
        world.Add(0, scene =>
        {
            scene.SetService<IFixedStepSystem>(new FakePhysics(world.Journal));
            scene.CreateObject("Body").AddComponent<Spy>(s => s.PhysicsStep = _ => world.Journal.Add("PhysicsStep"));
        }).Load();
        world.Engine.RunFrame(0);

        // The extra millisecond keeps rounding from leaving the third step just short of due.
        world.Engine.RunFrame(3 * Clock.StepSeconds + 0.001);

        string[] step = ["PhysicsStep", "Simulate", "DispatchReports"];
        // The whole sequence repeats per step; running all callbacks first and then all
        // simulations would fail.
        Assert.Equal([.. step, .. step, .. step], world.Journal.Take());
    }

    [Fact]
    public void PhysicsSteps_AtSixtyFramesASecond_AreFiftyASecond()
    {
        var physics = new FakePhysics();
        var world = new World();
        world.Add(0, scene => scene.SetService<IFixedStepSystem>(physics)).Load();

        world.Run(600);

        // 600 frames of 1/60 s make 10 s, and 10 / 0.02 = 500. The count is exact, so rounding in
        // the accumulator may not lose or add a step over the run.
        Assert.Equal(500, physics.Steps);
    }
}
