namespace RoverRocket.Platform.Audio;

/// <summary>One voice a <see cref="RecordingAudioDevice"/> was asked to start, numbered in the order of asking.</summary>
public readonly record struct AudioPlay(long Order, string Clip, AudioBus Bus, float Volume, float Pitch, bool Loop, int Voice);

/// <summary>
/// A silent device that keeps a log of what it was asked to play, for headless runs and their tests: every clip's count
/// of plays, the latest plays in order, and the looping voices still playing with their volume and pitch now. Its
/// memory stays bounded however long the run: the ordered log keeps the last <see cref="RecentCapacity"/> plays.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>Plays kept in order; older ones leave the ordered log but stay in the counts.</summary>
    public const int RecentCapacity = 4096;

    /// <summary>A looping voice as it plays now (changed in place, so a voice followed every frame allocates nothing).</summary>
    public sealed class Loop(AudioClip clip, float volume, float pitch)
    {
        public AudioClip Clip { get; } = clip;

        public float Volume { get; internal set; } = volume;

        public float Pitch { get; internal set; } = pitch;
    }

    private readonly AudioPlay[] recent = new AudioPlay[RecentCapacity];
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Loop> loops = new();
    private long order;
    private int nextVoice = 1;
    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;

    public bool IsSilent => true;

    public float MasterVolume { get => master; set => master = Math.Clamp(value, 0f, 1f); }

    public float MusicVolume { get => music; set => music = Math.Clamp(value, 0f, 1f); }

    public float EffectsVolume { get => effects; set => effects = Math.Clamp(value, 0f, 1f); }

    /// <summary>Voices asked for since the device opened.</summary>
    public long PlayCount => order;

    /// <summary>The clips played at least once, with how often.</summary>
    public IReadOnlyDictionary<string, int> Counts => counts;

    /// <summary>Looping voices started and not stopped, by voice.</summary>
    public IReadOnlyDictionary<int, Loop> Loops => loops;

    /// <summary>How often the clip named <paramref name="clip"/> was asked for.</summary>
    public int CountOf(string clip) => counts.TryGetValue(clip, out int n) ? n : 0;

    /// <summary>The last plays, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public List<AudioPlay> Recent()
    {
        int kept = (int)Math.Min(order, RecentCapacity);
        var list = new List<AudioPlay>(kept);
        for (long i = order - kept; i < order; i++)
        {
            list.Add(recent[i % RecentCapacity]);
        }
        return list;
    }

    /// <summary>The looping voice of <paramref name="clip"/> playing now, or null.</summary>
    public Loop? LoopOf(string clip)
    {
        foreach (var loop in loops.Values)
        {
            if (loop.Clip.Name == clip)
            {
                return loop;
            }
        }
        return null;
    }

    public int Play(AudioClip clip, float volume, bool loop, float pitch)
    {
        int voice = nextVoice++;
        pitch = AudioOutput.ClampPitch(pitch);
        recent[order % RecentCapacity] = new AudioPlay(order, clip.Name, clip.Bus, volume, pitch, loop, voice);
        order++;
        counts[clip.Name] = CountOf(clip.Name) + 1;
        if (loop)
        {
            loops[voice] = new Loop(clip, volume, pitch);
        }
        return voice;
    }

    public void Stop(int voice) => loops.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (loops.TryGetValue(voice, out var loop))
        {
            loop.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (loops.TryGetValue(voice, out var loop))
        {
            loop.Pitch = AudioOutput.ClampPitch(pitch);
        }
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
