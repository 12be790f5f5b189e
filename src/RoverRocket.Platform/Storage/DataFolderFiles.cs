using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Platform.Storage;

/// <summary>The files the platform keeps in a game's data folder (the game adds its own, such as its settings), which a file the player asks for (a dump, a recording) must never replace.</summary>
public static class DataFolderFiles
{
    /// <summary>
    /// File names of the save and the journal files SQLite keeps beside it (in either journal mode), the log and its
    /// old files and the lock that keeps one game to a folder.
    /// </summary>
    public static IReadOnlyList<string> Kept { get; } = Names();

    private static string[] Names()
    {
        var names = new List<string> { SaveFormat.FileName };
        foreach (var sidecar in SaveFormat.Sidecars.Append(SaveFormat.RollbackJournal))
        {
            names.Add(SaveFormat.FileName + sidecar);
        }
        names.Add(Log.FileName);
        for (int i = 1; i <= RotatingFileLogSink.DefaultKeptFiles; i++)
        {
            names.Add($"{Log.FileName}.{i}");
        }
        names.Add(DataFolderLock.FileName);
        return [.. names];
    }
}
