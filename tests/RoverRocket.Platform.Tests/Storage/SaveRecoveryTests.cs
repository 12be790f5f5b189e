/*
 * Covers what happens when the save file found at start is damaged, foreign, newer or left behind
 * by a kill. Opening through SqlitePreferences.Open moves an unusable save aside under a dated
 * name and starts an empty one, while ReadFile must report on the same files without changing any
 * of them. MakeUnusableSave and MakeKilledSave build the bad states on disk, and Files takes a
 * fingerprint of the folder to compare before and after. A fixed clock makes the dated names
 * predictable, and the log sink shows which warnings were given.
 */
using Microsoft.Data.Sqlite;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.Tests.Diagnostics;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

public sealed class SaveRecoveryTests : IDisposable
{
    // FixedClock.Start, as the dated names spell it.
    private const string Stamp = "20250102-030405";

    private readonly TempFolder folder = new();
    /// <summary>
    /// Time stands still, so two moves in one test get the same stamp and the later one has to take
    /// a number such as -2.
    /// </summary>
    private readonly FixedClock clock = new();
    private readonly MemoryLogSink logged = new();
    private readonly Log log;

    public SaveRecoveryTests()
    {
        log = new Log([logged], clock);
    }

    private string SavePath => folder["save.db"];

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Each name selects a case in MakeUnusableSave, which throws on a name it does not know, so a
    /// new kind has to be added in both places. Two theories draw on this list.
    /// </summary>
    public static TheoryData<string> UnusableSaves => new()
    {
        "garbage",
        "text",
        "bare header",
        "foreign application id",
        "another program's database",
        "our id without table",
        "table of another layout",
        "damaged page",
    };

    [Theory]
    [MemberData(nameof(UnusableSaves))]
    public void UnusableSave_IsMovedAsideIntact_AndANewSaveStarts(string kind)
    {
        MakeUnusableSave(kind);
        // Read before opening, since Open moves the file away from this path.
        byte[] original = File.ReadAllBytes(SavePath);

        using (SqlitePreferences store = Open())
        {
            string aside = folder[$"save.{Stamp}.broken"];
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.NotNull(store.Warning);
            Assert.Contains(SavePath, store.Warning);
            Assert.Contains($"save.{Stamp}.broken", store.Warning);
            Assert.DoesNotContain('\n', store.Warning);
            LogEntry warning = Assert.Single(logged.Entries, entry => entry.Level >= LogLevel.Warning);
            Assert.Equal(store.Warning, warning.Message);

            // The replacement starts empty at the usual path; the write below shows that it can be
            // used at once.
            Assert.Empty(store.Snapshot());
            store.SetInt("fresh", 1);
        }

        using SqlitePreferences reopened = Open();
        // The warning belongs to the start that moved the file. The next start finds a good save
        // and stays quiet.
        Assert.Null(reopened.Warning);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    // What `save show` reads: it reports the save the game would move aside and changes nothing, not even journal files.
    [Theory]
    [MemberData(nameof(UnusableSaves))]
    [InlineData("closed save")]
    [InlineData("killed game's save")]
    [InlineData("log of only its header, beside a stale index")]
    [InlineData("journal a kill left mid-write")]
    [InlineData("journal without its save")]
    public void ReadFile_ReportsWhatTheGameWouldMoveAside_AndLeavesEveryFileAsItWas(string kind)
    {
        switch (kind)
        {
            case "closed save":
                using (SqlitePreferences store = SqlitePreferences.Open(folder.Path))
                {
                    store.SetInt("wallet", 12);
                }
                break;
            case "killed game's save":
                // A kill leaves the files as they are while the store is open: its last commits are only in the journal.
                string running = folder.Sub("running");
                using (SqlitePreferences store = SqlitePreferences.Open(running))
                {
                    store.SetInt("wallet", 12);
                    // Copied while the store is open, because closing it would fold the journal
                    // into the main file and remove the very state wanted here.
                    foreach (string name in new[] { "save.db", "save.db-wal", "save.db-shm" })
                    {
                        File.Copy(Path.Combine(running, name), folder[name]);
                    }
                }
                Directory.Delete(running, recursive: true);
                break;
            case "log of only its header, beside a stale index":
            case "journal a kill left mid-write":
                MakeKilledSave(kind);
                break;
            case "journal without its save":
                string live = folder.Sub("live");
                using (SqlitePreferences store = SqlitePreferences.Open(live))
                {
                    store.SetInt("old", 1);
                    // Only the journal is copied, so the folder has a log but no save.db for it to
                    // belong to.
                    File.Copy(store.FilePath + "-wal", SavePath + "-wal");
                }
                Directory.Delete(live, recursive: true);
                break;
            default:
                MakeUnusableSave(kind);
                break;
        }
        // Taken after the setup and before the read, so any difference later is the reader's
        // doing.
        var before = Files();

        // These four kinds hold a readable wallet = 12; every other kind must be refused with word
        // of what the next start would do.
        if (kind is "closed save" or "killed game's save" or "log of only its header, beside a stale index" or "journal a kill left mid-write")
        {
            Assert.Equal(new Dictionary<string, int> { ["wallet"] = 12 }, SqlitePreferences.ReadFile(folder.Path));
        }
        else
        {
            var error = Assert.Throws<StorageException>(() => SqlitePreferences.ReadFile(folder.Path));
            Assert.Contains("the next start would move", error.Message);
        }

        // Compares names, hashes and times of change, so a rewrite with the same bytes or a stray
        // journal file fails as well.
        Assert.Equal(before, Files());
    }

    [Fact]
    public void ReadFile_OfAFolderThatIsNotThere_IsEmpty_AndMakesNoFolder()
    {
        string missing = Path.Combine(folder.Path, "not", "there");

        Assert.Empty(SqlitePreferences.ReadFile(missing));

        // Looks at the upper of the two missing folders: if that is absent, the lower one cannot
        // have been made either.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "not")));
    }

    // What a kill leaves mid-write, the game opens as it was before the write; the reader must read the same, and must
    // not wait on SQLite's read-only way into the log (10 s, then a locking-protocol error).
    [Theory]
    [InlineData("log of only its header, beside a stale index")]
    [InlineData("journal a kill left mid-write")]
    public void KilledMidWrite_TheGameOpensWhatTheReaderShows(string kind)
    {
        MakeKilledSave(kind);

        // The reader has to go first, as the game's opening recovers the files and would leave it
        // nothing hard to read.
        var shown = SqlitePreferences.ReadFile(folder.Path);
        using SqlitePreferences store = Open();

        Assert.Null(store.Warning);
        Assert.Equal(store.Snapshot(), shown);
        // The last committed value, not the 99 that the interrupted transaction had already put
        // into the file.
        Assert.Equal(12, store.GetInt("wallet"));
    }

    // SQLite keeps the journal beside the file a link names; the reader must look there, not beside the link.
    [Fact]
    public void ReadFile_ThroughALinkedSave_ReadsTheJournalBesideItsTarget()
    {
        string elsewhere = folder.Sub("elsewhere");
        using (SqlitePreferences store = SqlitePreferences.Open(elsewhere))
        {
            store.SetInt("wallet", 1);
        }
        File.CreateSymbolicLink(SavePath, Path.Combine(elsewhere, "save.db"));
        using SqlitePreferences game = Open();
        // Committed to the journal beside the target only, as a game that is still running leaves it.
        game.SetInt("wallet", 12);

        // The target's main file was closed with wallet = 1 and the 12 sits in its journal, so a
        // reader looking for a journal beside the link would get 1.
        Assert.Equal(12, SqlitePreferences.ReadFile(folder.Path)["wallet"]);
    }

    // Going back a version must not cost the save: the newer game's file is neither played, nor written, nor moved.
    [Fact]
    public void NewerSave_IsRefusedInOneLine_LeftAsItWas_AndStillShown()
    {
        using (SqlitePreferences store = SqlitePreferences.Open(folder.Path))
        {
            store.SetInt("from the future", 1);
        }
        // Raises the format number of an otherwise good save by one, so that nothing but the
        // version can cause the refusal.
        Database($"PRAGMA user_version = {SaveFormat.Version + 1};");
        var before = Files();

        var refused = Assert.Throws<StorageException>(Open);
        // Reading goes further than playing: the values come back, and the newer format is
        // reported through the notice instead of an exception.
        var shown = SqlitePreferences.ReadFile(folder.Path, out string? notice);

        Assert.StartsWith($"this save was written by a newer RoverRocket (save format {SaveFormat.Version + 1}; this one reads format {SaveFormat.Version})", refused.Message);
        Assert.Contains("--data-dir", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Equal(new Dictionary<string, int> { ["from the future"] = 1 }, shown);
        Assert.StartsWith("this save was written by a newer RoverRocket", notice);
        Assert.Equal(before, Files());
        // The refusal travels in the exception alone and is not logged as a warning too.
        Assert.DoesNotContain(logged.Entries, entry => entry.Level >= LogLevel.Warning);
    }

    [Fact]
    public void MovedAsideSave_TakesFreeName_AndKeepsItsSidecars()
    {
        File.WriteAllText(folder[$"save.{Stamp}.broken"], "older");
        // Here just the journal's name is taken. A number counts as free only if the save and its
        // sidecars can all use it, so -2 is passed over and the move lands on -3.
        File.WriteAllText(folder[$"save.{Stamp}-2.broken-wal"], "older journal");
        File.WriteAllText(SavePath, "junk");
        File.WriteAllText(SavePath + "-wal", "junk journal");
        File.WriteAllText(SavePath + "-shm", "junk index");

        using SqlitePreferences store = Open();

        string aside = folder[$"save.{Stamp}-3.broken"];
        Assert.Equal("junk", File.ReadAllText(aside));
        // The sidecars take the same number as the save, which keeps the three together as one
        // set.
        Assert.Equal("junk journal", File.ReadAllText(aside + "-wal"));
        Assert.Equal("junk index", File.ReadAllText(aside + "-shm"));
        Assert.Equal("older", File.ReadAllText(folder[$"save.{Stamp}.broken"]));
        Assert.Equal("older journal", File.ReadAllText(folder[$"save.{Stamp}-2.broken-wal"]));
        Assert.Contains($"save.{Stamp}-3.broken", store.Warning);
    }

    // Examining the file must not checkpoint the journal into the file: the copy kept aside is what was found.
    [Fact]
    public void ForeignSaveWithLiveJournal_IsMovedAsideUntouched()
    {
        string live = folder.Sub("live");
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // could keep it open.
        using (var other = new SqliteConnection($"Data Source={Path.Combine(live, "save.db")};Pooling=False"))
        {
            other.Open();
            using SqliteCommand command = other.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE scores (points INTEGER); INSERT INTO scores VALUES (1), (2);";
            command.ExecuteNonQuery();
            // Copied with the connection still open: the table and its rows are in the journal at
            // this point, and closing would move them into the main file.
            File.Copy(Path.Combine(live, "save.db"), SavePath);
            File.Copy(Path.Combine(live, "save.db-wal"), SavePath + "-wal");
        }
        byte[] main = File.ReadAllBytes(SavePath);
        byte[] journal = File.ReadAllBytes(SavePath + "-wal");

        using SqlitePreferences store = Open();

        string aside = folder[$"save.{Stamp}.broken"];
        Assert.Equal(main, File.ReadAllBytes(aside));
        // An unchanged journal together with an unchanged main file shows that the examination did
        // not merge the two.
        Assert.Equal(journal, File.ReadAllBytes(aside + "-wal"));
        Assert.Contains("another program", store.Warning);
    }

    [Fact]
    public void JournalWithoutItsSave_IsMovedAside_NotReplayed()
    {
        string live = folder.Sub("live");
        using (SqlitePreferences store = SqlitePreferences.Open(live))
        {
            store.SetInt("old", 1);
            File.Copy(store.FilePath + "-wal", SavePath + "-wal");
        }

        using SqlitePreferences orphaned = Open();

        // The key old is in the journal, so an empty store proves that it was not taken over into
        // the new save.
        Assert.Empty(orphaned.Snapshot());
        Assert.NotNull(orphaned.Warning);
        Assert.True(File.Exists(folder[$"save.{Stamp}.broken-wal"]));
        // There was no main file to move, and none is made up to go with the journal.
        Assert.False(File.Exists(folder[$"save.{Stamp}.broken"]));
    }

    [Fact]
    public void EmptyFile_IsUsedAsNewSave_WithoutWarning()
    {
        // SQLite takes a file of zero bytes for an empty database, so there is nothing here worth
        // keeping aside.
        File.WriteAllBytes(SavePath, []);

        using (SqlitePreferences store = Open())
        {
            Assert.Null(store.Warning);
            store.SetInt("k", 3);
        }

        // After closing, save.db stands alone: no .broken copy and no journal left over.
        Assert.Single(Directory.GetFiles(folder.Path));
        using SqlitePreferences reopened = Open();
        Assert.Equal(3, reopened.GetInt("k"));
    }

    [Fact]
    public void Reset_KeepsEachOldSave_AndStartsEmpty()
    {
        using (SqlitePreferences store = Open())
        {
            store.SetInt("run", 1);
            // The same store object goes on working after a reset; the returned path is where the
            // old save now lies.
            string first = store.Reset();
            store.SetInt("run", 2);
            string second = store.Reset();
            store.SetInt("after", 3);

            Assert.Equal(folder[$"save.{Stamp}.reset"], first);
            // Both resets fall on the same stamp, so the second gets -2 and the first copy is not
            // overwritten.
            Assert.Equal(folder[$"save.{Stamp}-2.reset"], second);
            Assert.False(store.HasKey("run"));
            // Each copy must hold its own value, which shows that the data was complete in the
            // single moved file at the time of the reset.
            Assert.Equal(1, ReadAside(first)["run"]);
            Assert.Equal(2, ReadAside(second)["run"]);
        }

        using SqlitePreferences reopened = Open();
        Assert.Equal(new Dictionary<string, int> { ["after"] = 3 }, reopened.Snapshot());
        Assert.Equal(2, logged.Entries.Count(entry => entry.Level == LogLevel.Info && entry.Message.Contains(".reset")));
    }

    /// <summary>
    /// Opens with the test's log and clock. Setup code calls SqlitePreferences.Open directly, so
    /// its messages do not end up among the logged entries being checked.
    /// </summary>
    private SqlitePreferences Open() => SqlitePreferences.Open(folder.Path, log, clock);

    // Every file in the folder with its bytes and time of change.
    private SortedDictionary<string, string> Files() => new(
        Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories).ToDictionary(
            path => Path.GetRelativePath(folder.Path, path),
            path => $"{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))} {File.GetLastWriteTimeUtc(path):O}"),
        StringComparer.Ordinal);

    // Opens a moved-aside copy the way the game would, in a folder of its own.
    private IReadOnlyDictionary<string, int> ReadAside(string path)
    {
        // The local name hides the field, hence the this. The file name in the subfolder's name
        // gives each copy a place of its own, and the kept file itself is not opened.
        string folder = this.folder.Sub($"read-{Path.GetFileName(path)}");
        File.Copy(path, Path.Combine(folder, "save.db"));
        using SqlitePreferences copy = SqlitePreferences.Open(folder);
        // A warning would mean the copy had been moved aside and the snapshot below came from a
        // fresh, empty save.
        Assert.Null(copy.Warning);
        return copy.Snapshot();
    }

    private void MakeUnusableSave(string kind)
    {
        switch (kind)
        {
            case "garbage":
                byte[] noise = new byte[8192];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(1234).NextBytes(noise);
                File.WriteAllBytes(SavePath, noise);
                break;
            case "text":
                File.WriteAllText(SavePath, "coins=12\nlevel=3\n");
                break;
            case "bare header":
                // Begins as a SQLite file does but stops after 18 bytes, well short of the
                // 100-byte header the format calls for.
                File.WriteAllBytes(SavePath, [.. "SQLite format 3\0"u8, 0x10, 0x00]);
                break;
            case "foreign application id":
                // The table has the key and value columns a real save uses, so the application id
                // alone has to give it away.
                Database("PRAGMA application_id = 305419896; CREATE TABLE prefs (key TEXT PRIMARY KEY, value INTEGER);");
                break;
            case "another program's database":
                // Sets no application id at all, as an ordinary database from elsewhere would
                // look.
                Database("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "our id without table":
                // The id and version pass, so the check has to go on and notice that prefs is
                // missing.
                Database($"PRAGMA application_id = {SaveFormat.ApplicationId}; PRAGMA user_version = 1; CREATE TABLE other (x);");
                break;
            case "table of another layout":
                // Goes one step further than the case before: prefs exists, but its columns are
                // not key and value.
                Database($"PRAGMA application_id = {SaveFormat.ApplicationId}; PRAGMA user_version = 1; CREATE TABLE prefs (name TEXT, amount TEXT);");
                break;
            case "damaged page":
                using (SqlitePreferences store = SqlitePreferences.Open(folder.Path))
                {
                    // 2000 keys of 40 characters come to about 80,000 bytes, far beyond the
                    // stretch overwritten below.
                    for (int index = 0; index < 2000; index++)
                    {
                        store.SetInt($"key {index:D5} with some length to fill pages", index);
                    }
                }
                using (var file = new FileStream(SavePath, FileMode.Open, FileAccess.Write))
                {
                    // Page 2 onwards: the table's pages, not the header.
                    file.Position = 4096;
                    // Overwrites bytes 4096 to 12287, two pages of 4096. The first page stays
                    // whole, so a look at the header alone would pass this file as good.
                    file.Write(Enumerable.Repeat((byte)0xA5, 8192).ToArray());
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        // Guards the setup: the callers compare save.db alone with the copy moved aside, and a
        // journal beside it would make that comparison incomplete.
        Assert.False(File.Exists(SavePath + "-wal"), "the setup should leave a single file");
    }

    // The save holds wallet = 12, and beside it what a kill at a bad moment leaves.
    private void MakeKilledSave(string kind)
    {
        using (SqlitePreferences store = SqlitePreferences.Open(folder.Path))
        {
            store.SetInt("wallet", 12);
        }
        if (kind == "log of only its header, beside a stale index")
        {
            // A writer killed after starting a fresh log (its header written, no page yet), with the shared index of an
            // earlier run beside it.
            string other = folder.Sub("other");
            using (SqlitePreferences store = SqlitePreferences.Open(other))
            {
                store.SetInt("elsewhere", 1);
                // A SQLite log starts with a 32-byte header and its pages follow, so this cut
                // keeps the header and not a single page.
                File.WriteAllBytes(SavePath + "-wal", File.ReadAllBytes(store.FilePath + "-wal")[..32]);
                // This index describes the other store's full log, so it promises content that the
                // cut log beside it does not have.
                File.Copy(store.FilePath + "-shm", SavePath + "-shm");
            }
            Directory.Delete(other, recursive: true);
            return;
        }
        // A writer killed while changing the file in place: pages of a transaction that never committed are in the
        // file, the pages from before are in its journal.
        string live = folder.Sub("live");
        // The transaction runs on a copy, and the results are brought back to the save's path
        // while it is still open.
        File.Copy(SavePath, Path.Combine(live, "save.db"));
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(live, "save.db")};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // DELETE mode swaps the log for a rollback journal that keeps the old pages. The tiny
            // cache forces changed pages out to the file before any commit; with a roomy one they
            // could stay in memory and the file would look untouched.
            command.CommandText = "PRAGMA journal_mode = DELETE; PRAGMA cache_size = 2; BEGIN; UPDATE prefs SET value = 99 WHERE key = 'wallet';";
            command.ExecuteNonQuery();
            for (int index = 0; index < 400; index++)
            {
                // 400 keys of about 50 characters make some 20,000 bytes, more than two cached
                // pages can hold.
                command.CommandText = $"INSERT INTO prefs VALUES ('never committed {index:D4} with some length to fill pages', {index});";
                command.ExecuteNonQuery();
            }
            // Both files are taken before the connection closes, since closing would roll the
            // transaction back and delete the journal.
            File.Copy(Path.Combine(live, "save.db"), SavePath, overwrite: true);
            File.Copy(Path.Combine(live, "save.db-journal"), SavePath + "-journal");
        }
        Directory.Delete(live, recursive: true);
        // Makes sure the state was really reached: a journal with content, and a file grown past
        // 8192 bytes by rows that were not committed.
        Assert.True(new FileInfo(SavePath + "-journal").Length > 0 && new FileInfo(SavePath).Length > 8192, "the uncommitted pages never reached the file");
    }

    /// <summary>
    /// Runs the statements against the save's own path, creating the file if there is none. Closing
    /// without a pool releases it, so the test can read or move it right after.
    /// </summary>
    private void Database(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
