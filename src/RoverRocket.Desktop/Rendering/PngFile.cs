using Raylib_cs;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Desktop.Rendering;

/// <summary>
/// Raylib images written as PNG files. Encoded in memory and written by <see cref="WholeFile"/>, because raylib's own
/// file export reports success for a file it could not write (a full disk leaves an empty PNG).
/// </summary>
public static unsafe class PngFile
{
    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>; throws <see cref="IOException"/> naming the cause when it cannot.</summary>
    public static void Write(Image image, string path)
    {
        int size = 0;
        byte* encoded;
        fixed (byte* type = ".png\0"u8)
        {
            encoded = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        if (encoded is null || size <= 0)
        {
            throw new IOException("the image could not be encoded as PNG");
        }
        try
        {
            WholeFile.Write(path, new ReadOnlySpan<byte>(encoded, size).ToArray());
        }
        finally
        {
            Raylib.MemFree(encoded);
        }
    }
}
