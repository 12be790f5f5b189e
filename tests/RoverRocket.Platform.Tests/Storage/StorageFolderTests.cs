/*
 * Checks that Open reports a StorageException with a helpful message when the path cannot be used,
 * and leaves what is there in place. A regular file stands where a folder is needed, or a folder
 * where save.db belongs.
 */
using RoverRocket.Platform.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

// Root ignores permission bits, so these use paths no one can create.
public sealed class StorageFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("file.txt/sub")]
    [InlineData("file.txt")]
    public void UncreatableFolder_ThrowsStorageException_NamingFolderAndFix(string relative)
    {
        // With a regular file at this path, neither file.txt nor file.txt/sub can be made a
        // folder.
        File.WriteAllText(this.folder["file.txt"], "a regular file");
        string folder = Path.Combine(this.folder.Path, relative);

        StorageException error = Assert.Throws<StorageException>(() => SqlitePreferences.Open(folder));

        Assert.Contains($"'{folder}'", error.Message);
        Assert.Contains("--data-dir", error.Message);
        Assert.DoesNotContain(Environment.NewLine, error.Message);
    }

    [Fact]
    public void SaveFileThatIsAFolder_ThrowsStorageException_AndMovesNothing()
    {
        Directory.CreateDirectory(folder["save.db"]);

        StorageException error = Assert.Throws<StorageException>(() => SqlitePreferences.Open(folder.Path));

        Assert.Contains(folder["save.db"], error.Message);
        // Still the sole entry under its own name, so it was not moved aside like a broken save.
        Assert.Equal([folder["save.db"]], Directory.GetFileSystemEntries(folder.Path));
    }
}
