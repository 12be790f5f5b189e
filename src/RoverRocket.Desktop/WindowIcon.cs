using System.Runtime.InteropServices;
using Raylib_cs;
using RoverRocket.Desktop.Rendering;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Desktop;

/// <summary>The game's icon as a raylib image: set on the window at start, and written as PNG for the published builds.</summary>
public static unsafe class WindowIcon
{
    /// <summary>Size of the window's icon; window managers scale it down.</summary>
    public const int WindowSize = 128;

    /// <summary>Sets the icon of the open window.</summary>
    public static void Apply()
    {
        var image = Make(WindowSize);
        try
        {
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes the icon at <paramref name="size"/> pixels as PNG (no window needed); throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot, leaving no empty or half file.
    /// </summary>
    public static void Export(string path, int size)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Make(size);
        try
        {
            PngFile.Write(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes the icon at every size of <see cref="IconFile.StandardSizes"/> as a Windows icon file, the one the release
    /// build embeds in its executable; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when it cannot, leaving no empty or half file.
    /// </summary>
    public static void ExportIco(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var images = new List<(int, byte[])>();
        foreach (int size in IconFile.StandardSizes)
        {
            images.Add((size, Png(size) ?? throw new IOException($"the {size} px icon could not be encoded as PNG")));
        }
        WholeFile.Write(path, IconFile.Pack(images));
    }

    /// <summary>The icon at <paramref name="size"/> pixels as PNG bytes, or null when the encoder fails.</summary>
    public static byte[]? Png(int size)
    {
        var image = Make(size);
        try
        {
            return PngFile.Encode(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Image Make(int size)
    {
        var pixels = IconImage.Rgba(size);
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        Marshal.Copy(pixels, 0, (nint)image.Data, pixels.Length);
        return image;
    }
}
