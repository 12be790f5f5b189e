using System.Numerics;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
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
/// A button of the open menu: its label, where it sits in window pixels, its colour (RGBA 0..1), and whether keys and
/// pads act on it now.
/// </summary>
public readonly record struct PauseMenuButton(PauseMenuText Label, Rect Screen, Vector4 Color, bool Focused);

/// <summary>
/// The pause menu on Escape or a pad's Start (and when the window loses focus): resume, volume, fullscreen,
/// colour-blind shapes, reset progress behind a confirmation, quit. While it is open the game's time stands still, and taps and keys (but the
/// function keys) reach only the menu.
/// Every choice is reachable by pointer, keys (arrows or Tab and Shift+Tab move, Enter or Space chooses, Escape goes
/// back) and pad (D-pad or left stick moves, A chooses, B or Start goes back). The host calls <see cref="Step"/> once a
/// frame before drawing; a backend draws it from <see cref="Panel"/>, <see cref="Title"/>, <see cref="Note"/> and
/// <see cref="Button"/>, and only draws.
/// </summary>
public sealed class PauseMenu : IPointerRouter
{
    private enum Choice
    {
        Resume,
        Volume,
        Fullscreen,
        Shapes,
        Reset,
        Quit,
        ConfirmReset,
        KeepProgress,
    }

    private readonly record struct Item(Choice Choice, Vector4 Color);

    /// <summary>Where the page's parts sit: pixels per layout unit and the column's top left corner in pixels.</summary>
    private readonly record struct Placement(float Scale, Vector2 Origin);

    // Layout units are pixels when the window's shorter side is 576.
    private const float ReferenceShortSide = 576f;
    private const float ColumnWidth = 440f;
    private const float ButtonWidth = 340f;
    // Six buttons with their title still fit a landscape window's height with each button a tenth of it.
    private const float ButtonHeight = 92f;
    private const float ButtonGap = 16f;
    private const float TitlePixels = 56f;
    private const float NotePixels = 26f;
    private const float LabelPixels = 36f;
    private const float TitleGap = 32f;
    private const float NoteGap = 28f;
    private const float Padding = 40f;

    // Kept clear at the window's edges, as a share of its shorter side.
    private const float MarginShare = 0.06f;

    // A stick counts as pushed past the first, and as back at rest below the second, so a wobble moves once.
    private const float StickPush = 0.5f;
    private const float StickRest = 0.3f;

    private static readonly ulong FunctionKeys = FunctionKeyMask();

    private static readonly Vector4 Orange = Rgb(245, 124, 31);
    private static readonly Vector4 Blue = Rgb(60, 120, 220);

    private static readonly Item[] MainItems =
    [
        new(Choice.Resume, Orange),
        new(Choice.Volume, Blue),
        new(Choice.Fullscreen, Blue),
        new(Choice.Shapes, Blue),
        new(Choice.Reset, Rgb(120, 80, 80)),
        new(Choice.Quit, Rgb(70, 70, 80)),
    ];

    private static readonly Item[] ConfirmItems =
    [
        new(Choice.ConfirmReset, Rgb(200, 60, 50)),
        new(Choice.KeepProgress, Blue),
    ];

    private readonly IPointerRouter? gameRouter;
    private readonly PlayerSettingsStore settings;
    private readonly PauseMenuActions actions;
    private float timeScaleBefore = 1f;
    private bool wasFocused = true;
    private Vector2? tap;
    private Vector2 lastPointer;
    private int stickStep;
    private InputFrame keptKeys;
    private bool keysKept;
    private string volumeText = "";

    /// <summary>
    /// Takes the pointer from the user interface registered so far, sets the settings' volume on the sound device and
    /// their colour-blind shapes on that user interface.
    /// </summary>
    public PauseMenu(Engine engine, PlayerSettingsStore settings, PauseMenuActions actions)
    {
        this.settings = settings;
        this.actions = actions;
        gameRouter = engine.GetService<IPointerRouter>();
        engine.SetService<IPointerRouter>(this);
        ApplyVolume(engine);
        ApplyShapes(engine);
    }

    public bool IsOpen { get; private set; }

    /// <summary>The page asking whether to reset progress is showing.</summary>
    public bool ConfirmingReset { get; private set; }

    /// <summary>Buttons of the page showing.</summary>
    public int ButtonCount => Items.Length;

    /// <summary>The button keys and pads act on, an index into the page showing; the pointer moves it too.</summary>
    public int FocusIndex { get; private set; }

    private Item[] Items => ConfirmingReset ? ConfirmItems : MainItems;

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
        int stick = StickStep(input.Frame.StickVertical);
        bool stickMoved = stick != 0 && stick != stickStep;
        stickStep = stick;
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
        if (Pressed(keys, InputKey.Up) || Pressed(keys, InputKey.PadUp) || (stickMoved && stick > 0) || (tab && shift))
        {
            MoveFocus(-1);
        }
        if (Pressed(keys, InputKey.Down) || Pressed(keys, InputKey.PadDown) || (stickMoved && stick < 0) || (tab && !shift))
        {
            MoveFocus(1);
        }
        if (Pressed(keys, InputKey.Enter) || Pressed(keys, InputKey.Space) || Pressed(keys, InputKey.PadA))
        {
            Choose(engine, Items[FocusIndex].Choice);
        }
    }

    /// <summary>The card behind the page, in window pixels; every text and button lies inside it.</summary>
    public Rect Panel(ScreenInfo screen)
    {
        var f = Layout(screen);
        float pad = Padding * f.Scale;
        return new Rect(f.Origin.X - pad, f.Origin.Y - pad, ColumnWidth * f.Scale + 2f * pad, ColumnHeight() * f.Scale + 2f * pad);
    }

    /// <summary>The page's title.</summary>
    public PauseMenuText Title(ScreenInfo screen)
    {
        var f = Layout(screen);
        return Text(ConfirmingReset ? "Reset all progress?" : "Paused", f, 0f, TitlePixels);
    }

    /// <summary>The line under the title, or null when the page has none.</summary>
    public PauseMenuText? Note(ScreenInfo screen)
    {
        if (!ConfirmingReset)
        {
            return null;
        }
        return Text("Gems, rockets, pumps and level start over.", Layout(screen), TitlePixels + NoteGap, NotePixels);
    }

    /// <summary>Button <paramref name="index"/> of the page showing, top to bottom.</summary>
    public PauseMenuButton Button(int index, ScreenInfo screen)
    {
        var item = Items[index];
        var f = Layout(screen);
        float top = ButtonsTop() + index * (ButtonHeight + ButtonGap);
        var centre = f.Origin + new Vector2(ColumnWidth * 0.5f, top + ButtonHeight * 0.5f) * f.Scale;
        var size = new Vector2(ButtonWidth, ButtonHeight) * f.Scale;
        var rect = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        return new PauseMenuButton(new PauseMenuText(Text(item.Choice), centre, LabelPixels * f.Scale), rect, item.Color, index == FocusIndex);
    }

    private int ButtonAt(Vector2 p, ScreenInfo screen)
    {
        for (int i = 0; i < Items.Length; i++)
        {
            if (Button(i, screen).Screen.Contains(p))
            {
                return i;
            }
        }
        return -1;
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

    private int StickStep(float vertical)
    {
        if (MathF.Abs(vertical) >= StickPush)
        {
            return MathF.Sign(vertical);
        }
        return MathF.Abs(vertical) < StickRest ? 0 : stickStep;
    }

    /// <summary>
    /// Scales the page by the window's shorter side, but never so far that the card leaves the margin, and centres it.
    /// </summary>
    private Placement Layout(ScreenInfo screen)
    {
        float w = screen.Width;
        float h = screen.Height;
        float shortSide = MathF.Min(w, h);
        float margin = MarginShare * shortSide;
        float cardWidth = ColumnWidth + 2f * Padding;
        // Fitted for the taller page, so buttons keep their size when the reset question shows.
        float cardHeight = MathF.Max(ColumnHeight(false), ColumnHeight(true)) + 2f * Padding;
        float scale = MathF.Min(shortSide / ReferenceShortSide, MathF.Min((w - 2f * margin) / cardWidth, (h - 2f * margin) / cardHeight));
        scale = MathF.Max(scale, 0.01f);
        var origin = new Vector2(w - ColumnWidth * scale, h - ColumnHeight() * scale) * 0.5f;
        return new Placement(scale, origin);
    }

    private float ButtonsTop() => ButtonsTop(ConfirmingReset);

    private float ColumnHeight() => ColumnHeight(ConfirmingReset);

    private static float ButtonsTop(bool confirming) => confirming ? TitlePixels + NoteGap + NotePixels + TitleGap : TitlePixels + TitleGap;

    private static float ColumnHeight(bool confirming)
    {
        int count = (confirming ? ConfirmItems : MainItems).Length;
        return ButtonsTop(confirming) + count * ButtonHeight + (count - 1) * ButtonGap;
    }

    private static PauseMenuText Text(string text, Placement f, float top, float pixels) =>
        new(text, f.Origin + new Vector2(ColumnWidth * 0.5f, top + pixels * 0.5f) * f.Scale, pixels * f.Scale);

    private void Back(Engine engine)
    {
        if (ConfirmingReset)
        {
            ShowMain();
        }
        else
        {
            Close(engine);
        }
    }

    private void ShowMain()
    {
        ConfirmingReset = false;
        FocusIndex = Array.FindIndex(MainItems, i => i.Choice == Choice.Reset);
    }

    private void Choose(Engine engine, Choice choice)
    {
        switch (choice)
        {
            case Choice.Resume:
                Close(engine);
                break;
            case Choice.Volume:
                // Each tap steps the volume; after full it wraps to silence.
                settings.Current.Volume = settings.Current.Volume >= 0.99f ? 0f : MathF.Min(1f, settings.Current.Volume + 0.2f);
                ApplyVolume(engine);
                settings.Save();
                break;
            case Choice.Fullscreen:
                // The action owns the state and saves it; the label reads it back from the settings.
                actions.ToggleFullscreen();
                break;
            case Choice.Shapes:
                settings.Current.ColourBlindShapes = !settings.Current.ColourBlindShapes;
                ApplyShapes(engine);
                settings.Save();
                break;
            case Choice.Reset:
                ConfirmingReset = true;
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
                ShowMain();
                break;
        }
    }

    private string Text(Choice choice) => choice switch
    {
        Choice.Resume => "Resume",
        Choice.Volume => volumeText,
        Choice.Fullscreen => settings.Current.Fullscreen ? "Windowed" : "Fullscreen",
        Choice.Shapes => settings.Current.ColourBlindShapes ? "Colour-blind shapes: On" : "Colour-blind shapes: Off",
        Choice.Reset => "Reset progress",
        Choice.Quit => "Quit",
        Choice.ConfirmReset => "Yes, reset",
        _ => "No, keep it",
    };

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
        ConfirmingReset = false;
        engine.Clock.TimeScale = timeScaleBefore;
    }

    private void ApplyVolume(Engine engine)
    {
        // Built when the volume changes, not every frame the menu is drawn.
        volumeText = $"Volume {MathF.Round(settings.Current.Volume * 100f)}%";
        if (engine.GetService<IAudioDevice>() is { } audio)
        {
            audio.MasterVolume = settings.Current.Volume;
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
