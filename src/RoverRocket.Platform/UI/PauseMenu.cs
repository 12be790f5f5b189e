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

/// <summary>A button of the open menu: its label, where it sits in window pixels, its colour (RGBA 0..1).</summary>
public readonly record struct PauseMenuButton(PauseMenuText Label, Rect Screen, Vector4 Color);

/// <summary>
/// The pause menu on Escape (and when the window loses focus): resume, volume, fullscreen, reset progress behind a
/// confirmation, quit. While it is open the game's time stands still and taps reach only the menu. The host calls
/// <see cref="Step"/> once a frame before drawing; a backend draws it from <see cref="Title"/>, <see cref="Note"/> and
/// <see cref="Button"/>, and only draws.
/// </summary>
public sealed class PauseMenu : IPointerRouter
{
    private enum Choice
    {
        Resume,
        Volume,
        Fullscreen,
        Reset,
        Quit,
        ConfirmReset,
        KeepProgress,
    }

    private readonly record struct Item(Choice Choice, float OffsetY, Vector4 Color);

    private static readonly Vector2 ButtonSize = new(340f, 86f);
    private static readonly Vector4 Orange = Rgb(245, 124, 31);
    private static readonly Vector4 Blue = Rgb(60, 120, 220);

    // Offsets from the screen's centre in reference pixels, top to bottom.
    private static readonly Item[] MainItems =
    [
        new(Choice.Resume, -150f, Orange),
        new(Choice.Volume, -40f, Blue),
        new(Choice.Fullscreen, 70f, Blue),
        new(Choice.Reset, 180f, Rgb(120, 80, 80)),
        new(Choice.Quit, 290f, Rgb(70, 70, 80)),
    ];

    private static readonly Item[] ConfirmItems =
    [
        new(Choice.ConfirmReset, -60f, Rgb(200, 60, 50)),
        new(Choice.KeepProgress, 60f, Blue),
    ];

    private readonly IPointerRouter? gameRouter;
    private readonly PlayerSettingsStore settings;
    private readonly PauseMenuActions actions;
    private float timeScaleBefore = 1f;
    private bool wasFocused = true;
    private Vector2? tap;
    private string volumeText = "";

    /// <summary>Takes the pointer from the user interface registered so far and sets the settings' volume on the sound device.</summary>
    public PauseMenu(Engine engine, PlayerSettingsStore settings, PauseMenuActions actions)
    {
        this.settings = settings;
        this.actions = actions;
        gameRouter = engine.GetService<IPointerRouter>();
        engine.SetService<IPointerRouter>(this);
        ApplyVolume(engine);
    }

    public bool IsOpen { get; private set; }

    /// <summary>The page asking whether to reset progress is showing.</summary>
    public bool ConfirmingReset { get; private set; }

    /// <summary>Buttons of the page showing.</summary>
    public int ButtonCount => Items.Length;

    private Item[] Items => ConfirmingReset ? ConfirmItems : MainItems;

    /// <summary>Taps go to the menu while it is open, to the game's user interface otherwise.</summary>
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
    }

    /// <summary>
    /// The menu's frame, run by the host before drawing: Escape (or losing <paramref name="focused"/>) opens or closes it,
    /// and this frame's tap chooses. Choices may change the time scale, the settings and the scene.
    /// </summary>
    public void Step(Engine engine, bool focused)
    {
        var input = InputState.Of(engine);
        if (input.WasKeyPressed(InputKey.Escape) || (wasFocused && !focused && !IsOpen))
        {
            if (IsOpen)
            {
                Close(engine);
            }
            else
            {
                Open(engine);
            }
        }
        wasFocused = focused;
        var chosen = tap;
        tap = null;
        if (!IsOpen || chosen is not { } p)
        {
            return;
        }
        var items = Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (Button(i, engine.Screen).Screen.Contains(p))
            {
                Choose(engine, items[i].Choice);
                return;
            }
        }
    }

    /// <summary>The page's title.</summary>
    public PauseMenuText Title(ScreenInfo screen)
    {
        float s = UiSystem.ReferenceScale(screen);
        return new PauseMenuText(ConfirmingReset ? "Reset all progress?" : "Paused", Centre(screen) + new Vector2(0f, -260f * s), 56f * s);
    }

    /// <summary>The line under the title, or null when the page has none.</summary>
    public PauseMenuText? Note(ScreenInfo screen)
    {
        if (!ConfirmingReset)
        {
            return null;
        }
        float s = UiSystem.ReferenceScale(screen);
        return new PauseMenuText("Gems, rockets, pumps and level start over.", Centre(screen) + new Vector2(0f, -180f * s), 26f * s);
    }

    /// <summary>Button <paramref name="index"/> of the page showing, top to bottom.</summary>
    public PauseMenuButton Button(int index, ScreenInfo screen)
    {
        var item = Items[index];
        float s = UiSystem.ReferenceScale(screen);
        var centre = Centre(screen) + new Vector2(0f, item.OffsetY * s);
        var size = ButtonSize * s;
        var rect = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        return new PauseMenuButton(new PauseMenuText(Text(item.Choice), centre, 36f * s), rect, item.Color);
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
            case Choice.Reset:
                ConfirmingReset = true;
                break;
            case Choice.Quit:
                actions.Quit();
                break;
            case Choice.ConfirmReset:
                Close(engine);
                actions.ResetProgress();
                break;
            case Choice.KeepProgress:
                ConfirmingReset = false;
                break;
        }
    }

    private string Text(Choice choice) => choice switch
    {
        Choice.Resume => "Resume",
        Choice.Volume => volumeText,
        Choice.Fullscreen => settings.Current.Fullscreen ? "Windowed" : "Fullscreen",
        Choice.Reset => "Reset progress",
        Choice.Quit => "Quit",
        Choice.ConfirmReset => "Yes, reset",
        _ => "No, keep it",
    };

    private void Open(Engine engine)
    {
        IsOpen = true;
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

    private static Vector2 Centre(ScreenInfo screen) => new(screen.Width * 0.5f, screen.Height * 0.5f);

    private static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
