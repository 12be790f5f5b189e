using Raylib_cs;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Desktop.Audio;

/// <summary>
/// Plays synthesised clips on the sound card: the <see cref="AudioMixer"/> sums every voice into one stream, fed in
/// chunks from the frame loop, which lets loops join without a gap and holds the sum under full scale. Open it with
/// <see cref="Open"/>: when no device opens (no sound card, a server without audio) that returns the silent device
/// instead, and the game runs on unchanged.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per streamed chunk: about 46 ms at 44.1 kHz, two chunks queued.</summary>
    public const int ChunkFrames = 2048;

    private readonly AudioMixer mixer = new(AudioSynth.SampleRate);
    private readonly float[] chunk = new float[ChunkFrames];
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioDevice()
    {
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
        // Both halves of a fresh stream are free: fill them before it starts so it never plays stale samples.
        Feed();
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Opens the default sound device; never throws. Returns the silent device when none could be opened.</summary>
    public static IAudioDevice Open(Log? log = null)
    {
        if (NoSoundOutput() is { } why)
        {
            log?.Info($"{why}; the game runs silent.");
            return new SilentAudioDevice();
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log?.Warn("No sound device could be opened; the game runs silent.");
                return new SilentAudioDevice();
            }
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log?.Warn($"The audio library could not be loaded ({e.Message}); the game runs silent.");
            return new SilentAudioDevice();
        }
    }

    /// <summary>
    /// Why no sound can play here, or null when it may: ROVERROCKET_AUDIO=off asks for silence, and a Linux machine with
    /// no sound card and no sound server has nothing to open (probing it anyway has crashed the audio library there).
    /// </summary>
    public static string? NoSoundOutput()
    {
        if (string.Equals(Environment.GetEnvironmentVariable("ROVERROCKET_AUDIO"), "off", StringComparison.OrdinalIgnoreCase))
        {
            return "Sound is turned off (ROVERROCKET_AUDIO=off)";
        }
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd"))
        {
            return null;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        bool server = !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
        return server ? null : "No sound card or sound server was found";
    }

    public bool IsSilent => false;

    public float MasterVolume { get => mixer.MasterVolume; set => mixer.MasterVolume = value; }

    public float MusicVolume { get => mixer.MusicVolume; set => mixer.MusicVolume = value; }

    public float EffectsVolume { get => mixer.EffectsVolume; set => mixer.EffectsVolume = value; }

    public int Play(AudioClip clip, float volume, bool loop, float pitch) => mixer.Play(clip, volume, loop, pitch);

    public void Stop(int voice) => mixer.Stop(voice);

    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => mixer.SetPitch(voice, pitch);

    public void Update()
    {
        // At most both halves per frame: a long stall must not spin here.
        for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(stream); k++)
        {
            Feed();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    private void Feed()
    {
        mixer.Render(chunk);
        fixed (float* p = chunk)
        {
            Raylib.UpdateAudioStream(stream, p, ChunkFrames);
        }
    }
}
