/*
 * Runs an Animator on a single object, frame by frame, and checks the current state, the moments
 * its events call operations on a neighbouring component, and the pose written to the transform.
 * Rig builds the world and hands back the parts. States supplies the Jump, Walk and Idle set that
 * the event and state tests share. A test sets parameters first and then runs frames, because
 * state changes, events and poses show only once a frame has run. The squash and out-of-range
 * tests need no world and call the clip or state directly.
 */
using System.Numerics;
using RoverRocket.Platform.Animation;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;
using RoverRocket.Platform.Tests.UI;

namespace RoverRocket.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>Notes the game time of each footstep and landing.</summary>
    private sealed class Walker : Behaviour
    {
        public readonly List<double> Steps = new();
        public int Landings;

        public void Footstep() => Steps.Add(Time.GameSeconds);

        public void Land() => Landings++;
    }

    /// <summary>
    /// The scene callback fills both locals while the world is being constructed, so they are set
    /// by the time the tuple is returned. Walker sits on the same object as the animator, where
    /// events find its Footstep and Land by name.
    /// </summary>
    private static (UiWorld World, Animator Animator, Walker Walker) Rig(Action<Animator> setUp)
    {
        Animator? animator = null;
        Walker? walker = null;
        var world = new UiWorld(scene =>
        {
            var obj = scene.CreateObject("Rover");
            walker = obj.AddComponent<Walker>();
            animator = obj.AddComponent<Animator>(setUp);
        });
        return (world, animator!, walker!);
    }

    /// <summary>
    /// Idle carries no condition and is what remains when neither the Jump trigger nor Moving
    /// applies. With Moving true, Walk is taken even though Idle would also fit.
    /// </summary>
    private static void States(Animator a)
    {
        // Without a blend a new state's pose and name apply at once, so tests can check them after
        // a single frame.
        a.blendSeconds = 0f;
        a.AddState("Jump", new BobClip(1f, 0.5f)).OnTrigger("Jump").Event(0.5f, "Land");
        a.AddState("Walk", new BobClip(0.1f, 1f), new TiltClip(new Vector3(0f, 0f, 5f), 1f))
            .WhenBool("Moving", true).SpeedFrom("Speed").Event(0.25f, "Footstep").Event(0.75f, "Footstep");
        a.AddState("Idle", new RestClip());
    }

    [Fact]
    public void Events_CallTheNamedOperation_AtTheirTimesEveryCycle()
    {
        var (world, animator, walker) = Rig(States);
        animator.SetBool("Moving", true);
        animator.SetFloat("Speed", 1f);
        // 120 frames are two seconds, which at speed 1 is two one-second cycles with two footsteps
        // each.
        world.Run(120);

        Assert.Equal(4, walker.Steps.Count);
        double[] expected = [0.25, 0.75, 1.25, 1.75];
        for (int i = 0; i < expected.Length; i++)
        {
            // Each fires on the frame whose span contains its time.
            Assert.InRange(walker.Steps[i], expected[i], expected[i] + World.Frame + 1e-6);
        }
    }

    [Fact]
    public void Events_AtDoubleSpeed_ComeTwiceAsOften_AndAtZeroSpeedNever()
    {
        var (world, animator, walker) = Rig(States);
        animator.SetBool("Moving", true);
        animator.SetFloat("Speed", 2f);
        // Two seconds at double speed pass four cycles, hence eight steps.
        world.Run(120);
        Assert.Equal(8, walker.Steps.Count);

        // At speed zero the cycle stands still, so two more seconds must leave the count at eight.
        animator.SetFloat("Speed", 0f);
        world.Run(120);
        Assert.Equal(8, walker.Steps.Count);
    }

    /// <summary>
    /// One frame can cross the same event time more than once, so firing has to account for whole
    /// cycles passed, not just compare the times at the frame's two ends.
    /// </summary>
    [Fact]
    public void Events_InALongFrame_FireForEveryCyclePassed()
    {
        var (world, animator, walker) = Rig(States);
        animator.SetBool("Moving", true);
        animator.SetFloat("Speed", 30f);
        world.Run(1, 0.1);
        // 0.1 s at 30 cycles a second is three cycles: six steps.
        Assert.Equal(6, walker.Steps.Count);
    }

    [Fact]
    public void State_FollowsTheParameters_AndATriggerPlaysOnceThenReturns()
    {
        var (world, animator, walker) = Rig(States);
        world.Run(2);
        Assert.Equal("Idle", animator.CurrentState!.Name);

        animator.SetBool("Moving", true);
        animator.SetFloat("Speed", 1f);
        world.Run(1);
        Assert.Equal("Walk", animator.CurrentState!.Name);

        animator.SetTrigger("Jump");
        world.Run(1);
        Assert.Equal("Jump", animator.CurrentState!.Name);
        // Entering the state uses the trigger up; were it left set, Jump would start again after
        // finishing.
        Assert.False(animator.IsTriggerSet("Jump"));

        // Half a second later it has landed once and walks again.
        world.Run(31);
        Assert.Equal(1, walker.Landings);
        Assert.Equal("Walk", animator.CurrentState!.Name);
        // A further second of walking shows that the landing event does not repeat once Jump is
        // over.
        world.Run(60);
        Assert.Equal(1, walker.Landings);
    }

    [Fact]
    public void Pose_IsWrittenOverTheRestPlacement()
    {
        var (world, animator, _) = Rig(a =>
        {
            a.blendSeconds = 0f;
            a.AddState("Hover", new BobClip(2f, 1f), new SpinClip(new Vector3(0f, 90f, 0f)));
        });
        // Set before the first frame, this is the placement the clips add to: height 1 plus a bob
        // of 2 gives 3, while X stays at 5 because neither clip moves it.
        animator.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        world.Run(30);
        // Half a bob period: at the top. Half a second of 90 degrees a second: 45 degrees.
        Assert.Equal(3f, animator.Transform.LocalPosition.Y, 2);
        Assert.Equal(5f, animator.Transform.LocalPosition.X, 4);
        Assert.Equal(45f, animator.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Blend_EasesIntoTheNewState()
    {
        var (world, animator, _) = Rig(a =>
        {
            a.blendSeconds = 0.5f;
            a.AddState("Up", new BobClip(2f, 2f)).WhenBool("Up", true);
            a.AddState("Idle", new RestClip());
        });
        world.Run(1);
        animator.SetBool("Up", true);
        // One second is half of the two-second bob, so the height is at its top of 2, and the
        // half-second blend is long finished.
        world.Run(60);
        float settled = animator.Transform.LocalPosition.Y;
        Assert.Equal(2f, settled, 2);
        animator.SetBool("Up", false);
        // Six frames are 0.1 s of the 0.5 s blend: the height must have left 2 without having
        // dropped to Idle's 0. The wide range ties the test to no exact easing curve.
        world.Run(6);
        float blending = animator.Transform.LocalPosition.Y;
        Assert.InRange(blending, 0.5f, 1.95f);
    }

    /// <summary>
    /// The clip lasts 0.5 s with an amount of 0.25. At 0.15 s, three tenths in, height is 1 - 0.25
    /// = 0.75 and width gains half of that loss, 1.125. At 0.4 s height overshoots by 0.25 / 3 to
    /// 1.0833 and width gives up half of it, 0.9583. The other rows are the crossings at rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.15f, 0.75f, 1.125f)]
    [InlineData(0.3f, 1f, 1f)]
    [InlineData(0.4f, 1.0833333f, 0.9583333f)]
    [InlineData(0.5f, 1f, 1f)]
    public void ImpactSquash_FlattensByItsAmountThreeTenthsIn_StretchesAThirdAsMuch_AndEndsAtRest(float seconds, float height, float width)
    {
        var clip = new ImpactSquashClip(0.5f) { Amount = 0.25f };
        var pose = Pose.Rest;
        clip.Sample(seconds, ref pose);
        Assert.Equal(height, pose.Scale.Y, 4);
        Assert.Equal(width, pose.Scale.X, 4);
        Assert.Equal(pose.Scale.X, pose.Scale.Z);

        // With no amount set the clip holds still.
        var still = Pose.Rest;
        new ImpactSquashClip(0.5f).Sample(seconds, ref still);
        Assert.Equal(Vector3.One, still.Scale);
    }

    [Fact]
    public void Event_WithAMisspeltOperation_FailsAtStart_NamingIt()
    {
        // Rig and the first frame both sit inside the lambda because the name is looked up at
        // start, not when the event is due. The exception caught is a wrapper, so the misspelt
        // name is read from the inner one.
        var e = Assert.Throws<CallbackException>(() =>
        {
            var (world, _, _) = Rig(a => a.AddState("Walk", new RestClip()).Event(0.5f, "Footstpe"));
            world.Run(1);
        });
        Assert.Contains("'Footstpe'", e.InnerException!.Message);
    }

    [Fact]
    public void Event_OutsideTheCycle_IsRefused()
    {
        // The only clip lasts one second, so 1.5 lies past the cycle's end and is refused as the
        // event is added.
        var state = new AnimatorState("Walk", [new BobClip(0.1f, 1f)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => state.Event(1.5f, "Footstep"));
    }
}
