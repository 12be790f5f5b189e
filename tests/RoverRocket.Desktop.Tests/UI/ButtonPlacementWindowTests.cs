/*
 * Draws a button in a real window, finds its pixels by colour and taps at a position worked out
 * from them. Each test builds two identical rigs: the first, without input, is drawn to learn
 * where the button appears, and the second plays a script with the tap, which can only be written
 * once that place is known. A tap at the drawn centre must reach the button alone, and a tap just
 * above it must reach the world instead.
 */
using System.Globalization;
using System.Numerics;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Desktop.UI;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;
using Xunit.Abstractions;

namespace RoverRocket.Desktop.Tests.UI;

/// <summary>What is drawn where must be what the pointer reaches there: both follow one layout, checked on real pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class ButtonPlacementWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must match the target's fill of (1, 0, 1, 1) in Build, since BoundsOf finds the button by
    /// this colour alone.
    /// </summary>
    private static readonly (byte R, byte G, byte B) Magenta = (255, 0, 255);

    private sealed class Rig
    {
        public required Engine Engine { get; init; }
        public required UiButton Target { get; init; }
        public required UiButton Other { get; init; }
    }

    /// <summary>A magenta button nested in a scaled, offset panel, and a second button beside it that must never get the tap.</summary>
    private static Rig Build(int width, int height, string script)
    {
        // Both buttons are assigned in the build callback, so they are set only once Scenes.Load
        // has run.
        UiButton? target = null;
        UiButton? other = null;
        var registry = new SceneRegistry();
        registry.Register(0, "Placement", scene =>
        {
            var canvas = Ui.Canvas(scene).Object;
            var panel = Ui.Rect(canvas, "Panel", Anchor.BottomRight, new Vector2(-60f, -140f), new Vector2(300f, 200f));
            // The scale makes drawing and hit testing both apply the parent's transform; a layout
            // that ignored it in one of them would put the tap in the wrong place.
            panel.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
            target = Ui.Button(panel.Object, "Target", "", Anchor.TopLeft, new Vector2(30f, 40f), new Vector2(120f, 70f), new Vector4(1f, 0f, 1f, 1f));
            // The target spans x 30 to 150 in the panel and this one starts at 160, so a tap that
            // strays to the right could land here.
            other = Ui.Button(panel.Object, "Other", "", Anchor.TopLeft, new Vector2(160f, 40f), new Vector2(120f, 70f), new Vector4(0f, 0.6f, 1f, 1f));
            // Without a border or rounded corners the magenta area fills the whole rectangle, so
            // its bounding box is the button's.
            target.Object.GetComponent<UiImage>()!.borderWidth = 0f;
            target.Object.GetComponent<UiImage>()!.cornerRadius = 0f;
        });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        engine.Screen.Resize(width, height);
        engine.Input = new ScriptedInput(InputScript.Parse(script));
        engine.Scenes.Load(0);
        return new Rig { Engine = engine, Target = target!, Other = other! };
    }

    /// <summary>
    /// The script takes positions as fractions of the window, so x = 288 in a width of 576 becomes
    /// 0.5. The invariant culture keeps the decimal point whatever the machine's locale.
    /// </summary>
    private static string Tap(float px, float py, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"2 pointer down {px / width} {py / height}\n3 pointer up\n");

    [WindowTheory]
    [InlineData(576, 1024)]
    [InlineData(900, 700)]
    public void Button_TapAtTheCentreOfWhereItWasDrawn_ReachesThatButton(int width, int height)
    {
        TestWindow.Run(width, height, () =>
        {
            using var layer = new RaylibUiLayer();
            var probe = Build(width, height, "");
            probe.Engine.RunFrame(1.0 / 60);
            var shot = TestWindow.Capture(probe.Engine, layer, $"button-placement-{width}x{height}.png");
            var bounds = shot.BoundsOf(Magenta);
            Assert.NotNull(bounds);
            var b = bounds!.Value;
            output.WriteLine($"magenta drawn at {b}; layout says {probe.Target.Rect.ScreenRect}");

            var rig = Build(width, height, Tap(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f, width, height));
            bool worldSawIt = false;
            // Five frames reach past the release at step 3, so the tap has been completed before
            // the counts are read.
            for (int i = 0; i < 5; i++)
            {
                rig.Engine.RunFrame(1.0 / 60);
                // Gathered over every frame, because a press seen in one frame may be gone from
                // the state by the next.
                worldSawIt |= InputState.Of(rig.Engine).WorldPointerPressed;
            }
            Assert.Equal(1, rig.Target.TapCount);
            Assert.Equal(0, rig.Other.TapCount);
            Assert.False(worldSawIt);
        });
    }

    [WindowTheory]
    [InlineData(576, 1024)]
    [InlineData(900, 700)]
    public void Button_TapJustOutsideWhereItWasDrawn_GoesToTheWorld(int width, int height)
    {
        TestWindow.Run(width, height, () =>
        {
            using var layer = new RaylibUiLayer();
            var probe = Build(width, height, "");
            probe.Engine.RunFrame(1.0 / 60);
            // BoundsOf gives null when no magenta was drawn, and reading Value then throws, which
            // fails the test before any tap is tried.
            var b = TestWindow.Capture(probe.Engine, layer).BoundsOf(Magenta)!.Value;

            // Three pixels above the drawn top edge: nothing there takes the pointer.
            var rig = Build(width, height, Tap(b.X + b.Width * 0.5f, b.Y - 3f, width, height));
            bool worldSawIt = false;
            for (int i = 0; i < 5; i++)
            {
                rig.Engine.RunFrame(1.0 / 60);
                worldSawIt |= InputState.Of(rig.Engine).WorldPointerPressed;
            }
            Assert.Equal(0, rig.Target.TapCount);
            Assert.True(worldSawIt);
        });
    }
}
