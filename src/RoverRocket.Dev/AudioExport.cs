using System.Diagnostics;
using System.Globalization;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev;

/// <summary><c>roverrocket-dev audio export DIR</c>: every clip of the sound bank and both music loops as WAV files, listed.</summary>
public static class AudioExport
{
    /// <summary>The file name a clip is written under: its name in lower case with dashes, ".wav".</summary>
    public static string FileName(AudioClip clip) => clip.Name.ToLowerInvariant().Replace(' ', '-') + ".wav";

    public static int Run(string folder, TextWriter stdout, TextWriter stderr)
    {
        var clock = Stopwatch.StartNew();
        var bank = SoundBank.Shared;
        double effects = clock.Elapsed.TotalSeconds;
        var clips = new List<AudioClip>(bank.All) { bank.Music(MusicTrack.Base), bank.Music(MusicTrack.Run) };
        double music = clock.Elapsed.TotalSeconds;
        bool made = !Directory.Exists(folder);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var clip in clips)
            {
                WavFile.Write(Path.Combine(folder, FileName(clip)), clip);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The files written whole stay; a folder made for them and left empty goes.
            if (made)
            {
                RemoveIfEmpty(folder);
            }
            stderr.WriteLine($"roverrocket: could not write the sounds into {Printable.Of(Path.GetFullPath(folder))}: {Printable.Of(IoCause.Of(e))}.");
            return CommandLine.ExitFailure;
        }
        var c = CultureInfo.InvariantCulture;
        int width = clips.Max(x => FileName(x).Length);
        foreach (var clip in clips)
        {
            float peak = Peak(clip.Samples);
            // A loop joins end to start; a one-shot must begin and end at silence, or it clicks.
            string kind = clip.Bus == AudioBus.Music ? "music loop" : clip.Loopable ? "loop"
                : string.Create(c, $"starts {clip.Samples[0] + 0f,6:0.000}  ends {clip.Samples[^1] + 0f,6:0.000}");
            stdout.WriteLine(string.Create(c, $"{FileName(clip).PadRight(width)}  {clip.DurationSeconds,7:0.000} s  peak {peak:0.000} ({20 * Math.Log10(peak),5:0.0} dBFS)  {kind}").TrimEnd());
        }
        stdout.WriteLine(string.Create(c, $"{clips.Count} files in {Path.GetFullPath(folder)} (effects made in {effects:0.00} s, both music loops by {music:0.00} s)"));
        return CommandLine.ExitOk;
    }

    private static void RemoveIfEmpty(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
            {
                Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's failure is the one to report.
        }
    }

    private static float Peak(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }
}
