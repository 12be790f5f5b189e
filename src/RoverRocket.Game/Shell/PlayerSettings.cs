using System.Globalization;
using System.Text.Json.Serialization;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Game.Shell;

/// <summary>
/// The player's settings: sound volumes, fullscreen, reduced motion, colour-blind shapes, graphics and the window's last
/// size and place. Serialised as they are into settings.json, in this order; the music and effects volumes and the two
/// switches are left out until set, and the window's fields until known, so older files read (and are written back) the
/// same.
/// </summary>
public sealed class PlayerSettings : IScreenSettings
{
    public const float DefaultVolume = 0.8f;

    /// <summary>Music sits under the effects until the player says otherwise, so the game's events stay clear.</summary>
    public const float DefaultMusicVolume = 0.6f;

    public const float DefaultEffectsVolume = 1f;

    /// <summary>Master volume, 0 (silent) to 1.</summary>
    public float Volume { get; set; } = DefaultVolume;

    /// <summary>The music's volume under the master, 0 to 1; null until the player sets it (see <see cref="Music"/>).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? MusicVolume { get; set; }

    /// <summary>The effects' volume under the master, 0 to 1; null until the player sets it (see <see cref="Effects"/>).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? EffectsVolume { get; set; }

    /// <summary>The music volume in play: the player's, else the default.</summary>
    [JsonIgnore]
    public float Music => MusicVolume ?? DefaultMusicVolume;

    /// <summary>The effects volume in play: the player's, else the default.</summary>
    [JsonIgnore]
    public float Effects => EffectsVolume ?? DefaultEffectsVolume;

    public bool Fullscreen { get; set; }

    /// <summary>"Reduce motion": no camera shakes and no screen flashes. Written only when on, so older files read the same.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool ReduceMotion { get; set; }

    /// <summary>
    /// Colour-blind shapes: gem icons that are small on screen (counters, price panels) carry a letter as well as their
    /// colour's shape. Written only when on, so files from before read the same.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool ColourBlindShapes { get; set; }

    /// <summary>
    /// "Auto", "Low", "Medium" or "High", null for Auto; kept as its name so a file from another version never fails to
    /// read (an unknown name reads as Auto). See <see cref="GraphicsSetting"/>.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Graphics { get; set; }

    /// <summary>The level Auto held when the game last ran, so the next start opens the window it needs; null until known.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? AutoGraphics { get; set; }

    /// <summary>The window's size in pixels when it last closed outside fullscreen.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? WindowWidth { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? WindowHeight { get; set; }

    /// <summary>The window's top-left corner on the desktop, where the system reports one.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? WindowX { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? WindowY { get; set; }
}

/// <summary>settings.json beside the save: the player's settings in the platform's settings file, checked as they are read.</summary>
public static class PlayerSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The name an unreadable settings file is kept under, beside the new one.</summary>
    public static readonly string BrokenFileName = SettingsFile<PlayerSettings>.BrokenNameOf(FileName);

    /// <summary>Reads the settings from <paramref name="folder"/>; null keeps them in memory only. What did not read is said in one warning on <paramref name="log"/>.</summary>
    public static SettingsFile<PlayerSettings> Open(string? folder, Log? log = null) =>
        SettingsFile<PlayerSettings>.Open(folder, FileName, PlayerSettingsJson.Default.PlayerSettings, log, Check);

    private static void Check(PlayerSettings loaded, SettingsCheck check)
    {
        loaded.Volume = Share(loaded.Volume, PlayerSettings.DefaultVolume);
        loaded.MusicVolume = loaded.MusicVolume is { } music ? Share(music, PlayerSettings.DefaultMusicVolume) : null;
        loaded.EffectsVolume = loaded.EffectsVolume is { } effects ? Share(effects, PlayerSettings.DefaultEffectsVolume) : null;
        if (OutsideWindowRange(loaded.WindowWidth) is { } width)
        {
            check.Refuse(nameof(PlayerSettings.WindowWidth), width);
            loaded.WindowWidth = null;
        }
        if (OutsideWindowRange(loaded.WindowHeight) is { } height)
        {
            check.Refuse(nameof(PlayerSettings.WindowHeight), height);
            loaded.WindowHeight = null;
        }
    }

    private static string? OutsideWindowRange(int? side) =>
        side is { } value && !WindowSides.Fits(value)
            ? string.Create(CultureInfo.InvariantCulture, $"{value}, outside {WindowSides.Min} to {WindowSides.Max}")
            : null;

    // A hand-edited volume out of range is brought into it, one that is not a number is the default.
    private static float Share(float value, float fallback) => Math.Clamp(float.IsFinite(value) ? value : fallback, 0f, 1f);
}

/// <summary>settings.json's reader and writer, made when building rather than found by reflection at run time.</summary>
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class PlayerSettingsJson : JsonSerializerContext;
