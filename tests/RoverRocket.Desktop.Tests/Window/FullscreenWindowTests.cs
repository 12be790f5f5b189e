/*
 * Checks that the window, the saved settings and the menu's label agree on fullscreen after each
 * way of changing it, and across restarts. Session wires up a window, engine, menu and settings
 * file; its methods play input and return a State, which the test compares whole with the expected
 * one. Sessions run one after another over the same folder, so the settings file is what carries
 * the choice from one to the next.
 */
using System.Globalization;
using System.Text.Json;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class FullscreenWindowTests : IDisposable
{
    /// <summary>
    /// Position of the fullscreen button on the menu's page. Both the tap and the label read in Now
    /// use it, so it has to change if the page's buttons are reordered.
    /// </summary>
    private const int FullscreenButton = 3;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test starts with an empty
    /// folder of its own, and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("rr-fullscreen-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>What the window reports, what the settings hold, what settings.json says, and the menu's fullscreen label.</summary>
    private readonly record struct State(bool Window, bool Setting, bool File, string Label);

    /// <summary>A window wired as a play session wires it: the fullscreen owner behind F11, the menu and the saved settings.</summary>
    private sealed class Session : IDisposable
    {
        private readonly Engine engine;
        private readonly WindowHost host;
        private readonly PauseMenu menu;
        private readonly string folder;

        public Session(string folder)
        {
            this.folder = folder;
            var registry = new SceneRegistry();
            registry.Register(0, "Empty", _ => { });
            engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
            host = WindowHost.TryOpen(new WindowOptions { TargetFps = 0, FixedStep = true }, out var error) ?? throw new InvalidOperationException(error);
            var devices = host.OpenDevices(engine);
            var settings = PlayerSettingsFile.Open(folder);
            var fullscreen = new FullscreenSetting(settings, settings.Current, devices.Display);
            // Brings the window to the loaded setting at startup, so a folder saved with
            // fullscreen on opens that way without any key press.
            fullscreen.Apply();
            host.UseFullscreen(fullscreen);
            // The menu's choice calls Toggle on the same object that was handed to the host, so
            // both routes change one shared setting.
            menu = new PauseMenuPages(engine, settings, new PauseMenuActions { ResetProgress = () => { }, Quit = () => { }, ToggleFullscreen = fullscreen.Toggle }).Menu;
            host.ShowPauseMenu(menu);
            engine.Scenes.Load(0);
            host.Run(engine, 2);
        }

        public bool MenuOpen => menu.IsOpen;

        /// <summary>Plays a script whose frames count from now, then a few frames for the window to settle.</summary>
        public State Play(string script)
        {
            // Script frames are absolute, while callers count from 0. With the clock at 2, the
            // line "1 key up F11" becomes "3 key up F11". Each line must start with a frame number
            // followed by a space and the event.
            long now = engine.Clock.FrameCount;
            var shifted = string.Join('\n', script.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
            {
                var words = line.Split(' ', 2);
                return $"{now + long.Parse(words[0], CultureInfo.InvariantCulture)} {words[1]}";
            }));
            engine.Input = new ScriptedInput(InputScript.Parse(shifted));
            // Six frames are all a script gets, so its last event must fall early enough to leave
            // some for the window to settle.
            host.Run(engine, 6);
            return Now();
        }

        /// <summary>Taps the centre of the menu's fullscreen button, wherever the window's size put it.</summary>
        public State TapFullscreenChoice()
        {
            // Worked out afresh for each tap, because switching modes can change the window's size
            // and move the button. The centre goes into the script as a fraction, such as 0.5000
            // for the middle.
            var centre = menu.Button(FullscreenButton, engine.Screen).Screen.Center;
            var x = (centre.X / engine.Screen.Width).ToString("F4", CultureInfo.InvariantCulture);
            var y = (centre.Y / engine.Screen.Height).ToString("F4", CultureInfo.InvariantCulture);
            return Play($"0 pointer down {x} {y}\n1 pointer up\n");
        }

        public State Now()
        {
            // Reads the disk twice, as raw JSON here and through a newly opened PlayerSettingsFile
            // below, rather than asking the session's own settings object. A choice held only in
            // memory would show up as a mismatch. The file must already exist, or the read throws.
            using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, PlayerSettingsFile.FileName)));
            bool saved = file.RootElement.GetProperty("Fullscreen").GetBoolean();
            return new State(host.IsFullscreen, PlayerSettingsFile.Open(folder).Current.Fullscreen, saved, menu.Button(FullscreenButton, engine.Screen).Label.Text);
        }

        public void Dispose()
        {
            // The engine goes first, while its window is still open.
            engine.Shutdown();
            host.Dispose();
        }
    }

    [WindowFact]
    public void F11_TheMenusChoice_AndARestart_KeepTheWindowTheMenuAndSettingsJsonInAgreement()
    {
        // The label names the mode that a tap would switch to, so it reads "Windowed" while the
        // window is fullscreen.
        var on = new State(true, true, true, "Windowed");
        var off = new State(false, false, false, "Fullscreen");
        using (var session = new Session(folder))
        {
            Assert.Equal(on, session.Play("0 key down F11\n1 key up F11\n"));
            Assert.Equal(on, session.Play("0 key down Escape\n1 key up Escape\n"));
            Assert.True(session.MenuOpen);
            // The menu stays open between the two taps, so the second also shows that the button
            // still answers where the resized window put it.
            Assert.Equal(off, session.TapFullscreenChoice());
            Assert.Equal(on, session.TapFullscreenChoice());
        }

        // The next start opens as the last choice left it.
        using (var restarted = new Session(folder))
        {
            // No input has been played yet, so this state comes from the constructor and the saved
            // file alone.
            Assert.Equal(on, restarted.Now());
            Assert.Equal(off, restarted.Play("0 key down F11\n1 key up F11\n"));
        }
        using (var again = new Session(folder))
        {
            // Covers the opposite choice: off has to survive a restart just as on did, which also
            // rules out a start that is fullscreen regardless of the file.
            Assert.Equal(off, again.Now());
        }
    }
}
