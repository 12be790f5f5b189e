/*
 * Plays the pause menu by key, pad, stick and pointer, and checks its pages, settings, sound,
 * layout and hold on the game. A Rig joins an engine, a silent audio device, a settings file in a
 * temporary folder and the menu. Its input methods queue events in LiveInput and run frames; the
 * sampler applies the queue to the next frame, and MenuStep steps the menu in the host phase. Do
 * turns a named step into presses for a given Route, and the Outcomes table lists what each series
 * of steps must leave behind. A second Rig on the same folder acts as a restart, since only the
 * settings file carries over.
 */
using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.Tests.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Shell;

public sealed class PauseMenuPagesTests
{
    /// <summary>How a sequence moves the focus and chooses, and which key opens the menu and goes back.</summary>
    public enum Route
    {
        /// <summary>
        /// Chooses by tapping a button's centre. A pointer has no opening key of its own, so this
        /// route opens the menu with Escape.
        /// </summary>
        Pointer,
        ArrowsDown,
        ArrowsUp,
        Tab,
        ShiftTab,
        PadDown,
        PadUp,
        /// <summary>
        /// Both stick routes borrow the pad's buttons: Start opens and goes back, A chooses.
        /// </summary>
        StickDown,
        StickUp,
    }

    /// <summary>Runs the menu in the host phase, as a window host does, with a focus the test sets.</summary>
    private sealed class MenuStep(PauseMenu menu) : IHostStep
    {
        /// <summary>
        /// Read on each step, so a change counts from the next frame on. It starts true because an
        /// unfocused window opens the menu.
        /// </summary>
        public bool Focused = true;

        public void Step(Engine engine) => menu.Step(engine, Focused);
    }

    /// <summary>Input the test sets frame by frame, as a player's devices would report it.</summary>
    private sealed class LiveInput : InputSampler
    {
        /// <summary>
        /// Events wait here until the next frame is sampled. Whatever is added between two frames
        /// arrives together, which is how keys go down at the same moment.
        /// </summary>
        private readonly List<InputEvent> pending = new();

        /// <summary>
        /// A release is the one kind marked as having no position, so its default (0, 0) is not
        /// taken for a place on the screen.
        /// </summary>
        public void Add(InputEventKind kind, Vector2 value = default, InputKey key = default) =>
            pending.Add(new InputEvent(0, kind, value, key, HasPosition: kind != InputEventKind.PointerUp));

        protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
        {
            foreach (var e in pending)
            {
                ScriptedInput.Apply(e, ref frame);
            }
            // Without this the same events would be applied again on each later frame.
            pending.Clear();
        }
    }

    /// <summary>An engine with one scene of the test's and a window size; the test runs its frames.</summary>
    private sealed class UiWorld
    {
        public UiWorld(Action<Scene> build, int width, int height)
        {
            var registry = new SceneRegistry();
            registry.Register(0, "Scene0", scene => build(scene));
            // ThrowOnError lets an exception inside a frame fail the test.
            Engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
            // The size comes before the load, so the scene is built for the right window.
            Engine.Screen.Resize(width, height);
            Engine.Scenes.Load(0);
        }

        public Engine Engine { get; }

        public InputState Input => InputState.Of(Engine);

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The fixed step makes frame counts into times: 24 frames are 0.4 s, the delay
                // before a held key repeats.
                Engine.RunFrame(1.0 / 60);
            }
        }
    }

    /// <summary>A game with the menu, driven one press at a time.</summary>
    private sealed class Rig
    {
        private readonly LiveInput input = new();
        private readonly MenuStep step;

        /// <summary>
        /// The order matters. Input, audio and the time scale are in place before the menu is
        /// created, so stored volumes reach the device and the menu finds a running game. Property
        /// initialisers run ahead of this body, so Audio already exists.
        /// </summary>
        public Rig(string folder, int width = 576, int height = 1024, Action<Scene>? build = null)
        {
            World = new UiWorld(build ?? (_ => { }), width, height);
            World.Engine.Input = input;
            World.Engine.SetService<IAudioDevice>(Audio);
            // Half speed, not 1, so that a menu which set the scale to 1 on closing, without
            // putting back what it found, would be caught.
            World.Engine.Clock.TimeScale = 0.5f;
            // The result is dropped; the call is there to have the UI system in place before the
            // menu. LosingFocus_OpensTheMenu expects the menu, and not the UI system, to be the
            // engine's pointer router.
            UiSystem.Of(World.Engine);
            Settings = PlayerSettingsFile.Open(folder);
            // The menu only asks; the fullscreen setting owns the flag and its file.
            var fullscreen = new FullscreenSetting(Settings, Settings.Current, new HeadlessHost());
            Pages = new PauseMenuPages(World.Engine, Settings, new PauseMenuActions
            {
                ResetProgress = () => Resets++,
                Quit = () => Quits++,
                ToggleFullscreen = () =>
                {
                    // Counts the request and also carries it out, so a test can check both the
                    // call and the flag written to the settings file.
                    Toggles++;
                    fullscreen.Toggle();
                },
            });
            // A made-up version text, which the layout test looks for in the footer.
            Menu.Footer = "RoverRocket 9.8.7 (abcdef0)";
            step = new MenuStep(Menu);
            World.Engine.HostStep = step;
            // Two frames let the scene and the menu settle before the test sends input.
            World.Run(2);
        }

        public UiWorld World { get; }

        public PauseMenuPages Pages { get; }

        public PauseMenu Menu => Pages.Menu;

        /// <summary>
        /// Compares page objects, so it stays true to the menu's state whatever the page's title
        /// says. Do relies on these three flags to know which page it is on.
        /// </summary>
        public bool ConfirmingReset => Menu.Page == Pages.ConfirmReset;

        public bool ShowingSound => Menu.Page == Pages.Sound;

        public bool ShowingOptions => Menu.Page == Pages.Options;

        public SettingsFile<PlayerSettings> Settings { get; }

        public SilentAudioDevice Audio { get; } = new();

        public int Resets { get; private set; }

        public int Quits { get; private set; }

        public int Toggles { get; private set; }

        public ScreenInfo Screen => World.Engine.Screen;

        /// <summary>
        /// Can only be set. It runs two frames, so the menu has already reacted when the next line
        /// of the test looks.
        /// </summary>
        public bool Focused
        {
            set
            {
                step.Focused = value;
                World.Run(2);
            }
        }

        /// <summary>A key (or pad button) goes down for a frame, then up for a frame.</summary>
        public void Press(InputKey key, InputKey? holding = null)
        {
            // The modifier is queued ahead of the key, so in the shared frame it is already down
            // when the key is applied. It is let go after the key, below.
            if (holding is { } h)
            {
                input.Add(InputEventKind.KeyDown, key: h);
            }
            input.Add(InputEventKind.KeyDown, key: key);
            World.Run(1);
            input.Add(InputEventKind.KeyUp, key: key);
            if (holding is { } held)
            {
                input.Add(InputEventKind.KeyUp, key: held);
            }
            World.Run(1);
        }

        /// <summary>Keys go down together and stay held for a frame.</summary>
        public void Hold(params InputKey[] keys)
        {
            // Nothing here lets the keys go, so they stay down in later frames until a test
            // releases them.
            foreach (var key in keys)
            {
                input.Add(InputEventKind.KeyDown, key: key);
            }
            World.Run(1);
        }

        /// <summary>A key held down for <paramref name="frames"/> frames, then let go for a frame.</summary>
        public void HoldFor(InputKey key, int frames)
        {
            input.Add(InputEventKind.KeyDown, key: key);
            // The frame of the press counts as one of these, so 30 frames hold the key for half a
            // second.
            World.Run(frames);
            input.Add(InputEventKind.KeyUp, key: key);
            World.Run(1);
        }

        /// <summary>The stick pushed to <paramref name="vertical"/> for a frame, then left at rest for a frame.</summary>
        public void Flick(float vertical)
        {
            input.Add(InputEventKind.Joy, new Vector2(0f, vertical));
            World.Run(1);
            // Back at rest, the stick is ready for another push; without this, two flicks in a row
            // would look like one long hold.
            input.Add(InputEventKind.Joy, Vector2.Zero);
            World.Run(1);
        }

        /// <summary>
        /// Moves with no button down, so it can change the focus but chooses nothing.
        /// </summary>
        public void MovePointer(Vector2 pixels)
        {
            input.Add(InputEventKind.PointerMove, Viewport(pixels));
            World.Run(1);
        }

        public void Tap(Vector2 pixels)
        {
            // Press and release fall in separate frames, as a real tap would, and the release
            // happens where the pointer already is.
            input.Add(InputEventKind.PointerDown, Viewport(pixels));
            World.Run(1);
            input.Add(InputEventKind.PointerUp);
            World.Run(1);
        }

        /// <summary>
        /// Turns pixels into fractions of the window: (288, 512) in a 576x1024 window becomes (0.5,
        /// 0.5).
        /// </summary>
        private Vector2 Viewport(Vector2 pixels) => new(pixels.X / Screen.Width, pixels.Y / Screen.Height);
    }

    /// <summary>
    /// The buttons of each page from top to bottom. A name's place here is the index used with
    /// FocusIndex and Button, so the order must match the menu. The names are short forms for the
    /// tests and need not equal the labels: "Shapes" is shown as "Colour-blind shapes: on".
    /// </summary>
    private static readonly string[] MainPage = ["Resume", "Sound", "Options", "Fullscreen", "Reset", "Quit"];
    private static readonly string[] SoundPage = ["Volume", "Music", "Effects", "Done"];
    private static readonly string[] OptionsPage = ["Reduce motion", "Shapes", "Graphics", "Done"];
    /// <summary>
    /// "No" is the last button and also the one focused when the page opens.
    /// </summary>
    private static readonly string[] ConfirmPage = ["Yes", "No"];

    /// <summary>
    /// "Back" and "Beside" are actions, not buttons. A null file means that none may exist: looking
    /// around the menu must not write one. Choosing a volume goes up in larger steps than the arrow
    /// keys, 0.8 to 1 and 0.6 to 0.8, and wraps from 1 to 0. Settings still at their default, such
    /// as ReduceMotion off, are left out of the JSON.
    /// </summary>
    private static readonly (string Name, string[] Steps, bool Open, float TimeScale, string? SettingsFile, int Toggles, int Resets, int Quits)[] Outcomes =
    [
        // name, steps after opening, open after, time scale after, settings.json after, fullscreen toggles, resets, quits
        ("resume", ["Resume"], false, 0.5f, null, 0, 0, 0),
        ("volume", ["Sound", "Volume"], true, 0f, """{"Volume":1,"Fullscreen":false}""", 0, 0, 0),
        ("volume wraps to silence", ["Sound", "Volume", "Volume"], true, 0f, """{"Volume":0,"Fullscreen":false}""", 0, 0, 0),
        ("music", ["Sound", "Music"], true, 0f, """{"Volume":0.8,"MusicVolume":0.8,"Fullscreen":false}""", 0, 0, 0),
        ("effects wrap to silence", ["Sound", "Effects"], true, 0f, """{"Volume":0.8,"EffectsVolume":0,"Fullscreen":false}""", 0, 0, 0),
        ("sound page, done, then resume", ["Sound", "Done", "Resume"], false, 0.5f, null, 0, 0, 0),
        ("sound page, back, then quit", ["Sound", "Back", "Quit"], true, 0f, null, 0, 0, 1),
        ("fullscreen", ["Fullscreen"], true, 0f, """{"Volume":0.8,"Fullscreen":true}""", 1, 0, 0),
        ("reduce motion", ["Options", "Reduce motion"], true, 0f, """{"Volume":0.8,"Fullscreen":false,"ReduceMotion":true}""", 0, 0, 0),
        ("reduce motion off again", ["Options", "Reduce motion", "Reduce motion"], true, 0f, """{"Volume":0.8,"Fullscreen":false}""", 0, 0, 0),
        ("colour-blind shapes", ["Options", "Shapes"], true, 0f, """{"Volume":0.8,"Fullscreen":false,"ColourBlindShapes":true}""", 0, 0, 0),
        ("colour-blind shapes on and off again", ["Options", "Shapes", "Shapes"], true, 0f, """{"Volume":0.8,"Fullscreen":false}""", 0, 0, 0),
        ("graphics", ["Options", "Graphics"], true, 0f, """{"Volume":0.8,"Fullscreen":false,"Graphics":"Low"}""", 0, 0, 0),
        ("options page, done, then resume", ["Options", "Done", "Resume"], false, 0.5f, null, 0, 0, 0),
        ("options page, back, then quit", ["Options", "Back", "Quit"], true, 0f, null, 0, 0, 1),
        ("reset, then keep", ["Reset", "No"], true, 0f, null, 0, 0, 0),
        ("reset confirmed", ["Reset", "Yes"], false, 0.5f, null, 0, 1, 0),
        ("reset, then back, then resume", ["Reset", "Back", "Resume"], false, 0.5f, null, 0, 0, 0),
        ("reset, then back, then reset confirmed", ["Reset", "Back", "Reset", "Yes"], false, 0.5f, null, 0, 1, 0),
        ("back closes", ["Back"], false, 0.5f, null, 0, 0, 0),
        ("quit", ["Quit"], true, 0f, null, 0, 0, 1),
        ("tap beside every button", ["Beside"], true, 0f, null, 0, 0, 0),
    ];

    /// <summary>
    /// Crosses each route with the outcomes it can play. Of the 22 outcomes the pointer skips the 5
    /// that use "Back" and gets 17; each other route skips the one with "Beside" and gets 21.
    /// </summary>
    public static TheoryData<Route, string> Sequences()
    {
        var data = new TheoryData<Route, string>();
        foreach (var route in Enum.GetValues<Route>())
        {
            foreach (var o in Outcomes)
            {
                // A pointer has no way back but the buttons; keys and pads have no way to press beside one.
                bool pointer = route == Route.Pointer;
                if (o.Steps.Contains(pointer ? "Back" : "Beside"))
                {
                    continue;
                }
                // Only the name is passed on, and the test looks the row up by it, so names in the
                // table must be unique.
                data.Add(route, o.Name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EveryChoice_IsReachedByEachRoute_DoesWhatItSays_AndTimeStandsStillWhileOpen(Route route, string name)
    {
        var o = Array.Find(Outcomes, x => x.Name == name);
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);

        // Each case starts from an open menu with the clock stopped and the first button focused,
        // whatever the route.
        rig.Press(Opener(route));
        Assert.True(rig.Menu.IsOpen, name);
        Assert.Equal(0f, rig.World.Engine.Clock.TimeScale);
        Assert.Equal(0, rig.Menu.FocusIndex);
        foreach (var stepName in o.Steps)
        {
            Do(rig, route, stepName);
        }

        // Compared as one tuple, so a failure shows the whole end state at once, including
        // counters that should have stayed at zero.
        Assert.Equal((o.Open, o.TimeScale, o.Toggles, o.Resets, o.Quits), (rig.Menu.IsOpen, rig.World.Engine.Clock.TimeScale, rig.Toggles, rig.Resets, rig.Quits));
        // The device must agree with the settings in each case, even where no volume was touched,
        // because the menu also passes on the stored values at the start.
        Assert.Equal((rig.Settings.Current.Volume, rig.Settings.Current.Music, rig.Settings.Current.Effects), (rig.Audio.MasterVolume, rig.Audio.MusicVolume, rig.Audio.EffectsVolume));
        Assert.Equal(rig.Settings.Current.ReduceMotion, ViewEffects.Of(rig.World.Engine).ReduceMotion);
        Assert.Equal(rig.Settings.Current.ColourBlindShapes, UiSystem.Of(rig.World.Engine).ShowMarks);
        var file = folder[PlayerSettingsFile.FileName];
        // The text must match exactly, so a change in property order or in which defaults are left
        // out fails here too.
        Assert.Equal(o.SettingsFile, File.Exists(file) ? File.ReadAllText(file) : null);
    }

    [Theory]
    [InlineData(Route.ArrowsDown)]
    [InlineData(Route.PadDown)]
    [InlineData(Route.StickUp)]
    public void ResetPage_FocusesKeepingFirst_AndBackReturnsToResetOnTheMainPage(Route route)
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        rig.Press(Opener(route));
        Do(rig, route, "Reset");
        Assert.True(rig.ConfirmingReset);
        // The focus starts on "No", index 1, and not on the first button as on the main page.
        Assert.Equal(Array.IndexOf(ConfirmPage, "No"), rig.Menu.FocusIndex);

        // Choosing twice by mistake keeps the progress.
        rig.Press(Chooser(route));
        // The second press chose "No": the page closes, the menu stays open and the focus is back
        // on the button that led there.
        Assert.False(rig.ConfirmingReset);
        Assert.True(rig.Menu.IsOpen);
        Assert.Equal(Array.IndexOf(MainPage, "Reset"), rig.Menu.FocusIndex);
        Assert.Equal(0, rig.Resets);
    }

    [Fact]
    public void ReduceMotion_ChosenInTheMenu_SurvivesARestart_AndTheRestartedGameNeitherShakesNorFlashes()
    {
        using var folder = new TempFolder();
        // The same index serves both sessions, since the label changes with the setting but the
        // button's place does not.
        int toggle = Array.IndexOf(OptionsPage, "Reduce motion");
        var rig = new Rig(folder.Path);
        rig.Press(InputKey.Escape);
        Do(rig, Route.ArrowsDown, "Options");
        Assert.Equal("Reduce motion: off", rig.Menu.Button(toggle, rig.Screen).Label.Text);
        Do(rig, Route.ArrowsDown, "Reduce motion");
        Assert.Equal("Reduce motion: on", rig.Menu.Button(toggle, rig.Screen).Label.Text);

        // A new start reads the file, and its menu hands the setting to the new game's effects before anything shakes.
        var restarted = new Rig(folder.Path);
        Assert.True(restarted.Settings.Current.ReduceMotion);
        restarted.Press(InputKey.Escape);
        Do(restarted, Route.ArrowsDown, "Options");
        Assert.Equal("Reduce motion: on", restarted.Menu.Button(toggle, restarted.Screen).Label.Text);
        var effects = ViewEffects.Of(restarted.World.Engine);
        // Both effects are asked for at full strength and given five frames to show, so zeros can
        // only come from the restored setting.
        effects.Shake(0.05f, 1f);
        effects.Flash(new Vector4(1f, 0f, 0f, 0.5f), 1f);
        restarted.World.Run(5);
        Assert.Equal((Vector2.Zero, 0f), (effects.ShakeNow, effects.FlashNow.W));
    }

    [Fact]
    public void ColourBlindShapes_SurviveARestart_AndTheNextStartShowsTheMarksAtOnce()
    {
        using var folder = new TempFolder();
        var first = new Rig(folder.Path);
        // Off by default, so the marks seen later come from the choice made here.
        Assert.False(UiSystem.Of(first.World.Engine).ShowMarks);
        first.Press(InputKey.Escape);
        Do(first, Route.Pointer, "Options");
        Do(first, Route.Pointer, "Shapes");
        Assert.True(UiSystem.Of(first.World.Engine).ShowMarks);

        // A new game over the same folder: nothing chosen yet, the marks are on from the start.
        var next = new Rig(folder.Path);
        Assert.True(next.Settings.Current.ColourBlindShapes);
        Assert.True(UiSystem.Of(next.World.Engine).ShowMarks);
        next.Press(InputKey.Escape);
        Do(next, Route.Pointer, "Options");
        Assert.Equal("Colour-blind shapes: on", next.Menu.Button(Array.IndexOf(OptionsPage, "Shapes"), next.Screen).Label.Text);
    }

    [Fact]
    public void Graphics_CyclesAutoLowMediumHigh_SavesEachChoice_AndTakesEffectAtOnce()
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        rig.Press(InputKey.Escape);
        Do(rig, Route.Pointer, "Options");
        int graphics = Array.IndexOf(OptionsPage, "Graphics");
        // Auto draws at Low until it knows the renderer; every level changes at once, so no label waits for a restart.
        Assert.Equal("Graphics: Auto (Low)", rig.Menu.Button(graphics, rig.Screen).Label.Text);

        (string Label, string Saved)[] steps =
        [
            ("Graphics: Low", "Low"),
            ("Graphics: Medium", "Medium"),
            ("Graphics: High", "High"),
            ("Graphics: Auto (Low)", "Auto"),
        ];
        foreach (var (label, saved) in steps)
        {
            // The button's place is asked for on each round, and each tap moves one level on. The
            // fourth wraps from High to Auto.
            rig.Tap(rig.Menu.Button(graphics, rig.Screen).Screen.Center);
            Assert.Equal(label, rig.Menu.Button(graphics, rig.Screen).Label.Text);
            // Opening the file afresh shows that the choice is on disk, and not merely in the
            // rig's own settings.
            Assert.Equal(saved, PlayerSettingsFile.Open(folder.Path).Current.Graphics);
        }
        // Cycling through the levels must not leave the page.
        Assert.True(rig.ShowingOptions);
    }

    [Fact]
    public void Hover_MovesTheFocus_ButARestingPointerLeavesItToTheKeys()
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        rig.Press(InputKey.Escape);
        int quit = Array.IndexOf(MainPage, "Quit");
        // Only a move, no tap: hovering alone has to shift the focus from the first button.
        rig.MovePointer(rig.Menu.Button(quit, rig.Screen).Screen.Center);
        Assert.Equal(quit, rig.Menu.FocusIndex);
        Assert.True(rig.Menu.Button(quit, rig.Screen).Focused);
        Assert.False(rig.Menu.Button(0, rig.Screen).Focused);

        // The pointer rests on Quit; Up moves to Reset and stays there, so Enter asks about the reset.
        rig.Press(InputKey.Up);
        // Three more frames with the pointer still over Quit: a menu that took the hover anew on
        // each frame would pull the focus back there.
        rig.World.Run(3);
        Assert.Equal(Array.IndexOf(MainPage, "Reset"), rig.Menu.FocusIndex);
        rig.Press(InputKey.Enter);
        Assert.True(rig.ConfirmingReset);
        // Enter must follow the keyboard focus and not the button under the pointer.
        Assert.Equal(0, rig.Quits);
    }

    [Fact]
    public void PadB_DoesNotOpen_StartOpensAndCloses_AndLosingFocusKeepsItOpen()
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        // B goes back on an open menu, but it must not open a closed one, as it may be a button of
        // the game.
        rig.Press(InputKey.PadB);
        Assert.False(rig.Menu.IsOpen);
        rig.Press(InputKey.PadStart);
        Assert.True(rig.Menu.IsOpen);
        // Losing the focus opens a closed menu; on an open one it must not act as a toggle.
        rig.Focused = false;
        Assert.True(rig.Menu.IsOpen);
        rig.Press(InputKey.PadStart);
        Assert.False(rig.Menu.IsOpen);
        Assert.Equal(0.5f, rig.World.Engine.Clock.TimeScale);
    }

    [Fact]
    public void WhileOpen_TheGameSeesNoKeysButTheWindowsOwn_SoChoosingWithSpaceNeverJumps()
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        var state = rig.World.Input;
        rig.Press(InputKey.Escape);

        // All three go down in one frame with Resume focused, so Space closes the menu in that
        // same frame. The game must still see neither Space nor Right in it, while F3, a key of
        // the window, gets through.
        rig.Hold(InputKey.Right, InputKey.Space, InputKey.F3);
        Assert.Equal((false, false, 0f), (state.IsKeyHeld(InputKey.Space), state.IsKeyHeld(InputKey.Right), state.Horizontal));
        Assert.True(state.IsKeyHeld(InputKey.F3));
        Assert.False(rig.Menu.IsOpen);

        // Closed by that Space on Resume, the menu hands the keys still held back to the game.
        rig.World.Run(1);
        Assert.Equal((true, true, 1f), (state.IsKeyHeld(InputKey.Space), state.IsKeyHeld(InputKey.Right), state.Horizontal));
        // Held, but not newly pressed: a press reported here would make the player jump on leaving
        // the menu.
        Assert.False(state.WasKeyPressed(InputKey.Space));
    }

    [Fact]
    public void LosingFocus_OpensTheMenu_AndTapsUnderItNeverReachTheGame()
    {
        using var folder = new TempFolder();
        UiButton? gameButton = null;
        // A game button right under the menu's Resume button: it must not get the tap.
        var probe = new Rig(folder.Path);
        // This first rig is there only to measure. The menu gives its layout while closed, so
        // Resume's rectangle can be read without opening it.
        var resume = probe.Menu.Button(0, probe.Screen).Screen;
        // The game's button is anchored at the centre, so its place is the distance from there, in
        // pixels. Dividing by the reference scale, below, turns pixels into canvas units, which
        // the canvas scales back up.
        var offset = resume.Center - new Vector2(probe.Screen.Width, probe.Screen.Height) * 0.5f;
        float scale = UiSystem.ReferenceScale(probe.Screen);
        // The builder runs while the Rig is being made, so gameButton is set once the constructor
        // returns.
        var rig = new Rig(folder.Path, build: scene =>
            gameButton = Ui.Button(Ui.Canvas(scene).Object, "Under", "", Anchor.Center, offset / scale, resume.Size / scale, UiColor.White));
        var ui = UiSystem.Of(rig.World.Engine);
        // Confirms the setup: were the two buttons not in exactly the same place, a missed tap
        // would prove nothing.
        Assert.Equal(resume, gameButton!.Rect.ScreenRect);

        rig.Focused = false;
        Assert.True(rig.Menu.IsOpen);
        Assert.Equal("Paused", rig.Menu.Title(rig.Screen).Text);

        // Coming back does not close it; the tap on Resume does, and the game's button under it never saw it.
        rig.Focused = true;
        Assert.True(rig.Menu.IsOpen);
        rig.Tap(resume.Center);
        // Checked after the menu has closed, so neither the press nor the release of that tap may
        // have reached the game.
        Assert.Equal(0, gameButton!.TapCount);
        Assert.False(rig.Menu.IsOpen);
        Assert.Equal(0.5f, rig.World.Engine.Clock.TimeScale);
        // The menu remains the router when closed and must then let taps through, as the last tap
        // shows.
        Assert.Same(rig.Menu, rig.World.Engine.GetService<IPointerRouter>());
        Assert.NotSame(ui, rig.World.Engine.GetService<IPointerRouter>());

        // With the menu closed the same tap reaches the game's button.
        rig.Tap(resume.Center);
        Assert.Equal(1, gameButton.TapCount);
    }

    /// <summary>
    /// Squares, tall phones, wide screens and common desktop shapes, with a short side from 480 to
    /// 2160 pixels.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 480, 480 },
        { 576, 1024 },
        { 1280, 720 },
        { 1920, 1080 },
        { 3840, 2160 },
        { 480, 1120 },
        { 1080, 2520 },
        { 1120, 480 },
        { 2520, 1080 },
        { 3840, 1646 },
        { 800, 600 },
        { 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Layout_KeepsEveryPartInsideTheWindow_WithoutOverlap_CentredAndScaledByTheShorterSide(int width, int height)
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path, width, height);
        var screen = rig.Screen;
        float shortSide = Math.Min(width, height);
        rig.Press(InputKey.Escape);
        // The main page's button sets the size for the other pages, so buttons do not change size
        // from page to page.
        var mainButton = rig.Menu.Button(0, screen).Screen.Size;
        // The order matters: one world is used throughout, and each page is left with "Back"
        // before the next is opened from the main page.
        foreach (string shown in new[] { "main", "sound", "options", "reset" })
        {
            if (shown == "sound")
            {
                Do(rig, Route.ArrowsDown, "Sound");
            }
            if (shown == "options")
            {
                Do(rig, Route.ArrowsDown, "Back");
                Do(rig, Route.ArrowsDown, "Options");
            }
            if (shown == "reset")
            {
                Do(rig, Route.ArrowsDown, "Back");
                Do(rig, Route.ArrowsDown, "Reset");
            }
            // At most one of the three flags may be true, and on the main page none, so the checks
            // below run on the page they name.
            Assert.Equal((shown == "sound", shown == "options", shown == "reset"), (rig.ShowingSound, rig.ShowingOptions, rig.ConfirmingReset));
            string page = $"{width}x{height}, {shown} page";
            var panel = rig.Menu.Panel(screen);
            // Five percent of the short side: 24 pixels in a 480x480 window, 54 at 1920x1080.
            float margin = 0.05f * shortSide;
            Assert.True(panel.X >= margin && panel.Y >= margin && panel.Right <= width - margin && panel.Bottom <= height - margin, $"{page}: card {panel} leaves the margin");
            Assert.True(Vector2.Distance(panel.Center, new Vector2(width, height) * 0.5f) < 1f, $"{page}: card {panel} is off centre");

            // Texts and buttons stack top to bottom inside the card, each clear of the next.
            var bands = new List<(string What, float Top, float Bottom)>();
            var title = rig.Menu.Title(screen);
            bands.Add(("title", title.Centre.Y - title.Pixels / 2f, title.Centre.Y + title.Pixels / 2f));
            // Not every page has a note, so a missing one simply leaves no band.
            if (rig.Menu.Note(screen) is { } note)
            {
                bands.Add(("note", note.Centre.Y - note.Pixels / 2f, note.Centre.Y + note.Pixels / 2f));
            }
            for (int i = 0; i < rig.Menu.ButtonCount; i++)
            {
                var r = rig.Menu.Button(i, screen).Screen;
                Assert.True(r.X >= panel.X && r.Right <= panel.Right, $"{page}: button {i} {r} sticks out of the card {panel}");
                // A tenth of the short side at least: 48 pixels in the smallest window.
                Assert.True(r.Height >= 0.1f * shortSide, $"{page}: button {i} {r} is too small to read");
                Assert.True(Math.Abs(r.Center.X - width / 2f) < 1f, $"{page}: button {i} {r} is off centre");
                Assert.True(Vector2.Distance(r.Size, mainButton) < 0.01f, $"{page}: button {i} {r} is not the size of the main page's {mainButton}");
                bands.Add(($"button {i}", r.Y, r.Bottom));
            }
            // Looking at the first top and the last bottom is enough, because the loop below
            // proves that the parts between them are in order.
            Assert.True(bands[0].Top >= panel.Y && bands[^1].Bottom <= panel.Bottom, $"{page}: the column runs out of the card {panel}");
            for (int i = 1; i < bands.Count; i++)
            {
                // Strictly less, so parts that touch fail as well.
                Assert.True(bands[i - 1].Bottom < bands[i].Top, $"{page}: {bands[i - 1].What} overlaps {bands[i].What}");
            }

            // The footer sits in the margin under the card, inside the window, still large enough to read.
            var footer = rig.Menu.FooterText(screen)!.Value;
            Assert.Equal("RoverRocket 9.8.7 (abcdef0)", footer.Text);
            Assert.True(footer.Centre.Y - footer.Pixels / 2f > panel.Bottom && footer.Centre.Y + footer.Pixels / 2f < height, $"{page}: footer at {footer.Centre} ({footer.Pixels} px) is not between the card {panel} and the window's foot");
            Assert.True(footer.Pixels >= 0.015f * shortSide, $"{page}: footer of {footer.Pixels} px is too small to read");
        }
    }

    [Fact]
    public void Layout_GrowsWithTheShorterSide_NotWithTheLonger()
    {
        using var folder = new TempFolder();
        // Measures the first button in a new rig whose menu stays closed. The rigs can share the
        // folder because none of them changes a setting.
        float Height(int w, int h)
        {
            var rig = new Rig(folder.Path, w, h);
            return rig.Menu.Button(0, rig.Screen).Screen.Height;
        }

        // Doubling a tall window doubles the buttons; a wider window of the same height changes nothing.
        Assert.Equal(2f * Height(576, 1024), Height(1152, 2048), 0.01f);
        Assert.Equal(Height(1080, 1920), Height(1080, 2520), 0.01f);
        Assert.Equal(Height(1920, 1080), Height(2520, 1080), 0.01f);
    }

    /// <summary>
    /// At 60 frames a second, 20 frames are 0.33 s, short of the 0.4 s delay. The 120 frame cases
    /// give far more steps than the 8 from 0.8 down to 0 or the 5 from 0.5 up to 1, so they test
    /// the stops at both ends.
    /// </summary>
    public static TheoryData<string, InputKey, int, float, float> HeldVolumeKeys => new()
    {
        // case, key, frames held (60 a second), volume before, volume after
        { "a press steps once", InputKey.Right, 1, 0.8f, 0.9f },
        { "held under the delay, still once", InputKey.Left, 20, 0.8f, 0.7f },
        // Once at the press, again at 0.4 s, then every 0.08 s: nine steps in a second.
        { "held a second repeats", InputKey.Right, 60, 0f, 0.9f },
        { "the pad's D-pad repeats too", InputKey.PadRight, 60, 0f, 0.9f },
        { "held down to silence and no further", InputKey.Left, 120, 0.8f, 0f },
        { "held up to full and no further", InputKey.Right, 120, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(HeldVolumeKeys))]
    public void LeftAndRight_OnAVolume_StepItAndRepeatWhileHeld(string name, InputKey key, int frames, float before, float after)
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        // Sets the value in memory only. The key's step is then what has to save it and send it to
        // the device.
        rig.Settings.Current.Volume = before;
        rig.Press(InputKey.Escape);
        Do(rig, Route.ArrowsDown, "Sound");
        Assert.Equal(0, rig.Menu.FocusIndex);

        rig.HoldFor(key, frames);

        // Adding 0.1 again and again in floats drifts a little, so the sum is compared with a
        // small tolerance.
        Assert.True(MathF.Abs(after - rig.Settings.Current.Volume) < 1e-4f, $"{name}: volume {rig.Settings.Current.Volume}, expected {after}");
        Assert.Equal(rig.Settings.Current.Volume, rig.Audio.MasterVolume);
        Assert.Equal(after, PlayerSettingsFile.Open(folder.Path).Current.Volume, 4);
        Assert.Equal($"Volume {MathF.Round(after * 100f)}%", rig.Menu.Button(0, rig.Screen).Label.Text);
        // Left and Right must change the value without moving the focus.
        Assert.Equal(0, rig.Menu.FocusIndex);
    }

    [Theory]
    [InlineData("Music", InputKey.Left, 0.5f, 1f)]
    [InlineData("Music", InputKey.Right, 0.7f, 1f)]
    [InlineData("Effects", InputKey.Left, 0.6f, 0.9f)]
    [InlineData("Effects", InputKey.Right, 0.6f, 1f)]
    public void LeftAndRight_OnMusicOrEffects_ChangeOnlyThatVolume_OnTheDeviceToo(string row, InputKey key, float music, float effects)
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        rig.Press(InputKey.Escape);
        Do(rig, Route.ArrowsDown, "Sound");
        // Volume is focused on opening, so Music takes one press of Down and Effects two.
        while (rig.Menu.FocusIndex != Array.IndexOf(SoundPage, row))
        {
            rig.Press(InputKey.Down);
        }
        rig.Press(key);

        var current = rig.Settings.Current;
        // The defaults are 0.6 for music and 1 for effects, and one press moves the chosen one by
        // 0.1. Effects stays at 1 when pushed Right, since it is already full.
        Assert.Equal((PlayerSettings.DefaultVolume, music, effects), (current.Volume, MathF.Round(current.Music, 4), MathF.Round(current.Effects, 4)));
        Assert.Equal((current.Volume, current.Music, current.Effects), (rig.Audio.MasterVolume, rig.Audio.MusicVolume, rig.Audio.EffectsVolume));
        Assert.Equal($"{row} {MathF.Round((row == "Music" ? music : effects) * 100f)}%", rig.Menu.Button(rig.Menu.FocusIndex, rig.Screen).Label.Text);
    }

    [Fact]
    public void LeftAndRight_OffTheVolumes_ChangeNothing_AndHeldDownTheFocusRepeats()
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        rig.Press(InputKey.Escape);
        // A second and a half is well into the repeats, yet on Resume neither key may move the
        // focus or cause a file to be written.
        rig.HoldFor(InputKey.Right, 90);
        rig.HoldFor(InputKey.Left, 90);
        Assert.Equal(0, rig.Menu.FocusIndex);
        Assert.False(File.Exists(folder[PlayerSettingsFile.FileName]));

        // Held for half a second: a move at the press, one at 0.4 s and one at 0.48 s.
        rig.HoldFor(InputKey.Down, 30);
        Assert.Equal(3, rig.Menu.FocusIndex);
        // The pad's Up repeats at the same pace, so three moves lead from 3 back to 0.
        rig.HoldFor(InputKey.PadUp, 30);
        Assert.Equal(0, rig.Menu.FocusIndex);
    }

    [Fact]
    public void MusicAndEffectsVolumes_SurviveARestart_AndReachTheNextSessionsDevice()
    {
        using var folder = new TempFolder();
        var rig = new Rig(folder.Path);
        rig.Press(InputKey.Escape);
        Do(rig, Route.ArrowsDown, "Sound");
        rig.Press(InputKey.Down);
        // Sixty frames give nine steps, more than the six needed to take music from 0.6 to
        // silence.
        rig.HoldFor(InputKey.Left, 60);
        rig.Press(InputKey.Down);
        // Five separate presses, each a single step with no repeat, take effects from 1 to 0.5.
        for (int i = 0; i < 5; i++)
        {
            rig.Press(InputKey.Left);
        }
        Assert.Equal((0f, 0.5f), (rig.Settings.Current.Music, MathF.Round(rig.Settings.Current.Effects, 4)));

        // A new session reads the file and sets the device before anything plays.
        var next = new Rig(folder.Path);
        Assert.Equal((0.8f, 0f, 0.5f), (next.Audio.MasterVolume, next.Audio.MusicVolume, MathF.Round(next.Audio.EffectsVolume, 4)));
        // Music at 0 is written out, as silence is a choice and not the default.
        Assert.Equal("""{"Volume":0.8,"MusicVolume":0,"EffectsVolume":0.5,"Fullscreen":false}""", File.ReadAllText(folder[PlayerSettingsFile.FileName]));
    }

    /// <summary>
    /// Pad and stick routes open with Start; the keyboard routes and the pointer use Escape.
    /// </summary>
    private static InputKey Opener(Route route) => route switch
    {
        Route.PadDown or Route.PadUp or Route.StickDown or Route.StickUp => InputKey.PadStart,
        _ => InputKey.Escape,
    };

    /// <summary>
    /// Enter and Space are shared out between the keyboard routes so that both are tried. The
    /// pointer never gets here from Do, which taps the button instead.
    /// </summary>
    private static InputKey Chooser(Route route) => route switch
    {
        Route.ArrowsDown or Route.Tab => InputKey.Enter,
        Route.ArrowsUp or Route.ShiftTab => InputKey.Space,
        _ => InputKey.PadA,
    };

    /// <summary>Goes back, taps beside, or moves the focus one step at a time to a choice and chooses it.</summary>
    private static void Do(Rig rig, Route route, string step)
    {
        var menu = rig.Menu;
        if (step == "Back")
        {
            // The pad goes back with B when moving by D-pad, with Start when moving by stick.
            rig.Press(route switch
            {
                Route.PadDown or Route.PadUp => InputKey.PadB,
                Route.StickDown or Route.StickUp => InputKey.PadStart,
                _ => InputKey.Escape,
            });
            return;
        }
        if (step == "Beside")
        {
            // Just above the window's bottom edge, in the margin under the card: at 576x1024 the
            // tap is at y 1014, while the card ends at 995 or higher.
            rig.Tap(new Vector2(rig.Screen.Width * 0.5f, rig.Screen.Height * 0.99f));
            return;
        }
        // The step is looked up on the page that is showing now, so a series of steps must follow
        // the menu's own path. A name that is not there gives -1, which the next line reports.
        int target = Array.IndexOf(rig.ConfirmingReset ? ConfirmPage : rig.ShowingSound ? SoundPage : rig.ShowingOptions ? OptionsPage : MainPage, step);
        Assert.True(target >= 0, $"{step} is not on the page showing");
        if (route == Route.Pointer)
        {
            rig.Tap(menu.Button(target, rig.Screen).Screen.Center);
            return;
        }
        // Down, Tab, pad down and stick down move forward through the buttons; the other routes go
        // backward and reach the later ones by wrapping.
        int direction = route is Route.ArrowsDown or Route.Tab or Route.PadDown or Route.StickDown ? 1 : -1;
        for (int moves = 0; menu.FocusIndex != target; moves++)
        {
            // Any button can be reached in fewer moves than there are buttons, so a longer walk
            // means that the focus is stuck or skipping, and the test fails instead of looping on.
            Assert.True(moves < menu.ButtonCount, $"{route} never reached {step}");
            // Adding the count keeps the remainder from going negative: from button 0 of 6, one
            // step back gives (0 - 1 + 6) % 6 = 5.
            int expected = (menu.FocusIndex + direction + menu.ButtonCount) % menu.ButtonCount;
            switch (route)
            {
                case Route.ArrowsDown:
                    rig.Press(InputKey.Down);
                    break;
                case Route.ArrowsUp:
                    rig.Press(InputKey.Up);
                    break;
                case Route.Tab:
                    rig.Press(InputKey.Tab);
                    break;
                case Route.ShiftTab:
                    // Takes the left and right Shift in turn, so a sequence with two moves or more
                    // tries both.
                    rig.Press(InputKey.Tab, holding: moves % 2 == 0 ? InputKey.LeftShift : InputKey.RightShift);
                    break;
                case Route.PadDown:
                    rig.Press(InputKey.PadDown);
                    break;
                case Route.PadUp:
                    rig.Press(InputKey.PadUp);
                    break;
                default:
                    // Pads report up as positive once the sampler has turned them.
                    rig.Flick(direction > 0 ? -0.9f : 0.9f);
                    break;
            }
            // Checked after each move, so a press that moves two places or none fails at once,
            // even if the target would have been reached later.
            Assert.Equal(expected, menu.FocusIndex);
            Assert.True(menu.Button(expected, rig.Screen).Focused);
        }
        // Chooses only once the focus is on the target, which may take no moves at all, as with
        // Resume on a newly opened menu.
        rig.Press(Chooser(route));
    }
}
