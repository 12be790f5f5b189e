using System.Globalization;

namespace RoverRocket.Platform.Storage;

// Moves a save out of the way under a dated name, sidecars included; nothing is ever deleted.
internal static class SaveFileAside
{
    // Returns the new path of the main file (it may not exist when only sidecars were left behind).
    public static string Move(string path, string kind, DateTimeOffset now)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(path);
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; ; attempt++)
        {
            string name = attempt == 1 ? $"{stem}.{stamp}.{kind}" : $"{stem}.{stamp}-{attempt}.{kind}";
            string target = Path.Combine(folder, name);
            if (IsTaken(target))
            {
                continue;
            }
            // Sidecars follow the main file's name so SQLite opens the copy with its journal.
            if (File.Exists(path))
            {
                File.Move(path, target);
            }
            // A journal left behind would be rolled back into the next save made at this path.
            foreach (string sidecar in SaveFormat.Sidecars.Append(SaveFormat.RollbackJournal))
            {
                if (File.Exists(path + sidecar))
                {
                    File.Move(path + sidecar, target + sidecar);
                }
            }
            return target;
        }
    }

    public static bool HasOrphanSidecars(string path)
    {
        return !File.Exists(path) && SaveFormat.Sidecars.Append(SaveFormat.RollbackJournal).Any(sidecar => File.Exists(path + sidecar));
    }

    private static bool IsTaken(string target)
    {
        return File.Exists(target) || SaveFormat.Sidecars.Append(SaveFormat.RollbackJournal).Any(sidecar => File.Exists(target + sidecar));
    }
}
