namespace RoverRocket.Platform.Audio;

/// <summary>
/// A mono sound: float samples in [-1, 1] at a sample rate in hertz. Loopable clips join end to start without a click.
/// Its bus says which of the player's volumes it follows.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, bool loopable = false, AudioBus bus = AudioBus.Effects)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a positive sample rate such as 44100.");
        }
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        }
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loopable = loopable;
        Bus = bus;
    }

    public string Name { get; }

    public float[] Samples { get; }

    /// <summary>Samples per second, in hertz.</summary>
    public int SampleRate { get; }

    public bool Loopable { get; }

    public AudioBus Bus { get; }

    public float DurationSeconds => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({DurationSeconds:0.###} s)";
}
