/*
 * Feeds scripted input, one numbered frame at a time, into a small UI world and checks what the
 * input layer and the prompts make of it. A script line such as "2 key down W" takes effect when
 * that frame runs, so a test's result depends on how many frames it has run. The tests cover which
 * device counts as last used, how stick and keys become axes, the order of key names, and how
 * on-screen prompts follow the device.
 */
using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Tests.UI;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.Input;

public sealed class InputDeviceTests
{
    [Fact]
    public void LastDevice_FollowsEachPressKeyAndStickPush_FromTheFramesAlone()
    {
        // Frame by frame: P pointer, K keyboard, G gamepad.
        var world = new UiWorld(_ => { }, """
            2 key down W
            4 key up W
            5 pointer down 0.5 0.5
            6 pointer up
            7 key down PadA
            8 key up PadA
            9 pointer down 0.5 0.5
            10 joy 0.1 0.05
            11 joy 0.45 0
            12 joy 0.6 0
            13 key down F12
            14 joy 0.9 0
            15 joy 0.3 0
            16 joy 0 -0.7
            17 key down Three
            18 joy 0 0
            19 key up Three
            """);
        // One letter is added per frame, so the character at index n is the device after frame n.
        // Frame 12 gives G because the stick goes from 0.45 to 0.6; frame 14 stays K because it
        // goes from 0.6 to 0.9, already past half.
        var seen = new System.Text.StringBuilder();
        for (int frame = 0; frame < 20; frame++)
        {
            world.Run(1);
            seen.Append(world.Input.LastDevice.ToString()[0]);
        }

        // The pointer until anything else is used; a release or a key going up hands nothing over; the stick hands over
        // only when pushed past half tilt from below it, so a stick resting, drifting or held still does not.
        Assert.Equal("PPKKKPPGGPPPGKKKGKKK", seen.ToString());
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.14f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(-0.3f, 0.4f, -0.3f, 0.4f)]
    [InlineData(1f, 1f, 0.70711f, 0.70711f)]
    public void StickAxes_TakeOutTheDeadZone_AndNeverPassFullTilt(float h, float v, float x, float y)
    {
        // Invariant formatting keeps the decimal point whatever the machine's culture. The cases
        // show that a tilt past the dead zone keeps its value, 0.5 staying 0.5, while (1, 1), of
        // length 1.414, is scaled back to length 1.
        var world = new UiWorld(_ => { }, FormattableString.Invariant($"0 joy {h} {v}\n"));
        world.Run(1);
        Assert.Equal(x, world.Input.StickAxes.X, 4);
        Assert.Equal(y, world.Input.StickAxes.Y, 4);
    }

    [Theory]
    [InlineData("D", 1f, 0f)]
    [InlineData("Left", -1f, 0f)]
    [InlineData("W", 0f, 1f)]
    [InlineData("Down", 0f, -1f)]
    [InlineData("W D", 0.70711f, 0.70711f)]
    [InlineData("A D", 0f, 0f)]
    public void KeyboardAxes_ReadWASDAndTheArrows_DiagonalsNoFasterThanStraight(string keys, float x, float y)
    {
        // All keys go down in frame 0, so a pair is held together: W with D gives 1/√2 on each
        // axis, and A with D cancel out.
        var script = string.Join('\n', keys.Split(' ').Select(k => $"0 key down {k}"));
        var world = new UiWorld(_ => { }, script);
        world.Run(1);
        Assert.Equal(new Vector2(x, y), world.Input.KeyboardAxes, new Vector2Near(1e-4f));
    }

    [Fact]
    public void KeyNames_AddedLater_ComeAfterEveryOlderOne_SoRecordedMasksKeepTheirMeaning()
    {
        // The order of this list is the rule being kept. A new key belongs after these, since
        // inserting one in between would shift the position of each name behind it.
        string[] recordedBefore =
        [
            "R", "Space", "LeftShift", "W", "A", "S", "D", "Up", "Down", "Left", "Right", "Escape", "Enter", "Tab",
            "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F11", "F12", "RightShift",
            "PadUp", "PadDown", "PadLeft", "PadRight", "PadA", "PadB", "PadStart",
        ];
        // GetNames returns names in order of their values, so comparing positions also catches a
        // reordering of the values.
        var names = Enum.GetNames<InputKey>();
        Assert.Equal(recordedBefore, names.Take(recordedBefore.Length));
        // Take(5) leaves room for more keys to be appended later without failing here.
        Assert.Equal(["One", "Two", "Three", "PadX", "PadY"], names.Skip(recordedBefore.Length).Take(5));

        // Mixed case on purpose: the script parser must accept key names in any of these
        // spellings.
        var script = InputScript.Parse("1 key down one\n2 key down PADX\n3 key down PadY\n");
        Assert.Equal([InputKey.One, InputKey.PadX, InputKey.PadY], script.Events.Select(e => e.Key));
        Assert.True(InputKeys.IsPadButton(InputKey.PadY));
        Assert.False(InputKeys.IsPadButton(InputKey.Three));
    }

    [Fact]
    public void Prompts_ShowTheKeyCapOrThePadGlyphOfTheDeviceUsedLast_AndNothingForThePointer()
    {
        DevicePrompt? prompt = null;
        DeviceText? text = null;
        var world = new UiWorld(scene =>
        {
            var canvas = Ui.Canvas(scene).Object;
            var button = Ui.Button(canvas, "Start", "", Anchor.Center, Vector2.Zero, new Vector2(300f, 100f), UiColor.White);
            prompt = Ui.Prompt(button.Object, "Enter", "A", Anchor.TopLeft, new Vector2(8f, 8f));
            var label = Ui.Text(button.Object, "Label", "TAP TO START", Anchor.Center, Vector2.Zero, new Vector2(280f, 80f));
            text = Ui.ByDevice(label, "PRESS ENTER", "PRESS A");
        }, "2 key down Tab\n3 key up Tab\n4 key down PadUp\n5 key up PadUp\n6 pointer down 0.1 0.1\n7 pointer up\n");
        var rect = prompt!.GetComponent<UiRect>()!;
        var label = prompt.label!;
        var shown = new List<string>();
        // Samples after frames 0, 2, 4 and 6: the first pass runs one frame, later ones two. Each
        // sample thus lands on the frame where the next device is first used.
        for (int frame = 0; frame < 8; frame += 2)
        {
            world.Run(frame == 0 ? 1 : 2);
            var plate = prompt.plate!;
            // A disabled rect means the prompt is hidden, recorded as "none". The text is recorded
            // either way, because it must return to its own wording for the pointer.
            shown.Add(rect.Enabled
                ? $"{label.text} {rect.size.X:0}x{rect.size.Y:0} r{plate.cornerRadius:0}|{text!.GetComponent<UiText>()!.text}"
                : $"none|{text!.GetComponent<UiText>()!.text}");
        }

        // A key cap wide enough for its word; a round glyph as wide as it is high.
        Assert.Equal(["none|TAP TO START", "Enter 91x34 r7|PRESS ENTER", "A 34x34 r17|PRESS A", "none|TAP TO START"], shown);
    }

    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can count as equal here, so they must share a hash; a
        /// constant is the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
