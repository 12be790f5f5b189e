using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Loops the audio source beside it for as long as another object is shown (the factory's working sparks, for one),
/// easing in and out so it never starts or stops with a click.
/// </summary>
public sealed class SoundWhileShown : Behaviour
{
    public SceneObject? Watched;

    /// <summary>The level while shown, 0..1.</summary>
    public float Volume = 1f;

    /// <summary>Seconds to rise to the level, and to fall silent again.</summary>
    public float FadeSeconds = 0.25f;

    private AudioSource? source;

    protected override void OnStart() => source = GetComponent<AudioSource>();

    protected override void OnAfterFrame()
    {
        if (source is null)
        {
            return;
        }
        bool shown = Watched.IsAlive() && Watched!.ActiveInHierarchy;
        float step = FadeSeconds > 0f ? Time.DeltaSeconds / FadeSeconds : 1f;
        if (shown)
        {
            if (!source.IsPlaying)
            {
                source.loop = true;
                source.volume = 0f;
                source.Play();
            }
            source.volume = MathF.Min(Volume, source.volume + step * Volume);
        }
        else if (source.IsPlaying)
        {
            source.volume = MathF.Max(0f, source.volume - step * Volume);
            if (source.volume <= 0f)
            {
                source.Stop();
            }
        }
    }
}
