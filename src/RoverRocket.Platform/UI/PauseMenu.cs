using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Platform.UI;

/// <summary>What the pause menu's choices do outside the menu.</summary>
public sealed class PauseMenuActions
{
    /// <summary>Starts over: the save is moved aside and the first scene loads.</summary>
    public required Action ResetProgress { get; init; }

    public required Action Quit { get; init; }

    /// <summary>Switches fullscreen through its owner, which flips the settings' flag and saves them.</summary>
    public required Action ToggleFullscreen { get; init; }
}

/// <summary>A text of the open menu: its centre and height in window pixels.</summary>
public readonly record struct PauseMenuText(string Text, Vector2 Centre, float Pixels);

/// <summary>
/// A button of the open menu: its label, where it sits in window pixels, its colour (RGBA 0..1), whether keys and
/// pads act on it now, and for a volume its level (0..1).
/// </summary>
public readonly record struct PauseMenuButton(PauseMenuText Label, Rect Screen, Vector4 Color, bool Focused, float? Level = null);

/// <summary>
/// The pause menu on Escape or a pad's Start (and when the window loses focus): resume, the sound page (master, music
/// and effects volumes), the options page (reduce motion, colour-blind shapes, graphics), fullscreen, reset progress behind a
/// confirmation, quit. While it is open the game's time stands still, and taps and keys (but the function keys) reach
/// only the menu.
/// Every choice is reachable by pointer, keys (arrows or Tab and Shift+Tab move, Enter or Space chooses, Escape goes
/// back) and pad (D-pad or left stick moves, A chooses, B or Start goes back); a held arrow or D-pad direction repeats
/// after a moment, and Left and Right (or the stick across) turn the focused volume down and up. The host calls
/// <see cref="Step"/> once a frame before drawing; a backend draws it from <see cref="Panel"/>, <see cref="Title"/>,
/// <see cref="Note"/> and <see cref="Button"/>, and only draws.
/// </summary>
public sealed partial class PauseMenu : IPointerRouter
{
    private enum Choice
    {
        Resume,
        Sound,
        Options,
        Fullscreen,
        ReduceMotion,
        Shapes,
        Graphics,
        Reset,
        Quit,
        ConfirmReset,
        KeepProgress,
        Volume,
        Music,
        Effects,
        SoundDone,
        OptionsDone,
    }

    private enum Page
    {
        Main,
        Sound,
        Options,
        ConfirmReset,
    }

    private readonly record struct Item(Choice Choice, Vector4 Color);

    // A stick counts as pushed past the first, and as back at rest below the second, so a wobble moves once.
    private const float StickPush = 0.5f;
    private const float StickRest = 0.3f;

    /// <summary>A held direction acts once, again after this many real seconds, then every <see cref="RepeatEverySeconds"/>.</summary>
    public const double RepeatDelaySeconds = 0.4;
    public const double RepeatEverySeconds = 0.08;

    /// <summary>What a tap on a volume adds (it wraps from full to silence) and what Left or Right moves it by.</summary>
    public const float TapVolumeStep = 0.2f;
    public const float KeyVolumeStep = 0.1f;

    private static readonly InputKey[] Directions = [InputKey.Up, InputKey.Down, InputKey.Left, InputKey.Right, InputKey.PadUp, InputKey.PadDown, InputKey.PadLeft, InputKey.PadRight];

    private static readonly ulong FunctionKeys = FunctionKeyMask();

    private static readonly Vector4 Orange = Rgb(245, 124, 31);
    private static readonly Vector4 Blue = Rgb(60, 120, 220);

    private static readonly Item[] MainItems =
    [
        new(Choice.Resume, Orange),
        new(Choice.Sound, Blue),
        new(Choice.Options, Blue),
        new(Choice.Fullscreen, Blue),
        new(Choice.Reset, Rgb(120, 80, 80)),
        new(Choice.Quit, Rgb(70, 70, 80)),
    ];

    private static readonly Item[] SoundItems =
    [
        new(Choice.Volume, Blue),
        new(Choice.Music, Rgb(90, 110, 200)),
        new(Choice.Effects, Rgb(50, 140, 170)),
        new(Choice.SoundDone, Orange),
    ];

    // Switches of how the game looks and moves; a page of their own keeps the main page short enough for small windows.
    private static readonly Item[] OptionItems =
    [
        new(Choice.ReduceMotion, Blue),
        new(Choice.Shapes, Blue),
        new(Choice.Graphics, Blue),
        new(Choice.OptionsDone, Orange),
    ];

    private static readonly Item[] ConfirmItems =
    [
        new(Choice.ConfirmReset, Rgb(200, 60, 50)),
        new(Choice.KeepProgress, Blue),
    ];

    private readonly IPointerRouter? gameRouter;
    private readonly ISettingsFile file;
    private readonly IPauseMenuSettings settings;
    private readonly GraphicsSetting graphics;
    private readonly PauseMenuActions actions;
    private float timeScaleBefore = 1f;
    private bool wasFocused = true;
    private Vector2? tap;
    private Vector2 lastPointer;
    private int stickStep;
    private int stickAcross;
    private InputFrame keptKeys;
    private bool keysKept;
    private InputKey? repeatKey;
    private double repeatAt;
    private Page page;
    private string volumeText = "";
    private string musicText = "";
    private string effectsText = "";
    private string graphicsText = "";
    private (GraphicsLevel Choice, GraphicsLevel Level) graphicsShown = ((GraphicsLevel)(-1), default);

    /// <summary>
    /// Takes the pointer from the user interface registered so far, sets the settings' volumes on the sound device, their
    /// reduced motion on the view effects and their colour-blind shapes on that user interface. <paramref name="graphics"/>
    /// owns the graphics level; without one the menu keeps the choice in the settings alone.
    /// </summary>
    public PauseMenu(Engine engine, ISettingsFile file, IPauseMenuSettings settings, PauseMenuActions actions, GraphicsSetting? graphics = null)
    {
        this.file = file;
        this.settings = settings;
        this.graphics = graphics ?? new GraphicsSetting(file, settings);
        this.actions = actions;
        gameRouter = engine.GetService<IPointerRouter>();
        engine.SetService<IPointerRouter>(this);
        ApplyVolume(engine);
        ViewEffects.Of(engine).ReduceMotion = settings.ReduceMotion;
        ApplyShapes(engine);
    }

    public bool IsOpen { get; private set; }

    /// <summary>A small line under the card on every page, such as the game's version; null for none.</summary>
    public string? Footer { get; init; }

    /// <summary>The page asking whether to reset progress is showing.</summary>
    public bool ConfirmingReset => page == Page.ConfirmReset;

    /// <summary>The page of the volumes is showing.</summary>
    public bool ShowingSound => page == Page.Sound;

    /// <summary>The page of the options (reduce motion, colour-blind shapes, graphics) is showing.</summary>
    public bool ShowingOptions => page == Page.Options;

    /// <summary>Buttons of the page showing.</summary>
    public int ButtonCount => Items.Length;

    /// <summary>The button keys and pads act on, an index into the page showing; the pointer moves it too.</summary>
    public int FocusIndex { get; private set; }

    private Item[] Items => ItemsOf(page);

    private static Item[] ItemsOf(Page p) => p switch
    {
        Page.Sound => SoundItems,
        Page.Options => OptionItems,
        Page.ConfirmReset => ConfirmItems,
        _ => MainItems,
    };

    /// <summary>
    /// Taps go to the menu while it is open, to the game's user interface otherwise. Keys too, but for the window's
    /// function keys: a Space that chooses must not also jump when the game's time runs again.
    /// </summary>
    public void Route(Engine engine, InputState input)
    {
        if (!IsOpen)
        {
            gameRouter?.Route(engine, input);
            return;
        }
        if (input.PointerPressed)
        {
            tap = input.PointerPosition;
        }
        keptKeys = input.Frame;
        keysKept = true;
        input.HideKeys(~FunctionKeys);
    }

    /// <summary>
    /// The menu's frame, run by the host before drawing: Escape or Start (or losing <paramref name="focused"/>) opens it;
    /// while open, this frame's keys, pad and pointer move the focus, choose, or go back. Choices may change the time
    /// scale, the settings and the scene.
    /// </summary>
    public void Step(Engine engine, bool focused)
    {
        var input = InputState.Of(engine);
        var keys = keysKept ? keptKeys : input.Frame;
        keysKept = false;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        var chosen = tap;
        tap = null;
        var pointer = input.PointerPosition;
        bool pointerMoved = pointer != lastPointer;
        lastPointer = pointer;
        int stick = StickStep(input.Frame.StickVertical, stickStep);
        bool stickMoved = stick != 0 && stick != stickStep;
        stickStep = stick;
        int across = StickStep(input.Frame.StickHorizontal, stickAcross);
        bool stickPushedAcross = across != 0 && across != stickAcross;
        stickAcross = across;
        if (!IsOpen)
        {
            if (Pressed(keys, InputKey.Escape) || Pressed(keys, InputKey.PadStart) || lostFocus)
            {
                Open(engine);
            }
            return;
        }
        if (Pressed(keys, InputKey.Escape) || Pressed(keys, InputKey.PadB) || Pressed(keys, InputKey.PadStart))
        {
            Back(engine);
            return;
        }
        var screen = engine.Screen;
        if (chosen is { } p)
        {
            // A tap chooses the button under it, or nothing.
            int hit = ButtonAt(p, screen);
            if (hit >= 0)
            {
                FocusIndex = hit;
                Choose(engine, Items[hit].Choice);
            }
            return;
        }
        if (pointerMoved && ButtonAt(pointer, screen) is var hover and >= 0)
        {
            FocusIndex = hover;
        }
        bool shift = Held(keys, InputKey.LeftShift) || Held(keys, InputKey.RightShift);
        bool tab = Pressed(keys, InputKey.Tab);
        var acting = Repeating(keys, engine.Clock.RealSeconds);
        if (acting is InputKey.Up or InputKey.PadUp || (stickMoved && stick > 0) || (tab && shift))
        {
            MoveFocus(-1);
        }
        if (acting is InputKey.Down or InputKey.PadDown || (stickMoved && stick < 0) || (tab && !shift))
        {
            MoveFocus(1);
        }
        if (acting is InputKey.Left or InputKey.PadLeft || (stickPushedAcross && across < 0))
        {
            Nudge(engine, -KeyVolumeStep);
        }
        if (acting is InputKey.Right or InputKey.PadRight || (stickPushedAcross && across > 0))
        {
            Nudge(engine, KeyVolumeStep);
        }
        if (Pressed(keys, InputKey.Enter) || Pressed(keys, InputKey.Space) || Pressed(keys, InputKey.PadA))
        {
            Choose(engine, Items[FocusIndex].Choice);
        }
    }

    /// <summary>
    /// The direction that acts this frame: one pressed now, or the one held since it was pressed once its repeat time
    /// has come (real time, which runs while the menu holds the game's time still).
    /// </summary>
    private InputKey? Repeating(in InputFrame keys, double now)
    {
        for (int i = 0; i < Directions.Length; i++)
        {
            if (Pressed(keys, Directions[i]))
            {
                repeatKey = Directions[i];
                repeatAt = now + RepeatDelaySeconds;
                return Directions[i];
            }
        }
        if (repeatKey is not { } held || !Held(keys, held))
        {
            repeatKey = null;
            return null;
        }
        if (now + 1e-9 < repeatAt)
        {
            return null;
        }
        // A stalled frame repeats once, not once per missed step.
        repeatAt = Math.Max(repeatAt + RepeatEverySeconds, now);
        return held;
    }

    private static bool Pressed(in InputFrame keys, InputKey key) => (keys.KeysPressed & InputKeys.Bit(key)) != 0;

    private static bool Held(in InputFrame keys, InputKey key) => (keys.KeysHeld & InputKeys.Bit(key)) != 0;

    private static ulong FunctionKeyMask()
    {
        ulong mask = 0;
        for (var key = InputKey.F1; key <= InputKey.F12; key++)
        {
            mask |= InputKeys.Bit(key);
        }
        return mask;
    }

    private void MoveFocus(int step) => FocusIndex = (FocusIndex + step + Items.Length) % Items.Length;

    private static int StickStep(float value, int before)
    {
        if (MathF.Abs(value) >= StickPush)
        {
            return MathF.Sign(value);
        }
        return MathF.Abs(value) < StickRest ? 0 : before;
    }

    private void Back(Engine engine)
    {
        if (page != Page.Main)
        {
            ShowMain(page switch { Page.Sound => Choice.Sound, Page.Options => Choice.Options, _ => Choice.Reset });
        }
        else
        {
            Close(engine);
        }
    }

    /// <summary>Back on the main page, the focus on the choice that led away from it.</summary>
    private void ShowMain(Choice from)
    {
        page = Page.Main;
        FocusIndex = Array.FindIndex(MainItems, i => i.Choice == from);
    }

    private void Choose(Engine engine, Choice choice)
    {
        // A volume clicks once it has changed, at the new level, so a change to the effects is heard at once.
        if (choice is not (Choice.Volume or Choice.Music or Choice.Effects))
        {
            Click(engine);
        }
        switch (choice)
        {
            case Choice.Resume:
                Close(engine);
                break;
            case Choice.Sound:
                page = Page.Sound;
                FocusIndex = 0;
                break;
            case Choice.Options:
                page = Page.Options;
                FocusIndex = 0;
                break;
            case Choice.OptionsDone:
                ShowMain(Choice.Options);
                break;
            case Choice.Volume:
            case Choice.Music:
            case Choice.Effects:
                // Each tap steps the volume; after full it wraps to silence.
                float now = VolumeOf(choice);
                SetVolume(engine, choice, now >= 0.99f ? 0f : MathF.Min(1f, now + TapVolumeStep));
                break;
            case Choice.SoundDone:
                ShowMain(Choice.Sound);
                break;
            case Choice.Fullscreen:
                // The action owns the state and saves it; the label reads it back from the settings.
                actions.ToggleFullscreen();
                break;
            case Choice.ReduceMotion:
                settings.ReduceMotion = !settings.ReduceMotion;
                ViewEffects.Of(engine).ReduceMotion = settings.ReduceMotion;
                file.Save();
                break;
            case Choice.Shapes:
                settings.ColourBlindShapes = !settings.ColourBlindShapes;
                ApplyShapes(engine);
                file.Save();
                break;
            case Choice.Graphics:
                graphics.Cycle();
                break;
            case Choice.Reset:
                page = Page.ConfirmReset;
                // The safe answer first, so a second press by mistake keeps the progress.
                FocusIndex = Array.FindIndex(ConfirmItems, i => i.Choice == Choice.KeepProgress);
                break;
            case Choice.Quit:
                actions.Quit();
                break;
            case Choice.ConfirmReset:
                Close(engine);
                actions.ResetProgress();
                break;
            case Choice.KeepProgress:
                ShowMain(Choice.Reset);
                break;
        }
    }

    private string Text(Choice choice) => choice switch
    {
        Choice.Resume => "Resume",
        Choice.Sound => "Sound",
        Choice.Volume => volumeText,
        Choice.Music => musicText,
        Choice.Effects => effectsText,
        Choice.SoundDone or Choice.OptionsDone => "Done",
        Choice.Options => "Options",
        Choice.Fullscreen => settings.Fullscreen ? "Windowed" : "Fullscreen",
        Choice.ReduceMotion => settings.ReduceMotion ? "Reduce motion: on" : "Reduce motion: off",
        Choice.Shapes => settings.ColourBlindShapes ? "Colour-blind shapes: on" : "Colour-blind shapes: off",
        Choice.Graphics => GraphicsText(),
        Choice.Reset => "Reset progress",
        Choice.Quit => "Quit",
        Choice.ConfirmReset => "Yes, reset",
        _ => "No, keep it",
    };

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

    private void Open(Engine engine)
    {
        IsOpen = true;
        FocusIndex = 0;
        timeScaleBefore = engine.Clock.TimeScale;
        engine.Clock.TimeScale = 0f;
    }

    private void Close(Engine engine)
    {
        IsOpen = false;
        page = Page.Main;
        engine.Clock.TimeScale = timeScaleBefore;
    }

    private void ApplyShapes(Engine engine)
    {
        if (engine.GetService<UiSystem>() is { } ui)
        {
            ui.ShowMarks = settings.ColourBlindShapes;
        }
    }

    private static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);
}

/// <summary>The settings the pause menu shows and changes.</summary>
public interface IPauseMenuSettings : IScreenSettings
{
    float Volume { get; set; }

    float? MusicVolume { get; set; }

    float? EffectsVolume { get; set; }

    float Music { get; }

    float Effects { get; }

    bool ReduceMotion { get; set; }

    bool ColourBlindShapes { get; set; }
}
