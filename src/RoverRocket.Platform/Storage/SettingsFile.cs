using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Platform.Storage;

/// <summary>A settings file as its owners see it: whether its values reached the disk, and the write that takes them there.</summary>
public interface ISettingsFile
{
    /// <summary>True while the settings in play have not reached the file: the last write failed.</summary>
    bool Unsaved { get; }

    /// <summary>Writes the settings in play whole or not at all; never throws for a failed write.</summary>
    void Save();
}

/// <summary>
/// Checks a settings object just read, before it is used: brings values into range and names the fields it refuses, so
/// they join the one line said about the file.
/// </summary>
public sealed class SettingsCheck
{
    private readonly JsonReadReport report;

    internal SettingsCheck(JsonReadReport report) => this.report = report;

    /// <summary>
    /// Says that <paramref name="field"/> did not read and why (<paramref name="why"/> such as "30000, outside 160 to
    /// 16384"); the checker sets the field back to its default itself.
    /// </summary>
    public void Refuse(string field, string why) => report.BadFields.Add((field, why));
}

/// <summary>
/// One JSON file of settings beside the save, its fields those of <typeparamref name="T"/> (a class whose serialiser
/// description is made when building, so a trimmed build needs no reflection). Settings are never worth a failed start:
/// a missing file gives the defaults, a field that does not read gives its default (the others are kept), and a file
/// that cannot be read whole is kept as NAME.broken when a new one is first written. A write that fails is said once in
/// the log and tried again at the next change; <see cref="Unsaved"/> tells whether the last one reached the file.
/// </summary>
public sealed class SettingsFile<T> : ISettingsFile
    where T : class, new()
{
    /// <summary>Larger than any settings file a game writes by far; a larger one is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly string? folder;
    private readonly string fileName;
    private readonly JsonTypeInfo<T> format;
    private readonly Log? log;
    private bool keepAside;
    private bool warnedOfWrite;

    private SettingsFile(string? folder, string fileName, JsonTypeInfo<T> format, Log? log, T current, string? problem, bool keepAside)
    {
        this.folder = folder;
        this.fileName = fileName;
        this.format = format;
        this.log = log;
        Current = current;
        ReadProblem = problem;
        this.keepAside = keepAside;
    }

    /// <summary>The settings in play; change them, then <see cref="Save"/>.</summary>
    public T Current { get; }

    /// <summary>The one line said about the file when it was read (also logged as a warning); null when it read whole.</summary>
    public string? ReadProblem { get; }

    public bool Unsaved { get; private set; }

    /// <summary>The name an unreadable file of <paramref name="fileName"/> is kept under, beside the new one.</summary>
    public static string BrokenNameOf(string fileName) => fileName + ".broken";

    /// <summary>
    /// Reads <paramref name="fileName"/> in <paramref name="folder"/>, field by field through <paramref name="format"/>,
    /// then hands the result to <paramref name="check"/>; a null folder keeps the settings in memory only. What did not
    /// read is said in one warning on <paramref name="log"/>.
    /// </summary>
    public static SettingsFile<T> Open(string? folder, string fileName, JsonTypeInfo<T> format, Log? log = null, Action<T, SettingsCheck>? check = null)
    {
        if (folder is null)
        {
            return new SettingsFile<T>(null, fileName, format, log, new T(), null, keepAside: false);
        }
        var (settings, problem, keepAside) = Read(Path.Combine(Path.GetFullPath(folder), fileName), fileName, format, check);
        if (problem is not null)
        {
            log?.Warn(problem);
        }
        return new SettingsFile<T>(folder, fileName, format, log, settings, problem, keepAside);
    }

    /// <summary>
    /// Writes the current settings whole or not at all. A file that could not be read is first kept as NAME.broken, only
    /// once the new one is written in full. Never throws for a failed write.
    /// </summary>
    public void Save()
    {
        if (folder is null)
        {
            return;
        }
        var path = Path.Combine(Path.GetFullPath(folder), fileName);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(Current, format);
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

    private void KeepAside(string path)
    {
        string broken = Path.Combine(Path.GetDirectoryName(path)!, BrokenNameOf(fileName));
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

    private static (T Settings, string? Problem, bool KeepAside) Read(string path, string fileName, JsonTypeInfo<T> format, Action<T, SettingsCheck>? check)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            return (new T(), null, false);
        }
        string brokenName = BrokenNameOf(fileName);
        string playing = $"playing with the default settings; the file is kept as {brokenName} once new settings are saved";
        if (kind != FileKind.File)
        {
            string what = kind is FileKind.LinkLoop ? "a symbolic link that loops" : kind is FileKind.Unreachable ? "out of reach" : FileKinds.Describe(kind);
            return (new T(), $"The settings file '{path}' is {what}, not a settings file: {playing}.", true);
        }
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > MaxFileBytes)
            {
                return (new T(), $"The settings file '{path}' is {Size(file.Length)}, over the {Size(MaxFileBytes)} a settings file may hold: {playing}.", true);
            }
            // Never more than the limit, even from a file that grows while it is read.
            bytes = new byte[file.Length];
            bytes = bytes[..file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (new T(), $"The settings file '{path}' cannot be read ({IoCause.Of(e)}): {playing}.", true);
        }

        var report = new JsonReadReport();
        var loaded = TolerantJson.Read(SkipByteOrderMark(bytes), format, report);
        check?.Invoke(loaded, new SettingsCheck(report));

        string bad = string.Join(", ", report.BadFields.Select(f => $"{f.Field} ({f.Expected})"));
        if (report.BrokenAt is { } at)
        {
            string kept = report.FieldsRead == 0 ? "no setting before it reads" : $"the {report.FieldsRead} settings before it are kept, the others are defaults";
            string also = bad.Length > 0 ? $"; {bad} did not read" : "";
            return (loaded, $"The settings file '{path}' is damaged ({at}): {kept}{also}; the file is kept as {brokenName} once new settings are saved.", true);
        }
        if (bad.Length > 0)
        {
            return (loaded, $"The settings file '{path}': {bad} did not read and are back to their defaults; every other setting is kept.", false);
        }
        return (loaded, null, false);
    }

    private static ReadOnlySpan<byte> SkipByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;

    private static string Size(long bytes) => bytes >= 1L << 30
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 30):0.0} GB")
        : bytes >= 1L << 20
            ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 20):0.#} MB")
            : string.Create(CultureInfo.InvariantCulture, $"{bytes:N0} bytes");
}
