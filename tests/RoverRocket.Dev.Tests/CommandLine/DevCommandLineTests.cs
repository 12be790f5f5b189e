/*
 * Drives the developer command line in process, with string writers in place of the console, and
 * checks exit codes, error text and the files written. It covers rejected arguments, a headless
 * game run compared with the same run through the game's own command line, and icon export as PNG
 * and ICO. Each test instance works in its own temporary folder, which Dispose removes if the test
 * created it.
 */
using System.Buffers.Binary;
using RoverRocket.Desktop;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Dev.Tests.CommandLine;

public sealed class DevCommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-dev-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws on a missing folder, and a rejected command may leave none behind,
    /// hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = DevCommandLine.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    private string Data => Path.Combine(folder, "data");

    [Theory]
    [InlineData("soak", "--seeds", "0")]
    [InlineData("soak", "--minutes", "half")]
    [InlineData("soak", "--jobs", "0")]
    [InlineData("balance", "--seeds", "0")]
    [InlineData("balance", "--minutes", "an hour")]
    [InlineData("balance", "--jobs", "-2")]
    [InlineData("balance", "--first-seed", "-1")]
    [InlineData("balance", "--out", "chart.jpg")]
    [InlineData("balance", "--out", "no/such/folder/chart.png")]
    [InlineData("demo", "--window", "9x9")]
    [InlineData("bench", "draw", "--count", "0")]
    [InlineData("bench", "draw", "--frames", "x")]
    [InlineData("bench", "run", "--meteors", "0")]
    [InlineData("bench", "run", "--window", "9x9")]
    [InlineData("bench", "base", "--frames", "5")]
    [InlineData("bench", "base", "--window", "wide")]
    [InlineData("bench", "base", "--graphics", "ultra")]
    [InlineData("icon", "icon.jpg")]
    [InlineData("icon", ".png")]
    [InlineData("layout-check", "--window", "100x100")]
    [InlineData("--frames", "-1")]
    public void BadInput_PrintsOneLineAndExitsTwo(params string[] args)
    {
        // The data folder is added to each case so that a command that wrongly gets past its
        // argument check still works under the temporary folder.
        var (exit, _, err) = Run([.. args, "--data-dir", Data]);

        Assert.Equal(2, exit);
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("roverrocket: ", err);
    }

    [Fact]
    public void Game_PlaysThroughTheDeveloperTool_AsItDoesThroughTheGame()
    {
        var viaGame = Path.Combine(folder, "game.json");
        var viaTool = Path.Combine(folder, "tool.json");

        var game = new StringWriter();
        // Both runs share the seed and frame count but get separate data folders, so nothing one
        // run saves can change the other. The dumps must then match character for character.
        // Output and errors share one writer here, which serves as the failure message.
        int gameExit = RoverRocket.CommandLine.Run(["--headless", "--frames", "240", "--seed", "3", "--dump", viaGame, "--data-dir", Path.Combine(folder, "a")], game, game);
        var (toolExit, _, err) = Run("--headless", "--frames", "240", "--seed", "3", "--dump", viaTool, "--data-dir", Path.Combine(folder, "b"));

        Assert.True(gameExit == 0, game.ToString());
        Assert.True(toolExit == 0, err);
        Assert.Equal(File.ReadAllText(viaGame), File.ReadAllText(viaTool));
    }

    [Theory]
    [InlineData(new string[0], 256)]
    [InlineData(new[] { "--size", "48" }, 48)]
    public void Icon_WritesThePngOfTheGivenSize_WithoutAWindow(string[] extra, int size)
    {
        // The test does not create the icons folder, so the command has to make missing parent
        // folders itself.
        var file = Path.Combine(folder, "icons", "roverrocket.png");

        var (exit, _, err) = Run(["icon", file, .. extra]);

        Assert.True(exit == 0, err);
        Assert.Equal((size, size), PngSize(File.ReadAllBytes(file)));
    }

    [Fact]
    public void Icon_AsIco_HoldsEveryStandardSize_EachThePngTheGameDraws()
    {
        var file = Path.Combine(folder, "icons", "roverrocket.ico");

        var (exit, _, err) = Run("icon", file);

        Assert.True(exit == 0, err);
        var ico = File.ReadAllBytes(file);
        // An ICO file opens with three little-endian 16-bit values: a reserved 0, the type, 1 for
        // icons, and the number of images.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFile.StandardSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 2 starts at byte 38. They
            // must come in the order of StandardSizes, since the size is looked up by the same
            // index.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = IconFile.StandardSizes[i];
            // One byte a side: 256 is written as 0.
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(size % 256, entry[1]);
            // Within an entry, bytes 6 and 7 hold the bits per pixel, 8 to 11 the image's length
            // and 12 to 15 its offset from the start of the file.
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length, $"entry {i} runs past the end of the file");
            var png = ico.AsSpan(offset, length).ToArray();
            Assert.Equal((size, size), PngSize(png));
            // Compares whole files byte for byte, so the icon must embed exactly what the window
            // icon code encodes at this size.
            Assert.Equal(WindowIcon.Png(GameIcon.Rgba, size), png);
        }
    }

    /// <summary>Width and height from a PNG's header, after checking its signature.</summary>
    private static (int Width, int Height) PngSize(byte[] bytes)
    {
        // The height ends at byte 24, so the length check keeps both reads below inside the array.
        Assert.True(bytes.Length > 24 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
