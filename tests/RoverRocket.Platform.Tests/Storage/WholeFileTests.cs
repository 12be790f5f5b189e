/*
 * Checks that WholeFile.Write replaces a file completely or not at all. The content goes first to
 * a temporary file beside the target, which takes the target's place once the writing callback has
 * finished. The tests make that callback fail half way, look at the temporary file just before the
 * replacement, and write to Linux devices, which must be written in place.
 */
using RoverRocket.Platform.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Storage;

public sealed class WholeFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // A write that fails part way (a full disk) must leave the file that was there, and no .tmp beside it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FailedWrite_LeavesTheOldFileOrNone_AndNoTempFile(bool fileWasThere)
    {
        string path = folder["out.json"];
        if (fileWasThere)
        {
            File.WriteAllText(path, "before");
        }

        var failure = Assert.Throws<IOException>(() => WholeFile.Write(path, stream =>
        {
            // Some bytes go out before the throw, so the failure comes in the middle of a write
            // and not before it.
            stream.Write("half of it"u8);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("No space left on device", failure.Message);
        // Compares the full folder listing, so a leftover temporary file fails the test as surely
        // as a lost target does.
        Assert.Equal(fileWasThere ? ["out.json"] : [], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        if (fileWasThere)
        {
            Assert.Equal("before", File.ReadAllText(path));
        }
    }

    [Fact]
    public void Write_ReplacesTheFileWhole_CallingBeforeReplaceOnceItIsWritten()
    {
        string path = folder["out.json"];
        File.WriteAllText(path, "before");
        string? seenWhileReplacing = null;

        // The callback reads the temporary file, which works only if its content is complete and
        // readable by then and it has not yet been moved over the target.
        WholeFile.Write(path, stream => stream.Write("after"u8), beforeReplace: () => seenWhileReplacing = File.ReadAllText(path + WholeFile.TempSuffix));

        Assert.Equal("after", seenWhileReplacing);
        Assert.Equal("after", File.ReadAllText(path));
        Assert.Equal(["out.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    // A device is written into: /dev/null must stay a device, and /dev/full's refusal must reach the caller.
    [Fact]
    public void Device_IsWrittenInto_NeverReplaced_AndItsFailureIsThrown()
    {
        // The two device paths are Linux's, so on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        WholeFile.Write("/dev/null", stream => stream.Write("into the void"u8));
        Assert.Equal(FileKind.Device, FileKinds.Of("/dev/null"));
        // Writes to /dev/full fail with a "no space" error; ThrowsAny also accepts types derived
        // from IOException.
        Assert.ThrowsAny<IOException>(() => WholeFile.Write("/dev/full", stream => stream.Write(new byte[64 * 1024])));
        Assert.Equal(FileKind.Device, FileKinds.Of("/dev/full"));
    }
}
