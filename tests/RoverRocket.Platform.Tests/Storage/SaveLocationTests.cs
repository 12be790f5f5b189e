using RoverRocket.Platform.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

// The refusals the game, the save commands and `save show` share; the lines they print are pinned on the built game.
public sealed class SaveLocationTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("a missing folder", null)]
    [InlineData("a folder with a save", null)]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("a folder under a file", "' is a file, not a folder; pass --data-dir")]
    [InlineData("a link loop", "the symbolic links on its path lead round in a loop")]
    [InlineData("a link to nowhere", "which does not exist; make that folder or pass --data-dir")]
    [InlineData("save.db a folder", "save.db' is a folder, not a save")]
    [InlineData("a name of 256 bytes", "has a name of 256 bytes on its path, longer than the 255")]
    [InlineData("a name of 255 bytes", null)]
    public void Problem_NamesTheRealCause(string kind, string? said)
    {
        string data = folder["data"];
        switch (kind)
        {
            case "a folder with a save":
                using (var store = SqlitePreferences.Open(data))
                {
                    store.SetInt("k", 1);
                }
                break;
            case "a file":
                File.WriteAllText(data, "");
                break;
            case "a folder under a file":
                File.WriteAllText(data, "");
                data = Path.Combine(data, "inside");
                break;
            case "a link loop":
                Directory.CreateSymbolicLink(data, data);
                break;
            case "a link to nowhere":
                Directory.CreateSymbolicLink(data, folder["nowhere"]);
                break;
            case "save.db a folder":
                Directory.CreateDirectory(Path.Combine(data, "save.db"));
                break;
            case "a name of 256 bytes":
                data = Path.Combine(data, new string('n', 256));
                break;
            case "a name of 255 bytes":
                // 85 letters of two bytes and 85 of one: counted in bytes, not characters.
                data = Path.Combine(data, string.Concat(Enumerable.Repeat("é", 85)) + new string('n', 85));
                break;
        }

        var problem = SaveLocation.Problem(data);

        if (said is null)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        Assert.Contains(said, problem.Message);
        Assert.Contains("--data-dir", problem.Message);
        // The same line from the game's start and from the reader.
        Assert.Equal(problem.Message, Assert.Throws<StorageException>(() => SqlitePreferences.Open(data)).Message);
        Assert.Equal(problem.Message, Assert.Throws<StorageException>(() => SqlitePreferences.ReadFile(data)).Message);
    }

    // The longest save path SQLite opens, in bytes of the real path: one byte more is refused before SQLite is asked.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void SavePath_OfTheLongestLength_Opens_AndOneByteLongerIsRefused(int over, bool opens)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // The folder's own path, then names of at most 200 bytes up to the length that puts save.db at the limit.
        string data = folder.Path;
        int wanted = SaveLocation.MaxSavePathBytes + over - "/save.db".Length;
        while (data.Length < wanted)
        {
            data = Path.Combine(data, new string('x', Math.Min(200, wanted - data.Length - 1)));
        }
        Assert.Equal(wanted, data.Length);

        if (opens)
        {
            Assert.Null(SaveLocation.Problem(data));
            using var store = SqlitePreferences.Open(data);
            store.SetInt("k", 1);
            Assert.Equal(1, SqlitePreferences.ReadFile(data)["k"]);
        }
        else
        {
            var refused = Assert.Throws<StorageException>(() => SqlitePreferences.Open(data));
            Assert.Contains($"has a path of {SaveLocation.MaxSavePathBytes + 1} bytes, longer than the {SaveLocation.MaxSavePathBytes}", refused.Message);
        }
    }
}
