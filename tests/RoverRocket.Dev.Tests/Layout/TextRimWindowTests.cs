/*
 * Opens a real window on an engine with one scene and checks that the text audit judges white
 * letters on white by their outline. One frame is drawn first, then a second with text recording
 * and capture on; the recorded text, the captured pixels and the text mask go to TextAudit
 * together. The same scene runs with the outline on, where no fault may come, and off, where the
 * contrast fault must.
 */
using System.Numerics;
using RoverRocket.Desktop;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Desktop.UI;
using RoverRocket.Dev.Layout;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Dev.Tests.Layout;

/// <summary>The text audit on frames the window really draws: white letters on a white panel, with and without their rim.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextRimWindowTests
{
    private const int Width = 576, Height = 400;

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhiteTextOnWhite_ReadsThroughItsRim_AndOnlyThrough(bool outline)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Text on white", scene =>
        {
            var canvas = Ui.Canvas(scene).Object;
            var panel = Ui.Panel(canvas, "Panel", Anchor.Center, Vector2.Zero, new Vector2(500f, 200f), UiColor.White, 0f).Object;
            Ui.Text(panel, "Label", "Level 1", Anchor.Center, Vector2.Zero, new Vector2(480f, 80f), 40f, bold: true).outline = outline;
        });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        using var window = WindowHost.TryOpen(new WindowOptions { Width = Width, Height = Height, TargetFps = 0, FixedStep = true }, out var error)
            ?? throw new InvalidOperationException(error);
        try
        {
            window.OpenDevices(engine);
            engine.Screen.Resize(Width, Height);
            engine.Scenes.Load(0);
            window.Run(engine, 1);
            // Recording and the capture are both asked for before the same frame, so the text
            // positions, the pixels and the mask describe one picture.
            window.Texts.Recording = true;
            window.CaptureNextFrame();
            window.Run(engine, 1);
            var mask = window.TextMask();

            var text = Assert.Single(window.Texts.Texts);
            Assert.Equal("Level 1", text.Text);
            // 40 canvas units at the canvas's scale, and a capital about 0.64 of the font size.
            float pixels = 40f * Canvas.ScaleFor(Width, Height, 576f, 1024f, 0.5f);
            Assert.Equal(pixels, text.Pixels, 2);
            Assert.InRange(text.CapPixels, pixels * 0.6f, pixels * 0.68f);
            // No contrast reading counts as 0, which fails the outlined case; in the plain case it
            // would pass the bound, but Check must still name the contrast fault.
            float contrast = TextAudit.Contrast(text, window.LastCapture!, mask) ?? 0f;
            if (outline)
            {
                Assert.True(contrast >= TextAudit.MinContrast, $"with its rim: {contrast:0.00}:1");
                Assert.Empty(TextAudit.Check(window.Texts.Texts, window.LastCapture!, mask));
            }
            else
            {
                Assert.True(contrast < 1.5f, $"without its rim: {contrast:0.00}:1");
                Assert.StartsWith("text under 4.5:1 contrast", Assert.Single(TextAudit.Check(window.Texts.Texts, window.LastCapture!, mask)));
            }
        }
        finally
        {
            // The finally block runs before the using declaration disposes the window, so the
            // engine shuts down while its window is still open.
            engine.Shutdown();
        }
    }
}
