using RoverRocket.Platform.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

// Between processes the lock is tested on the built game; here two handles in one process stand for two games.
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("/./")]
    public void SecondLock_IsRefusedWithTheOneLine_HoweverTheFolderIsSpelled_UntilTheFirstIsReleased(string spelling)
    {
        string data = folder["data"];
        var first = DataFolderLock.Acquire(data);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(data + spelling));

        Assert.Equal($"RoverRocket is already running with the data folder {data}", refused.Message);
        first.Dispose();
        // The file stays behind (removing it could let two games lock two files); it must not hold anyone off.
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        using var second = DataFolderLock.Acquire(data + spelling);
        Assert.Equal(data, second.Folder);
    }

    [Fact]
    public void UncreatableFolder_IsAStorageError_NamingTheFolderAndTheFix()
    {
        File.WriteAllText(folder["file.txt"], "not a folder");
        string data = Path.Combine(folder["file.txt"], "data");

        var error = Assert.Throws<StorageException>(() => DataFolderLock.Acquire(data));

        Assert.Contains($"'{data}'", error.Message);
        Assert.Contains("--data-dir", error.Message);
    }
}
