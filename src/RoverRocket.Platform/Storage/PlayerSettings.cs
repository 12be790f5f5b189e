using System.Text.Json;
using System.Text.Json.Serialization;

namespace RoverRocket.Platform.Storage;

/// <summary>
/// The player's settings: sound volume, fullscreen, colour-blind shapes and the window's last size and place. Serialised as they are into
/// settings.json; the window's fields are left out until known, so older files read the same.
/// </summary>
public sealed class PlayerSettings
{
    public const float DefaultVolume = 0.8f;

    /// <summary>Master volume, 0 (silent) to 1.</summary>
    public float Volume { get; set; } = DefaultVolume;

    public bool Fullscreen { get; set; }

    /// <summary>
    /// Colour-blind shapes: gem icons that are small on screen (counters, price panels) carry a letter as well as their
    /// colour's shape. Written only when on, so files from before read the same.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool ColourBlindShapes { get; set; }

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
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(Current));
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
                var loaded = JsonSerializer.Deserialize<PlayerSettings>(File.ReadAllText(path));
                if (loaded is not null)
                {
                    loaded.Volume = Math.Clamp(float.IsFinite(loaded.Volume) ? loaded.Volume : PlayerSettings.DefaultVolume, 0f, 1f);
                    return loaded;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return new PlayerSettings();
    }
}
