using Microsoft.Data.Sqlite;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Platform.Storage;

/// <summary>
/// The save as the game writes it. Each write goes to the store; when the store cannot take it (a full disk, a file made
/// read-only under the game) the value is held in memory instead of failing the behaviour that wrote it, the trouble is
/// logged once with its cause and shown in <see cref="Notice"/>, and every later write retries with everything held,
/// in one commit, until one succeeds. Reads answer held values first, so the game plays on as if saved.
/// Thread-safe, so a stop that cannot wait for the frame can still <see cref="Flush"/> from another thread.
/// </summary>
public sealed class SaveKeeper : IPreferences
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    private readonly IPreferences store;
    private readonly Log? log;
    private readonly string fileName;
    private readonly object gate = new();
    private readonly Dictionary<string, int> held = new(StringComparer.Ordinal);
    private volatile string? notice;
    private string? cause;
    private bool closed;

    /// <summary>Keeps the writes to <paramref name="store"/>; <paramref name="fileName"/> names the save in log lines.</summary>
    public SaveKeeper(IPreferences store, Log? log, string fileName)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
        this.log = log;
        this.fileName = fileName;
    }

    /// <summary>
    /// One line for the player while progress cannot be saved ("Progress cannot be saved: DISK FULL; free space and it
    /// resumes"), null while every write reaches the file. Safe to read from any thread.
    /// </summary>
    public string? Notice => notice;

    /// <summary>Values written but not yet in the file.</summary>
    public int HeldCount
    {
        get
        {
            lock (gate)
            {
                return held.Count;
            }
        }
    }

    /// <summary>Values that were still held when the store closed: they never reached the file.</summary>
    public int UnsavedAtClose { get; private set; }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            return held.TryGetValue(key, out int value) ? value : store.GetInt(key, defaultValue);
        }
    }

    /// <summary>Stores the value, or holds it when the store cannot take it; never throws <see cref="StorageException"/>.</summary>
    public void SetInt(string key, int value)
    {
        PreferenceRules.ValidateKey(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            if (held.Count == 0)
            {
                try
                {
                    store.SetInt(key, value);
                }
                catch (StorageException ex)
                {
                    held[key] = value;
                    Trouble(ex);
                }
                return;
            }
            held[key] = value;
            FlushHeld();
        }
    }

    /// <summary>Stores the pairs as one commit, or holds them all when the store cannot take them; never throws <see cref="StorageException"/>.</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> writes)
    {
        foreach (var (key, _) in writes)
        {
            PreferenceRules.ValidateKey(key);
        }
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            if (held.Count == 0)
            {
                try
                {
                    store.SetInts(writes);
                    return;
                }
                catch (StorageException ex)
                {
                    Hold(writes);
                    Trouble(ex);
                    return;
                }
            }
            // Held with the rest, they reach the file in the same commit: a batch is never split.
            Hold(writes);
            FlushHeld();
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            return held.ContainsKey(key) || store.HasKey(key);
        }
    }

    /// <summary>Every value the game holds, those not yet in the file included.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            var all = new Dictionary<string, int>(store.Snapshot(), StringComparer.Ordinal);
            foreach (var (key, value) in held)
            {
                all[key] = value;
            }
            return PreferenceRules.Snapshot(all);
        }
    }

    /// <summary>
    /// Writes every held value now, in one commit. Returns true when nothing is left held. Waits at most
    /// <paramref name="wait"/> for a write running on another thread; false when it had to give up.
    /// </summary>
    public bool Flush(TimeSpan wait)
    {
        if (!Monitor.TryEnter(gate, wait))
        {
            return false;
        }
        try
        {
            return closed || held.Count == 0 || FlushHeld();
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    /// <summary>
    /// Starts the save over through <paramref name="reset"/> (the store's own reset): held values first go to the old
    /// save where they can; what cannot be written belonged to the progress the player gave up, and is dropped.
    /// </summary>
    public T Reset<T>(Func<T> reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            if (held.Count > 0 && !FlushHeld())
            {
                log?.Warn($"{held.Count} values of the progress being reset could not be written to '{fileName}' before it was moved aside.");
            }
            held.Clear();
            return reset();
        }
    }

    /// <summary>Writes what is held a last time, then closes the store; what is still held then is counted in <see cref="UnsavedAtClose"/> and logged.</summary>
    public void Close()
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }
            if (held.Count > 0 && !FlushHeld())
            {
                // A value held since the trouble began may equal what the file has from before: that one is not lost.
                foreach (var (key, value) in held.ToArray())
                {
                    if (store.HasKey(key) && store.GetInt(key) == value)
                    {
                        held.Remove(key);
                    }
                }
                UnsavedAtClose = held.Count;
            }
            if (UnsavedAtClose > 0)
            {
                // The values, so a player can set them again with `save set` once the disk is back.
                string lost = string.Join(", ", held.OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => $"{pair.Key}={pair.Value}"));
                log?.Error($"{held.Count} values were never saved to '{fileName}' ({cause}): {lost}.");
            }
            closed = true;
            store.Close();
        }
    }

    /// <inheritdoc />
    public void Dispose() => Close();

    /// <summary>The cause of a failed write in the player's words, and what gets the saving going again.</summary>
    internal static (string Cause, string Remedy) Describe(StorageException ex)
    {
        int code = (ex.InnerException as SqliteException)?.SqliteErrorCode ?? 0;
        return code switch
        {
            SqliteFull => ("DISK FULL", "free space and it resumes"),
            SqliteReadOnly => ("READ-ONLY", "make the save file writable and it resumes"),
            SqliteBusy or SqliteLocked => ("SAVE FILE IN USE", "close what holds it and it resumes"),
            SqliteIoError => ("DISK ERROR", "check the disk and it resumes"),
            SqliteCantOpen => ("SAVE FILE MISSING", "check the data folder and it resumes"),
            _ => ("WRITE FAILED", "check the data folder and it resumes"),
        };
    }

    private void Hold(ReadOnlySpan<(string Key, int Value)> writes)
    {
        foreach (var (key, value) in writes)
        {
            held[key] = value;
        }
    }

    // Every held value in one commit; only the first failure of a spell is logged, and the spell's end.
    private bool FlushHeld()
    {
        var batch = new (string Key, int Value)[held.Count];
        int i = 0;
        foreach (var pair in held)
        {
            batch[i++] = (pair.Key, pair.Value);
        }
        try
        {
            store.SetInts(batch);
        }
        catch (StorageException ex)
        {
            Trouble(ex);
            return false;
        }
        held.Clear();
        if (notice is not null)
        {
            notice = null;
            cause = null;
            log?.Info($"Progress is saved again: {batch.Length} values held in memory were written to '{fileName}'.");
        }
        return true;
    }

    private void Trouble(StorageException ex)
    {
        var (what, remedy) = Describe(ex);
        if (what == cause)
        {
            return;
        }
        cause = what;
        notice = $"Progress cannot be saved: {what}; {remedy}";
        // The store's message names the file and the underlying error; one line per spell (or change of cause).
        log?.Warn($"{notice}. Every value is kept in memory and written at the next save that succeeds. {ex.Message}");
    }
}
