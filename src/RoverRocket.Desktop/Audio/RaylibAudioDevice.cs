using Raylib_cs;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Desktop.Audio;

/// <summary>
/// Plays synthesised clips on the sound card by streaming them in chunks, which lets loops join without a gap. Open it
/// with <see cref="Open"/>: when no device opens (no sound card, a server without audio) that returns the silent
/// device instead, and the game runs on unchanged.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per streamed chunk: about 46 ms at 44.1 kHz, two chunks queued per voice.</summary>
    public const int ChunkFrames = 2048;

    /// <summary>Voices that can sound at once; a new sound takes the oldest non-looping voice when all are busy.</summary>
    public const int VoiceCount = 16;

    private sealed class Voice
    {
        public AudioStream Stream;
        public bool HasStream;
        public int StreamRate;
        public int Id;
        public AudioClip? Clip;
        public int Position;
        public bool Loop;
        public float Volume;
        public int TailChunks;
        public long StartedOrder;
    }

    private readonly Voice[] voices = new Voice[VoiceCount];
    private readonly float[] chunk = new float[ChunkFrames];
    private int nextId = 1;
    private long order;
    private float master = 1f;
    private bool disposed;

    private RaylibAudioDevice()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new Voice();
        }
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

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(master);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var v = FreeVoice();
        if (v is null)
        {
            return 0;
        }
        if (v.Clip is not null)
        {
            Raylib.StopAudioStream(v.Stream);
        }
        if (!v.HasStream || v.StreamRate != clip.SampleRate)
        {
            if (v.HasStream)
            {
                Raylib.UnloadAudioStream(v.Stream);
            }
            v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            v.HasStream = true;
            v.StreamRate = clip.SampleRate;
        }
        v.Id = nextId++;
        v.Clip = clip;
        v.Position = 0;
        v.Loop = loop;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.TailChunks = 0;
        v.StartedOrder = order++;
        Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
        // Both halves of a fresh stream are free: fill them before it starts so it never plays stale samples.
        Feed(v);
        Feed(v);
        Raylib.PlayAudioStream(v.Stream);
        return v.Id;
    }

    public void Stop(int voice)
    {
        var v = Find(voice);
        if (v is not null)
        {
            Release(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        var v = Find(voice);
        if (v is not null)
        {
            v.Volume = Math.Clamp(volume, 0f, 1f);
            Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
        }
    }

    public void Update()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip is null)
            {
                continue;
            }
            // At most both halves per frame: a long stall must not spin here.
            for (int k = 0; k < 2 && v.Clip is not null && Raylib.IsAudioStreamProcessed(v.Stream); k++)
            {
                Feed(v);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].HasStream)
            {
                Raylib.UnloadAudioStream(voices[i].Stream);
                voices[i].HasStream = false;
            }
        }
        Raylib.CloseAudioDevice();
    }

    /// <summary>Queues the next chunk of a voice; once a non-looping clip has been fully heard, frees the voice.</summary>
    private void Feed(Voice v)
    {
        var clip = v.Clip!;
        var samples = clip.Samples;
        if (!v.Loop && v.Position >= samples.Length)
        {
            // The chunk with the last samples was queued two requests ago; a request now means it has played.
            v.TailChunks++;
            if (v.TailChunks >= 2)
            {
                Release(v);
                return;
            }
            Array.Clear(chunk);
        }
        else
        {
            for (int i = 0; i < ChunkFrames; i++)
            {
                if (v.Position >= samples.Length)
                {
                    if (v.Loop)
                    {
                        v.Position = 0;
                    }
                    else
                    {
                        chunk[i] = 0f;
                        continue;
                    }
                }
                chunk[i] = samples[v.Position++];
            }
        }
        fixed (float* p = chunk)
        {
            Raylib.UpdateAudioStream(v.Stream, p, ChunkFrames);
        }
    }

    private void Release(Voice v)
    {
        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
        }
        v.Clip = null;
        v.Id = 0;
    }

    private Voice? Find(int id)
    {
        if (id == 0)
        {
            return null;
        }
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Id == id && voices[i].Clip is not null)
            {
                return voices[i];
            }
        }
        return null;
    }

    private Voice? FreeVoice()
    {
        Voice? oldest = null;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip is null)
            {
                return v;
            }
            if (!v.Loop && (oldest is null || v.StartedOrder < oldest.StartedOrder))
            {
                oldest = v;
            }
        }
        return oldest;
    }
}
