/*
 * Keeps the player's volume and fullscreen choice in a JSON file and runs the pause menu that
 * changes them. On construction the menu takes the place of the registered pointer router and
 * passes input on to the earlier one while it is closed. While it is open, Route stores a tap, and
 * the next Draw tests that tap against each button as it paints it, runs the matching action and
 * clears it. Draw also handles Escape and loss of focus, so the menu opens and closes only there.
 * Opening sets the clock's time scale to zero, and closing puts the earlier value back.
 */
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.UI;

/// <summary>Player settings kept beside the save: sound volume and fullscreen.</summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    /// <summary>
    /// From 0 to 1. Load enforces the range, the setter does not. The initial value also stands
    /// when the JSON has no volume.
    /// </summary>
    public float Volume { get; set; } = 0.8f;

    public bool Fullscreen { get; set; }

    /// <summary>Reads the settings, or defaults when the file is missing or unreadable (settings are never worth a failed start).</summary>
    public static PlayerSettings Load(string? folder)
    {
        if (folder is null)
        {
            return new PlayerSettings();
        }
        try
        {
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path))
            {
                var loaded = JsonSerializer.Deserialize<PlayerSettings>(File.ReadAllText(path));
                if (loaded is not null)
                {
                    // A stored 3 becomes 1 and -1 becomes 0. NaN would pass straight through
                    // Math.Clamp, so non-finite values are replaced first.
                    loaded.Volume = Math.Clamp(float.IsFinite(loaded.Volume) ? loaded.Volume : 0.8f, 0f, 1f);
                    return loaded;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        // Reached when the file is missing, holds a JSON null, or raised one of the caught
        // exceptions.
        return new PlayerSettings();
    }

    public void Save(string? folder)
    {
        if (folder is null)
        {
            return;
        }
        try
        {
            var path = Path.Combine(folder, FileName);
            // The text goes to a temporary file which then replaces the real one, so a write that
            // fails halfway leaves the previous settings readable.
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(this));
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>
/// The pause menu on Escape (and when the window loses focus): resume, volume, fullscreen, reset progress behind a
/// confirmation, quit. While it is open the game's time stands still and taps reach only the menu.
/// </summary>
public sealed class PauseMenu : IDrawLayer, IPointerRouter
{
    private readonly IPointerRouter? gameRouter;
    private readonly PlayerSettings settings;
    private readonly string? settingsFolder;
    private readonly Action resetProgress;
    private readonly Action quit;
    private readonly Action toggleFullscreen;
    private float timeScaleBefore = 1f;
    private bool confirmingReset;
    private bool wasFocused = true;
    /// <summary>
    /// Window position of a tap waiting for the next Draw, or null. Draw clears it on every path,
    /// so one tap acts at most once.
    /// </summary>
    private Vector2? tap;

    private readonly Font font;

    public PauseMenu(Engine engine, Font font, PlayerSettings settings, string? settingsFolder, Action resetProgress, Action quit, Action toggleFullscreen)
    {
        this.font = font;
        this.settings = settings;
        this.settingsFolder = settingsFolder;
        this.resetProgress = resetProgress;
        this.quit = quit;
        this.toggleFullscreen = toggleFullscreen;
        // The earlier router must be fetched before this object registers itself. In the other
        // order gameRouter would be this menu, and Route would call itself without end.
        gameRouter = engine.GetService<IPointerRouter>();
        engine.SetService<IPointerRouter>(this);
        ApplyVolume(engine);
    }

    public bool IsOpen { get; private set; }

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

    public void Draw(Engine engine)
    {
        var input = InputState.Of(engine);
        bool focused = Raylib.IsWindowFocused();
        // Escape toggles the menu. Focus opens it only on the change from focused to unfocused, so
        // losing focus never closes an open menu, and one resumed while unfocused is not reopened
        // on the next frame.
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
        if (!IsOpen)
        {
            tap = null;
            return;
        }

        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        float s = UiSystem.ReferenceScale(engine.Screen);
        Raylib.DrawRectangle(0, 0, w, h, new Color(10, 6, 14, 170));
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        Label(confirmingReset ? "Reset all progress?" : "Paused", centre + new Vector2(0f, -260f * s), 56f * s);

        if (confirmingReset)
        {
            Label("Gems, rockets, pumps and level start over.", centre + new Vector2(0f, -180f * s), 26f * s);
            if (Button("Yes, reset", centre + new Vector2(0f, -60f * s), s, new Color(200, 60, 50, 255)))
            {
                confirmingReset = false;
                // Closing first restores the time scale before the reset callback runs.
                Close(engine);
                resetProgress();
            }
            else if (Button("No, keep it", centre + new Vector2(0f, 60f * s), s, new Color(60, 120, 220, 255)))
            {
                confirmingReset = false;
            }
            // Without this the tap would be tested again on the main page. At scale 1, "No, keep
            // it" spans 17 to 103 below the centre and the fullscreen button 27 to 113, so one tap
            // could hit both.
            tap = null;
            return;
        }

        if (Button("Resume", centre + new Vector2(0f, -150f * s), s, new Color(245, 124, 31, 255)))
        {
            Close(engine);
        }
        else if (Button($"Volume {MathF.Round(settings.Volume * 100f)}%", centre + new Vector2(0f, -40f * s), s, new Color(60, 120, 220, 255)))
        {
            // Each tap steps the volume; after full it wraps to silence.
            settings.Volume = settings.Volume >= 0.99f ? 0f : MathF.Min(1f, settings.Volume + 0.2f);
            // Starting from 0.8, taps give 100%, 0%, then 20%. The new level is heard at once and
            // then saved.
            ApplyVolume(engine);
            settings.Save(settingsFolder);
        }
        else if (Button(settings.Fullscreen ? "Windowed" : "Fullscreen", centre + new Vector2(0f, 70f * s), s, new Color(60, 120, 220, 255)))
        {
            // The callback receives no value and only toggles, so this flag has to flip exactly
            // once with each call to stay in step.
            settings.Fullscreen = !settings.Fullscreen;
            toggleFullscreen();
            settings.Save(settingsFolder);
        }
        else if (Button("Reset progress", centre + new Vector2(0f, 180f * s), s, new Color(120, 80, 80, 255)))
        {
            confirmingReset = true;
        }
        else if (Button("Quit", centre + new Vector2(0f, 290f * s), s, new Color(70, 70, 80, 255)))
        {
            quit();
        }
        tap = null;
    }

    private void Open(Engine engine)
    {
        // Call only while closed, as Draw does: a second call would record the zero scale, and
        // Close would then leave the game frozen.
        IsOpen = true;
        timeScaleBefore = engine.Clock.TimeScale;
        engine.Clock.TimeScale = 0f;
    }

    private void Close(Engine engine)
    {
        IsOpen = false;
        // Leaving by Escape from the confirmation also drops it, so the menu next opens on its
        // main page.
        confirmingReset = false;
        engine.Clock.TimeScale = timeScaleBefore;
    }

    private void ApplyVolume(Engine engine)
    {
        if (engine.GetService<IAudioDevice>() is { } audio)
        {
            audio.MasterVolume = settings.Volume;
        }
    }

    private void Label(string text, Vector2 centre, float size)
    {
        float px = MathF.Max(10f, size);
        var extent = Raylib.MeasureTextEx(font, text, px, 0f);
        Raylib.DrawTextEx(font, text, centre - extent / 2f, px, 0f, Color.RayWhite);
    }

    /// <summary>Draws a button and says whether this frame's tap landed on it.</summary>
    private bool Button(string text, Vector2 centre, float scale, Color colour)
    {
        // The size is for reference scale 1. The same rectangle is painted and hit-tested, and
        // with no tap pending the result is false.
        var size = new Vector2(340f, 86f) * scale;
        var rect = new Rectangle(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        Raylib.DrawRectangleRounded(rect, 0.35f, 8, colour);
        Label(text, centre, 36f * scale);
        return tap is { } p && Raylib.CheckCollisionPointRec(p, rect);
    }
}
