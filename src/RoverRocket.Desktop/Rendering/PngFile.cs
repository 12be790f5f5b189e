using Raylib_cs;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Desktop.Rendering;

/// <summary>
/// Raylib images as PNG. Encoded in memory and written by <see cref="WholeFile"/>, because raylib's own file export
/// reports success for a file it could not write (a full disk leaves an empty PNG).
/// </summary>
public static unsafe class PngFile
{
    /// <summary>The PNG bytes of <paramref name="image"/>, or null when the encoder fails.</summary>
    public static byte[]? Encode(Image image)
    {
        int size = 0;
        byte* encoded = null;
        try
        {
            fixed (byte* type = ".png\0"u8)
            {
                encoded = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            return encoded is null || size <= 0 ? null : new ReadOnlySpan<byte>(encoded, size).ToArray();
        }
        finally
        {
            if (encoded is not null)
            {
                Raylib.MemFree(encoded);
            }
        }
    }

    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>; throws <see cref="IOException"/> naming the cause when it cannot.</summary>
    public static void Write(Image image, string path) =>
        WholeFile.Write(path, Encode(image) ?? throw new IOException("the image could not be encoded as PNG"));
}
