/*
 * Defines the behaviour shared by the preference stores, run once against memory and once against
 * SQLite. The abstract class holds the tests and reaches the store only through Store, which a
 * subclass supplies by CreateStore. The test runner builds a new instance for each test, so each
 * one begins with an empty store and ends in Dispose. A new implementation joins by adding a
 * subclass.
 */
using RoverRocket.Platform.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

// Behaviour every store must share; each implementation runs it through a subclass.
public abstract class PreferencesContract : IDisposable
{
    private IPreferences? store;

    // Keys that have tripped stores before: quoting, parameter markers, case, whitespace, non-ASCII.
    internal static readonly string[] AwkwardKeys =
    [
        "x'); DROP TABLE prefs;--",
        "Robert\"; DELETE FROM prefs; --",
        "$key",
        "?1",
        "",
        " padded ",
        "Pad",
        "pad",
        "line\nbreak",
        "ünïcødé",
        "rocket 🚀",
        "PumpSite/North#2",
    ];

    /// <summary>
    /// Created at first use and then kept, so one test talks to a single store throughout.
    /// </summary>
    protected IPreferences Store => store ??= CreateStore();

    protected abstract IPreferences CreateStore();

    /// <summary>
    /// Runs after the test that closes the store itself as well, so disposing a closed store has to
    /// be harmless.
    /// </summary>
    public virtual void Dispose()
    {
        store?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void GetInt_ReturnsDefault_WhenKeyNeverWritten()
    {
        Assert.Equal(0, Store.GetInt("never"));
        Assert.Equal(-7, Store.GetInt("never", -7));
        Assert.False(Store.HasKey("never"));
        Assert.Empty(Store.Snapshot());
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void GetInt_ReturnsStoredValue_NotDefault(int value)
    {
        Store.SetInt("level", value);

        // The default differs from each stored value, so a store that treats 0 as absent would be
        // caught.
        Assert.Equal(value, Store.GetInt("level", defaultValue: 12345));
        Assert.True(Store.HasKey("level"));
    }

    [Fact]
    public void SetInt_Overwrites_PreviousValue()
    {
        Store.SetInt("coins", 1);
        Store.SetInt("coins", 2);
        Store.SetInt("coins", 2);

        Assert.Equal(2, Store.GetInt("coins"));
        Assert.Single(Store.Snapshot());
    }

    [Fact]
    public void SetInts_StoresEveryPair_LastWriteOfAKeyWinning()
    {
        Store.SetInt("wallet", 10);

        // wallet appears twice and ends at 8, the later value. The empty batch after it must
        // change nothing and not throw.
        Store.SetInts(("wallet", 9), ("pad paid", 1), ("wallet", 8));
        Store.SetInts();

        Assert.Equal(8, Store.GetInt("wallet"));
        Assert.Equal(1, Store.GetInt("pad paid"));
        Assert.Equal(2, Store.Snapshot().Count);
    }

    [Fact]
    public void SetInts_WithOneBadKey_StoresNoneOfTheBatch()
    {
        Store.SetInt("wallet", 10);

        // The good pair comes first, so a store that wrote pairs one by one would leave wallet at
        // 9.
        Assert.Throws<ArgumentException>(() => Store.SetInts(("wallet", 9), ("bad\0key", 1)));

        Assert.Equal(10, Store.GetInt("wallet"));
        Assert.Single(Store.Snapshot());
    }

    [Fact]
    public void AwkwardKeys_AreDistinctAndVerbatim()
    {
        string[] keys = AwkwardKeys;
        for (int index = 0; index < keys.Length; index++)
        {
            // Values start at 1, so none equals the 0 returned for an absent key. If two keys were
            // merged, by case or by trimming, the count would fall short.
            Store.SetInt(keys[index], index + 1);
        }

        IReadOnlyDictionary<string, int> snapshot = Store.Snapshot();
        Assert.Equal(keys.Length, snapshot.Count);
        for (int index = 0; index < keys.Length; index++)
        {
            Assert.Equal(index + 1, snapshot[keys[index]]);
            Assert.Equal(index + 1, Store.GetInt(keys[index]));
        }
    }

    // Given as UTF-16 code units: the test runner would mangle a lone surrogate in a string argument.
    [Theory]
    [InlineData(new[] { 'a', 0x0000, 'b' })]
    [InlineData(new[] { 'a', 0xD800, 'b' })]
    [InlineData(new[] { 'a', 0xDC00, 'b' })]
    [InlineData(new[] { 'a', 0xD83D })]
    [InlineData(new[] { 0xDE80, 0xD83D })]
    public void SetInt_RejectsKey_ThatWouldNotReadBack(int[] codeUnits)
    {
        string key = new([.. codeUnits.Select(unit => (char)unit)]);

        Assert.Throws<ArgumentException>(() => Store.SetInt(key, 1));
        // Asking about a rejected key is allowed and answers false; only writing it throws.
        Assert.False(Store.HasKey(key));
    }

    [Fact]
    public void SetInt_RejectsNullKey()
    {
        Assert.Throws<ArgumentNullException>(() => Store.SetInt(null!, 1));
    }

    [Fact]
    public void Snapshot_IsSortedCopy()
    {
        Store.SetInt("b", 2);
        Store.SetInt("B", 3);
        Store.SetInt("a", 1);

        IReadOnlyDictionary<string, int> snapshot = Store.Snapshot();
        Store.SetInt("c", 4);
        Store.SetInt("a", 100);

        // Ordinal order puts capitals first, so B comes before a. The later writes are absent:
        // there is no c, and a is still 1.
        Assert.Equal(["B", "a", "b"], snapshot.Keys);
        Assert.Equal(1, snapshot["a"]);
    }

    [Fact]
    public void ClosedStore_RefusesUse_AndClosesTwiceQuietly()
    {
        Store.SetInt("k", 1);
        Store.Close();
        // Closing again must be quiet, while the reads and writes below must throw instead of
        // returning defaults.
        Store.Close();

        Assert.Throws<ObjectDisposedException>(() => Store.GetInt("k"));
        Assert.Throws<ObjectDisposedException>(() => Store.SetInt("k", 2));
        Assert.Throws<ObjectDisposedException>(() => Store.HasKey("k"));
        Assert.Throws<ObjectDisposedException>(() => Store.Snapshot());
    }
}

public sealed class MemoryPreferencesContractTests : PreferencesContract
{
    protected override IPreferences CreateStore() => new MemoryPreferences();
}

public sealed class SqlitePreferencesContractTests : PreferencesContract
{
    private readonly TempFolder folder = new();

    protected override IPreferences CreateStore() => SqlitePreferences.Open(folder.Path);

    public override void Dispose()
    {
        // The store is disposed before its folder is deleted, since an open database file can
        // block the deletion on some systems.
        base.Dispose();
        folder.Dispose();
    }
}
