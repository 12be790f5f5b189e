/*
 * Runs tweens on a real engine, one frame at a time, and checks when they end, where they leave
 * the object and what they allocate. MoverWorld has already run frame 1, so a tween made by a test
 * first advances on frame 2, and one lasting n frames completes when the clock reads n + 1.
 * Completion callbacks record frame numbers, flags or counts, which the tests compare after
 * running a known number of frames.
 */
using System.Numerics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Platform.Tests.Tweening;

public sealed class TweenTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>A started scene with one object at the origin; the next frame is frame 2.</summary>
    private static (World World, Transform Mover) MoverWorld()
    {
        var world = new World();
        // The parent stays at the origin, so the mover's local and world positions agree. It also
        // gives the destruction test an ancestor to destroy.
        world.Add(0, scene => scene.CreateObject("Parent").Transform.LocalPosition = Vector3.Zero);
        world.Load();
        var mover = world.Scene.CreateObject("Mover", world.Scene.Find("Parent"));
        mover.AddComponent<Host>();
        world.Run(1);
        return (world, mover.Transform);
    }

    private static long Frame(World world) => world.Engine.Clock.FrameCount;

    /// <summary>
    /// Expected frames are seconds x loops x 60: the last row is 0.5 x 3 x 60 = 90, so its
    /// callbacks must run on frame 91.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1, 15)]
    [InlineData(0.5f, 1, 30)]
    [InlineData(1f, 1, 60)]
    [InlineData(2f, 1, 120)]
    [InlineData(3f, 1, 180)]
    [InlineData(0.5f, 3, 90)]
    public void Tween_CompletesOnTheFrameItsTimeIsUp(float seconds, int loops, int expectedFrames)
    {
        var (world, mover) = MoverWorld();
        // The clock never reads -1 here, so a value still at -1 means the callback has not run.
        long moveDone = -1, pauseDone = -1;
        mover.MoveTo(new(1, 0, 0), seconds).Looping(loops).Then(() => moveDone = Frame(world));
        // A value from 0 to 1 with nothing updated is a pause.
        world.Engine.Tweens.ValueTo(0, 1, seconds).Looping(loops).Then(() => pauseDone = Frame(world));

        // Stopping one frame short catches a tween that ends early; the single frame after it
        // catches one that ends late.
        world.Run(expectedFrames - 1);
        Assert.Equal(-1, moveDone);
        Assert.Equal(-1, pauseDone);
        world.Run(1);

        Assert.Equal(1 + expectedFrames, moveDone);
        Assert.Equal(1 + expectedFrames, pauseDone);
        Assert.Equal(new Vector3(1, 0, 0), mover.Position);
    }

    /// <summary>
    /// Thirty frames are half of the one second, and out-quad at 0.5 gives 1 - 0.5 x 0.5 = 0.75,
    /// where a linear move would be at 0.5.
    /// </summary>
    [Fact]
    public void Tween_WithNoEaseNamed_EasesOutQuad()
    {
        var (world, mover) = MoverWorld();

        var tween = mover.MoveTo(new(1, 0, 0), 1f);
        world.Run(30);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(0.75f, mover.Position.X, 1e-4f);
    }

    [Fact]
    public void Chain_NextStepStartsFromTheCompletionOfTheOneBefore_WithoutLosingFrames()
    {
        var (world, mover) = MoverWorld();
        var done = new List<long>();
        mover.MoveTo(new(1, 0, 0), 0.5f).Eased(Ease.Linear).Then(() =>
        {
            done.Add(Frame(world));
            // Started inside the first move's callback on frame 31, this move first advances on
            // frame 32.
            mover.MoveTo(new(1, 1, 0), 0.5f).Eased(Ease.Linear).Then(() =>
            {
                done.Add(Frame(world));
                world.Engine.Tweens.ValueTo(0, 1, 0.5f).Then(() => done.Add(Frame(world)));
            });
        });

        // The clock now reads 46: the first leg ended on 31 and the second has had 15 of its 30
        // frames, hence y = 0.5.
        world.Run(45);
        Assert.Equal(new Vector3(1, 0.5f, 0), mover.Position);
        world.Run(45);

        // Each leg takes 30 frames. If a frame were lost at each join the steps would end on 31,
        // 62 and 93, and the last would fall outside the 90 frames run.
        Assert.Equal([31, 61, 91], done);
        Assert.Equal(new Vector3(1, 1, 0), mover.Position);
    }

    [Fact]
    public void EndlessMove_RestartsFromItsStartEachLoop_AndNeverCompletes()
    {
        var (world, mover) = MoverWorld();
        bool completed = false;
        // Looping without a count repeats until the tween is killed.
        var tween = mover.MoveTo(new(2, 0, 0), 0.5f).Eased(Ease.Linear).Looping().Then(() => completed = true);

        var halfway = new List<float>();
        for (int loop = 0; loop < 20; loop++)
        {
            // Each loop is 30 frames, so this samples its middle, where x is half of 2. A loop
            // that carried on from the previous end would give 3, 5 and so on instead of 1.
            world.Run(15);
            halfway.Add(mover.Position.X);
            world.Run(15);
        }

        Assert.All(halfway, x => Assert.Equal(1f, x, 1e-3f));
        Assert.False(completed);
        Assert.True(tween.IsPlaying);
    }

    /// <summary>
    /// The expected turn per frame is 360 x frame / seconds: 6, 57.6 and 84 degrees. In the last
    /// two rows a loop is not a whole number of frames (0.25 / 0.04 = 6.25), so the time left over
    /// at a loop's end must count towards the next one to keep the steps equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0 / 60)]
    [InlineData(0.25f, 0.04)]
    [InlineData(0.3f, 0.07)]
    public void EndlessRelativeSpin_TurnsTheSameEveryFrame_AcrossLoops(float seconds, double frame)
    {
        var (world, mover) = MoverWorld();
        mover.RotateBy(new(0, 360, 0), seconds).Eased(Ease.Linear).Looping();
        float expectedStep = 360f * (float)frame / seconds;

        static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;
        float previous = Yaw(mover);
        for (int i = 0; i < 200; i++)
        {
            world.Engine.RunFrame(frame);
            float yaw = Yaw(mover);
            // Yaw jumps from 180 to -180, so the difference is wrapped into 0 to 360. Going from
            // 177 to -177 gives -354, which becomes 6.
            float step = ((yaw - previous) % 360f + 360f) % 360f;
            Assert.True(MathF.Abs(step - expectedStep) < 0.05f, $"frame {i}: turned {step}°, expected {expectedStep}°");
            previous = yaw;
        }
    }

    [Fact]
    public void Kill_StopsWhereItIs_WithoutCompleting()
    {
        var (world, mover) = MoverWorld();
        bool completed = false;
        var tween = mover.MoveTo(new(1, 0, 0), 1f).Then(() => completed = true);
        world.Run(10);
        var stoppedAt = mover.Position;

        tween.Kill();
        // Twice the tween's full length, so a tween that was still alive would have moved the
        // object and run its callback by now.
        world.Run(120);

        Assert.False(completed);
        Assert.False(tween.IsComplete);
        Assert.Equal(stoppedAt, mover.Position);
        Assert.Equal(0, world.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void KillTweens_EndsOnlyTheTweensOfThatTransform()
    {
        var (world, mover) = MoverWorld();
        var other = world.Scene.CreateObject("Other").Transform;
        mover.MoveTo(new(1, 0, 0), 1f);
        other.MoveTo(new(1, 0, 0), 1f);

        world.Run(10);
        mover.KillTweens();
        // With the 10 frames before it this makes 70, past the 60 that the other object's move
        // needs.
        world.Run(60);

        Assert.True(mover.Position.X < 1f);
        Assert.Equal(new Vector3(1, 0, 0), other.Position);
    }

    /// <summary>
    /// Both cases must end the tweens: destroying the mover itself, and destroying the parent that
    /// holds it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyedObject_EndsItsTweensSilently(bool destroyParentRatherThanObject)
    {
        var (world, mover) = MoverWorld();
        bool completed = false;
        int updatesAfterDestroy = 0;
        bool destroyed = false;
        mover.MoveTo(new(1, 0, 0), 1f).Then(() => completed = true);
        // Passing mover.Object ties this value tween to the object's life, as nothing else links
        // the two. The update adds to the count only once the destroyed flag is set, so earlier
        // updates are ignored.
        world.Engine.Tweens.ValueTo(0, 5, 1f, _ => updatesAfterDestroy += destroyed ? 1 : 0, mover.Object).Then(() => completed = true);
        world.Run(10);
        var stoppedAt = mover.Position;

        (destroyParentRatherThanObject ? mover.Object.Parent! : mover.Object).Destroy();
        destroyed = true;
        world.Run(120);

        Assert.False(completed);
        Assert.Equal(0, updatesAfterDestroy);
        Assert.Equal(stoppedAt, mover.Position);
        Assert.Equal(0, world.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void DroppedTweens_AreReusedAsNewOnes_WithNoneOfTheirSettingsOrCallbacks_SoChainsAllocateNothing()
    {
        var (world, mover) = MoverWorld();
        int firstDone = 0, laterDone = 0;
        var first = mover.ScaleTo(2f, 0.1f).Eased(Ease.Linear).Looping(2).Then(() => firstDone++);
        // Adds 100 rather than 1, so that a killed tween's callback would show as 101 and not pass
        // for a second completion of the scale tween.
        var killed = mover.LocalMoveTo(new(0, 5, 0), 1f).Then(() => firstDone += 100);
        killed.Kill();
        // Two loops of 0.1 s need 12 frames, so the scale tween is finished and free for reuse by
        // the end of these 20.
        world.Run(20);
        Assert.Equal(1, firstDone);

        // The next tweens of those kinds are the same objects, started afresh: out-quad, once, no old callback.
        var again = mover.ScaleTo(1f, 0.5f).Then(() => laterDone++);
        var move = mover.LocalMoveTo(new(3, 0, 0), 0.5f);
        Assert.Same(first, again);
        Assert.Same(killed, move);
        Assert.Equal((Ease.OutQuad, 1, true, false), (again.Ease, again.Loops, again.IsPlaying, again.IsComplete));
        world.Run(30);
        Assert.Equal((1, 1), (firstDone, laterDone));
        Assert.Equal(new Vector3(3, 0, 0), mover.LocalPosition);
        Assert.Equal(Vector3.One, mover.LocalScale);

        // Chains started from completion callbacks, as the game's flights are, reuse what the pools hold.
        Action? step = null;
        int legs = 0;
        step = () =>
        {
            if (++legs < 200)
            {
                // Passes the same delegate each time, so the test's own code allocates nothing
                // while it is being measured.
                mover.LocalMoveTo(new(legs % 3, 0, 0), 0.05f).Then(step!);
                world.Engine.Tweens.ValueTo(0f, 1f, 0.05f);
            }
        };
        step();
        // Warm-up: the pools fill and the code paths run once before the counter is read, so that
        // first-use costs stay out of the measurement.
        world.Run(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero that means nothing ran. The 199 moves of 3 frames take 597 frames,
        // which fit in the 630 run.
        Assert.Equal(200, legs);
    }
}
