/*
 * Checks icon shapes by counting pixels in captured frames. Build sets up an engine with one
 * scene, lets a callback fill that scene's canvas and runs one frame, after which
 * TestWindow.Capture draws the engine through a RaylibUiLayer into a Screenshot. Count then
 * measures how much of a colour is present, and Differing compares two shots of the same engine.
 * Each test does its work inside TestWindow.Run, so that the layer and the captures have an open
 * window.
 */
using System.Numerics;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Desktop.UI;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.Tests.UI;

/// <summary>The icon shapes on real pixels: each is drawn, a switched-off button leaves a kept icon in colour, marks follow the setting.</summary>
[Collection(WindowCollection.Name)]
public sealed class IconWindowTests
{
    private const int Width = 400;
    private const int Height = 300;

    /// <summary>
    /// Each channel is fully on or off, so an undimmed icon shows up as exact 0 and 255 values,
    /// magenta as (255, 0, 255).
    /// </summary>
    private static readonly Vector4 Magenta = new(1f, 0f, 1f, 1f);
    private static readonly Vector4 Cyan = new(0f, 1f, 1f, 1f);

    /// <summary>
    /// The callback receives the canvas object, not the scene. By the time this returns the scene
    /// is loaded and has run one frame, so callers may read objects the callback made and expect
    /// their layout to be worked out.
    /// </summary>
    private static Engine Build(Action<SceneObject> content)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Icons", scene => content(Ui.Canvas(scene).Object));
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        engine.Screen.Resize(Width, Height);
        engine.Scenes.Load(0);
        engine.RunFrame(1.0 / 60);
        return engine;
    }

    /// <summary>
    /// Compares channel by channel, both ends included, and ignores alpha. At tolerance 10 around
    /// (255, 0, 255), a pixel of (245, 10, 245) counts but (244, 0, 255) does not.
    /// </summary>
    private static int Count(Screenshot shot, (byte R, byte G, byte B) colour, int tolerance = 10)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                var p = shot[x, y];
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance)
                {
                    n++;
                }
            }
        }
        return n;
    }

    // Raylib drops triangles wound the wrong way; a shape built of them would leave its rectangle empty.
    [WindowTheory]
    [InlineData(UiShape.Brilliant)]
    [InlineData(UiShape.Star)]
    [InlineData(UiShape.Crystal)]
    [InlineData(UiShape.FuelCan)]
    [InlineData(UiShape.Truck)]
    public void EveryIconShape_FillsAGoodShareOfItsRectangle_InItsColour(UiShape shape)
    {
        TestWindow.Run(Width, Height, () =>
        {
            using var layer = new RaylibUiLayer();
            var engine = Build(canvas => Ui.Image(canvas, "Icon", shape, Magenta, Anchor.Center, Vector2.Zero, new Vector2(120f, 120f)));
            var shot = TestWindow.Capture(engine, layer, $"icon-{shape}.png");
            // The callback adds just the icon to the canvas, so the first child is the icon. Its
            // rectangle is in screen pixels, the same unit as the counts below.
            var box = UiSystem.Of(engine).Canvases[0].Object.Children[0].GetComponent<UiRect>()!.ScreenRect;

            // Plain magenta, or its lit or shaded facets.
            int lit = Count(shot, (255, 85, 255)) + Count(shot, (255, 0, 255)) + Count(shot, (183, 0, 183));
            // The three shades lie further apart than twice the tolerance in red or green, so no
            // pixel is counted twice. For a 120 by 120 box of 14400 pixels, the accepted range is
            // 2880 to 12960; an empty box fails the lower bound and a completely filled one the
            // upper.
            float share = lit / (box.Width * box.Height);
            Assert.InRange(share, 0.2f, 0.9f);
            Assert.True(Count(shot, (255, 0, 255)) > 0, "the plain colour never shows");
            engine.Shutdown();
        });
    }

    [WindowFact]
    public void ASwitchedOffButton_GreysItsTextAndBackground_ButKeepsAPriceIconInColour()
    {
        TestWindow.Run(Width, Height, () =>
        {
            using var layer = new RaylibUiLayer();
            var engine = Build(canvas =>
            {
                var button = Ui.Button(canvas, "Health", "25", Anchor.Center, Vector2.Zero, new Vector2(300f, 160f), new Vector4(0.85f, 0.26f, 0.26f, 1f));
                button.interactable = false;
                // Both icons are children of the switched-off button and differ in KeepsColour:
                // this one sets it, while the star below leaves it alone and so shows that greying
                // does reach child icons.
                var kept = Ui.Image(button.Object, "Price", UiShape.FuelCan, Magenta, Anchor.MiddleLeft, new Vector2(20f, 0f), new Vector2(60f, 60f));
                kept.KeepsColour = true;
                Ui.Image(button.Object, "Other", UiShape.Star, Cyan, Anchor.MiddleRight, new Vector2(-20f, 0f), new Vector2(60f, 60f));
            });
            var shot = TestWindow.Capture(engine, layer, "icon-greyed-button.png");

            Assert.True(Count(shot, (255, 0, 255)) > 100, "the kept icon lost its colour");
            // A wide tolerance makes a zero count harder to reach: even a dulled cyan such as (40,
            // 215, 215) would fail here.
            Assert.Equal(0, Count(shot, (0, 255, 255), 40));
            // The button's own red is greyed.
            Assert.Equal(0, Count(shot, (217, 66, 66), 20));
            engine.Shutdown();
        });
    }

    [WindowFact]
    public void AMark_ShowsOnItsIcon_OnlyWhileMarksAreOn()
    {
        TestWindow.Run(Width, Height, () =>
        {
            using var layer = new RaylibUiLayer();
            // Filled in by the callback while Build runs, so it is set before the first use below.
            UiImage icon = null!;
            var engine = Build(canvas => icon = Ui.Image(canvas, "Gem", UiShape.Crystal, Magenta, Anchor.Center, Vector2.Zero, new Vector2(80f, 80f)));
            // Three shots of one engine, in this order: no mark, a mark with ShowMarks untouched,
            // then the same mark with ShowMarks on. Only one thing changes between neighbouring
            // shots, so a difference can be put down to it.
            var plain = TestWindow.Capture(engine, layer);
            icon.Mark = "G";
            var off = TestWindow.Capture(engine, layer);
            UiSystem.Of(engine).ShowMarks = true;
            var on = TestWindow.Capture(engine, layer, "icon-mark.png");
            var box = icon.Object.GetComponent<UiRect>()!.ScreenRect;

            Assert.Equal(0, Differing(plain, off, out _));
            int changed = Differing(plain, on, out var bounds);
            Assert.True(changed > 50, $"only {changed} pixels changed with marks on");
            // The badge sits on the icon's lower right corner, inside the icon's half of the way out.
            Assert.True(bounds.X > box.X + box.Width * 0.4f && bounds.Y > box.Y + box.Height * 0.4f, $"the mark is drawn at {bounds}, the icon at {box}");
            engine.Shutdown();
        });
    }

    /// <summary>
    /// Counts pixels whose three channel differences add up to more than 24, so a change of (10, 8,
    /// 6) is still ignored. Loops over the size of a, so b must be at least as large.
    /// </summary>
    private static int Differing(Screenshot a, Screenshot b, out (int X, int Y) first)
    {
        int n = 0;
        first = (int.MaxValue, int.MaxValue);
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                {
                    n++;
                    // Takes the smallest X and the smallest Y separately, giving the top left
                    // corner of the changed area, which need not be a changed pixel: (5, 9) and
                    // (8, 2) give (5, 2). With no change it stays at int.MaxValue.
                    first = (Math.Min(first.X, x), Math.Min(first.Y, y));
                }
            }
        }
        return n;
    }
}
