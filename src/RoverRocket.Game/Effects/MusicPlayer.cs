using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Plays a scene's music loop on the audio source beside it as soon as the loop has been made (it is made off the
/// frame loop, so the first frames may come before it), fading in from the scene's start. The music dips under the
/// fade cover, so a scene fades out in sound as it does on screen and the next one fades in from quiet.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public MusicTrack Track;

    /// <summary>The music's level with nothing covering the scene, 0..1 (the player's music volume comes on top).</summary>
    public float Volume = 1f;

    /// <summary>Seconds the music takes to rise from silence when it starts.</summary>
    public float FadeInSeconds = 2.5f;

    /// <summary>The scene's fade cover; while it covers the screen the music is down to <see cref="CoveredShare"/>.</summary>
    public UiImage? Cover;

    public float CoveredShare = 0.1f;

    private AudioSource? source;
    private float rise;

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        if (source is not null)
        {
            source.volume = 0f;
            source.loop = true;
        }
    }

    protected override void OnAfterFrame()
    {
        if (source is null)
        {
            return;
        }
        // The level follows the scene's own time, not the moment the loop was ready, so it is the same on every run
        // however busy the machine was; real time, so the music keeps moving while the pause menu holds the game's.
        float dt = Time.UnscaledDeltaSeconds;
        rise = FadeInSeconds > 0f ? MathF.Min(1f, rise + dt / FadeInSeconds) : 1f;
        float covered = Cover is null ? 0f : Math.Clamp(Cover.color.W * Cover.fillAmount, 0f, 1f);
        float target = Volume * rise * (1f - (1f - CoveredShare) * covered);
        // At most a full swing in half a second, so a cover snapping on or off never makes the music jump.
        float most = dt * 2f;
        source.volume = Math.Abs(target - source.volume) <= most ? target : source.volume + MathF.CopySign(most, target - source.volume);
        if (source.clip is null && SoundBank.Of(Engine).MusicIfReady(Track) is { } music)
        {
            source.clip = music;
            source.Play();
        }
    }
}
