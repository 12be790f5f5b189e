/*
 * Exercises SaveKeeper, which answers the game from memory while the store beneath it refuses
 * writes, then brings the store up to date in one commit once it accepts them again. BrittleStore
 * plays that store: a test sets FailWith to make writes throw or Gate to stall them, then compares
 * File and Commits with what the keeper reports. Warnings and errors are read back from the shared
 * log sink. A second class runs the common preferences contract against a keeper over a real
 * SQLite file.
 */
using Microsoft.Data.Sqlite;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

public sealed class SaveKeeperTests : IDisposable
{
    // A store whose writes fail as SQLite's do while FailWith is set; each write that gets through is one commit.
    private sealed class BrittleStore : IPreferences
    {
        /// <summary>
        /// Holds what got past the failure check, so it stands for the file on disk as opposed to
        /// the keeper's memory.
        /// </summary>
        private readonly MemoryPreferences file = new();

        public int? FailWith { get; set; }

        /// <summary>Blocks each write until set, as a write stuck on a slow disk would.</summary>
        public ManualResetEventSlim? Gate { get; set; }

        /// <summary>Set as each write reaches the store.</summary>
        public ManualResetEventSlim Entered { get; } = new();

        /// <summary>
        /// One entry per successful SetInts call, listing its keys in the order written; a batch of
        /// five is one entry of five keys.
        /// </summary>
        public List<string[]> Commits { get; } = [];

        public IReadOnlyDictionary<string, int> File => file.Snapshot();

        public int GetInt(string key, int defaultValue = 0) => file.GetInt(key, defaultValue);

        /// <summary>
        /// Goes through SetInts so that a single write meets the same gate, failure and commit
        /// record as a batch.
        /// </summary>
        public void SetInt(string key, int value) => SetInts((key, value));

        public void SetInts(params ReadOnlySpan<(string Key, int Value)> writes)
        {
            // Signalled before the gate, so a test can tell that a write is inside the store while
            // it is still stuck there.
            Entered.Set();
            Gate?.Wait();
            if (FailWith is int code)
            {
                // Thrown before the values or Commits change, so a refused batch leaves no part of
                // itself behind. The code travels both in the message and in the inner
                // SqliteException.
                throw new StorageException($"Cannot store '{writes[0].Key}' in the save file 'save.db' (SQLite Error {code}).", new SqliteException("failed", code));
            }
            file.SetInts(writes);
            // A span cannot be stored in a list, so the keys are copied into an array first.
            var keys = new string[writes.Length];
            for (int i = 0; i < writes.Length; i++)
            {
                keys[i] = writes[i].Key;
            }
            Commits.Add(keys);
        }

        public bool HasKey(string key) => file.HasKey(key);

        public IReadOnlyDictionary<string, int> Snapshot() => file.Snapshot();

        // The file stays readable after closing, for the test's checks.
        public void Close() => Closed = true;

        public bool Closed { get; private set; }

        public void Dispose() => Close();
    }

    private readonly BrittleStore store = new();
    private readonly MemoryLogSink sink = new();

    private SaveKeeper Keeper() => new(store, new Log(sink), "save.db");

    /// <summary>
    /// The keeper closes the store as well, so Close can run twice in a test; here it merely sets a
    /// flag.
    /// </summary>
    public void Dispose()
    {
        store.Dispose();
        sink.Dispose();
    }

    [Theory]
    [InlineData(13, "Progress cannot be saved: DISK FULL; free space and it resumes")]
    [InlineData(8, "Progress cannot be saved: READ-ONLY; make the save file writable and it resumes")]
    public void FailingWrites_AreHeldAndShownOnce_ThenAllReachTheFileInOneCommit(int sqliteError, string notice)
    {
        using var keeper = Keeper();
        // Gets through before the trouble starts, which leaves wallet = 1 in the file to tell
        // apart from the 2 held in memory.
        keeper.SetInt("wallet", 1);
        store.FailWith = sqliteError;

        keeper.SetInt("wallet", 2);
        keeper.SetInts(("pad", 3), ("spent", 4));
        for (int i = 0; i < 50; i++)
        {
            keeper.SetInt("stones", i);
        }

        // The game plays on from memory while the file keeps what it had.
        Assert.Equal(2, keeper.GetInt("wallet"));
        Assert.Equal(49, keeper.GetInt("stones"));
        Assert.True(keeper.HasKey("spent"));
        Assert.Equal(new Dictionary<string, int> { ["pad"] = 3, ["spent"] = 4, ["stones"] = 49, ["wallet"] = 2 }, keeper.Snapshot());
        Assert.Equal(new Dictionary<string, int> { ["wallet"] = 1 }, store.File);
        Assert.Equal(notice, keeper.Notice);
        // Held values count by key, not by write: 52 refused calls come down to wallet, pad, spent
        // and stones.
        Assert.Equal(4, keeper.HeldCount);
        var warning = Assert.Single(sink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.StartsWith(notice, warning.Message);
        Assert.Contains("save.db", warning.Message);

        store.FailWith = null;
        // Drops the early commit of wallet = 1, so the check below counts just what follows the
        // recovery.
        store.Commits.Clear();
        // No retry is asked for: the next write carries the four held values with it, making one
        // commit of five keys.
        keeper.SetInt("level", 5);

        var commit = Assert.Single(store.Commits);
        Assert.Equal(["level", "pad", "spent", "stones", "wallet"], commit.Order(StringComparer.Ordinal));
        Assert.Equal(keeper.Snapshot(), store.File);
        Assert.Null(keeper.Notice);
        Assert.Equal(0, keeper.HeldCount);
        Assert.Single(sink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Info && e.Message.StartsWith("Progress is saved again: 5 values", StringComparison.Ordinal));
    }

    [Fact]
    public void NewSpellOfTrouble_IsLoggedAgain_ButAChangeOfNothingIsNot()
    {
        using var keeper = Keeper();
        store.FailWith = 13;
        keeper.SetInt("a", 1);
        keeper.SetInt("a", 2);
        store.FailWith = null;
        keeper.SetInt("b", 1);
        store.FailWith = 8;
        // A spell ends when a write succeeds, as b did. So a = 1 warns and a = 2 is silent, then c
        // = 1 warns anew and c = 2 is silent: two warnings from four refused writes.
        keeper.SetInt("c", 1);
        keeper.SetInt("c", 2);

        Assert.Equal(
            ["Progress cannot be saved: DISK FULL", "Progress cannot be saved: READ-ONLY"],
            sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message.Split(';')[0]));
    }

    [Fact]
    public void Close_WhileTheStoreStillFails_CountsAndNamesOnlyWhatTheFileLacks()
    {
        // Not in a using, because the test closes the keeper itself and looks at it afterwards.
        var keeper = Keeper();
        keeper.SetInt("wallet", 10);
        store.FailWith = 13;
        keeper.SetInt("wallet", 11);
        keeper.SetInt("level", 3);
        // Back to what the file holds: that one is not lost.
        keeper.SetInt("wallet", 10);

        keeper.Close();

        // Wallet went 10, 11, 10 while the file kept 10, so level is the one value missing from
        // the file.
        Assert.Equal(1, keeper.UnsavedAtClose);
        var error = Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("level=3", error.Message);
        Assert.DoesNotContain("wallet", error.Message);
        Assert.Contains("DISK FULL", error.Message);
        Assert.Throws<ObjectDisposedException>(() => keeper.GetInt("level"));
    }

    [Fact]
    public void Close_AfterTheStoreHealed_WritesWhatIsHeld_AndLosesNothing()
    {
        var keeper = Keeper();
        store.FailWith = 28;
        keeper.SetInts(("red", 4), ("spentRed", 6));
        // A code that is neither 13 nor 8 here gets the general wording.
        Assert.Equal("Progress cannot be saved: WRITE FAILED; check the data folder and it resumes", keeper.Notice);
        store.FailWith = null;

        // No write comes between the recovery and this call, so Close itself must make the last
        // attempt.
        keeper.Close();

        Assert.Equal(0, keeper.UnsavedAtClose);
        Assert.True(store.Closed);
        Assert.Equal(new Dictionary<string, int> { ["red"] = 4, ["spentRed"] = 6 }, store.File);
        Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
    }

    // The stop watchdog flushes from its own thread; it must neither tear a write the game thread has begun nor wait on it for long.
    [Fact]
    public void Flush_FromAnotherThread_WaitsForARunningWriteOnlySoLong_ThenWritesWhatIsHeld()
    {
        using var keeper = Keeper();
        store.FailWith = 13;
        keeper.SetInt("gems", 7);
        // The store works again, but gems stays held until a write or a flush comes along.
        store.FailWith = null;
        store.Gate = new ManualResetEventSlim(false);
        // The refused gems write already set this event; without the reset, the wait below would
        // return before the game thread had reached the store.
        store.Entered.Reset();
        var game = new Thread(() => keeper.SetInt("level", 2));
        game.Start();
        Assert.True(store.Entered.Wait(TimeSpan.FromSeconds(10)), "the write never reached the store");

        bool flushed = true;
        // flushed starts as true, so a false can come from nowhere but Flush giving up after its
        // 50 ms.
        var watchdog = new Thread(() => flushed = keeper.Flush(TimeSpan.FromMilliseconds(50)));
        watchdog.Start();
        watchdog.Join();
        Assert.False(flushed, "the flush waited for the stuck write");

        store.Gate.Set();
        // Once this returns the level write is over, so the second flush has nothing to wait
        // behind.
        game.Join();
        watchdog = new Thread(() => flushed = keeper.Flush(TimeSpan.FromSeconds(1)));
        watchdog.Start();
        watchdog.Join();
        Assert.True(flushed);
        Assert.Equal(new Dictionary<string, int> { ["gems"] = 7, ["level"] = 2 }, store.File);
    }
}

public sealed class SaveKeeperContractTests : PreferencesContract
{
    private readonly TempFolder folder = new();

    protected override IPreferences CreateStore()
    {
        var file = SqlitePreferences.Open(folder.Path);
        return new SaveKeeper(file, null, file.FilePath);
    }

    public override void Dispose()
    {
        // The base class goes first so that it can let go of the store before the folder holding
        // its file is deleted.
        base.Dispose();
        folder.Dispose();
    }
}
