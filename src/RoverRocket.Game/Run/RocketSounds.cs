using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Run;

/// <summary>
/// The rocket's running sounds, read off the run's hub after every frame: ignition when play starts, the engine loop
/// while it flies (faster and louder the faster the rocket moves), the drill's grind while it drills, and a soft
/// warning repeated while health is below a fifth. Its sources sit on the scene's sound object.
/// </summary>
public sealed class RocketSounds : Behaviour
{
    /// <summary>Share of the rocket's maximum health below which the warning sounds.</summary>
    public const float LowHealthShare = 0.2f;

    /// <summary>Seconds between two warnings while health stays low.</summary>
    public const float WarningEverySeconds = 1.1f;

    /// <summary>Speed at which the engine reaches its highest pitch, in units per second: the final dash.</summary>
    public const float TopSpeed = 200f;

    public AudioSource? engineSound;
    public AudioSource? drillSound;

    /// <summary>The engine's pitch and level at rest and at <see cref="TopSpeed"/>.</summary>
    public float idlePitch = 0.8f, topPitch = 1.45f, idleVolume = 0.4f, topVolume = 0.8f;

    public float drillVolume = 0.5f;

    /// <summary>The rocket's speed as the engine hears it, in units per second (smoothed).</summary>
    public float heardSpeed;

    private bool flying;
    private bool hasLast;
    private Vector3 last;
    private float warningIn;

    protected override void OnAfterFrame()
    {
        var rocket = GRocketController.gController;
        if (!rocket.IsAlive())
        {
            return;
        }
        bool nowFlying = rocket!.isGameStart;
        if (nowFlying && !flying)
        {
            GameSounds.Play(Engine, SoundCue.RunIgnition);
            engineSound?.Play();
            warningIn = 0f;
        }
        else if (!nowFlying && flying)
        {
            engineSound?.Stop();
        }
        flying = nowFlying;
        FollowSpeed(rocket);

        bool drilling = flying && rocket.currentMode == GRocketController.ControlMode.IDL;
        if (drillSound is not null && drilling != drillSound.IsPlaying)
        {
            if (drilling)
            {
                drillSound.volume = drillVolume;
                drillSound.Play();
            }
            else
            {
                drillSound.Stop();
            }
        }

        bool low = flying && rocket.CurrentHealth > 0f && rocket.CurrentHealth < LowHealthShare * rocket.maxHealth;
        if (!low)
        {
            warningIn = 0f;
            return;
        }
        warningIn -= Time.DeltaSeconds;
        if (warningIn <= 0f)
        {
            GameSounds.Play(Engine, SoundCue.LowHealth);
            warningIn = WarningEverySeconds;
        }
    }

    private void FollowSpeed(GRocketController rocket)
    {
        var at = rocket.Transform.Position;
        float dt = Time.DeltaSeconds;
        if (hasLast && dt > 0f)
        {
            float speed = Vector3.Distance(at, last) / dt;
            heardSpeed += (speed - heardSpeed) * MathF.Min(1f, dt * 4f);
        }
        last = at;
        hasLast = true;
        if (engineSound is null)
        {
            return;
        }
        // Heard on a log scale: the climb at 7 units a second is already well up from rest, the dash at 200 on top.
        float share = Math.Clamp(MathF.Log(1f + heardSpeed / 6f) / MathF.Log(1f + TopSpeed / 6f), 0f, 1f);
        engineSound.pitch = idlePitch + (topPitch - idlePitch) * share;
        engineSound.volume = idleVolume + (topVolume - idleVolume) * share;
    }
}
