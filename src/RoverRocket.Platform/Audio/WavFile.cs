/*
 * Converts between mono float samples and 16-bit PCM WAV bytes, scaling by 32767 in both
 * directions. Writing to a path hands the clip to the stream overload, which emits a fixed 44-byte
 * header and then the samples in blocks. Reading loads the whole file, walks its chunks and
 * returns at the first data chunk, which must come after the format chunk.
 */
using System.Buffers.Binary;
using System.Text;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Platform.Audio;

/// <summary>Clips as 16-bit PCM mono WAV files, the form every sound tool opens.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/> whole or not at all (see <see cref="WholeFile"/>).</summary>
    public static void Write(string path, AudioClip clip) =>
        WholeFile.Write(path, file => Write(file, clip.Samples, clip.SampleRate));

    /// <summary>Writes mono samples in [-1, 1] (clamped) as 16-bit PCM.</summary>
    public static void Write(Stream output, ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[HeaderBytes];
        Encoding.ASCII.GetBytes("RIFF", header[0..4]);
        // The RIFF size leaves out the first 8 bytes, so it is the other 36 header bytes plus the
        // data: 100 samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..8], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", header[8..12]);
        Encoding.ASCII.GetBytes("fmt ", header[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..20], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..22], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..24], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..28], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..32], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..34], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..36], 16);
        Encoding.ASCII.GetBytes("data", header[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..44], dataBytes);
        output.Write(header);

        // The length must stay even: samples add two bytes each, so the block fills exactly after
        // 4096 of them and the equality test below catches it.
        var block = new byte[8192];
        int filled = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamp lets NaN through, so non-finite samples, infinities included, become silence
            // first.
            float x = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            // Scaling by 32767 keeps +1 within a short; -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(filled, 2), (short)MathF.Round(x * short.MaxValue));
            filled += 2;
            if (filled == block.Length)
            {
                output.Write(block, 0, filled);
                filled = 0;
            }
        }
        output.Write(block, 0, filled);
    }

    /// <summary>
    /// Reads a 16-bit PCM mono WAV file into samples in [-1, 1]; any other kind of file is refused with what it is.
    /// </summary>
    public static (float[] Samples, int SampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> b = bytes;
        // The length test comes first so that the slices after it stay in range.
        if (b.Length < 12 || Encoding.ASCII.GetString(b[0..4]) != "RIFF" || Encoding.ASCII.GetString(b[8..12]) != "WAVE")
        {
            throw new InvalidDataException($"{path} is not a WAV file (no RIFF/WAVE header).");
        }
        int rate = 0;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b.Slice(at, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at + 4, 4));
            // A chunk that claims more bytes than remain is cut at the end of the file: a data
            // chunk declaring 1000 with 600 left yields 300 samples.
            var body = b.Slice(at + 8, Math.Min(size, b.Length - at - 8));
            if (id == "fmt ")
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(body[0..2]);
                int channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..4]);
                int bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..16]);
                if (format != 1 || channels != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path} holds format {format}, {channels} channel(s), {bits} bits; only 16-bit PCM mono is read.");
                }
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..8]);
            }
            else if (id == "data")
            {
                // The rate stays 0 until a format chunk has been accepted.
                if (rate == 0)
                {
                    throw new InvalidDataException($"{path} has its samples before their format.");
                }
                // Integer division drops an odd last byte.
                var samples = new float[body.Length / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body.Slice(i * 2, 2)) / (float)short.MaxValue;
                }
                return (samples, rate);
            }
            // Chunks are padded to even length, so a size of 5 advances 8 + 5 + 1 = 14 bytes.
            // Chunks with other ids are skipped here.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no samples (no data chunk).");
    }
}
