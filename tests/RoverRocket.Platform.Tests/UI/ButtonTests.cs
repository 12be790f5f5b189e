/*
 * Drives UI buttons with scripted pointer and key events and checks who receives each tap. Build
 * makes a world with two buttons and a script whose lines start with a frame number, counted from
 * 0; a test then runs some frames and compares the counters. Taps on A are counted in three
 * places, the callback, the OnTapped hook and the button's own TapCount, so a path that skips one
 * of them shows up. Frame counts matter throughout: Run(3) plays frames 0 to 2, so an event of
 * frame 3 has not happened yet.
 */
using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

public sealed class ButtonTests
{
    // Two buttons of 100 x 100 units: A centred at (200, 500), B at (400, 500) on the reference 576 x 1024 canvas.
    private const string OnA = "0.3472222 0.4882813";
    /// <summary>
    /// Script positions are fractions of the canvas: 0.6944444 x 576 = 400 and 0.4882813 x 1024 =
    /// 500.
    /// </summary>
    private const string OnB = "0.6944444 0.4882813";
    /// <summary>
    /// Comes to (288, 102.4), above both buttons, which span 450 to 550 units down.
    /// </summary>
    private const string OnNothing = "0.5 0.1";

    /// <summary>
    /// Counts calls of the hook on the button's object, apart from the callback passed to
    /// Ui.Button.
    /// </summary>
    private sealed class TapCounter : Behaviour
    {
        public int Taps;

        protected internal override void OnTapped() => Taps++;
    }

    private sealed class Rig
    {
        public required UiWorld World { get; init; }
        public required UiButton A { get; init; }
        public required UiButton B { get; init; }
        public int ATaps;
    }

    /// <summary>
    /// Builds the two-button scene. setUp runs inside the scene builder once both buttons exist, so
    /// its changes are in place before the first frame.
    /// </summary>
    private static Rig Build(string script, Action<UiButton, UiButton>? setUp = null)
    {
        UiButton? a = null;
        UiButton? b = null;
        // Declared ahead of the world because A's callback captures the variable. It is filled in
        // after the world is made, so the callback works only for taps that come later, when
        // frames are run.
        Rig? rig = null;
        var world = new UiWorld(scene =>
        {
            var canvas = Ui.Canvas(scene).Object;
            a = Ui.Button(canvas, "A", "A", Anchor.TopLeft, new Vector2(200f, 500f), new Vector2(100f, 100f), UiColor.White, () => rig!.ATaps++);
            // Makes the anchored position mean the centre, so that the point OnA falls in the
            // middle of the button and scaling leaves the centre where it is.
            a.Rect.pivot = Anchor.Center;
            a.Object.AddComponent<TapCounter>();
            b = Ui.Button(canvas, "B", "B", Anchor.TopLeft, new Vector2(400f, 500f), new Vector2(100f, 100f), UiColor.White);
            b.Rect.pivot = Anchor.Center;
            setUp?.Invoke(a, b);
        }, script);
        rig = new Rig { World = world, A = a!, B = b! };
        return rig;
    }

    [Fact]
    public void Tap_OnAButton_CallsItsCallbackAndHook_AndTheWorldNeverSeesIt()
    {
        var rig = Build($"2 pointer down {OnA}\n4 pointer up\n");

        // Frames 0 to 2 end with the pointer down and not yet up: the button shows as pressed, but
        // the tap has to wait for the release in frame 4.
        bool worldSaw = rig.World.RunNotingWorldPresses(3);
        Assert.True(rig.World.Input.PointerOverUi);
        Assert.True(rig.A.IsPressed);
        Assert.Equal(0, rig.ATaps);

        // Combined with |= so that a press seen by the world in either half of the run fails the
        // test.
        worldSaw |= rig.World.RunNotingWorldPresses(3);
        Assert.Equal(1, rig.ATaps);
        Assert.Equal(1, rig.A.Object.GetComponent<TapCounter>()!.Taps);
        Assert.Equal(0, rig.B.TapCount);
        Assert.False(worldSaw);
        Assert.False(rig.World.Input.WorldPointerReleased);
    }

    [Fact]
    public void Tap_OnFreeSpace_IsSeenByTheWorldOnly()
    {
        var rig = Build($"2 pointer down {OnNothing}\n3 pointer up\n");
        Assert.True(rig.World.RunNotingWorldPresses(5));
        Assert.Equal(0, rig.A.TapCount + rig.B.TapCount);
    }

    [Theory]
    [InlineData("pressed on A, released on B", $"2 pointer down {OnA}\n3 pointer move {OnB}\n4 pointer up\n")]
    [InlineData("pressed on A, dragged off, released on nothing", $"2 pointer down {OnA}\n3 pointer move {OnNothing}\n4 pointer up\n")]
    [InlineData("pressed on nothing, released on A", $"2 pointer down {OnNothing}\n3 pointer move {OnA}\n4 pointer up\n")]
    public void Tap_ThatDoesNotStartAndEndOnTheSameButton_TapsNothing(string what, string script)
    {
        var rig = Build(script);
        rig.World.Run(6);
        // Taps of both buttons are added, so a tap given to the wrong one fails as well; the
        // case's description is the failure message.
        Assert.True(rig.A.TapCount + rig.B.TapCount == 0, what);
    }

    [Fact]
    public void Tap_DraggedOffAndBackOn_StillTaps_AndShowsPressedOnlyWhileOver()
    {
        var rig = Build($"2 pointer down {OnA}\n3 pointer move {OnNothing}\n4 pointer move {OnA}\n5 pointer up\n");
        // After three frames the press of frame 2 has landed. The next three single frames play
        // the move off, the move back and the release.
        rig.World.Run(3);
        Assert.True(rig.A.IsPressed);
        rig.World.Run(1);
        Assert.False(rig.A.IsPressed);
        rig.World.Run(1);
        Assert.True(rig.A.IsPressed);
        rig.World.Run(1);
        Assert.Equal(1, rig.A.TapCount);
    }

    [Fact]
    public void Tap_DownAndUpInOneFrame_StillTaps()
    {
        // Press and release share frame 2, so comparing only the pointer's state at the end of
        // each frame would miss the tap.
        var rig = Build($"2 pointer down {OnA}\n2 pointer up\n");
        rig.World.Run(4);
        Assert.Equal(1, rig.A.TapCount);
    }

    [Fact]
    public void Button_SwitchedOff_TakesTheTapButDoesNothing()
    {
        // A button that is not interactable still covers what lies behind it, so the press must
        // not fall through to the world. An inactive one, in the next test, lets it through.
        var rig = Build($"2 pointer down {OnA}\n3 pointer up\n", (a, _) => a.interactable = false);
        bool worldSaw = rig.World.RunNotingWorldPresses(5);
        Assert.Equal(0, rig.ATaps);
        Assert.False(worldSaw);
    }

    [Fact]
    public void Button_OnAnInactiveObject_IsNotThere()
    {
        var rig = Build($"2 pointer down {OnA}\n3 pointer up\n", (a, _) => a.Object.SetActive(false));
        Assert.True(rig.World.RunNotingWorldPresses(5));
        Assert.Equal(0, rig.ATaps);
    }

    [Fact]
    public void Buttons_Overlapping_TheLaterSiblingIsOnTopAndTakesTheTap()
    {
        // Moves B exactly over A. B was created second under the same canvas, which makes it the
        // later sibling.
        var rig = Build($"2 pointer down {OnA}\n3 pointer up\n", (_, b) => b.Rect.anchoredPosition = new Vector2(200f, 500f));
        rig.World.Run(5);
        Assert.Equal(0, rig.A.TapCount);
        Assert.Equal(1, rig.B.TapCount);
    }

    [Fact]
    public void Canvases_Overlapping_TheHigherSortOrderTakesTheTap()
    {
        UiButton? low = null;
        UiButton? high = null;
        var world = new UiWorld(scene =>
        {
            // Made first but sorted last.
            high = Ui.Button(Ui.Canvas(scene, "Top", sortOrder: 5).Object, "High", "", Anchor.Center, Vector2.Zero, new Vector2(200f, 200f), UiColor.White);
            low = Ui.Button(Ui.Canvas(scene, "Bottom", sortOrder: 0).Object, "Low", "", Anchor.Center, Vector2.Zero, new Vector2(200f, 200f), UiColor.White);
        }, "2 pointer down 0.5 0.5\n3 pointer up\n");
        world.Run(5);
        Assert.Equal(1, high!.TapCount);
        Assert.Equal(0, low!.TapCount);
    }

    [Fact]
    public void Button_WhilePressed_ShrinksToItsPressedScale_AndRecovers()
    {
        // The press lasts from frame 2 to 39. The first 30 frames leave the shrinking 28 frames to
        // settle, and the 40 after them leave about 30 for the recovery from frame 40.
        var rig = Build($"2 pointer down {OnA}\n40 pointer up\n");
        var full = rig.A.Rect.ScreenRect;
        rig.World.Run(30);
        var pressed = rig.A.Rect.ScreenRect;
        Assert.Equal(full.Width * rig.A.pressedScale, pressed.Width, 1);
        Assert.Equal(full.Center, pressed.Center);
        rig.World.Run(40);
        Assert.Equal(full, rig.A.Rect.ScreenRect);
    }

    /// <summary>
    /// The pointer is at 0.4427083 x 576 = 255 units, past A's normal edge at 250. Scaled by 1.2
    /// about its centre at 200, A reaches 200 + 60 = 260 and so covers the point.
    /// </summary>
    [Fact]
    public void HitTest_FollowsAPopScale_SoTheEnlargedButtonTakesTheTap()
    {
        // Just outside A's right edge at normal size (A spans 150..250 units across).
        var rig = Build("2 pointer down 0.4427083 0.4882813\n3 pointer up\n", (a, _) => a.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f));
        rig.World.Run(5);
        Assert.Equal(1, rig.A.TapCount);
    }

    [Fact]
    public void Button_Tap_FromCode_RespectsInteractable()
    {
        var rig = Build("");
        rig.World.Run(1);
        rig.A.Tap();
        rig.A.interactable = false;
        rig.A.Tap();
        // One tap from two calls: the second came after interactable was cleared and was ignored.
        Assert.Equal(1, rig.ATaps);
    }

    // ---- keys ----

    [Theory]
    // Each press is one tap, on the frame the key goes down; holding it or letting it go taps nothing more.
    [InlineData("2 key down One\n30 key up One\n", 1)]
    [InlineData("2 key down One\n3 key up One\n5 key down One\n6 key up One\n", 2)]
    // Either of its keys; a key it does not list does nothing.
    [InlineData("2 key down PadX\n3 key up PadX\n", 1)]
    [InlineData("2 key down Two\n3 key up Two\n", 0)]
    public void Key_OfAButton_TapsItThroughTheSamePathAsThePointer(string script, int taps)
    {
        var rig = Build(script, (a, _) => a.keys = [InputKey.One, InputKey.PadX]);
        // Long enough to pass the latest release, in frame 30, so that a tap wrongly made on key
        // up would be counted.
        rig.World.Run(40);
        Assert.Equal(taps, rig.ATaps);
        Assert.Equal(taps, rig.A.Object.GetComponent<TapCounter>()!.Taps);
        Assert.Equal(taps, rig.A.TapCount);
        Assert.Equal(0, rig.B.TapCount);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("inactive")]
    [InlineData("disabled")]
    public void Key_OfAButtonThatCannotBeTapped_DoesNothing(string how)
    {
        // Each case blocks the button at a different level: its interactable flag, its whole
        // object, or just the button component while the object stays active.
        var rig = Build("2 key down One\n3 key up One\n", (a, _) =>
        {
            a.keys = [InputKey.One];
            switch (how)
            {
                case "switched off": a.interactable = false; break;
                case "inactive": a.Object.SetActive(false); break;
                default: a.Enabled = false; break;
            }
        });
        rig.World.Run(5);
        Assert.Equal(0, rig.ATaps);
        Assert.Equal(0, rig.A.Object.GetComponent<TapCounter>()!.Taps);
    }

    [Fact]
    public void Key_TappingAButtonThatSwitchesAnotherOff_LeavesTheOtherUntapped()
    {
        var rig = Build("2 key down Enter\n3 key up Enter\n", (a, b) =>
        {
            a.keys = [InputKey.Enter];
            b.keys = [InputKey.Enter];
            // Replaces the callback that counts ATaps, so this test has to read TapCount. Both
            // buttons list Enter: A is handled first and switches B off, and B must be found
            // inactive in that same frame.
            a.onTap = () => b.Object.SetActive(false);
        });
        rig.World.Run(5);
        Assert.Equal(1, rig.A.TapCount);
        Assert.Equal(0, rig.B.TapCount);
    }

    [Fact]
    public void Key_WhileHeld_ShrinksItsButtonAsAPressDoes()
    {
        var rig = Build("2 key down One\n40 key up One\n", (a, _) => a.keys = [InputKey.One]);
        var full = rig.A.Rect.ScreenRect;
        rig.World.Run(30);
        Assert.Equal(full.Width * rig.A.pressedScale, rig.A.Rect.ScreenRect.Width, 1);
        rig.World.Run(40);
        Assert.Equal(full, rig.A.Rect.ScreenRect);
    }
}
