/*
 * Checks the timers that a behaviour starts with Schedule and drops with CancelScheduled: how
 * often they run, in which order, and what happens to them when the object is inactive or
 * destroyed. RepeaterWorld and Counters each load a fresh scene and hand back its behaviours, so
 * the tests share no state. A test schedules by method name, advances the world in 1/60 s frames
 * and then reads the Runs list that the scheduled methods fill.
 */
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;

namespace RoverRocket.Platform.Tests.Loop;

public sealed class TimerTests
{
    /// <summary>Asks for a "Fire" 0.7 s later on every physics step while fed, as the game's hold-to-act pattern does.</summary>
    private sealed class Repeater : Behaviour
    {
        public bool CancelsOwnName;
        public bool Feeding = true;
        public int Scheduled;
        public List<double> Runs = new();

        protected internal override void OnPhysicsStep()
        {
            if (Feeding)
            {
                // Each call adds another pending run instead of replacing the earlier one, so with
                // a physics step every 0.02 s about 0.7 / 0.02 = 35 runs are waiting by the time
                // the first falls due.
                Schedule(nameof(Fire), 0.7f);
                Scheduled++;
            }
        }

        private void Fire()
        {
            if (CancelsOwnName)
            {
                // This drops the runs still waiting, not the one in progress, which goes on to
                // record its time below. The next run therefore comes 0.7 s after the first
                // Schedule that follows.
                CancelScheduled(nameof(Fire));
            }
            Runs.Add(Time.GameSeconds);
        }
    }

    private static (World World, Repeater Repeater) RepeaterWorld(bool cancelsOwnName)
    {
        Repeater? repeater = null;
        var world = new World();
        world.Add(0, scene => repeater = scene.CreateObject("Repeater").AddComponent<Repeater>(r => r.CancelsOwnName = cancelsOwnName)).Load();
        return (world, repeater!);
    }

    [Fact]
    public void PendingRuns_RunOncePerDelay_WhenTheOperationCancelsItsOwnNameFirst()
    {
        var (world, repeater) = RepeaterWorld(cancelsOwnName: true);
        int pendingBeforeFirstRun = 0;
        while (repeater.Runs.Count == 0)
        {
            // Read before the frame is run, so the value left after the loop is the queue length
            // just ahead of the first run.
            pendingBeforeFirstRun = world.Engine.Timers.QueuedCount;
            world.Run(1);
        }
        world.Run(599);

        Assert.InRange(pendingBeforeFirstRun, 34, 36);
        // Cancelled runs leave the queue as they fall due, so a long hold does not grow it.
        Assert.InRange(world.Engine.Timers.QueuedCount, 1, 2 * pendingBeforeFirstRun);
        // The loop ended on run 1, and the 599 further frames last 9.98 s. With gaps of 0.7 s plus
        // a frame or two, 13 more runs fit, which makes 14.
        Assert.Equal(14, repeater.Runs.Count);
        for (int i = 1; i < repeater.Runs.Count; i++)
        {
            // The first schedule after a run is one physics step (a frame or two) later.
            Assert.InRange(repeater.Runs[i] - repeater.Runs[i - 1], 0.7, 0.7 + 2 * World.Frame + 1e-6);
        }
    }

    [Fact]
    public void PendingRuns_AllRun_WhenNothingCancelsThem()
    {
        var (world, repeater) = RepeaterWorld(cancelsOwnName: false);
        world.Run(60);
        // One second of feeding gives 50 schedules, the last due at about 1.7 s. Stopping here
        // lets the next 60 frames, up to 2 s, drain them all, so the counts can be compared
        // exactly.
        repeater.Feeding = false;
        Assert.NotEmpty(repeater.Runs);

        world.Run(60);

        Assert.Equal(50, repeater.Scheduled);
        Assert.Equal(repeater.Scheduled, repeater.Runs.Count);
        Assert.False(repeater.IsScheduled("Fire"));
    }

    private sealed class Counter : Behaviour
    {
        public List<string> Runs = new();

        public void A() => Runs.Add("A");

        public void B() => Runs.Add("B");

        public void C() => Runs.Add("C");

        public int WithArgument(int x) => x;

        public int Returns() => 1;
    }

    private static (World World, Counter First, Counter Second) Counters()
    {
        Counter? first = null, second = null;
        var world = new World();
        world.Add(0, scene =>
        {
            first = scene.CreateObject("First").AddComponent<Counter>();
            second = scene.CreateObject("Second").AddComponent<Counter>();
        }).Load();
        return (world, first!, second!);
    }

    [Fact]
    public void CancelByName_CancelsEveryPendingRunOfThatNameOnThatBehaviourOnly()
    {
        var (world, first, second) = Counters();
        for (int i = 0; i < 3; i++)
        {
            // The first counter gets "A" at 0.1, 0.2 and 0.3 s, the second gets it three times at
            // 0.1 s. Equal names and equal times stay separate runs, as the three "A" entries of
            // the second counter show.
            first.Schedule("A", 0.1f * (i + 1));
            second.Schedule("A", 0.1f);
        }
        first.Schedule("B", 0.2f);
        first.Schedule("B", 0.3f);

        first.CancelScheduled("A");
        world.Run(60);

        Assert.Equal(["B", "B"], first.Runs);
        Assert.Equal(["A", "A", "A"], second.Runs);
        Assert.False(first.IsScheduled("A"));
    }

    [Fact]
    public void Timers_RunInDueOrder_TiesInSchedulingOrder()
    {
        var (world, first, _) = Counters();
        first.Schedule("B", 0.5f);
        first.Schedule("A", 0.2f);
        first.Schedule("C", 0.5f);
        // "A" is pending twice, at 0.2 and 0.5 s. The later one was scheduled last, so it comes
        // after "B" and "C" in the tie at 0.5 s; the order follows the calls, not the names.
        first.Schedule("A", 0.5f);

        world.Run(60);

        Assert.Equal(["A", "B", "C", "A"], first.Runs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Timer_RunsWhileItsObjectIsInactive(bool hiddenBeforeCreation)
    {
        Counter? counter = null;
        var world = new World();
        world.Add(0, scene =>
        {
            var obj = scene.CreateObject("Hidden");
            // With true the component is added to an object that is already inactive; with false
            // the object is hidden only after the timer was set. Both must still run it.
            obj.SetActive(!hiddenBeforeCreation);
            counter = obj.AddComponent<Counter>();
        }).Load();
        counter!.Schedule("A", 0.5f);
        counter.Object.SetActive(false);

        world.Run(60);

        Assert.Equal(["A"], counter.Runs);
    }

    [Fact]
    public void Timers_OfADestroyedBehaviour_AreDropped()
    {
        var (world, first, second) = Counters();
        first.Schedule("A", 0.2f);
        second.Schedule("A", 0.2f);

        // Both timers are due at the same moment, so the surviving run of the second counter shows
        // that only the destroyed object's timers are dropped.
        first.Object.Destroy();
        world.Run(60);

        Assert.Empty(first.Runs);
        Assert.Equal(["A"], second.Runs);
        Assert.False(first.IsScheduled("A"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("a")]
    [InlineData("WithArgument")]
    [InlineData("Returns")]
    public void Schedule_NameOfNoParameterlessOperation_ThrowsNamingIt(string name)
    {
        var (_, first, _) = Counters();

        // The error comes from the Schedule call itself, not when the timer falls due. "a" fails
        // because names are case-sensitive, "WithArgument" because it takes a parameter, and
        // "Returns" because it gives back a value.
        var error = Assert.Throws<MissingMethodException>(() => first.Schedule(name, 1f));

        Assert.Contains($"'{name}'", error.Message);
        Assert.Contains(nameof(Counter), error.Message);
    }
}
