/*
 * Guards the frame loop against garbage: it builds a scene with a camera, joystick, button, texts,
 * looping sound and animated rover, then checks that 200 frames allocate no managed memory on the
 * test's thread. The script presses, drags, taps and holds a key within those frames, so input
 * handling is measured as well as idle frames. Anything added to the per-frame path that allocates
 * even once will fail it.
 */
using System.Numerics;
using RoverRocket.Platform.Animation;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

public sealed class FrameAllocationTests
{
    [Fact]
    public void Frames_WithInputRoutingJoystickButtonsAnimationAndAudio_AllocateNothing()
    {
        var world = new UiWorld(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>(c => c.isMain = true);
            var canvas = Ui.Canvas(scene).Object;
            Ui.Joystick(canvas);
            Ui.Button(canvas, "Go", "GO", Anchor.TopLeft, Vector2.Zero, new Vector2(200f, 200f), UiColor.White);
            Ui.Text(canvas, "Count", "12", Anchor.TopRight, Vector2.Zero, new Vector2(100f, 50f));
            var rover = scene.CreateObject("Rover");
            rover.Transform.Position = new Vector3(0f, 0f, 8f);
            rover.AddComponent<TextLabel3D>(l => l.text = "ROVER");
            rover.AddComponent<AudioSource>(a =>
            {
                a.clip = HumLikeClip();
                a.loop = true;
                a.playOnStart = true;
            });
            rover.AddComponent<Animator>(a =>
            {
                a.AddState("Drive", new BobClip(0.1f, 0.5f), new SpinClip(new Vector3(360f, 0f, 0f))).WhenBool("Moving", true).SpeedFrom("Speed");
                a.AddState("Idle", new RestClip());
            });
        }, """
            5 pointer down 0.6 0.6
            20 pointer move 0.7 0.55
            40 pointer move 0.5 0.7
            60 pointer up
            70 pointer down 0.1 0.05
            80 pointer up
            90 key down W
            200 key up W
            """);
        var animator = world.Scene.FindFirst<Animator>()!;
        animator.SetBool("Moving", true);
        animator.SetFloat("Speed", 1f);
        // Covers script frames 0 to 3 as a warm-up, so first-use allocations are over. The first
        // event, on frame 5, still falls inside the measured run, as does the last, on frame 200.
        world.Run(4);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Run(200);
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the script really reached the UI: the press at (0.1, 0.05) is about (58, 51)
        // units, inside the 200 x 200 button in the top left corner.
        Assert.Equal(1, world.Scene.Find("Canvas/Go")!.GetComponent<UiButton>()!.TapCount);
    }

    // A looping clip the length of the game's hover hum (1 s).
    private static AudioClip HumLikeClip() => AudioSynth.Finish("loop", Array.ConvertAll(AudioSynth.Buffer(1f), _ => 0.5f), loopable: true);
}
