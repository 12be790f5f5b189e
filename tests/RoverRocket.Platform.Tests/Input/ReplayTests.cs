/*
 * Checks that input played back from a script drives the engine exactly as the live input did. The
 * first tests replay short scripts and look at key edges, pointer scaling and late starts. The
 * recording tests let a random device drive a scene of UI controls while an InputRecorder writes
 * what it samples, then parse that text and run a fresh world from it. Run turns each frame's
 * input and button state into one line of text, so two runs are equal when their lists of lines
 * are.
 */
using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.UI;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.Input;

public sealed class ReplayTests
{
    [Fact]
    public void Replay_KeyEdges_LastExactlyTheirFrame()
    {
        // The first frame has index 0, so an event at frame 3 shows up on the fourth run of the
        // loop.
        var world = new UiWorld(_ => { }, "3 key down Space\n5 key up Space\n");
        var seen = new List<string>();
        for (int frame = 0; frame < 7; frame++)
        {
            world.Run(1);
            var i = world.Input;
            seen.Add($"{frame}:{(i.WasKeyPressed(InputKey.Space) ? "down " : "")}{(i.IsKeyHeld(InputKey.Space) ? "held " : "")}{(i.WasKeyReleased(InputKey.Space) ? "up" : "")}".TrimEnd());
        }
        // An edge lasts one frame. Pressed comes together with held on frame 3, while on frame 5
        // released is set and held is already off.
        Assert.Equal(["0:", "1:", "2:", "3:down held", "4:held", "5:up", "6:"], seen);
    }

    [Fact]
    public void Replay_PointerPositions_AreViewportUnitsOfTheCurrentWindow()
    {
        var world = new UiWorld(_ => { }, "1 pointer down 0.25 0.5\n2 pointer move 1 1\n", 800, 600);
        // Two frames cover indexes 0 and 1, so only the press has been applied: 0.25 * 800 = 200
        // and 0.5 * 600 = 300. The move waits for the next frame.
        world.Run(2);
        Assert.Equal(new Vector2(200f, 300f), world.Input.PointerPosition);
        Assert.True(world.Input.PointerPressed && world.Input.PointerHeld);
        world.Run(1);
        Assert.Equal(new Vector2(800f, 600f), world.Input.PointerPosition);
        Assert.False(world.Input.PointerPressed);
    }

    [Fact]
    public void Replay_StartedLate_AppliesWhatItMissedOnItsFirstFrame()
    {
        var world = new UiWorld(_ => { });
        world.Run(10);
        // The script takes over after ten frames have run, when both its events are overdue. Both
        // must be applied on the next sample, not dropped for having missed their frame.
        world.Engine.Input = new ScriptedInput(InputScript.Parse("2 key down W\n4 joy 0.5 0\n"));
        world.Run(1);
        Assert.True(world.Input.IsKeyHeld(InputKey.W));
        // W adds a full 1 on the vertical axis to the stick's 0.5 across. That vector is longer
        // than 1 (about 1.118), so it is scaled back to unit length, leaving about 0.447
        // horizontally.
        Assert.Equal(0.5f / new Vector2(0.5f, 1f).Length(), world.Input.Horizontal, 4);
    }

    /// <summary>A device that does a bit of everything at random: hovers, clicks inside one frame, bounces keys, tilts the stick.</summary>
    private sealed class RestlessDevice(int seed) : InputSampler
    {
        /// <summary>
        /// A generator of its own, with a fixed seed, makes the device repeatable and keeps its
        /// draws out of the engine's random sequence.
        /// </summary>
        private readonly Random random = new(seed);

        protected override void Read(Engine engine, long frameIndex, ref InputFrame f)
        {
            // Next leaves out its upper bound, so the numerators run 0..576 and 0..1024 and both
            // edges of the viewport can be hit.
            f.PointerViewport = new Vector2(random.Next(0, 577) / 576f, random.Next(0, 1025) / 1024f);
            int roll = random.Next(20);
            if (roll == 0)
            {
                // Both edges are worked out from the old held state, so PointerHeld must be
                // flipped last.
                f.PointerPressed = !f.PointerHeld;
                f.PointerReleased = f.PointerHeld;
                f.PointerHeld = !f.PointerHeld;
            }
            else if (roll == 1)
            {
                // Down and up between two samples.
                f.PointerPressed = true;
                // Both edges are set and PointerHeld stays as it was, so a replay that derived
                // edges from changes in held state would lose this click.
                f.PointerReleased = true;
            }
            for (int k = 0; k < 4; k++)
            {
                if (random.Next(10) == 0)
                {
                    // The random index is cast straight to a key, which relies on the keys being
                    // numbered from 0 without gaps.
                    var bit = InputKeys.Bit((InputKey)random.Next(InputKeys.Values.Length));
                    // Read before the flip below, as it decides which edge to set. A key drawn
                    // twice in one frame goes down and up again: held ends where it began, with
                    // both its pressed and released bits set.
                    bool held = (f.KeysHeld & bit) != 0;
                    f.KeysHeld ^= bit;
                    f.KeysPressed |= held ? 0 : bit;
                    f.KeysReleased |= held ? bit : 0;
                }
            }
            if (random.Next(15) == 0)
            {
                f.StickHorizontal = (float)(random.NextDouble() * 2 - 1);
                f.StickVertical = (float)(random.NextDouble() * 2 - 1);
            }
        }
    }

    /// <summary>
    /// Builds the scene that both the live and the replayed run use. The large button on the left
    /// is the one whose taps are counted; the one on the right cannot be interacted with.
    /// </summary>
    private static void Controls(RoverRocket.Platform.SceneGraph.Scene scene)
    {
        var canvas = Ui.Canvas(scene).Object;
        Ui.Joystick(canvas);
        Ui.Button(canvas, "Left", "", Anchor.MiddleLeft, Vector2.Zero, new Vector2(280f, 600f), UiColor.White);
        Ui.Button(canvas, "Off", "", Anchor.MiddleRight, Vector2.Zero, new Vector2(150f, 300f), UiColor.White).interactable = false;
    }

    private static List<string> Run(InputSampler sampler, int frames) => Run(sampler, frames, out _, out _);

    /// <summary>
    /// Runs a fresh world under the given sampler and describes each frame after it has run. The
    /// "R" format writes floats so that they read back unchanged, which makes equal text mean equal
    /// values, not merely close ones.
    /// </summary>
    private static List<string> Run(InputSampler sampler, int frames, out int taps, out int joystickFrames)
    {
        joystickFrames = 0;
        var world = new UiWorld(Controls);
        world.Engine.Input = sampler;
        var left = world.Scene.Find("Canvas/Left")!.GetComponent<UiButton>()!;
        var states = new List<string>(frames);
        for (int i = 0; i < frames; i++)
        {
            world.Run(1);
            var s = world.Input;
            var f = s.Frame;
            states.Add($"{i} {f.PointerHeld} {f.PointerPressed} {f.PointerReleased} {s.PointerPosition.X:R} {s.PointerPosition.Y:R} " +
                $"{f.KeysHeld:X} {f.KeysPressed:X} {f.KeysReleased:X} {s.Horizontal:R} {s.Vertical:R} {s.TouchJoystickActive} " +
                $"{s.PointerOverUi} {s.WorldPointerPressed} {left.IsPressed} {left.TapCount}");
            joystickFrames += s.TouchJoystickActive ? 1 : 0;
        }
        taps = left.TapCount;
        return states;
    }

    [Fact]
    public void Recording_ThenReplaying_GivesTheSameStateEveryFrame()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        var live = Run(new RestlessDevice(7) { Recorder = recorder }, 600, out int taps, out int joystickFrames);
        // The text is read while the recorder is still alive, so whatever it holds back must be
        // written out first.
        recorder.Flush();

        var again = new StringWriter();
        // The replay is recorded too. Comparing the two texts shows that a recording survives
        // being replayed and recorded again without drifting.
        var replayed = Run(new ScriptedInput(InputScript.Parse(text.ToString())) { Recorder = new InputRecorder(again) }, 600);

        Assert.Equal(live, replayed);
        Assert.Equal(text.ToString(), again.ToString());
        // The run did exercise taps and the joystick, or the comparison proves little.
        Assert.True(taps > 0, "no button was tapped");
        Assert.True(joystickFrames > 0, "the joystick was never dragged");
    }

    [Fact]
    public void Recording_ToAFile_ReplaysFromThatFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"roverrocket-input-{Guid.NewGuid():N}.txt");
        try
        {
            List<string> live;
            // The recorder must be disposed before Load opens the path, so that the file is
            // complete and closed.
            using (var recorder = InputRecorder.ToFile(path))
            {
                live = Run(new RestlessDevice(3) { Recorder = recorder }, 200);
            }
            Assert.Equal(live, Run(new ScriptedInput(InputScript.Load(path)), 200));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
