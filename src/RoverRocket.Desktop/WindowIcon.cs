using System.Runtime.InteropServices;
using Raylib_cs;
using RoverRocket.Desktop.Rendering;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Desktop;

/// <summary>
/// An icon picture (RGBA8 pixels of a square of the size asked, see <see cref="WindowOptions.Icon"/>) as a raylib image: set
/// on the window at start, and written as PNG or a Windows icon file for the published builds.
/// </summary>
public static unsafe class WindowIcon
{
    /// <summary>Size of the window's icon; window managers scale it down.</summary>
    public const int WindowSize = 128;

    /// <summary>Sets <paramref name="picture"/> as the icon of the open window.</summary>
    public static void Apply(Func<int, byte[]> picture)
    {
        var image = Make(picture, WindowSize);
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
    /// Writes <paramref name="picture"/> at <paramref name="size"/> pixels as PNG (no window needed); throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot, leaving no empty or half file.
    /// </summary>
    public static void Export(string path, Func<int, byte[]> picture, int size)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Make(picture, size);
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
    /// Writes <paramref name="picture"/> at every size of <see cref="IconFile.StandardSizes"/> as a Windows icon file, the one the release
    /// build embeds in its executable; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when it cannot, leaving no empty or half file.
    /// </summary>
    public static void ExportIco(string path, Func<int, byte[]> picture)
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
            images.Add((size, Png(picture, size) ?? throw new IOException($"the {size} px icon could not be encoded as PNG")));
        }
        WholeFile.Write(path, IconFile.Pack(images));
    }

    /// <summary><paramref name="picture"/> at <paramref name="size"/> pixels as PNG bytes, or null when the encoder fails.</summary>
    public static byte[]? Png(Func<int, byte[]> picture, int size)
    {
        var image = Make(picture, size);
        try
        {
            return PngFile.Encode(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Image Make(Func<int, byte[]> picture, int size)
    {
        var pixels = picture(size);
        if (pixels.Length != size * size * 4)
        {
            throw new ArgumentException($"The icon picture gave {pixels.Length} bytes for {size}x{size} pixels; it must give {size * size * 4} (RGBA8, rows from the top).", nameof(picture));
        }
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        Marshal.Copy(pixels, 0, (nint)image.Data, pixels.Length);
        return image;
    }
}
