/*
 * Tests the pause menu through a real window: that it freezes the game and keeps taps to itself,
 * that the focus outline follows the keys, and that the labels of a page share one size. Each test
 * wires a PauseMenuPages menu to an engine through MenuHost, feeds key and pointer events from a
 * script, and runs just enough frames to pass the events it needs before asserting. Changing a
 * script's frame numbers therefore means checking the loop counts too.
 */
using System.Numerics;
using Raylib_cs;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Desktop.UI;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class PauseMenuWindowTests
{
    /// <summary>
    /// One object fills both engine hooks, so the menu that Step advances is the same one that
    /// Layer draws. It is assigned to HostStep and Drawer before the first frame runs.
    /// </summary>
    private sealed class MenuHost(PauseMenu menu) : IHostStep, IFrameDrawer
    {
        public PauseMenuLayer Layer { get; } = new(menu, Raylib.GetFontDefault());

        public void Step(Engine engine) => menu.Step(engine, Raylib.IsWindowFocused());

        public void Draw(Engine engine)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Layer.Draw(engine);
            Raylib.EndDrawing();
        }
    }

    [WindowFact]
    public void Escape_FreezesTheGame_TapsReachOnlyTheMenu_AndResumeRestoresTime()
    {
        TestWindow.Run(576, 1024, () =>
        {
            UiButton? gameButton = null;
            var registry = new SceneRegistry();
            var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
            engine.Screen.Resize(576, 1024);
            UiSystem.Of(engine);
            bool quit = false;
            var menu = new PauseMenuPages(engine, PlayerSettingsFile.Open(null), new PauseMenuActions { ResetProgress = () => { }, Quit = () => quit = true, ToggleFullscreen = () => { } }).Menu;
            // Read before the scene is registered, since the builder places its own button from
            // this rectangle and the script aims its tap at the centre.
            var resume = menu.Button(0, engine.Screen).Screen;
            registry.Register(0, "Game", scene =>
            {
                var canvas = Ui.Canvas(scene).Object;
                // A game button right under the menu's Resume button: it must not get the tap.
                var offset = (resume.Center - new Vector2(576f, 1024f) * 0.5f) / UiSystem.ReferenceScale(engine.Screen);
                // Dividing pixels by the reference scale turns them into canvas units, and the
                // offset is measured from the middle of the screen to match Anchor.Center. The
                // button thus covers the same pixels as Resume, and a tap that leaked through the
                // menu would raise its TapCount.
                gameButton = Ui.Button(canvas, "Under", "", Anchor.Center, offset, resume.Size / UiSystem.ReferenceScale(engine.Screen), new Vector4(1f, 0f, 1f, 1f));
            });
            // The script wants fractions of the screen, so a centre at pixel 288 of 576 is written
            // as 0.5. Invariant formatting keeps the decimal point whatever the machine's culture.
            var tap = FormattableString.Invariant($"{resume.Center.X / 576f} {resume.Center.Y / 1024f}");
            engine.Input = new ScriptedInput(InputScript.Parse($"2 key down Escape\n3 key up Escape\n6 pointer down {tap}\n7 pointer up\n"));
            var host = new MenuHost(menu);
            engine.HostStep = host;
            engine.Drawer = host;
            engine.Scenes.Load(0);

            // Five frames take in the Escape press and release at 2 and 3 but stop short of the
            // tap at 6, so the menu is seen open with time stopped. The next five take in the tap.
            for (int i = 0; i < 5; i++)
            {
                engine.RunFrame(1.0 / 60);
            }
            Assert.True(menu.IsOpen);
            Assert.Equal(0f, engine.Clock.TimeScale);

            for (int i = 0; i < 5; i++)
            {
                engine.RunFrame(1.0 / 60);
            }
            Assert.False(menu.IsOpen);
            Assert.Equal(1f, engine.Clock.TimeScale);
            // The scene builder set gameButton during Load, so it is not null here. A count of
            // zero with the menu closed shows that Resume took the tap alone.
            Assert.Equal(0, gameButton!.TapCount);
            Assert.False(quit);
        });
    }

    [WindowFact]
    public void FocusedButton_IsOutlined_AndTheOutlineFollowsTheKeys()
    {
        TestWindow.Run(576, 1024, () =>
        {
            var registry = new SceneRegistry();
            registry.Register(0, "Game", _ => { });
            var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
            engine.Input = new ScriptedInput(InputScript.Parse("2 key down Escape\n3 key up Escape\n6 key down Down\n7 key up Down\n"));
            UiSystem.Of(engine);
            var menu = new PauseMenuPages(engine, PlayerSettingsFile.Open(null), new PauseMenuActions { ResetProgress = () => { }, Quit = () => { }, ToggleFullscreen = () => { } }).Menu;
            var host = new MenuHost(menu);
            engine.HostStep = host;
            engine.Drawer = host;
            engine.Scenes.Load(0);
            var ring = PauseMenuLayer.FocusColor;

            // Each pass runs four frames. The first reaches the Escape at frame 2, which opens the
            // menu with button 0 focused; the second reaches the Down at frame 6, which moves the
            // focus to button 1.
            foreach (int focused in new[] { 0, 1 })
            {
                for (int i = 0; i < 4; i++)
                {
                    engine.RunFrame(1.0 / 60);
                }
                Assert.Equal(focused, menu.FocusIndex);
                var shot = TestWindow.Capture(engine, host.Layer, $"pause-menu-focus-{focused}.png");
                // The outline is found by its colour alone, so the box spans every matching pixel
                // in the picture; null means that none matched.
                var bounds = shot.BoundsOf((ring.R, ring.G, ring.B), tolerance: 40);
                Assert.True(bounds is not null, $"no focus outline drawn with button {focused} focused");
                var (x, y, w, h) = bounds.Value;
                var button = menu.Button(focused, engine.Screen).Screen;
                // The outline hugs the focused button from outside, and only that one.
                Assert.True(x < button.X && y < button.Y && x + w > button.Right && y + h > button.Bottom, $"outline ({x}, {y}, {w} x {h}) does not surround {button}");
                // For a button of 300 x 60 pixels the box must stay under 360 x 90. A second
                // outline on a button below would stretch the box to at least two button heights
                // and fail.
                Assert.True(w < button.Width * 1.2f && h < button.Height * 1.5f, $"outline ({x}, {y}, {w} x {h}) reaches past {button}");
            }
        });
    }

    [WindowFact]
    public void OptionsPage_DrawsEveryButtonLabelInOneSize_TheLargestAtWhichTheLongestFits()
    {
        TestWindow.Run(576, 1024, () =>
        {
            // Supplies the bold font for the recording layer further down, so it has to outlive
            // that draw.
            using var ui = new RaylibUiLayer();
            var registry = new SceneRegistry();
            registry.Register(0, "Game", _ => { });
            var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
            engine.Screen.Resize(576, 1024);
            // Open the menu, go down to Options and choose it.
            engine.Input = new ScriptedInput(InputScript.Parse(
                "2 key down Escape\n3 key up Escape\n6 key down Down\n7 key up Down\n10 key down Down\n11 key up Down\n14 key down Enter\n15 key up Enter\n"));
            UiSystem.Of(engine);
            var pages = new PauseMenuPages(engine, PlayerSettingsFile.Open(null), new PauseMenuActions { ResetProgress = () => { }, Quit = () => { }, ToggleFullscreen = () => { } });
            var menu = pages.Menu;
            var host = new MenuHost(menu);
            engine.HostStep = host;
            engine.Drawer = host;
            engine.Scenes.Load(0);
            // Twenty frames pass the script's last event, the Enter release at 15. Each key is
            // released before the next press, so the two Down events count as separate steps.
            for (int i = 0; i < 20; i++)
            {
                engine.RunFrame(1.0 / 60);
            }
            Assert.Same(pages.Options, menu.Page);
            var texts = new DrawnTexts { Recording = true };
            // A second layer over the same menu, given the recorder that the host's own layer does
            // not have. Its record holds the texts of the single draw below and nothing from the
            // twenty frames before.
            var layer = new PauseMenuLayer(menu, ui.BoldFont, texts);

            texts.BeginFrame();
            Raylib.BeginDrawing();
            layer.Draw(engine);
            Raylib.EndDrawing();

            var screen = engine.Screen;
            var buttons = Enumerable.Range(0, menu.ButtonCount).Select(i => menu.Button(i, screen)).ToList();
            // Single throws unless a button's text was drawn exactly once, so a missing label or a
            // repeated one fails here, before the sizes are compared.
            var labels = buttons.Select(b => texts.Texts.Single(t => t.Text == b.Label.Text)).ToList();
            // Distinct compares the floats exactly, so even a tiny difference in size between two
            // labels fails.
            float size = Assert.Single(labels.Select(l => l.Pixels).Distinct());
            // The longest label sets the size: it just fits its button, and every label is smaller than it would be alone.
            Assert.True(size < buttons[0].Label.Pixels, $"labels at {size} px, as designed {buttons[0].Label.Pixels} px");
            float widest = labels.Max(l => l.Extent.X);
            float room = buttons[0].Screen.Width * PauseMenuLayer.LabelShare;
            // With 200 pixels of room the widest label must measure 194 to 200.5. The lower bound
            // catches labels shrunk more than needed, and the upper one leaves half a pixel for
            // rounding.
            Assert.InRange(widest, room * 0.97f, room + 0.5f);
        });
    }
}
