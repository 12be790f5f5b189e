using System.Text.Json;
using System.Text.Json.Serialization;

namespace RoverRocket.Platform.Storage;

/// <summary>
/// The player's settings: sound volumes, fullscreen, reduced motion, colour-blind shapes, graphics and the window's last
/// size and place. Serialised as they are into settings.json; the music and effects volumes and the two switches are left out
/// until set, and the window's fields until known, so older files read (and are written back) the same.
/// </summary>
public sealed class PlayerSettings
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

/// <summary>
/// The player's settings in settings.json beside the save. Settings are never worth a failed start: a missing or
/// unreadable file gives the defaults, and a write that fails is dropped.
/// </summary>
public sealed class PlayerSettingsStore
{
    public const string FileName = "settings.json";

    private readonly string? folder;

    private PlayerSettingsStore(string? folder, PlayerSettings current)
    {
        this.folder = folder;
        Current = current;
    }

    /// <summary>The settings in play; change them, then <see cref="Save"/>.</summary>
    public PlayerSettings Current { get; }

    /// <summary>Reads the settings from <paramref name="folder"/>; null keeps them in memory only.</summary>
    public static PlayerSettingsStore Open(string? folder) => new(folder, Read(folder));

    /// <summary>Writes the current settings (beside, then moved over, so a failed write never leaves half a file).</summary>
    public void Save()
    {
        if (folder is null)
        {
            return;
        }
        try
        {
            var path = Path.Combine(folder, FileName);
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(Current, PlayerSettingsJson.Default.PlayerSettings));
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static PlayerSettings Read(string? folder)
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
                var loaded = JsonSerializer.Deserialize(File.ReadAllText(path), PlayerSettingsJson.Default.PlayerSettings);
                if (loaded is not null)
                {
                    loaded.Volume = Share(loaded.Volume, PlayerSettings.DefaultVolume);
                    loaded.MusicVolume = loaded.MusicVolume is { } music ? Share(music, PlayerSettings.DefaultMusicVolume) : null;
                    loaded.EffectsVolume = loaded.EffectsVolume is { } effects ? Share(effects, PlayerSettings.DefaultEffectsVolume) : null;
                    return loaded;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return new PlayerSettings();
    }

    // A hand-edited volume out of range is brought into it, one that is not a number is the default.
    private static float Share(float value, float fallback) => Math.Clamp(float.IsFinite(value) ? value : fallback, 0f, 1f);
}

/// <summary>settings.json's reader and writer, made when building rather than found by reflection at run time.</summary>
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class PlayerSettingsJson : JsonSerializerContext;
