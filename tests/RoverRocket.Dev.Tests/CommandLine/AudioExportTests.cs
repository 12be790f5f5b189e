using RoverRocket.Game.Effects;
using RoverRocket.Platform.Audio;

namespace RoverRocket.Dev.Tests.CommandLine;

/// <summary><c>roverrocket-dev audio export DIR</c>, read back file by file.</summary>
public sealed class AudioExportTests : IDisposable
{
    // About -40 dBFS: the quietest of the game's clips is ten times louder than this.
    private const float RmsFloor = 0.01f;

    // A clip's first and last samples must be this close to silence, or its start and end click.
    private const float Silence = 0.01f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-audio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private (int Exit, string Out, string Err) Export(string into)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = DevCommandLine.Run(["audio", "export", into], stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Export_WritesEveryClipAndBothMusicLoops_EachAudible_NoneClipping_TheLoopsAMinuteAndSeamless()
    {
        var (exit, output, err) = Export(folder);
        Assert.True(exit == 0, err);

        var bank = SoundBank.Shared;
        var names = bank.All.Select(AudioExport.FileName).Append("music-base.wav").Append("music-run.wav").ToList();
        Assert.Equal(names.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        foreach (var name in names)
        {
            var (s, rate) = WavFile.Read(Path.Combine(folder, name));
            Assert.Equal(AudioSynth.SampleRate, rate);
            float peak = s.Max(MathF.Abs);
            double rms = Math.Sqrt(s.Sum(v => (double)v * v) / s.Length);
            Assert.True(rms > RmsFloor, $"{name}: RMS {rms:0.0000} is near silence");
            Assert.True(peak < 0.95f, $"{name}: peak {peak:0.000} reaches full scale");
            Assert.Contains(name, output);
            var clip = bank.All.FirstOrDefault(c => AudioExport.FileName(c) == name);
            if (clip is { Loopable: false })
            {
                AssertStartsAndEndsInSilence(name, s, output);
            }
            if (name.StartsWith("music-", StringComparison.Ordinal))
            {
                Assert.True(s.Length >= 60 * rate, $"{name}: {s.Length / (double)rate:0.0} s before it repeats");
                AssertJoinsSeamlessly(name, s);
            }
        }
        Assert.Contains($"{names.Count} files in", output);
    }

    [Fact]
    public void Export_IntoAFile_SaysSoOnOneLine_AndFails()
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "not a folder");

        var (exit, _, err) = Export(file);

        Assert.Equal(RoverRocket.CommandLine.ExitFailure, exit);
        Assert.StartsWith($"roverrocket: could not write the sounds into {file}", err);
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    /// <summary>
    /// A one-shot rises from silence and falls back to it over at least 2 ms at each end, and its line in the listing
    /// says where it starts and ends.
    /// </summary>
    private static void AssertStartsAndEndsInSilence(string name, float[] s, string output)
    {
        Assert.True(MathF.Abs(s[0]) <= Silence && MathF.Abs(s[^1]) <= Silence, $"{name}: starts at {s[0]:0.000} and ends at {s[^1]:0.000}");
        int fade = (int)(0.002f * AudioSynth.SampleRate);
        for (int i = 1; i < fade; i++)
        {
            // Within the fade each sample stays under the straight ramp from silence to the clip's peak.
            float ramp = Silence + AudioSynth.Peak * i / fade;
            Assert.True(MathF.Abs(s[i]) <= ramp, $"{name}: sample {i} is {s[i]:0.000}, a step in the first 2 ms");
            Assert.True(MathF.Abs(s[^(i + 1)]) <= ramp, $"{name}: sample {i} from the end is {s[^(i + 1)]:0.000}, a step in the last 2 ms");
        }
        var line = output.Split('\n').Single(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        Assert.Matches(@"starts\s+-?0\.00\d\s+ends\s+-?0\.00\d$", line.TrimEnd());
    }

    /// <summary>The last sample leads into the first as any sample leads into the next: the step and the bend across the join are ordinary ones.</summary>
    private static void AssertJoinsSeamlessly(string name, float[] s)
    {
        var steps = new float[s.Length - 2];
        var bends = new float[s.Length - 2];
        for (int i = 2; i < s.Length; i++)
        {
            steps[i - 2] = MathF.Abs(s[i] - s[i - 1]);
            bends[i - 2] = MathF.Abs(s[i] - 2f * s[i - 1] + s[i - 2]);
        }
        Array.Sort(steps);
        Array.Sort(bends);
        float typicalStep = steps[steps.Length * 99 / 100];
        float typicalBend = bends[bends.Length * 99 / 100];
        float join = MathF.Abs(s[0] - s[^1]);
        float bend = MathF.Max(MathF.Abs(s[0] - 2f * s[^1] + s[^2]), MathF.Abs(s[1] - 2f * s[0] + s[^1]));
        Assert.True(join <= typicalStep, $"{name}: the join steps {join:0.00000}, past 99 % of the loop's steps ({typicalStep:0.00000})");
        Assert.True(bend <= typicalBend, $"{name}: the join bends {bend:0.00000}, past 99 % of the loop's bends ({typicalBend:0.00000})");
    }
}
