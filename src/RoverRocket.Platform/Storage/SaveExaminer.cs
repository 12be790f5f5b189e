using Microsoft.Data.Sqlite;

namespace RoverRocket.Platform.Storage;

internal enum SaveState
{
    // No file: start a new save.
    Missing,

    // A database with nothing in it (never got its schema): use it as a new save.
    Empty,

    // Our save; Values holds every row.
    Valid,

    // Not a save we can read; Problem says why. Must be moved aside, never deleted.
    Broken,

    // Written by a newer game in a later format (Version): this one must neither play nor move it, so a player who
    // went back a version keeps their progress for the newer one. Values holds what reads, when the rows still read.
    Newer,
}

internal readonly record struct SaveCheck(SaveState State, string? Problem, Dictionary<string, int>? Values, long Version = SaveFormat.Version)
{
    public static SaveCheck Broken(string problem) => new(SaveState.Broken, problem, null);
}

// Reads the save without changing it: a file we reject must be moved aside byte for byte.
internal static class SaveExaminer
{
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;

    // Copies of a save taken while a live game checkpoints into it are taken again, at most this many times in all.
    private const int CopyAttempts = 20;

    // Far above any save the game writes (a few kilobytes, its log capped); a file this large is no save to copy about.
    private const long MaxCopyBytes = 64L * 1024 * 1024;

    // Throws SqliteException for trouble that says nothing about the file's content (locked, unreadable);
    // the caller reports those instead of moving a good save aside. Changes no file of the save's.
    public static SaveCheck Examine(string path)
    {
        // SQLite keeps a linked save's journal files beside the file the link names, not beside the link.
        path = FileKinds.RealPath(path);
        if (!File.Exists(path))
        {
            return new SaveCheck(SaveState.Missing, null, null);
        }
        long length = new FileInfo(path).Length;
        if (length == 0 && !File.Exists(path + "-wal"))
        {
            return new SaveCheck(SaveState.Empty, null, null);
        }
        if (length > 0 && !HasSqliteHeader(path))
        {
            return SaveCheck.Broken("it is not a database file");
        }

        try
        {
            // Always a copy: even a read-only connection makes journal files beside the save (a newer game's save must
            // be left as it is), cannot roll back a journal a kill left, and its way into a log a killed game left can
            // wait 10 s and fail where the game itself reads the save.
            return ExamineCopy(path);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteNotADatabase)
        {
            return SaveCheck.Broken("it is not a database file");
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteCorrupt)
        {
            return SaveCheck.Broken("it is damaged");
        }
    }

    // The save and its journals copied into a folder of their own and opened there as the game opens the save: SQLite
    // replays the write-ahead log or rolls back a journal a kill left in the copy exactly as it would at the next start,
    // and the player's files stay as they are. The shared index is left out, so SQLite rebuilds it from the log. A save
    // a live game checkpointed into while it was copied is copied again, so save and log are of one moment.
    private static SaveCheck ExamineCopy(string path)
    {
        long bytes = new FileInfo(path).Length + (File.Exists(path + "-wal") ? new FileInfo(path + "-wal").Length : 0);
        if (bytes > MaxCopyBytes)
        {
            return ExamineDatabase(path, SqliteOpenMode.ReadOnly);
        }
        string folder;
        try
        {
            folder = Directory.CreateTempSubdirectory("roverrocket-save-").FullName;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No room for a copy: SQLite's own read-only way in, which may leave journal files beside the save.
            return ExamineDatabase(path, SqliteOpenMode.ReadOnly);
        }
        try
        {
            string copy = Path.Combine(folder, SaveFormat.FileName);
            string[] journals = ["-wal", SaveFormat.RollbackJournal];
            for (int attempt = 1; ; attempt++)
            {
                var before = Stamp(path);
                File.Copy(path, copy, overwrite: true);
                foreach (string journal in journals)
                {
                    CopyIfThere(path + journal, copy + journal);
                }
                if (Stamp(path) == before || attempt == CopyAttempts)
                {
                    break;
                }
            }
            return ExamineDatabase(copy, SqliteOpenMode.ReadWrite);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A copy left in the temp folder is not worth failing the read over.
            }
        }
    }

    private static (long Length, DateTime Written) Stamp(string path)
    {
        var info = new FileInfo(path);
        return (info.Length, info.LastWriteTimeUtc);
    }

    private static void CopyIfThere(string from, string to)
    {
        try
        {
            File.Copy(from, to, overwrite: true);
        }
        catch (FileNotFoundException)
        {
            File.Delete(to);
        }
    }

    private static SaveCheck ExamineDatabase(string path, SqliteOpenMode mode)
    {
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
        };
        using var connection = new SqliteConnection(settings.ToString());
        connection.Open();

        long applicationId = Scalar(connection, "PRAGMA application_id;");
        long version = Scalar(connection, "PRAGMA user_version;");
        if (applicationId != SaveFormat.ApplicationId)
        {
            if (applicationId == 0 && version == 0 && Scalar(connection, "SELECT count(*) FROM sqlite_schema;") == 0)
            {
                return new SaveCheck(SaveState.Empty, null, null);
            }
            return SaveCheck.Broken(applicationId == 0
                ? "it belongs to another program"
                : $"it belongs to another program (application id 0x{applicationId:X8})");
        }
        if (version < SaveFormat.Version)
        {
            return SaveCheck.Broken($"its save format {version} is unknown");
        }
        // The report can run to many lines; the player needs one.
        string check = Convert.ToString(ScalarObject(connection, "PRAGMA quick_check(1);"), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (check != "ok")
        {
            return SaveCheck.Broken("it is damaged");
        }
        if (Scalar(connection, $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{SaveFormat.Table}';") == 0)
        {
            return version > SaveFormat.Version ? new SaveCheck(SaveState.Newer, null, null, version) : SaveCheck.Broken("it has no preferences table");
        }
        var found = LoadValues(connection);
        // A newer game's save is its own: never moved aside or written by this one, which may still show what it reads.
        return version > SaveFormat.Version ? found with { State = SaveState.Newer, Problem = null, Version = version } : found;
    }

    private static SaveCheck LoadValues(SqliteConnection connection)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using var select = connection.CreateCommand();
        select.CommandText = SaveFormat.SelectAll;
        try
        {
            using SqliteDataReader reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
                {
                    return SaveCheck.Broken("its preferences table holds a value that is not a number");
                }
                long value = reader.GetInt64(1);
                if (value is < int.MinValue or > int.MaxValue)
                {
                    return SaveCheck.Broken("its preferences table holds a number too large for a 32-bit value");
                }
                values[reader.GetString(0)] = (int)value;
            }
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteError)
        {
            // "no such column" and the like: a table of that name but not our layout.
            return SaveCheck.Broken("its preferences table has another layout");
        }
        return new SaveCheck(SaveState.Valid, null, values);
    }

    private static bool HasSqliteHeader(string path)
    {
        Span<byte> header = stackalloc byte[16];
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
            && header.SequenceEqual(SqliteMagic);
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        return Convert.ToInt64(ScalarObject(connection, sql), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static object? ScalarObject(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
