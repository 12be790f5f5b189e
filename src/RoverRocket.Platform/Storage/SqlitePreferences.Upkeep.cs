using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Platform.Storage;

// Keeping the save's files in shape while the game runs: the write-ahead journal stays small, so the game never fills a
// small disk by itself, and a save file removed under the game is put back, with every value, at the next write.
public sealed partial class SqlitePreferences
{
    /// <summary>Pages the journal may gather before SQLite copies them into the save: 64 pages of 4 KiB, 256 KiB.</summary>
    public const int JournalCheckpointPages = 64;

    /// <summary>Bytes the journal file is cut back to whenever it starts over.</summary>
    public const long JournalSizeLimitBytes = 256 * 1024;

    private const int SqliteFull = 13;
    private const int HasMovedControl = 20;

    // Set once the file was removed or replaced under the game: the line to log once a new save holds every value.
    private string? rewritePending;

    /// <summary>
    /// Sends the store's notices (a reset, a save put back after its removal) to <paramref name="log"/> from now on, for
    /// a store opened before the log, so that its errors could name an unwritable folder first.
    /// </summary>
    public void UseLog(Log log) => this.log = log;

    private static void KeepJournalSmall(SqliteConnection connection)
    {
        // SQLite's own default lets the journal reach 1,000 pages (4 MiB) before it is copied into the save.
        ExecuteText(connection, $"PRAGMA wal_autocheckpoint = {JournalCheckpointPages};");
        ExecuteText(connection, $"PRAGMA journal_size_limit = {JournalSizeLimitBytes};");
    }

    // A write refused for space: the journal is copied into the save and cut to nothing at once, so the write the
    // caller retries has the journal's room back.
    private void MakeRoomAfter(SqliteException ex)
    {
        if (ex.SqliteErrorCode == SqliteFull || FreeBytes(FilePath) is < FullDiskBytes)
        {
            Checkpoint();
        }
    }

    // Copies the journal into the save and truncates it; what it cannot do now (a reader holds the journal) waits for
    // the next checkpoint, and a failure here changes nothing saved.
    private void Checkpoint()
    {
        if (connection is null)
        {
            return;
        }
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            // Never wait long for a reader on the game's thread.
            command.CommandTimeout = 1;
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The journal stays as it was; every commit in it is still in the save.
        }
    }

    // True when the path no longer names the file the connection writes: it was deleted, or another file took its place.
    private bool FileWasRemoved()
    {
        if (connection?.Handle is not { } handle)
        {
            return false;
        }
        int moved = 0;
        try
        {
            return FileControl(handle.DangerousGetHandle(), "main", HasMovedControl, ref moved) == 0 && moved != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Folds the journal into the file the connection still holds, keeps whatever now sits at the path (moved aside,
    // never deleted) and closes the connection; the next write makes a new save there with every value.
    private void LetGoOfRemovedFile()
    {
        // Empty, the journal left at the path (when only the save itself was deleted) cannot pair with another file.
        Checkpoint();
        string note = $"The save file '{FilePath}' was removed while the game ran";
        if (File.Exists(FilePath))
        {
            string aside = MoveAside(FilePath, "replaced", clock, $"The save file '{FilePath}' was replaced while the game ran");
            note = $"The save file '{FilePath}' was replaced while the game ran (the file found there was moved to '{Path.GetFileName(aside)}')";
        }
        CloseConnection();
        rewritePending = note;
    }

    // A new save at the path with every value the game holds, in one commit; on failure the next write tries again.
    private void RewriteRemovedFile()
    {
        EnsureWritableFolder(DataFolder);
        OpenConnection(createSchema: true);
        if (TryCommit([.. values.Select(pair => (pair.Key, pair.Value))]) is { } failure)
        {
            CloseConnection();
            throw new StorageException($"Cannot write a new save file '{FilePath}' in place of the one removed: check free disk space and the folder's permissions ({Cause(failure.Error)}).", failure.Error);
        }
        log?.Warn($"{rewritePending}: a new save was written there with the {values.Count} values the game holds.");
        rewritePending = null;
    }

    // At close, a removal that no write noticed yet still gets its new save: nothing the game holds is left unsaved.
    private void KeepIfRemoved()
    {
        try
        {
            if (connection is not null && FileWasRemoved())
            {
                LetGoOfRemovedFile();
            }
            if (rewritePending is not null)
            {
                RewriteRemovedFile();
            }
        }
        catch (StorageException ex)
        {
            log?.Error(ex.Message);
        }
    }

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control", CallingConvention = CallingConvention.Cdecl)]
    private static extern int FileControl(nint database, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int operation, ref int argument);
}
