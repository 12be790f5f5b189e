using Microsoft.Data.Sqlite;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Platform.Storage;

/// <summary>
/// Preferences saved in <c>save.db</c> (SQLite) in the data folder. Every row is read into memory
/// at open; each changed write is committed on its own, so killing the process loses nothing
/// already written (a power cut may still lose the last writes). A file that is not a readable
/// save is moved aside as <c>save.YYYYMMDD-HHMMSS.broken</c>, never deleted, and a new save starts.
/// </summary>
public sealed partial class SqlitePreferences : IPreferences
{
    // Less room than a few pages of the journal: a start cannot write its probe.
    private const long FullDiskBytes = 64 * 1024;

    private readonly Dictionary<string, int> values;
    private Log? log;
    private readonly TimeProvider clock;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteParameter? keyParameter;
    private SqliteParameter? valueParameter;
    private bool closed;
    private bool schemaPending;

    private SqlitePreferences(string dataFolder, Log? log, TimeProvider clock, Dictionary<string, int> values, string? warning)
    {
        DataFolder = dataFolder;
        FilePath = Path.Combine(dataFolder, SaveFormat.FileName);
        this.log = log;
        this.clock = clock;
        this.values = values;
        Warning = warning;
    }

    /// <summary>The folder holding the save.</summary>
    public string DataFolder { get; }

    /// <summary>The save file itself.</summary>
    public string FilePath { get; }

    /// <summary>
    /// One line for the player when opening had to move an unreadable save aside (also logged as a warning);
    /// null when the save opened as it was.
    /// </summary>
    public string? Warning { get; }

    /// <summary>
    /// Opens or creates the save in <paramref name="dataFolder"/>, creating the folder if needed.
    /// Throws <see cref="StorageException"/> when the folder or file cannot be written: a save that opens but could not
    /// take a write (read-only, a journal file of another user's, a full disk) is found by a probe commit here, and the
    /// message names the file and the fix.
    /// </summary>
    /// <param name="dataFolder">Folder for <c>save.db</c>.</param>
    /// <param name="log">Receives the warning about a moved save and reset notices; may be null.</param>
    /// <param name="clock">Dates the names of moved files; the system clock when null.</param>
    public static SqlitePreferences Open(string dataFolder, Log? log = null, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        clock ??= TimeProvider.System;
        if (SaveLocation.Problem(dataFolder) is { } problem)
        {
            throw problem;
        }
        string folder = Path.GetFullPath(dataFolder);
        EnsureWritableFolder(folder);

        string path = Path.Combine(folder, SaveFormat.FileName);
        // Before SQLite opens anything: even reading makes journal files, which would inherit a read-only save's mode.
        if (Unwritable(path, null) is { } refused)
        {
            throw refused;
        }
        SaveCheck found = ExamineOrThrow(path);
        if (found.State == SaveState.Newer)
        {
            throw new StorageException(NewerMessage(path, found.Version) + ": it is left as it is; play it with that version, or pass --data-dir to play another save.");
        }
        string? warning = null;
        if (found.State == SaveState.Broken)
        {
            string aside = MoveAside(path, "broken", clock, $"The save file '{path}' cannot be used ({found.Problem})");
            warning = $"The save file '{path}' could not be used: {found.Problem}. It was moved to '{Path.GetFileName(aside)}' and a new save was started.";
        }
        else if (found.State == SaveState.Missing && SaveFileAside.HasOrphanSidecars(path))
        {
            // A journal without its save must not be replayed into the new one.
            string aside = MoveAside(path, "broken", clock, $"The save journal beside '{path}' is left without its save");
            warning = $"The save file '{path}' is missing but its journal files were left behind. They were moved aside as '{Path.GetFileName(aside)}-wal/-shm' and a new save was started.";
        }
        if (warning is not null)
        {
            log?.Warn(warning);
        }

        var store = new SqlitePreferences(folder, log, clock, found.Values ?? new Dictionary<string, int>(StringComparer.Ordinal), warning);
        store.OpenConnection(createSchema: found.State != SaveState.Valid);
        log?.Debug($"Opened the save '{path}' with {store.values.Count} keys.");
        return store;
    }

    /// <summary>
    /// Reads the save in <paramref name="dataFolder"/> as the next start would find it, from a copy of its own, so it
    /// changes nothing (it makes no folder, no save and no journal files, and moves nothing aside), even while a game
    /// writes it or after one was killed mid-write: for <c>save show</c> and for checks that the file holds what a live
    /// store answers. Empty when there is no save yet. Throws <see cref="StorageException"/> naming the problem when the
    /// game would refuse the folder or move the save aside, with the game's own line for the folder.
    /// </summary>
    public static IReadOnlyDictionary<string, int> ReadFile(string dataFolder) => ReadFile(dataFolder, out _);

    /// <summary>
    /// <see cref="ReadFile(string)"/>, with <paramref name="notice"/> set to one line for the reader when the save is one
    /// the game would not start on though it reads (written by a newer RoverRocket); null otherwise.
    /// </summary>
    public static IReadOnlyDictionary<string, int> ReadFile(string dataFolder, out string? notice)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        notice = null;
        // Where the game would refuse the folder, the reader says so in the same words.
        if (SaveLocation.Problem(dataFolder) is { } problem)
        {
            throw problem;
        }
        string path = Path.Combine(Path.GetFullPath(dataFolder), SaveFormat.FileName);
        SaveCheck found = ExamineOrThrow(path, readOnly: true);
        if (found.State == SaveState.Broken)
        {
            throw new StorageException($"The save file '{path}' could not be used: {found.Problem}; the next start would move it aside.");
        }
        if (found.State == SaveState.Missing && SaveFileAside.HasOrphanSidecars(path))
        {
            throw new StorageException($"The save file '{path}' is missing but its journal files were left behind; the next start would move them aside.");
        }
        if (found.State == SaveState.Newer)
        {
            if (found.Values is null)
            {
                throw new StorageException(NewerMessage(path, found.Version) + ", whose layout this one cannot read.");
            }
            notice = NewerMessage(path, found.Version) + ": this one shows it but will not play it.";
        }
        return PreferenceRules.Snapshot(found.Values ?? new Dictionary<string, int>(StringComparer.Ordinal));
    }

    private static string NewerMessage(string path, long version) =>
        $"this save was written by a newer RoverRocket (save format {version}; this one reads format {SaveFormat.Version}) in '{path}'";

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        return values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        PreferenceRules.ValidateKey(key);
        if (values.TryGetValue(key, out int stored) && stored == value)
        {
            return;
        }
        EnsureConnection();
        keyParameter!.Value = key;
        valueParameter!.Value = value;
        try
        {
            upsert!.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            MakeRoomAfter(ex);
            throw new StorageException($"Cannot store '{key}' in the save file '{FilePath}': check free disk space and the folder's permissions ({Cause(ex)}).", ex);
        }
        // Only after the commit, so memory never claims what the file does not hold.
        values[key] = value;
    }

    /// <inheritdoc />
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> writes)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        int changed = 0;
        foreach (var (key, value) in writes)
        {
            PreferenceRules.ValidateKey(key);
            if (!values.TryGetValue(key, out int stored) || stored != value)
            {
                changed++;
            }
        }
        if (changed == 0)
        {
            return;
        }
        EnsureConnection();
        if (TryCommit(writes) is { } failure)
        {
            MakeRoomAfter(failure.Error);
            throw new StorageException($"Cannot store '{failure.Key}' and the values saved with it in the save file '{FilePath}': check free disk space and the folder's permissions ({Cause(failure.Error)}).", failure.Error);
        }
        // Only after the commit, so memory never claims what the file does not hold.
        foreach (var (key, value) in writes)
        {
            values[key] = value;
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        return values.ContainsKey(key);
    }

    /// <inheritdoc />
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        return PreferenceRules.Snapshot(values);
    }

    /// <summary>
    /// Moves the current save aside as <c>save.YYYYMMDD-HHMMSS.reset</c> (kept, never deleted) and starts
    /// an empty one. Returns the path the old save was moved to.
    /// </summary>
    public string Reset()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        CloseConnection();
        string aside;
        try
        {
            aside = MoveAside(FilePath, "reset", clock, $"Cannot reset the save '{FilePath}'");
        }
        catch (StorageException)
        {
            // Keep the old save usable; the caller reports the failure.
            OpenConnection(createSchema: false);
            throw;
        }
        values.Clear();
        // Should the fresh save fail to start (a full disk), the next write tries again.
        schemaPending = true;
        OpenConnection(createSchema: true);
        log?.Info($"Save reset: the old save was moved to '{Path.GetFileName(aside)}'.");
        return aside;
    }

    /// <inheritdoc />
    public void Close()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        KeepIfRemoved();
        CloseConnection();
    }

    /// <inheritdoc />
    public void Dispose() => Close();

    // A probe file gives a clear folder-level error before SQLite reports a vague one.
    private static void EnsureWritableFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot create the save folder '{folder}': check the path and its permissions, or pass --data-dir ({Cause(ex)}).", ex);
        }
        try
        {
            string probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
            using var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot write the save folder '{folder}': check its permissions or pass --data-dir ({Cause(ex)}).", ex);
        }
    }

    private static SaveCheck ExamineOrThrow(string path, bool readOnly = false)
    {
        try
        {
            return SaveExaminer.Examine(path);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // A reader need not write, so only a start names a file it could not write.
            throw (readOnly ? null : Unwritable(path, ex))
                ?? new StorageException($"Cannot read the save file '{path}': check its permissions and that no other RoverRocket is running, or pass --data-dir ({Cause(ex)}).", ex);
        }
    }

    private static string MoveAside(string path, string kind, TimeProvider clock, string failure)
    {
        try
        {
            return SaveFileAside.Move(path, kind, clock.GetLocalNow());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"{failure} and could not be moved aside: move it out of '{Path.GetDirectoryName(path)}' by hand, or pass --data-dir ({Cause(ex)}).", ex);
        }
    }

    private void OpenConnection(bool createSchema)
    {
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, closing really releases the file so it can be moved or removed.
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(settings.ToString());
        try
        {
            connection.Open();
            string journal = ExecuteText(connection, "PRAGMA journal_mode = WAL;");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log?.Debug($"The save '{FilePath}' runs in journal mode '{journal}': the file system does not support WAL.");
            }
            // With WAL, NORMAL still survives a killed process; only a power cut can lose the last commits.
            ExecuteText(connection, "PRAGMA synchronous = NORMAL;");
            KeepJournalSmall(connection);
            if (createSchema)
            {
                using SqliteTransaction transaction = connection.BeginTransaction();
                using SqliteCommand create = connection.CreateCommand();
                create.Transaction = transaction;
                create.CommandText = SaveFormat.CreateSchema;
                create.ExecuteNonQuery();
                transaction.Commit();
            }
            else
            {
                // A save we may read but not write (a read-only file, a journal left by another user) opens without a
                // word and fails at the first write; a real commit now says so before the game starts. Writing the
                // format number it already holds changes no value.
                using SqliteTransaction transaction = connection.BeginTransaction();
                using SqliteCommand probe = connection.CreateCommand();
                probe.Transaction = transaction;
                probe.CommandText = $"PRAGMA user_version = {SaveFormat.Version};";
                probe.ExecuteNonQuery();
                transaction.Commit();
            }

            var upsert = connection.CreateCommand();
            upsert.CommandText = SaveFormat.Upsert;
            keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
            valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
            upsert.Prepare();
            this.upsert = upsert;
            this.connection = connection;
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw Unwritable(FilePath, ex) ?? new StorageException($"Cannot open the save file '{FilePath}': check that its folder is writable and no other RoverRocket is running, or pass --data-dir ({Cause(ex)}).", ex);
        }
        schemaPending = false;
    }

    // The writes in one transaction; on failure none of them is stored (the transaction is rolled back by then) and the
    // answer names the write that failed.
    private (SqliteException Error, string Key)? TryCommit(ReadOnlySpan<(string Key, int Value)> writes)
    {
        SqliteTransaction? transaction = null;
        string current = "";
        try
        {
            transaction = connection!.BeginTransaction();
            upsert!.Transaction = transaction;
            foreach (var (key, value) in writes)
            {
                current = key;
                keyParameter!.Value = key;
                valueParameter!.Value = value;
                upsert.ExecuteNonQuery();
            }
            transaction.Commit();
            return null;
        }
        catch (SqliteException ex)
        {
            return (ex, current);
        }
        finally
        {
            upsert!.Transaction = null;
            // Disposing an uncommitted transaction rolls it back: none of the batch is stored.
            transaction?.Dispose();
        }
    }

    // Which of the save's files refuses to be written, named with the fix; null when each of them opens for writing.
    // Only call with no connection open: closing a probe handle would drop the locks SQLite holds on the file.
    private static StorageException? Unwritable(string path, Exception? cause)
    {
        if (File.Exists(path) && CannotWrite(path) is { } refusal)
        {
            return new StorageException($"The save file '{path}' is not writable by this user: make it writable (chmod u+w, or chown it back if a run as another user such as root made it) or pass --data-dir ({Cause(cause ?? refusal)}).", cause ?? refusal);
        }
        foreach (string sidecar in SaveFormat.Sidecars)
        {
            if (File.Exists(path + sidecar) && CannotWrite(path + sidecar) is { } journalRefusal)
            {
                return new StorageException($"The save journal '{path}{sidecar}' is not writable by this user (a run as another user, such as root, may have left it): give it back to this user (chown) or pass --data-dir; do not delete it, it may hold saved progress ({Cause(cause ?? journalRefusal)}).", cause ?? journalRefusal);
            }
        }
        // A full disk shows in SQLite as a vague I/O error when its journal files cannot grow.
        if (cause is not null && FreeBytes(path) is < FullDiskBytes)
        {
            return new StorageException($"The disk holding the save file '{path}' is full: free space on it or pass --data-dir ({Cause(cause)}).", cause);
        }
        return null;
    }

    private static long? FreeBytes(string path)
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(path) ?? path).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static Exception? CannotWrite(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex;
        }
    }

    // A reset whose fresh save could not be made leaves no connection; each write tries to make it again. So does a
    // save whose file was removed under the game, found here before the write that would go to it.
    private void EnsureConnection()
    {
        if (connection is not null && FileWasRemoved())
        {
            LetGoOfRemovedFile();
        }
        if (connection is null)
        {
            if (rewritePending is not null)
            {
                RewriteRemovedFile();
            }
            else
            {
                OpenConnection(createSchema: schemaPending);
            }
        }
    }

    private void CloseConnection()
    {
        upsert?.Dispose();
        upsert = null;
        keyParameter = null;
        valueParameter = null;
        connection?.Dispose();
        connection = null;
    }

    // The cause goes last in parentheses, so its own full stop would sit oddly inside them.
    private static string Cause(Exception ex) => ex.Message.TrimEnd('.', ' ');

    private static string ExecuteText(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
