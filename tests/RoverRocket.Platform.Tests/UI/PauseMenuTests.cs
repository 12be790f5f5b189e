using System.Numerics;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.Tests.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

public sealed class PauseMenuTests
{
    /// <summary>Runs the menu in the host phase, as a window host does, with a focus the test sets.</summary>
    private sealed class MenuStep(PauseMenu menu) : IHostStep
    {
        public bool Focused = true;

        public void Step(Engine engine) => menu.Step(engine, Focused);
    }

    // Button centres at 576x1024, as fractions of the height: the screen's centre plus each button's offset.
    private const string Resume = "0.3535", Volume = "0.4609", Fullscreen = "0.5684", Reset = "0.6758", Quit = "0.7832", Yes = "0.4414", No = "0.5586";

    public static TheoryData<string, string[], bool, float, string?, int, int, int> Choices => new()
    {
        // name, taps after Escape, open after, time scale after, settings.json after, fullscreen toggles, resets, quits
        { "resume", [Resume], false, 0.5f, null, 0, 0, 0 },
        { "volume", [Volume], true, 0f, """{"Volume":1,"Fullscreen":false}""", 0, 0, 0 },
        { "volume wraps to silence", [Volume, Volume], true, 0f, """{"Volume":0,"Fullscreen":false}""", 0, 0, 0 },
        { "fullscreen", [Fullscreen], true, 0f, """{"Volume":0.8,"Fullscreen":true}""", 1, 0, 0 },
        { "reset, then keep", [Reset, No], true, 0f, null, 0, 0, 0 },
        { "reset confirmed", [Reset, Yes], false, 0.5f, null, 0, 1, 0 },
        { "quit", [Quit], true, 0f, null, 0, 0, 1 },
        { "tap beside every button", ["0.95"], true, 0f, null, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Choice_DoesWhatItSays_AndTimeStandsStillWhileOpen(string name, string[] taps, bool open, float timeScale, string? settingsFile, int toggles, int resets, int quits)
    {
        using var folder = new TempFolder();
        var script = "2 key down Escape\n3 key up Escape\n";
        for (int i = 0; i < taps.Length; i++)
        {
            script += $"{6 + 4 * i} pointer down 0.5 {taps[i]}\n{7 + 4 * i} pointer up\n";
        }
        var world = new UiWorld(_ => { }, script);
        var audio = new SilentAudioDevice();
        world.Engine.SetService<IAudioDevice>(audio);
        world.Engine.Clock.TimeScale = 0.5f;
        UiSystem.Of(world.Engine);
        var settings = PlayerSettingsStore.Open(folder.Path);
        int toggled = 0, reset = 0, quit = 0;
        var fullscreen = new FullscreenSetting(settings, new HeadlessHost());
        var menu = new PauseMenu(world.Engine, settings, new PauseMenuActions
        {
            ResetProgress = () => reset++,
            Quit = () => quit++,
            ToggleFullscreen = () =>
            {
                toggled++;
                fullscreen.Toggle();
            },
        });
        world.Engine.HostStep = new MenuStep(menu);

        world.Run(4);
        Assert.True(menu.IsOpen, name);
        Assert.Equal(0f, world.Engine.Clock.TimeScale);
        world.Run(4 * taps.Length + 4);

        Assert.Equal((open, timeScale, toggles, resets, quits), (menu.IsOpen, world.Engine.Clock.TimeScale, toggled, reset, quit));
        Assert.Equal(settings.Current.Volume, audio.MasterVolume);
        var file = folder[PlayerSettingsStore.FileName];
        Assert.Equal(settingsFile, File.Exists(file) ? File.ReadAllText(file) : null);
    }

    [Fact]
    public void LosingFocus_OpensTheMenu_AndTapsUnderItNeverReachTheGame()
    {
        UiButton? gameButton = null;
        // A game button right under the menu's Resume button: it must not get the tap.
        var world = new UiWorld(
            scene => gameButton = Ui.Button(Ui.Canvas(scene).Object, "Under", "", Anchor.Center, new Vector2(0f, -150f), new Vector2(340f, 86f), UiColor.White),
            "6 pointer down 0.5 0.3535\n7 pointer up\n");
        var ui = UiSystem.Of(world.Engine);
        var menu = new PauseMenu(world.Engine, PlayerSettingsStore.Open(null), new PauseMenuActions { ResetProgress = () => { }, Quit = () => { }, ToggleFullscreen = () => { } });
        var step = new MenuStep(menu);
        world.Engine.HostStep = step;

        world.Run(2);
        step.Focused = false;
        world.Run(2);
        Assert.True(menu.IsOpen);
        Assert.Equal("Paused", menu.Title(world.Engine.Screen).Text);

        // Coming back does not close it; the tap on Resume does, and the game's button under it never saw it.
        step.Focused = true;
        world.Run(6);
        Assert.Equal(0, gameButton!.TapCount);
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, world.Engine.Clock.TimeScale);
        Assert.Same(menu, world.Engine.GetService<RoverRocket.Platform.Input.IPointerRouter>());
        Assert.NotSame(ui, world.Engine.GetService<RoverRocket.Platform.Input.IPointerRouter>());
    }
}
