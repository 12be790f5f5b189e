namespace RoverRocket.Platform.Storage;

/// <summary>
/// The fields of a game's settings that the platform's own owners of the screen keep there: fullscreen and the graphics
/// level. The game declares them in its settings file with the rest of its fields.
/// </summary>
public interface IScreenSettings
{
    /// <summary>Borderless fullscreen, else a window. See <see cref="FullscreenSetting"/>.</summary>
    bool Fullscreen { get; set; }

    /// <summary>The player's graphics choice by name ("Auto", "Low", "Medium", "High"), null for Auto. See <see cref="GraphicsSetting"/>.</summary>
    string? Graphics { get; set; }

    /// <summary>The level Auto held when the game last ran, by name; null until known.</summary>
    string? AutoGraphics { get; set; }
}
