using System.Numerics;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Shell;

/// <summary>What the pause menu's choices do outside the menu.</summary>
public sealed class PauseMenuActions
{
    /// <summary>Starts over: the save is moved aside and the first scene loads.</summary>
    public required Action ResetProgress { get; init; }

    public required Action Quit { get; init; }

    /// <summary>Switches fullscreen through its owner, which flips the settings' flag and saves them.</summary>
    public required Action ToggleFullscreen { get; init; }
}

/// <summary>
/// This game's pause menu: resume, the sound page (master, music and effects volumes), the options page (reduce
/// motion, colour-blind shapes, graphics), fullscreen, reset progress behind a confirmation, quit. Every choice is
/// saved in settings.json at once; at start the settings' volumes go to the sound device, their reduced motion to the
/// view effects and their colour-blind shapes to the user interface.
/// </summary>
public sealed class PauseMenuPages
{
    /// <summary>What a tap on a volume adds (it wraps from full to silence) and what Left or Right moves it by.</summary>
    public const float TapVolumeStep = 0.2f;
    public const float KeyVolumeStep = 0.1f;

    private static readonly Vector4 Orange = Rgb(245, 124, 31);
    private static readonly Vector4 Blue = Rgb(60, 120, 220);

    private readonly SettingsFile<PlayerSettings> settings;
    private readonly GraphicsSetting graphics;
    private string graphicsText = "";
    private (GraphicsLevel Choice, GraphicsLevel Level) graphicsShown = ((GraphicsLevel)(-1), default);

    /// <summary>
    /// Builds the pages and the menu over them, which takes the pointer from the user interface registered so far, and
    /// applies the settings. <paramref name="graphics"/> owns the graphics level; without one the menu keeps the choice
    /// in the settings alone.
    /// </summary>
    public PauseMenuPages(Engine engine, SettingsFile<PlayerSettings> settings, PauseMenuActions actions, GraphicsSetting? graphics = null)
    {
        this.settings = settings;
        this.graphics = graphics ?? new GraphicsSetting(settings, settings.Current);
        var current = settings.Current;
        Sound = new MenuPage("Sound", "Tap a volume to raise it, or use Left and Right.")
        {
            Items =
            [
                Volume(Blue, () => current.Volume, v => current.Volume = v, "Volume"),
                Volume(Rgb(90, 110, 200), () => current.Music, v => current.MusicVolume = v, "Music"),
                Volume(Rgb(50, 140, 170), () => current.Effects, v => current.EffectsVolume = v, "Effects"),
                MenuItem.Back("Done", Orange),
            ],
        };
        // Switches of how the game looks and moves; a page of their own keeps the main page short enough for small windows.
        Options = new MenuPage("Options")
        {
            Items =
            [
                MenuItem.Toggle("Reduce motion: off", "Reduce motion: on", Blue, () => current.ReduceMotion, e =>
                {
                    current.ReduceMotion = !current.ReduceMotion;
                    ViewEffects.Of(e).ReduceMotion = current.ReduceMotion;
                    settings.Save();
                }),
                MenuItem.Toggle("Colour-blind shapes: off", "Colour-blind shapes: on", Blue, () => current.ColourBlindShapes, e =>
                {
                    current.ColourBlindShapes = !current.ColourBlindShapes;
                    ApplyShapes(e);
                    settings.Save();
                }),
                MenuItem.Action(GraphicsText, Blue, _ => this.graphics.Cycle()),
                MenuItem.Back("Done", Orange),
            ],
        };
        // The safe answer focused first, so a second press by mistake keeps the progress.
        ConfirmReset = new MenuPage("Reset all progress?", "Gems, rockets, pumps and level start over.")
        {
            FirstFocus = 1,
            Items =
            [
                MenuItem.Close("Yes, reset", Rgb(200, 60, 50), _ => actions.ResetProgress()),
                MenuItem.Back("No, keep it", Blue),
            ],
        };
        Main = new MenuPage("Paused")
        {
            Items =
            [
                MenuItem.Close("Resume", Orange),
                MenuItem.Opens("Sound", Blue, Sound),
                MenuItem.Opens("Options", Blue, Options),
                // The action owns the state and saves it; the label reads it back from the settings.
                MenuItem.Toggle("Fullscreen", "Windowed", Blue, () => current.Fullscreen, _ => actions.ToggleFullscreen()),
                MenuItem.Opens("Reset progress", Rgb(120, 80, 80), ConfirmReset),
                MenuItem.Action("Quit", Rgb(70, 70, 80), _ => actions.Quit()),
            ],
        };
        Menu = new PauseMenu(engine, Main);
        ApplyVolumes(engine);
        ViewEffects.Of(engine).ReduceMotion = current.ReduceMotion;
        ApplyShapes(engine);
    }

    public PauseMenu Menu { get; }

    public MenuPage Main { get; }

    public MenuPage Sound { get; }

    /// <summary>Reduce motion, colour-blind shapes, graphics.</summary>
    public MenuPage Options { get; }

    /// <summary>The question before progress is reset.</summary>
    public MenuPage ConfirmReset { get; }

    private MenuItem Volume(Vector4 color, Func<float> level, Action<float> set, string name) =>
        MenuItem.Slider(color, level, (engine, value) =>
        {
            set(value);
            ApplyVolumes(engine);
            settings.Save();
        }, value => $"{name} {MathF.Round(value * 100f)}%", TapVolumeStep, KeyVolumeStep);

    // Built when the choice or Auto's level changes, not every frame the menu is drawn.
    private string GraphicsText()
    {
        var shown = (graphics.Choice, graphics.Level);
        if (shown != graphicsShown)
        {
            graphicsShown = shown;
            graphicsText = shown.Choice == GraphicsLevel.Auto ? $"Graphics: Auto ({shown.Level})" : $"Graphics: {shown.Choice}";
        }
        return graphicsText;
    }

    private void ApplyVolumes(Engine engine)
    {
        var current = settings.Current;
        if (engine.GetService<IAudioDevice>() is { } audio)
        {
            audio.MasterVolume = current.Volume;
            audio.MusicVolume = current.Music;
            audio.EffectsVolume = current.Effects;
        }
    }

    private void ApplyShapes(Engine engine)
    {
        if (engine.GetService<UiSystem>() is { } ui)
        {
            ui.ShowMarks = settings.Current.ColourBlindShapes;
        }
    }

    private static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
