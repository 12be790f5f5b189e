/*
 * Writes clips to a temporary folder and reads them back, checking the 16-bit rounding, the rate,
 * the file size and the errors for files that Read does not accept.
 */
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Tests.Storage;

namespace RoverRocket.Platform.Tests.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void Write_ThenRead_GivesTheSamplesBackTo16Bits_AtTheirRate()
    {
        using var folder = new TempFolder();
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1.7f, float.NaN };
        var path = folder["clip.wav"];
        WavFile.Write(path, new AudioClip("clip", samples, 22050));

        var (back, rate) = WavFile.Read(path);
        Assert.Equal(22050, rate);
        // A 44-byte header and two bytes a sample: 60 bytes for these eight.
        Assert.Equal(44 + 2 * samples.Length, new FileInfo(path).Length);
        // Out of range is held at full scale, not a number is silence.
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1f, 0f];
        for (int i = 0; i < expected.Length; i++)
        {
            // One 16-bit step is the most that rounding may move a sample.
            Assert.Equal(expected[i], back[i], 1f / 32767f);
        }
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("text", "not a WAV file")]
    [InlineData("stereo", "only 16-bit PCM mono")]
    public void Read_OtherFiles_IsRefusedSayingWhatTheyAre(string kind, string message)
    {
        using var folder = new TempFolder();
        var path = folder["other.wav"];
        if (kind == "text")
        {
            File.WriteAllText(path, "hello");
        }
        else
        {
            // The inner braces close the file before it is read back and altered.
            using (var file = File.Create(path))
            {
                WavFile.Write(file, new float[] { 0f, 0.1f }, 44100);
            }
            var bytes = File.ReadAllBytes(path);
            // Byte 22 is the low byte of the header's channel count, so this turns a valid mono
            // file into one that claims stereo and leaves the rest intact.
            bytes[22] = 2;
            File.WriteAllBytes(path, bytes);
        }
        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => WavFile.Read(path)).Message);
    }
}
