using System.Buffers.Binary;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// A Windows icon file (.ico): a directory of square images, each stored as PNG, as Windows reads them from Vista on.
/// The release build embeds one in its executable.
/// </summary>
public static class IconFile
{
    /// <summary>The sizes in pixels a desktop shows an executable's icon at, from a list's small icon to a large tile.</summary>
    public static readonly int[] StandardSizes = [16, 24, 32, 48, 64, 128, 256];

    private const int HeaderBytes = 6;
    private const int EntryBytes = 16;

    /// <summary>The .ico bytes holding <paramref name="images"/>, each a size in pixels (1 to 256) and its PNG bytes.</summary>
    public static byte[] Pack(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentOutOfRangeException.ThrowIfZero(images.Count);
        int offset = HeaderBytes + EntryBytes * images.Count;
        var file = new byte[offset + images.Sum(i => i.Png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            var entry = span[(HeaderBytes + EntryBytes * i)..];
            // A side of 256 is written as 0: the field is one byte.
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }
}
