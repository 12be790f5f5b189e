/*
 * Reads the packed release archives through streams, without unpacking them to disk, and compares
 * what they hold with fixed expectations. Both tests carry the attribute declared at the end,
 * which sets Skip while the environment variable is unset or empty, so the folder lookup they
 * share runs only once a folder is named. One test parses the Windows executable from memory; the
 * other walks the tarballs and recomputes the checksums. Neither depends on the other.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using RoverRocket.Desktop;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Tests.Support;

namespace RoverRocket.Tests.Release;

/// <summary>
/// The archives packaging/release.sh made, in the folder ROVERROCKET_RELEASE_DIR names (CI sets it after the release
/// step): what each holds, their checksums, and the Windows executable's headers and embedded icon.
/// </summary>
public sealed class ReleaseArchiveTests
{
    private static string Folder => Environment.GetEnvironmentVariable(ReleaseFactAttribute.Variable)!;

    /// <summary>
    /// Requires exactly one match, so a folder holding archives of two builds fails here with the
    /// count instead of checking an arbitrary one.
    /// </summary>
    private static string Only(string pattern)
    {
        var found = Directory.GetFiles(Folder, pattern);
        Assert.True(found.Length == 1, $"expected one {pattern} in {Folder}, found {found.Length}");
        return found[0];
    }

    [ReleaseFact]
    public void WindowsExecutable_IsA64BitWindowApp_WithTheGamesIconEmbeddedAtEverySize()
    {
        using var zip = ZipFile.OpenRead(Only("roverrocket-*-win-x64.zip"));
        // Drops everything up to the first slash: "top/README.txt" becomes "README.txt". A name
        // without a slash stays whole, because IndexOf gives -1 and the slice starts at 0. Ordinal
        // order puts capitals before lower case, as the expected list does.
        var names = zip.Entries.Select(e => e.FullName[(e.FullName.IndexOf('/') + 1)..]).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["README.txt", "RoverRocket.exe", "e_sqlite3.dll", "raylib.dll"], names);
        var exe = zip.Entries.Single(e => e.Name == "RoverRocket.exe");
        var bytes = new byte[exe.Length];
        using (var stream = exe.Open())
        {
            // One Read of a decompressing stream may return fewer bytes than asked; ReadExactly
            // goes on until the array is full and throws if the entry ends early.
            stream.ReadExactly(bytes);
        }

        var image = new PortableExecutable(bytes);

        Assert.Equal(PortableExecutable.MachineX64, image.Machine);
        // A window of its own: no console opens beside the game.
        Assert.Equal(PortableExecutable.SubsystemWindowsGui, image.Subsystem);
        var icons = image.IconGroup();
        Assert.Equal(IconFile.StandardSizes, icons.Select(i => i.Size));
        foreach (var (size, png) in icons)
        {
            // Compared byte for byte with a PNG encoded here, so a different encoding fails as
            // surely as a different picture.
            Assert.True(WindowIcon.Png(GameIcon.Rgba, size)!.AsSpan().SequenceEqual(png), $"the {size} px icon is not the one the game draws");
        }
    }

    [ReleaseFact]
    public void Archives_HoldThePlayersFilesAndNoSymbols_MatchTheirChecksums_AndStaySmall()
    {
        string linux = Only("roverrocket-*-linux-x64.tar.gz");
        var entries = new List<string>();
        using (var tar = new TarReader(new GZipStream(File.OpenRead(linux), CompressionMode.Decompress)))
        {
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType != TarEntryType.Directory)
                {
                    entries.Add(entry.Name[(entry.Name.IndexOf('/') + 1)..]);
                }
            }
        }
        Assert.Equal(
            ["README.txt", "icons/roverrocket-256.png", "icons/roverrocket-512.png", "install-paths.sh", "install.sh", "libe_sqlite3.so", "libraylib.so", "roverrocket", "roverrocket.desktop", "uninstall.sh"],
            entries.Order(StringComparer.Ordinal));
        Assert.True(new FileInfo(linux).Length <= 25_000_000, $"the Linux archive is {new FileInfo(linux).Length} bytes, over 25 MB");

        var sums = File.ReadAllLines(Path.Combine(Folder, "SHA256SUMS"));
        // Guards the loop below, which would pass on an empty list.
        Assert.Equal(3, sums.Length);
        foreach (var line in sums)
        {
            // 64 hex digits (SHA-256's 32 bytes), two separator characters at 64 and 65, then the
            // name from 66. The comparison is case-sensitive, so the digits must be lower case.
            var (hash, name) = (line[..64], line[66..]);
            using var file = File.OpenRead(Path.Combine(Folder, name));
            Assert.Equal(hash, Convert.ToHexStringLower(SHA256.HashData(file)));
        }
        using var symbols = new TarReader(new GZipStream(File.OpenRead(Only("roverrocket-*-symbols.tar.gz")), CompressionMode.Decompress));
        int pdbs = 0;
        while (symbols.GetNextEntry() is { } entry)
        {
            pdbs += entry.Name.EndsWith(".pdb", StringComparison.Ordinal) ? 1 : 0;
        }
        Assert.True(pdbs >= 2, "the symbols archive holds no symbols");
    }
}

/// <summary>A test of the release archives: runs only when ROVERROCKET_RELEASE_DIR names the folder release.sh wrote.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public const string Variable = "ROVERROCKET_RELEASE_DIR";

    public ReleaseFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            Skip = $"no release to check: {Variable} names the folder packaging/release.sh writes (dist)";
        }
    }
}
