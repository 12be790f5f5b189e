using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Platform.Sdk;

/// <summary>One recorded call: when, which service, which operation, with what.</summary>
public readonly record struct SdkCall(DateTimeOffset Time, string Sdk, string Operation, IReadOnlyDictionary<string, string> Arguments);

/// <summary>
/// Records every service call: in memory (the last calls, for tests and tools), as one JSON line per call in
/// <c>events.jsonl</c> when a folder is given, and as a debug line in the log. The file rotates so it stays small.
/// </summary>
public sealed class SdkCallLog : IDisposable
{
    public const string FileName = "events.jsonl";
    public const long MaxFileBytes = 4 * 1024 * 1024;
    private const int KeptInMemory = 256;

    private readonly Log? log;
    private readonly TimeProvider clock;
    private readonly string? path;
    private readonly List<SdkCall> recent = new();
    private StreamWriter? writer;

    // Set while the file cannot be written: warned once, then retried quietly with each call.
    private bool failing;

    public SdkCallLog(string? dataFolder = null, Log? log = null, TimeProvider? clock = null)
    {
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        if (dataFolder is not null)
        {
            path = Path.Combine(dataFolder, FileName);
        }
    }

    /// <summary>The most recent calls, oldest first.</summary>
    public IReadOnlyList<SdkCall> Calls => recent;

    public void Record(string sdk, string operation, IReadOnlyDictionary<string, string> arguments)
    {
        var call = new SdkCall(clock.GetUtcNow(), sdk, operation, new Dictionary<string, string>(arguments));
        if (recent.Count == KeptInMemory)
        {
            recent.RemoveAt(0);
        }
        recent.Add(call);
        string line = ToJson(call);
        log?.Debug($"sdk {line}");
        WriteLine(line);
    }

    public static string ToJson(in SdkCall call)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", call.Time.UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("sdk", call.Sdk);
            w.WriteString("operation", call.Operation);
            w.WriteStartObject("arguments");
            foreach (var (k, v) in call.Arguments)
            {
                w.WriteString(k, v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void WriteLine(string line)
    {
        if (path is null)
        {
            return;
        }
        try
        {
            writer ??= OpenForAppend(path);
            if (writer.BaseStream.Length > MaxFileBytes)
            {
                CloseWriter();
                File.Move(path, path + ".1", overwrite: true);
                writer = OpenForAppend(path);
            }
            writer.WriteLine(line);
            if (failing)
            {
                failing = false;
                log?.Info($"Service calls are written to '{path}' again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record is a convenience; losing it must never stop the game, nor fill the log with one line per call.
            if (!failing)
            {
                failing = true;
                log?.Warn($"Service calls can no longer be written to '{path}': {e.Message}");
            }
            // The next call opens the file afresh; a line torn by the failure is ended then.
            CloseWriter();
        }
    }

    // A writer whose last write failed may fail again as it closes (a full disk); the line is lost either way.
    private void CloseWriter()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once already, or about to be.
        }
        writer = null;
    }

    /// <summary>
    /// Opens the file at its end. A last line without its line break (a process killed mid-write) is ended first, so
    /// the next call starts a line of its own instead of joining the torn one.
    /// </summary>
    private static StreamWriter OpenForAppend(string path)
    {
        // Unbuffered below the writer, which flushes every line: a failed line is not kept to be written again at close.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        try
        {
            long length = stream.Length;
            if (length > 0)
            {
                stream.Position = length - 1;
                if (stream.ReadByte() != '\n')
                {
                    stream.WriteByte((byte)'\n');
                }
            }
            stream.Position = stream.Length;
            return new StreamWriter(stream) { AutoFlush = true };
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public void Dispose() => CloseWriter();
}

internal sealed class LocalAnalytics(SdkCallLog recorder) : IAnalyticsSdk
{
    public void Initialize() => recorder.Record("analytics", "initialize", Empty);

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        recorder.Record("analytics", "progression", new Dictionary<string, string> { ["status"] = status.ToString().ToLowerInvariant(), ["progression"] = progression });

    internal static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();
}

internal sealed class LocalAttribution(SdkCallLog recorder) : IAttributionSdk
{
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        var args = new Dictionary<string, string>(values.Count + 1) { ["event"] = name };
        foreach (var (k, v) in values)
        {
            args[k] = v;
        }
        recorder.Record("attribution", "event", args);
    }
}

/// <summary>A social service that starts at once and can be told to cover and uncover the game (for tests and tools).</summary>
public sealed class LocalSocial : ISocialSdk
{
    private readonly SdkCallLog recorder;
    private Action<bool>? visibility;

    internal LocalSocial(SdkCallLog recorder) => this.recorder = recorder;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether start-up should fail, to try the failure path.</summary>
    public bool FailInitialization { get; set; }

    public void Initialize(Action onInitComplete, Action<bool> onVisibilityChange)
    {
        recorder.Record("social", "initialize", LocalAnalytics.Empty);
        visibility = onVisibilityChange;
        IsInitialized = !FailInitialization;
        onInitComplete();
    }

    public void ActivateApp() => recorder.Record("social", "activate", LocalAnalytics.Empty);

    /// <summary>Pretends the service's own screens hid (false) or showed (true) the game.</summary>
    public void SetGameShown(bool shown) => visibility?.Invoke(shown);
}
