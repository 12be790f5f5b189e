namespace RoverRocket.Platform.Storage;

// The save file's layout. Bump Version (and teach the examiner to upgrade) when the layout changes.
internal static class SaveFormat
{
    public const string FileName = "save.db";

    // "RRSV": marks the file as ours in the SQLite header.
    public const int ApplicationId = 0x52525356;

    public const int Version = 1;

    public const string Table = "prefs";

    // STRICT and the CHECK keep another writer from storing what GetInt could not return.
    public static readonly string CreateSchema =
        $"PRAGMA application_id = {ApplicationId};" +
        $"PRAGMA user_version = {Version};" +
        $"CREATE TABLE {Table} (" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)" +
        ") STRICT, WITHOUT ROWID;";

    public const string SelectAll = $"SELECT key, value FROM {Table};";

    public const string Upsert =
        $"INSERT INTO {Table} (key, value) VALUES ($key, $value) " +
        "ON CONFLICT (key) DO UPDATE SET value = excluded.value;";

    // Files SQLite keeps beside the save; they belong to it and move with it.
    public static readonly string[] Sidecars = ["-wal", "-shm"];

    // The journal SQLite keeps while it changes the save's journal mode (the new save's first moments): left by a kill,
    // it is rolled back into the save at the next opening, so it too belongs to the save.
    public const string RollbackJournal = "-journal";
}
