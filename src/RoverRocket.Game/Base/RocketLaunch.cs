using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// An unlocked rocket's launch, timed by chained tweens so it takes 7.5 s at any frame rate: ignition (0–3 s), lift-off
/// with the follow camera tilting up after it (3–6 s), climb out under the fade (6–7.5 s), then the hand-off, which
/// writes the pad back to locked at its next level, stores the rocket's strength and loads the rocket run.
/// Once started it checks nothing and cannot be stopped.
/// </summary>
public sealed class RocketLaunch : Behaviour
{
    /// <summary>Seconds of each stage, in order; the hand-off comes at their sum.</summary>
    public const float IgnitionSeconds = 3f, LiftOffSeconds = 3f, FadeSeconds = 1.5f;

    /// <summary>Seconds the camera takes to tilt from looking down at the pad to looking up after the rocket.</summary>
    public const float TiltSeconds = 3.5f;

    /// <summary>Camera pitch at the start and end of the tilt, in degrees; its heading stays 15.</summary>
    public const float TiltFrom = 45f, TiltTo = -63f, CameraHeading = 15f;

    /// <summary>World heights of the lift-off and of the climb out, in units.</summary>
    public const float LiftOffHeight = 50f, ClimbHeight = 1000f;

    /// <summary>Seconds of the climb out; it goes on under the faded screen.</summary>
    public const float ClimbSeconds = 2.5f;

    /// <summary>The small display over the rocket: grows in at start, shrinks away at launch.</summary>
    public SceneObject? Marker;

    /// <summary>Flight flame, shown at lift-off.</summary>
    public SceneObject? Flame;

    /// <summary>Ignition fire, shown at ignition.</summary>
    public SceneObject? IgnitionFire;

    public LaunchPad? Pad;
    public AudioSource? Sound;

    protected override void OnStart()
    {
        if (Marker is not null)
        {
            Marker.Transform.LocalScale = Vector3.Zero;
            Marker.Transform.ScaleTo(1f, 0.1f);
        }
        if (Flame is { ActiveSelf: true })
        {
            Flame.SetActive(false);
        }
        IgnitionFire?.SetActive(false);
        Sound = GetComponent<AudioSource>();
    }

    /// <summary>Starts the launch. The caller has already stopped the rover.</summary>
    public void Launch()
    {
        CancelScheduled(nameof(Launch));
        Marker?.Transform.ScaleTo(0f, 0.1f);
        var registry = GameManager.Current;
        Play(registry?.IgnitionSound);
        registry?.MainPanel?.SetActive(false);
        IgnitionFire?.SetActive(true);
        Engine.Tweens.ValueTo(0f, 3f, IgnitionSeconds, SetVolume, Object).Then(LiftOff);
    }

    private void LiftOff()
    {
        Flame?.SetActive(true);
        Transform.MoveYTo(LiftOffHeight, LiftOffSeconds).Eased(Ease.InOutSine).Then(ClimbOut);
        Engine.Tweens.ValueTo(TiltFrom, TiltTo, TiltSeconds, SetTilt, Object);
    }

    private void ClimbOut()
    {
        Play(GameManager.Current?.FlightSound);
        Transform.MoveYTo(ClimbHeight, ClimbSeconds);
        var cover = GameManager.Current?.FadeCover;
        cover?.Object.SetActive(true);
        Engine.Tweens.ValueTo(0f, 1f, FadeSeconds, SetCoverAlpha, Object).Then(HandOff);
    }

    private void HandOff()
    {
        // The pad's new level, its lock and the run's strength in one commit: a kill between them would leave a rocket
        // counted as launched and still ready, or a run started with the strength of the launch before.
        var prefs = Engine.Preferences;
        if (Pad is not null)
        {
            int level = Math.Min(Pad.Level + 1, SaveBounds.MaxPadLevel);
            prefs.SetInts((Pad.UnlockKey, 0), (Pad.PadName, level), (SaveKeys.RocketStrength, level + 1));
            Pad.Unlocked = prefs.GetInt(Pad.UnlockKey);
            Pad.Level = SaveBounds.PadLevel(Engine, Pad.PadName, prefs.GetInt(Pad.PadName));
        }
        else
        {
            prefs.SetInt(SaveKeys.RocketStrength, 1);
        }
        GameManager.Current?.LoadRun();
    }

    private void Play(AudioClip? clip)
    {
        if (Sound is null)
        {
            return;
        }
        Sound.clip = clip;
        Sound.Play();
    }

    // The ignition volume runs to 3; the source's own range caps what is heard.
    private void SetVolume(float volume)
    {
        if (Sound is not null)
        {
            Sound.volume = volume;
        }
    }

    private static void SetTilt(float tilt)
    {
        if (GameManager.Current?.CameraFollow is { } follow)
        {
            follow.Angles = new Vector3(tilt, CameraHeading, 0f);
        }
    }

    private static void SetCoverAlpha(float alpha)
    {
        if (GameManager.Current?.FadeCover is { } cover)
        {
            cover.color = cover.color.WithAlpha(alpha);
        }
    }
}
