using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using RoverRocket.Platform.Diagnostics;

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

    /// <summary>The shortest side a window may have, in pixels; <c>--window</c> takes the same range.</summary>
    public const int WindowSideMin = 160;

    /// <summary>The longest side a window may have, in pixels.</summary>
    public const int WindowSideMax = 16384;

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
/// The player's settings in settings.json beside the save. Settings are never worth a failed start: a missing file gives
/// the defaults, a field that does not read gives its default (the others are kept), and a file that cannot be read
/// whole is kept as settings.json.broken when a new one is first written. A write that fails is said once in the log
/// and tried again at the next change; <see cref="Unsaved"/> tells whether the last one reached the file.
/// </summary>
public sealed class PlayerSettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The name an unreadable settings file is kept under, beside the new one.</summary>
    public const string BrokenFileName = FileName + ".broken";

    /// <summary>Larger than any settings file the game writes by far; a larger one is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly string? folder;
    private readonly Log? log;
    private bool keepAside;
    private bool warnedOfWrite;

    private PlayerSettingsStore(string? folder, Log? log, PlayerSettings current, string? problem, bool keepAside)
    {
        this.folder = folder;
        this.log = log;
        Current = current;
        ReadProblem = problem;
        this.keepAside = keepAside;
    }

    /// <summary>The settings in play; change them, then <see cref="Save"/>.</summary>
    public PlayerSettings Current { get; }

    /// <summary>The one line said about the file when it was read (also logged as a warning); null when it read whole.</summary>
    public string? ReadProblem { get; }

    /// <summary>True while the settings in play have not reached the file: the last write failed.</summary>
    public bool Unsaved { get; private set; }

    /// <summary>
    /// Reads the settings from <paramref name="folder"/>; null keeps them in memory only. What did not read is said in
    /// one warning on <paramref name="log"/>.
    /// </summary>
    public static PlayerSettingsStore Open(string? folder, Log? log = null)
    {
        if (folder is null)
        {
            return new PlayerSettingsStore(null, log, new PlayerSettings(), null, keepAside: false);
        }
        var (settings, problem, keepAside) = Read(Path.Combine(Path.GetFullPath(folder), FileName));
        if (problem is not null)
        {
            log?.Warn(problem);
        }
        return new PlayerSettingsStore(folder, log, settings, problem, keepAside);
    }

    /// <summary>
    /// Writes the current settings whole or not at all. A file that could not be read is first kept as
    /// settings.json.broken, only once the new one is written in full. Never throws for a failed write.
    /// </summary>
    public void Save()
    {
        if (folder is null)
        {
            return;
        }
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(Current, PlayerSettingsJson.Default.PlayerSettings);
        try
        {
            if (keepAside && FileKinds.Of(path) != FileKind.File)
            {
                // A folder, a pipe or a device holds no settings to lose; out of the way first, or it takes the write.
                KeepAside(path);
                keepAside = false;
            }
            WholeFile.Write(path, stream => stream.Write(bytes), beforeReplace: keepAside ? () => KeepAside(path) : null);
            keepAside = false;
            Unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unsaved = true;
            // Once a session: a menu changed step by step would otherwise say it at every step.
            if (!warnedOfWrite)
            {
                warnedOfWrite = true;
                log?.Warn($"The settings cannot be saved to '{path}' ({IoCause.Of(e)}): they hold for this session, and each change tries again.");
            }
        }
    }

    private static void KeepAside(string path)
    {
        string broken = Path.Combine(Path.GetDirectoryName(path)!, BrokenFileName);
        if (Directory.Exists(path) && !IsLink(path))
        {
            Directory.Move(path, broken);
        }
        else
        {
            File.Move(path, broken, overwrite: true);
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    private static (PlayerSettings Settings, string? Problem, bool KeepAside) Read(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            return (new PlayerSettings(), null, false);
        }
        string playing = $"playing with the default settings; the file is kept as {BrokenFileName} once new settings are saved";
        if (kind != FileKind.File)
        {
            string what = kind is FileKind.LinkLoop ? "a symbolic link that loops" : kind is FileKind.Unreachable ? "out of reach" : FileKinds.Describe(kind);
            return (new PlayerSettings(), $"The settings file '{path}' is {what}, not a settings file: {playing}.", true);
        }
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > MaxFileBytes)
            {
                return (new PlayerSettings(), $"The settings file '{path}' is {Size(file.Length)}, over the {Size(MaxFileBytes)} a settings file may hold: {playing}.", true);
            }
            // Never more than the limit, even from a file that grows while it is read.
            bytes = new byte[file.Length];
            bytes = bytes[..file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (new PlayerSettings(), $"The settings file '{path}' cannot be read ({IoCause.Of(e)}): {playing}.", true);
        }

        var report = new JsonReadReport();
        var loaded = TolerantJson.Read(SkipByteOrderMark(bytes), PlayerSettingsJson.Default.PlayerSettings, report);
        loaded.Volume = Share(loaded.Volume, PlayerSettings.DefaultVolume);
        loaded.MusicVolume = loaded.MusicVolume is { } music ? Share(music, PlayerSettings.DefaultMusicVolume) : null;
        loaded.EffectsVolume = loaded.EffectsVolume is { } effects ? Share(effects, PlayerSettings.DefaultEffectsVolume) : null;
        if (OutsideWindowRange(loaded.WindowWidth) is { } width)
        {
            report.BadFields.Add((nameof(PlayerSettings.WindowWidth), width));
            loaded.WindowWidth = null;
        }
        if (OutsideWindowRange(loaded.WindowHeight) is { } height)
        {
            report.BadFields.Add((nameof(PlayerSettings.WindowHeight), height));
            loaded.WindowHeight = null;
        }

        string bad = string.Join(", ", report.BadFields.Select(f => $"{f.Field} ({f.Expected})"));
        if (report.BrokenAt is { } at)
        {
            string kept = report.FieldsRead == 0 ? "no setting before it reads" : $"the {report.FieldsRead} settings before it are kept, the others are defaults";
            string also = bad.Length > 0 ? $"; {bad} did not read" : "";
            return (loaded, $"The settings file '{path}' is damaged ({at}): {kept}{also}; the file is kept as {BrokenFileName} once new settings are saved.", true);
        }
        if (bad.Length > 0)
        {
            return (loaded, $"The settings file '{path}': {bad} did not read and are back to their defaults; every other setting is kept.", false);
        }
        return (loaded, null, false);
    }

    private static string? OutsideWindowRange(int? side) =>
        side is { } value && (value < PlayerSettings.WindowSideMin || value > PlayerSettings.WindowSideMax)
            ? string.Create(CultureInfo.InvariantCulture, $"{value}, outside {PlayerSettings.WindowSideMin} to {PlayerSettings.WindowSideMax}")
            : null;

    private static ReadOnlySpan<byte> SkipByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;

    private static string Size(long bytes) => bytes >= 1L << 30
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 30):0.0} GB")
        : bytes >= 1L << 20
            ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 20):0.#} MB")
            : string.Create(CultureInfo.InvariantCulture, $"{bytes:N0} bytes");

    // A hand-edited volume out of range is brought into it, one that is not a number is the default.
    private static float Share(float value, float fallback) => Math.Clamp(float.IsFinite(value) ? value : fallback, 0f, 1f);
}

/// <summary>settings.json's reader and writer, made when building rather than found by reflection at run time.</summary>
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class PlayerSettingsJson : JsonSerializerContext;
