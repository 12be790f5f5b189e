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

    // Who holds the folder is said as it is: a game, or a save command that will be done in a moment and is waited for.
    [Theory]
    [InlineData("game", 0.05, "RoverRocket is already running with the data folder")]
    [InlineData("save set", 0.05, "RoverRocket's 'save set' is still changing the save in the data folder")]
    public void HeldFolder_IsRefusedNamingItsHolder(string holder, double wait, string said)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string data = folder["data"];
        using var first = DataFolderLock.Acquire(data, holder);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(data, DataFolderLock.GameHolder, wait));

        Assert.StartsWith(said, refused.Message);
        Assert.EndsWith(data + (holder == "game" ? "" : "; try again once it has finished"), refused.Message);
    }

    [Fact]
    public void SaveCommandThatFinishes_IsWaitedFor()
    {
        string data = folder["data"];
        var first = DataFolderLock.Acquire(data, "save set");
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            first.Dispose();
        });
        release.Start();

        using var second = DataFolderLock.Acquire(data, DataFolderLock.GameHolder, commandWaitSeconds: 30);

        release.Join();
        Assert.Equal(data, second.Folder);
    }
}
