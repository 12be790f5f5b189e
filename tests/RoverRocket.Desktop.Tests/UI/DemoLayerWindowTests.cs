/*
 * Draws the UI demo scene in a real window under scripted pointer input, then checks the picture
 * and the drawing's memory use. Both tests build their engine through DemoEngine inside
 * TestWindow.Run, and step it at 60 frames a second. Their scripts tap at frame 2 and start a drag
 * at frame 10 that is never released, so the joystick stays up for the rest of the run.
 */
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Desktop.UI;
using RoverRocket.Dev.Demo;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using Xunit.Abstractions;

namespace RoverRocket.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class DemoLayerWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Needs an open window, because the engine's screen takes its size from the window's current
    /// one. Pointer positions in the script are fractions of that size, so one script suits both
    /// window shapes.
    /// </summary>
    private static Engine DemoEngine(string script)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "UI Demo", DemoSceneUi.Build);
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        engine.Screen.Resize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        engine.Input = new ScriptedInput(InputScript.Parse(script));
        engine.Scenes.Load(0);
        return engine;
    }

    [WindowTheory]
    [InlineData(576, 1024)]
    [InlineData(1000, 620)]
    public void DemoLayer_DrawsHudButtonsLabelsAndJoystick_NotABlankFrame(int width, int height)
    {
        TestWindow.Run(width, height, () =>
        {
            // Tap Launch (a gain pops), then hold a drag so the joystick shows.
            var engine = DemoEngine("""
                2 pointer down 0.29 0.88
                3 pointer up
                10 pointer down 0.5 0.6
                12 pointer move 0.62 0.55
                """);
            using var layer = new RaylibUiLayer();
            for (int i = 0; i < 20; i++)
            {
                engine.RunFrame(1.0 / 60);
            }
            var shot = TestWindow.Capture(engine, layer, $"ui-demo-{width}x{height}.png");
            output.WriteLine($"Saved {Path.Combine(TestWindow.ScreenshotFolder, $"ui-demo-{width}x{height}.png")}; TrueType font: {layer.HasTrueTypeFont}");
            // At 576 x 1024 this asks for more than 11,796 of the 589,824 pixels, one in fifty, to
            // differ from the background.
            Assert.True(shot.CountDifferentFrom(TestWindow.Background) > shot.Width * shot.Height / 50, "The demo frame is almost all background.");
            Assert.True(InputState.Of(engine).TouchJoystickActive);
        });
    }

    [WindowFact]
    public void DemoLayer_Drawing_AllocatesNothing()
    {
        TestWindow.Run(576, 1024, () =>
        {
            var engine = DemoEngine("2 pointer down 0.29 0.88\n3 pointer up\n10 pointer down 0.5 0.6\n12 pointer move 0.62 0.55\n");
            using var layer = new RaylibUiLayer();
            long drawn = 0;
            for (int i = 0; i < 60; i++)
            {
                engine.RunFrame(1.0 / 60);
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                // Taken right before Draw and compared right after it, so allocations by the
                // engine's step or by the calls that begin and end drawing are not counted. Frames
                // 20 to 59 add to the total, all of them with the drag held.
                long before = GC.GetAllocatedBytesForCurrentThread();
                layer.Draw(engine);
                // The first frames (up to the joystick appearing) build the native call stubs once.
                if (i >= 20)
                {
                    drawn += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                Raylib_cs.Raylib.EndDrawing();
            }
            Assert.Equal(0, drawn);
        });
    }
}
