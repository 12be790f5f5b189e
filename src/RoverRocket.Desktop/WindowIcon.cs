using System.Runtime.InteropServices;
using Raylib_cs;
using RoverRocket.Platform.Rendering;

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

    /// <summary>Writes the icon at <paramref name="size"/> pixels as PNG (no window needed); false when it cannot be written.</summary>
    public static bool Export(string path, int size)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var image = Make(size);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes the icon at every size of <see cref="IconFile.StandardSizes"/> as a Windows icon file, the one the release
    /// build embeds in its executable; false when it cannot be written.
    /// </summary>
    public static bool ExportIco(string path)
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
            if (Png(size) is not { } png)
            {
                return false;
            }
            images.Add((size, png));
        }
        try
        {
            File.WriteAllBytes(path, IconFile.Pack(images));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The icon at <paramref name="size"/> pixels as PNG bytes, or null when the encoder fails.</summary>
    public static byte[]? Png(int size)
    {
        var image = Make(size);
        int length = 0;
        byte* data = null;
        try
        {
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            }
            return data is null || length <= 0 ? null : new ReadOnlySpan<byte>(data, length).ToArray();
        }
        finally
        {
            if (data is not null)
            {
                Raylib.MemFree(data);
            }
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
