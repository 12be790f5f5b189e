using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Storage;

/// <summary>
/// The one owner of fullscreen: the player's settings hold the state, and every switch (a key, the pause menu, the
/// start) goes through here, so the display, the menu's label and the settings file never disagree.
/// </summary>
public sealed class FullscreenSetting(ISettingsFile file, IScreenSettings settings, IDisplay display)
{
    /// <summary>What the player chose; the display follows it.</summary>
    public bool IsOn => settings.Fullscreen;

    /// <summary>What the display reports, for checking it follows the setting.</summary>
    public bool DisplayIsFullscreen => display.IsFullscreen;

    /// <summary>Puts the display in the saved state; call once the display is open.</summary>
    public void Apply() => display.SetFullscreen(IsOn);

    /// <summary>Switches, shows it and saves it.</summary>
    public void Toggle()
    {
        settings.Fullscreen = !settings.Fullscreen;
        display.SetFullscreen(settings.Fullscreen);
        file.Save();
    }
}
