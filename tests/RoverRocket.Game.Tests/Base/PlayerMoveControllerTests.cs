/*
 * Checks how the rover answers a stick, keys and contacts inside a simulated base world: steering,
 * jumping, grounding, hover, sounds and footsteps. A test builds a GameWorld, scripts input
 * against frame numbers, runs frames or seconds, then reads the controller's state and the rover's
 * position. The hub and controller are reached through the static BaseHub.Current, so the world
 * has to exist before either is touched. Tests that depend on ground contact start from Resting,
 * and the camera, truck or smoothed values are set by hand where they would otherwise disturb the
 * measurement.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Physics;

namespace RoverRocket.Game.Tests.Base;

public sealed class PlayerMoveControllerTests
{
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>
    /// Looked up again at each use and asserted non-null, so it needs a built world whose hub
    /// already has its movement controller.
    /// </summary>
    private static PlayerMoveController Move => Hub.Movement!;

    /// <summary>A base world whose rover has come to rest on the ground.</summary>
    private static GameWorld Resting()
    {
        var world = GameWorld.AtBase();
        world.RunSeconds(0.5);
        // Fails here, in the setup, if half a second was not enough to settle, instead of letting
        // a later jump or contact check fail for the wrong reason.
        Assert.True(Move.IsGrounded);
        return world;
    }

    /// <summary>
    /// Script lines carry absolute frame numbers, so this is read right before scripting to make
    /// the input begin at the current frame.
    /// </summary>
    private static long Frame(GameWorld world) => world.Engine.Clock.FrameCount;

    [Fact]
    public void DuringTheArrivalShow_TheStickMovesNothing_UntilTheMainCameraIsBack()
    {
        // The show hides the main camera for 7.7 s while the follow camera watches the asteroid fall.
        var world = GameWorld.AtBase((SaveKeys.CaughtRed, 1));
        // The stick is pushed once and stays pushed. The drive after the show therefore comes from
        // input that was already held while the camera was hidden.
        world.ScriptFromNow("0 joy 0 1");
        world.Run(1);
        var start = Hub.Transform.Position;

        world.RunSeconds(4);
        Assert.True(RoverDriver.FlatDistance(start, Hub.Transform.Position) < 0.05f, $"the rover drove to {Hub.Transform.Position} during the show");

        // Brings the total to about 8.5 s, past the 7.7 s of the show, which leaves roughly 0.8 s
        // to cover more than one unit.
        world.RunSeconds(4.5);
        Assert.True(RoverDriver.FlatDistance(start, Hub.Transform.Position) > 1f, "the rover should drive once the main camera is back");
    }

    [Theory]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(0f, 0.5f, 0.8660254f, false)]
    [InlineData(0f, 0.5001f, 0.8659677f, true)]
    [InlineData(0.7071068f, 0.7071068f, 0f, true)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, -1f, 0f, false)]
    public void Support_NeedsANormalTiltedLessThanSixtyDegrees(float x, float y, float z, bool supports)
    {
        // The Y part of a unit normal is the cosine of its tilt, and cos 60° is 0.5. Exactly 0.5
        // is refused and 0.5001 accepted, so the limit itself does not support, and neither does a
        // wall (0) or a ceiling (-1).
        Assert.Equal(supports, PlayerMoveController.Supports(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(7, false)]
    public void SecondJump_IsHonouredExactlyAnIntervalLater_AndAnEarlierRequestIsDroppedNotKept(int gapFrames, bool honoured)
    {
        // Frames of 1/32 s keep game time exact, so the interval of 0.25 s is 8 frames to the bit.
        const double frame = 1.0 / 32;
        var world = GameWorld.AtBase();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                world.Engine.RunFrame(frame);
            }
        }
        Run(16);
        // Without force the rover stays on the ground, so the second request is judged by the
        // interval alone and not refused for being airborne.
        Move.JumpForce = 0f;
        long first = Frame(world);
        world.Script($"{first} key down Space\n{first + 1} key up Space\n{first + gapFrames} key down Space\n{first + gapFrames + 1} key up Space");
        Run(2);
        float stamp = Move.LastJumpSeconds;
        // Seen by the frame callback of frame `first`, taken by the physics step of the frame after.
        Assert.Equal((float)((first + 2) * frame), stamp);

        // Runs well past the second press and past the end of the interval, so a request that was
        // kept and served late would show up as a changed stamp.
        Run(gapFrames + 8);

        // With first at 16 the stamp is 18/32 = 0.5625. A press 8 frames later moves it to 0.8125,
        // while one 7 frames later leaves it at 0.5625.
        float expected = honoured ? stamp + 0.25f : stamp;
        Assert.Equal(expected, Move.LastJumpSeconds);
    }

    [Theory]
    [InlineData("Space", true)]
    [InlineData("PadA", true)]
    [InlineData("Enter", false)]
    public void Jump_ComesFromTheSpaceBarOrAPadsA(string key, bool jumps)
    {
        var world = Resting();
        long now = Frame(world);
        world.Script($"{now} key down {key}\n{now + 1} key up {key}");
        world.Run(3);

        Assert.Equal(jumps, !Move.IsGrounded);
    }

    [Fact]
    public void JumpRequestedWhileAirborne_IsDropped_AndLandingGroundsTheRoverAgain()
    {
        var world = Resting();
        long now = Frame(world);
        // The second press falls 20 frames after the first, while the rover is still in the air.
        // The 3 and 22 frames run below reach past it before the stamp is compared.
        world.Script($"{now} key down Space\n{now + 1} key up Space\n{now + 20} key down Space\n{now + 21} key up Space");
        world.Run(3);
        float stamp = Move.LastJumpSeconds;
        Assert.False(Move.IsGrounded);

        world.Run(22);
        Assert.Equal(stamp, Move.LastJumpSeconds);
        world.RunSeconds(1.5);
        Assert.True(Move.IsGrounded);
    }

    [Fact]
    public void TwoSupportingColliders_EndingOne_KeepsTheRoverGrounded()
    {
        var world = Resting();
        var slab = world.Scene.CreateObject("Slab");
        // Its top is flush with the ground, under one side of the rover.
        slab.Transform.Position = new Vector3(Hub.Transform.Position.X + 0.4f, -0.25f, Hub.Transform.Position.Z);
        slab.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 0.5f, 1f));
        // A nudge wakes the resting rover so it meets the new slab.
        Hub.Transform.Position += new Vector3(0f, 0.002f, 0f);
        world.Run(3);
        Assert.Equal(2, Move.GroundContacts.Count);

        // Ending this contact must remove the slab alone from the set. Grounding that was simply
        // cleared whenever some contact ended would fail here, since the ground still carries the
        // rover.
        slab.Destroy();
        world.Run(3);

        Assert.True(Move.IsGrounded);
        Assert.Equal("Ground", Assert.Single(Move.GroundContacts).Object.Name);
    }

    [Fact]
    public void ReleasedJoystick_SmoothsTowardsZeroByAFifthPerStep_AndTheRoverGlidesMeanwhile()
    {
        var world = Resting();
        world.Script($"{Frame(world)} joy 0 1");
        world.RunSeconds(1);
        world.Script($"{Frame(world)} joy 0 0");
        var speeds = new List<float>();
        var positions = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            // One frame of exactly one physics step.
            world.Engine.RunFrame(0.02);
            speeds.Add(Move.SmoothedVertical);
            positions.Add(Hub.Transform.Position);
        }

        // Sampling starts after the release, so each value is four fifths of the one before, as in
        // 1, 0.8, 0.64. The check compares neighbours and does not depend on the starting value.
        Assert.All(speeds.Zip(speeds.Skip(1)), p => Assert.Equal(p.First * 0.8f, p.Second, 4));
        Assert.All(positions.Zip(positions.Skip(1)), p => Assert.True(Vector3.Distance(p.First, p.Second) > 0.005f));
    }

    [Fact]
    public void InputAlongTheViewOfACameraLookingStraightDown_StandsTheRover_StopsItsSound_AndSilencesTheHover()
    {
        var world = Resting();
        var hoverSound = Hub.HoverEffect!.GetComponent<AudioSource>()!;
        // A stick at (0.6, 0.8) has length 1, so this is a full push. It makes the hover sound
        // audible first, which gives the later silence something to differ from.
        world.Script($"{Frame(world)} joy 0.6 0.8");
        world.RunSeconds(0.5);
        Assert.True(hoverSound.volume > 0.5f);
        // Started by hand so that the stop expected below can be observed.
        Move.DriveSound!.Play();

        GameManager.Current!.CameraFollow!.Angles = new Vector3(90f, 0f, 0f);
        world.Script($"{Frame(world)} joy 0 1");
        world.Run(2);
        // Clears what the diagonal drive left behind. A remaining sideways part or direction would
        // still move the rover while it decays, whereas pure forward input runs along the camera's
        // view and has no part on the ground plane.
        Move.SmoothedVertical = 1f;
        Move.SmoothedHorizontal = 0f;
        Move.SmoothedDirection = Vector3.Zero;
        var at = Hub.Transform.Position;
        world.RunSeconds(0.5);

        Assert.True(Vector3.Distance(at, Hub.Transform.Position) < 0.01f);
        Assert.False(Move.DriveSound.IsPlaying);
        Assert.Equal(0f, hoverSound.volume);
    }

    [Theory]
    [InlineData(-1f, true, 0.16f)]
    [InlineData(-1f, false, 0.66f)]
    [InlineData(1f, true, 0.33f)]
    [InlineData(1f, false, 1f)]
    public void TankMode_ScalesBackwardAndWalkingInput(float stick, bool walk, float share)
    {
        var world = Resting();
        // The truck parks out of the way of a rover backing up.
        Hub.Truck!.StopDistanceSqr = float.MaxValue;
        Hub.Truck.Transform.Position = new Vector3(8f, 0f, 0f);
        Move.Mode = PlayerMoveController.ControlMode.Tank;
        long now = Frame(world);
        world.Script($"{now} joy 0 {stick}" + (walk ? $"\n{now} key down LeftShift" : ""));
        // Two seconds let the smoothed input settle at its scaled value, so the following second
        // is driven at constant speed and its distance equals the speed.
        world.RunSeconds(2);
        var from = Hub.Transform.Position;
        world.RunSeconds(1);

        Assert.Equal(stick * share, Move.SmoothedVertical, 3);
        // Projecting on the rover's forward axis keeps the sign: backing up while walking should
        // give -0.16 times MoveSpeed.
        float travelled = Vector3.Dot(Hub.Transform.Position - from, Hub.Transform.Forward);
        Assert.Equal(stick * share * Move.MoveSpeed, travelled, 1);
    }

    [Fact]
    public void Hover_SwitchesOnOnce_AndOffAgain()
    {
        var world = Resting();
        var animator = Move.Animator!;

        Move.StartHover();
        Assert.True(Hub.IsHovering && Hub.HoverEffect!.ActiveSelf && animator.GetBool("isHover"));

        // Already on: a second call changes nothing, not even an effect hidden meanwhile.
        Hub.HoverEffect.SetActive(false);
        Move.StartHover();
        Assert.False(Hub.HoverEffect.ActiveSelf);

        Move.StartHover();
        Move.StopHover();
        Assert.False(Hub.IsHovering || Hub.HoverEffect.ActiveSelf);
        // StopHover turns the hub's state and the effect off at once, but the animator's flag
        // falls in a later frame, so it is checked both before and after two frames.
        Assert.True(animator.GetBool("isHover"));
        world.Run(2);
        Assert.False(animator.GetBool("isHover"));
    }

    [Fact]
    public void Driving_LeavesDustAndAStepSoundAtEachFootstep_AndTheDustGoesAfterSevenTenths()
    {
        var world = Resting();
        var steps = new[] { Move.RightStep!, Move.LeftStep! }.Select(s => s.Object.GetComponent<AudioSource>()!).ToList();
        world.Script($"{Frame(world)} joy 0 1");
        int most = 0;
        var heard = new bool[2];
        for (int i = 0; i < 60; i++)
        {
            // Steps one frame at a time to catch short sounds and the peak number of puffs. Four
            // steps a second times 0.7 s is 2.8 puffs alive on average, hence the range of 2 to 4.
            world.Run(1);
            most = Math.Max(most, world.CountRoots("StepDust"));
            heard[0] |= steps[0].IsPlaying;
            heard[1] |= steps[1].IsPlaying;
        }
        world.Script($"{Frame(world)} joy 0 0");
        world.RunSeconds(0.3);

        // Four steps a second at full speed, each puff living 0.7 s.
        Assert.InRange(most, 2, 4);
        Assert.Equal([true, true], heard);
        world.RunSeconds(0.75);
        Assert.Equal(0, world.CountRoots("StepDust"));
    }

    [Fact]
    public void UnsupportedMode_LogsAndMovesNothing_AndALaunchedRoverNoLongerSteers()
    {
        var world = Resting();
        // A value outside the modes used elsewhere here, to reach the controller's fallback
        // branch.
        Move.Mode = (PlayerMoveController.ControlMode)7;
        world.Script($"{Frame(world)} joy 0 1");
        var at = Hub.Transform.Position;
        world.RunSeconds(0.5);
        Assert.True(Vector3.Distance(at, Hub.Transform.Position) < 0.01f);
        Assert.Contains(world.LogLines.Entries, e => e.Message == "Unsupported state");

        Move.Mode = PlayerMoveController.ControlMode.Direct;
        // The stick is still held and the mode is valid again, so CanMove alone keeps the rover
        // still.
        Hub.CanMove = false;
        world.RunSeconds(0.5);
        Assert.True(Vector3.Distance(at, Hub.Transform.Position) < 0.01f);
        Assert.Equal(0f, Move.Animator!.GetFloat("MoveSpeed"));
    }
}
