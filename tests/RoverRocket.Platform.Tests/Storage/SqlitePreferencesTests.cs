/*
 * Exercises the SQLite store of integer preferences against real files: values across a reopen,
 * recovery from a copied journal, reading beside a live writer, an unusable file, and a save
 * removed while open. Tests write through SqlitePreferences, then check the result through a
 * second store, through ReadFile, or through a raw connection that bypasses the store's own code.
 * Several depend on the order of steps, because closing a store folds its journal into save.db and
 * removes the side files. All work inside one temporary folder, deleted after the test.
 */
using Microsoft.Data.Sqlite;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share a folder.
    /// Stores held by a using inside a test are closed before this runs.
    /// </summary>
    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_SurviveReopen()
    {
        using (SqlitePreferences first = SqlitePreferences.Open(folder.Path))
        {
            for (int index = 0; index < PreferencesContract.AwkwardKeys.Length; index++)
            {
                first.SetInt(PreferencesContract.AwkwardKeys[index], index - 5);
            }
            // The count below equals the number of awkward keys although this is one more write,
            // so "pad" has to be among them and its earlier value is replaced by the lowest int.
            first.SetInt("pad", int.MinValue);
        }

        using SqlitePreferences second = SqlitePreferences.Open(folder.Path);

        Assert.Null(second.Warning);
        // One row per key also shows that no two awkward keys were folded into one.
        Assert.Equal(PreferencesContract.AwkwardKeys.Length, second.Snapshot().Count);
        Assert.Equal(int.MinValue, second.GetInt("pad"));
        Assert.Equal(0 - 5, second.GetInt(PreferencesContract.AwkwardKeys[0]));
        Assert.Equal(42, second.GetInt("never written", 42));
    }

    // A kill leaves the files exactly as they are while the store is open; copying them then is the same state.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KilledProcess_LosesNoCompletedWrite(bool shmSurvives)
    {
        const int Count = 300;
        string copy = folder.Sub("after-kill");
        var store = SqlitePreferences.Open(folder.Sub("live"));
        for (int index = 0; index < Count; index++)
        {
            store.SetInt($"key {index}", index);
        }
        // Writes a key a second time, so recovery has to apply the journal in order: key 0 must
        // come back as -1, not 0, and the row count must stay 300.
        store.SetInt("key 0", -1);

        Assert.True(File.Exists(store.FilePath + "-wal"), "the test should exercise recovery from the journal");
        // The copies are taken before store.Close(), since a clean close would fold the journal
        // into save.db and leave nothing to recover.
        File.Copy(store.FilePath, Path.Combine(copy, "save.db"));
        File.Copy(store.FilePath + "-wal", Path.Combine(copy, "save.db-wal"));
        // The -shm file is only an index over the journal, which SQLite rebuilds when it is
        // missing, so recovery must succeed with or without it.
        if (shmSurvives)
        {
            File.Copy(store.FilePath + "-shm", Path.Combine(copy, "save.db-shm"));
        }

        using SqlitePreferences recovered = SqlitePreferences.Open(copy);
        store.Close();

        Assert.Null(recovered.Warning);
        Assert.Equal(Count, recovered.Snapshot().Count);
        Assert.Equal(-1, recovered.GetInt("key 0"));
        // The last key, "key 299", holds 299; losing the tail of the journal would show here.
        Assert.Equal(Count - 1, recovered.GetInt($"key {Count - 1}"));
    }

    // While the game runs, its commits sit in the journal; a second reader must see them and must not move or fold anything.
    [Fact]
    public void ReadFile_OfALiveSave_SeesEveryCommit_AndChangesNoFile()
    {
        using SqlitePreferences store = SqlitePreferences.Open(folder.Path);
        // A store that is open but has no values yet reads as empty rather than as a failure.
        Assert.Empty(SqlitePreferences.ReadFile(folder.Path));
        store.SetInt("gems", 5);
        store.SetInt("level", 2);
        store.SetInt("gems", 7);
        // The main file's bytes and the journal's length are noted before the read. Folding the
        // journal would change the first, and a write by the reader could change the second.
        byte[] main = File.ReadAllBytes(store.FilePath);
        long journal = new FileInfo(store.FilePath + "-wal").Length;

        var read = SqlitePreferences.ReadFile(folder.Path);

        Assert.Equal(store.Snapshot(), read);
        Assert.Equal(main, File.ReadAllBytes(store.FilePath));
        Assert.Equal(journal, new FileInfo(store.FilePath + "-wal").Length);
        // The writer must still work after the read, and a further read must pick up its new
        // commit.
        store.SetInt("level", 3);
        Assert.Equal(3, SqlitePreferences.ReadFile(folder.Path)["level"]);
    }

    [Fact]
    public void ReadFile_OfAnUnusableSave_ThrowsAndLeavesItInPlace()
    {
        File.WriteAllText(folder["save.db"], "not a database at all");

        var e = Assert.Throws<StorageException>(() => SqlitePreferences.ReadFile(folder.Path));

        Assert.Contains("not a database file", e.Message);
        Assert.Equal("not a database at all", File.ReadAllText(folder["save.db"]));
        // A single file means that the failed read left no journal and no set-aside copy next to
        // the save.
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void File_CarriesOurSchema_AndInjectionShapedKeyAsData()
    {
        // Pasted into a statement, this text would end the string literal and drop the table. The
        // count of 2 further down shows that the table survived with both rows.
        const string Hostile = "x'); DROP TABLE prefs;--";
        using (SqlitePreferences store = SqlitePreferences.Open(folder.Path))
        {
            store.SetInt(Hostile, 7);
            store.SetInt("plain", 8);
        }

        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would keep it open when the folder is deleted.
        using var connection = new SqliteConnection($"Data Source={folder["save.db"]};Mode=ReadOnly;Pooling=False");
        connection.Open();
        // SQLite integers come back as long, and Assert.Equal on boxed values compares the type
        // too, hence the cast here and the L suffixes below.
        Assert.Equal((long)SaveFormat.ApplicationId, Scalar(connection, "PRAGMA application_id;"));
        Assert.Equal(1L, Scalar(connection, "PRAGMA user_version;"));
        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode;"));
        Assert.Equal(7L, Scalar(connection, $"SELECT value FROM prefs WHERE key = '{Hostile.Replace("'", "''")}';"));
        Assert.Equal(2L, Scalar(connection, "SELECT count(*) FROM prefs;"));
    }

    [Theory]
    [InlineData("every file")]
    [InlineData("the save alone")]
    [InlineData("the whole folder")]
    [InlineData("another save put in its place")]
    public void SaveRemovedWhileOpen_IsNoticedAtTheNextWrite_AndEveryValueGoesToANewSaveAtItsPath(string removed)
    {
        if (OperatingSystem.IsWindows())
        {
            // An open file cannot be removed there.
            return;
        }
        string live = folder.Sub("live");
        var sink = new MemoryLogSink();
        using var store = SqlitePreferences.Open(live, new Log(sink));
        store.SetInt("gems", 5);
        store.SetInt("level", 2);
        string save = store.FilePath;
        switch (removed)
        {
            case "every file":
                File.Delete(save);
                File.Delete(save + "-wal");
                File.Delete(save + "-shm");
                break;
            case "the save alone":
                File.Delete(save);
                break;
            case "the whole folder":
                Directory.Delete(live, recursive: true);
                break;
            default:
                // The other store is closed before its file is moved, so save.db holds the
                // stranger row by itself, without a journal left behind in the other folder.
                using (var other = SqlitePreferences.Open(folder.Sub("other")))
                {
                    other.SetInt("stranger", 1);
                }
                File.Move(folder["other/save.db"], save, overwrite: true);
                break;
        }

        // The first write after the removal is where the store has to notice it. The second must
        // then go to the new save without another warning, as the single log entry below requires.
        store.SetInt("level", 3);
        store.SetInt("gems", 6);
        store.Close();

        // The whole content is compared, so the stranger value from a swapped-in save must not
        // leak into the new one.
        Assert.Equal(new Dictionary<string, int> { ["gems"] = 6, ["level"] = 3 }, SqlitePreferences.ReadFile(live));
        var told = Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(save, told.Message);
        var aside = Directory.GetFiles(live, "save.*.replaced");
        // Only the swapped-in save leaves a file at the path to set aside; in the other cases
        // nothing is there to keep.
        Assert.Equal(removed == "another save put in its place" ? 1 : 0, aside.Length);
        if (aside.Length == 1)
        {
            // The file found in its place is kept, never overwritten.
            using var connection = new SqliteConnection($"Data Source={aside[0]};Mode=ReadOnly;Pooling=False");
            connection.Open();
            Assert.Equal(1L, Scalar(connection, "SELECT value FROM prefs WHERE key = 'stranger';"));
        }
    }

    [Fact]
    public void Close_ReleasesTheFile()
    {
        string live = folder.Sub("live");
        using (SqlitePreferences store = SqlitePreferences.Open(live))
        {
            store.SetInt("k", 5);
        }

        // A connection left in a pool would keep its journal files.
        Assert.False(File.Exists(Path.Combine(live, "save.db-wal")));
        Assert.False(File.Exists(Path.Combine(live, "save.db-shm")));
        string moved = folder["moved"];
        // Moving the folder also shows that the save does not depend on the path where it was
        // made.
        Directory.Move(live, moved);
        using SqlitePreferences reopened = SqlitePreferences.Open(moved);
        Assert.Equal(5, reopened.GetInt("k"));
    }

    /// <summary>
    /// Gives the first column of the first row, or null when the query returns no row. The SQL is
    /// run as it stands, so callers must quote their own values.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
