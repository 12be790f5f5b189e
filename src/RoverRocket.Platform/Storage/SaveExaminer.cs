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
}

internal readonly record struct SaveCheck(SaveState State, string? Problem, Dictionary<string, int>? Values)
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

    // Throws SqliteException for trouble that says nothing about the file's content (locked, unreadable);
    // the caller reports those instead of moving a good save aside. A reader that must leave the folder as it found it
    // passes readerOnly.
    public static SaveCheck Examine(string path, bool readerOnly = false)
    {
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
            return ExamineDatabase(path, readerOnly);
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

    private static SaveCheck ExamineDatabase(string path, bool readerOnly)
    {
        // Even a read-only connection makes the journal files of a save in WAL mode (and cannot remove them after), and
        // writes its marks into the shared index. A reader that must change nothing reads a save without journal files
        // (no game has it open: a game keeps them while it runs) as a file that does not change, and one with both
        // (a game running, or killed) with the index opened read-only, which SQLite reads safely beside a writer.
        int sidecars = SaveFormat.Sidecars.Count(sidecar => File.Exists(path + sidecar));
        string source = !readerOnly ? path
            : sidecars == 0 ? Uri(path, "immutable=1")
            : sidecars == SaveFormat.Sidecars.Length ? Uri(path, "readonly_shm=1")
            : path;
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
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
        if (version > SaveFormat.Version)
        {
            return SaveCheck.Broken($"it was written by a newer RoverRocket (save format {version}; this one reads format {SaveFormat.Version})");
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
            return SaveCheck.Broken("it has no preferences table");
        }
        return LoadValues(connection);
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

    // SQLite's URI form of a path (file:///C:/... on Windows): every other byte escaped, so '?', '#' and '%' in folder
    // names stay part of the path.
    private static string Uri(string path, string query)
    {
        string full = Path.GetFullPath(path);
        if (Path.DirectorySeparatorChar == '\\')
        {
            full = full.Replace('\\', '/');
        }
        var uri = new System.Text.StringBuilder(full.StartsWith('/') ? "file://" : "file:///");
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(full))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '/' or ':' or '-' or '_' or '.' or '~')
            {
                uri.Append(c);
            }
            else
            {
                uri.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return uri.Append('?').Append(query).ToString();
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
