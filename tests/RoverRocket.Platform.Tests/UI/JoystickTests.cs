/*
 * Covers the on-screen joystick from its arithmetic to the input values a game reads. Evaluate is
 * tested alone with pixel offsets; the other tests play scripts into a UiWorld and read Horizontal
 * and Vertical. A press on free space starts the stick there, and while it is active its values
 * replace those of the keys. The last theory has no on-screen joystick and checks how keys and a
 * scripted stick combine.
 */
using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

public sealed class JoystickTests
{
    /// <summary>
    /// Screen y points down and stick y points up, so the sign flips. An offset of 8 is a tilt of
    /// 0.08, below the dead zone, and gives zero; 50 gives exactly 0.5, so tilts beyond the dead
    /// zone are not rescaled. Offsets past the radius are cut to length 1.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Offsets => new()
    {
        // Offsets in pixels (y down) for a 100-pixel radius, dead zone 0.1 and 15 degree snapping.
        { new Vector2(0f, 0f), new Vector2(0f, 0f) },
        { new Vector2(8f, 0f), new Vector2(0f, 0f) },
        { new Vector2(50f, 0f), new Vector2(0.5f, 0f) },
        { new Vector2(0f, -100f), new Vector2(0f, 1f) },
        { new Vector2(0f, 300f), new Vector2(0f, -1f) },
        { new Vector2(-400f, 0f), new Vector2(-1f, 0f) },
        // 10 degrees above the horizontal snaps onto it, keeping the tilt.
        { new Vector2(98.48077f, -17.36482f), new Vector2(1f, 0f) },
        // 80 degrees snaps onto the vertical.
        { new Vector2(-17.36482f, -98.48077f), new Vector2(0f, 1f) },
        // A true diagonal stays diagonal.
        { new Vector2(70.71068f, 70.71068f), new Vector2(0.7071068f, -0.7071068f) },
        { new Vector2(300f, -300f), new Vector2(0.7071068f, 0.7071068f) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void Evaluate_ScalesClampsDeadZonesAndSnaps(Vector2 offset, Vector2 expected)
    {
        var v = UiJoystick.Evaluate(offset, 100f, 0.1f, 15f);
        Assert.Equal(expected.X, v.X, 4);
        Assert.Equal(expected.Y, v.Y, 4);
        // The small slack allows for rounding in a vector of length 1.
        Assert.True(v.Length() <= 1.0001f);
    }

    private static UiWorld WithJoystick(string script, out UiJoystick joystick, out UiButton button)
    {
        // A lambda cannot capture out parameters, so the build callback fills these locals and
        // they are copied out afterwards.
        UiJoystick? j = null;
        UiButton? b = null;
        var world = new UiWorld(scene =>
        {
            var canvas = Ui.Canvas(scene).Object;
            j = Ui.Joystick(canvas);
            j.radius = 100f;
            j.snapDegrees = 15f;
            b = Ui.Button(canvas, "Button", "", Anchor.TopLeft, Vector2.Zero, new Vector2(200f, 200f), UiColor.White);
        }, script);
        joystick = j!;
        button = b!;
        return world;
    }

    [Fact]
    public void Joystick_PressOnFreeSpaceAndDrag_GivesValues_ThenReleaseReturnsToKeys()
    {
        // Press at the window centre (288, 512), drag 50 units right and 100 up (past the rim), release; D is held throughout.
        var world = WithJoystick("""
            0 key down D
            2 pointer down 0.5 0.5
            3 pointer move 0.5868056 0.5
            4 pointer move 0.5 0.4023438
            5 pointer up
            """, out var joystick, out _);

        world.Run(3);
        Assert.True(joystick.IsActive);
        Assert.Equal(new Vector2(288f, 512f), joystick.CenterPixels);
        // D is held, yet the value is 0: an active stick still at its centre overrides the keys.
        Assert.Equal(0f, world.Input.Horizontal);

        world.Run(1);
        // The pointer is at 0.5868056 x 576 = 338, which is 50 pixels right of the press, or half
        // the radius of 100.
        Assert.Equal(0.5f, world.Input.Horizontal, 3);
        Assert.Equal(0f, world.Input.Vertical, 3);
        Assert.True(world.Input.TouchJoystickActive);

        world.Run(1);
        Assert.Equal(0f, world.Input.Horizontal, 3);
        Assert.Equal(1f, world.Input.Vertical, 3);
        // The knob is 100 pixels above the centre: 512 - 100 = 412.
        Assert.Equal(412f, joystick.KnobPixels.Y, 2);

        world.Run(1);
        Assert.False(joystick.IsActive);
        Assert.False(world.Input.TouchJoystickActive);
        // With the stick released, the D key counts again.
        Assert.Equal(1f, world.Input.Horizontal);
    }

    [Fact]
    public void Joystick_PressOnAButton_DoesNotStartIt()
    {
        // Both points, about 58 and 173 units across, lie on the 200 unit wide button, so it stays
        // pressed throughout.
        var world = WithJoystick("2 pointer down 0.1 0.05\n3 pointer move 0.3 0.05\n", out var joystick, out var button);
        world.Run(5);
        Assert.False(joystick.IsActive);
        Assert.Equal(0f, world.Input.Horizontal);
        Assert.True(button.IsPressed);
    }

    [Fact]
    public void Joystick_RadiusIsCanvasUnits_SoFullTiltNeedsTheSameShareOfTheWindowAtAnySize()
    {
        // At 1152 x 2048 the canvas scale is 2: 100 units are 200 pixels, a drag of 0.0868 of the width.
        var world = new UiWorld(scene => Ui.Joystick(Ui.Canvas(scene).Object).snapDegrees = 0f,
            "2 pointer down 0.5 0.5\n3 pointer move 0.5868056 0.5\n", 1152, 2048);
        world.Run(4);
        // The drag is 0.0868056 x 1152 = 100 pixels, half of the 200 pixel radius.
        Assert.Equal(0.5f, world.Input.Horizontal, 3);
    }

    /// <summary>
    /// Keys for the same direction count once, and key and stick values add up before being
    /// limited: stick 1 plus D stays 1, while stick -1 plus D cancels to 0. W with D is cut to
    /// length 1, giving 0.7071068 on each axis.
    /// </summary>
    public static TheoryData<string, float, float> KeysAndSticks => new()
    {
        { "0 key down W", 0f, 1f },
        { "0 key down Down", 0f, -1f },
        { "0 key down A\n0 key down Left", -1f, 0f },
        { "0 key down W\n0 key down D", 0.7071068f, 0.7071068f },
        { "0 joy 0.25 -0.5", 0.25f, -0.5f },
        { "0 joy 1 0\n0 key down D", 1f, 0f },
        { "0 joy -1 0\n0 key down D", 0f, 0f },
        { "0 key down W\n1 key up W", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeysAndSticks))]
    public void Keys_AndStick_FeedTheSameJoystickValues(string script, float horizontal, float vertical)
    {
        var world = new UiWorld(_ => { }, script);
        // Covers script frames 0 to 2, so the key release on frame 1 has taken effect.
        world.Run(3);
        Assert.Equal(horizontal, world.Input.Horizontal, 4);
        Assert.Equal(vertical, world.Input.Vertical, 4);
    }
}
