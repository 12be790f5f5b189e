using RoverRocket.Platform.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

// Root ignores permission bits, so these use paths no one can create.
public sealed class StorageFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("file.txt/sub")]
    [InlineData("file.txt")]
    public void UncreatableFolder_ThrowsStorageException_NamingFolderAndFix(string relative)
    {
        File.WriteAllText(_folder["file.txt"], "a regular file");
        string folder = Path.Combine(_folder.Path, relative);

        StorageException error = Assert.Throws<StorageException>(() => SqlitePreferences.Open(folder));

        Assert.Contains($"'{folder}'", error.Message);
        Assert.Contains("--data-dir", error.Message);
        Assert.DoesNotContain(Environment.NewLine, error.Message);
    }

    [Fact]
    public void SaveFileThatIsAFolder_ThrowsStorageException_AndMovesNothing()
    {
        Directory.CreateDirectory(_folder["save.db"]);

        StorageException error = Assert.Throws<StorageException>(() => SqlitePreferences.Open(_folder.Path));

        Assert.Contains(_folder["save.db"], error.Message);
        Assert.Equal([_folder["save.db"]], Directory.GetFileSystemEntries(_folder.Path));
    }
}
