using System.Numerics;
using Raylib_cs;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Desktop.UI;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class PauseMenuWindowTests
{
    private sealed class MenuHost(PauseMenu menu) : IHostStep, IFrameDrawer
    {
        private readonly PauseMenuLayer layer = new(menu, Raylib.GetFontDefault());

        public void Step(Engine engine) => menu.Step(engine, Raylib.IsWindowFocused());

        public void Draw(Engine engine)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            layer.Draw(engine);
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
            registry.Register(0, "Game", scene =>
            {
                var canvas = Ui.Canvas(scene).Object;
                // A game button right under the menu's Resume button: it must not get the tap.
                gameButton = Ui.Button(canvas, "Under", "", Anchor.Center, new Vector2(0f, -150f), new Vector2(340f, 86f), new Vector4(1f, 0f, 1f, 1f));
            });
            var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
            engine.Input = new ScriptedInput(InputScript.Parse("2 key down Escape\n3 key up Escape\n6 pointer down 0.5 0.3535\n7 pointer up\n"));
            UiSystem.Of(engine);
            bool quit = false;
            var menu = new PauseMenu(engine, PlayerSettingsStore.Open(null), new PauseMenuActions { ResetProgress = () => { }, Quit = () => quit = true, ToggleFullscreen = () => { } });
            var host = new MenuHost(menu);
            engine.HostStep = host;
            engine.Drawer = host;
            engine.Scenes.Load(0);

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
            Assert.Equal(0, gameButton!.TapCount);
            Assert.False(quit);
        });
    }
}
