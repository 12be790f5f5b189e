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

    public AudioSource? EngineSound;
    public AudioSource? DrillSound;

    /// <summary>The engine's pitch and level at rest and at <see cref="TopSpeed"/>.</summary>
    public float IdlePitch = 0.8f, TopPitch = 1.45f, IdleVolume = 0.4f, TopVolume = 0.8f;

    public float DrillVolume = 0.5f;

    /// <summary>The rocket's speed as the engine hears it, in units per second (smoothed).</summary>
    public float HeardSpeed;

    private bool flying;
    private bool hasLast;
    private Vector3 last;
    private float warningIn;

    protected override void OnAfterFrame()
    {
        var rocket = RunController.Current;
        if (!rocket.IsAlive())
        {
            return;
        }
        bool nowFlying = rocket!.IsPlaying;
        if (nowFlying && !flying)
        {
            GameSounds.Play(Engine, SoundCue.RunIgnition);
            EngineSound?.Play();
            warningIn = 0f;
        }
        else if (!nowFlying && flying)
        {
            EngineSound?.Stop();
        }
        flying = nowFlying;
        FollowSpeed(rocket);

        bool drilling = flying && rocket.Mode == RunController.ControlMode.Drilling;
        if (DrillSound is not null && drilling != DrillSound.IsPlaying)
        {
            if (drilling)
            {
                DrillSound.volume = DrillVolume;
                DrillSound.Play();
            }
            else
            {
                DrillSound.Stop();
            }
        }

        bool low = flying && rocket.CurrentHealth > 0f && rocket.CurrentHealth < LowHealthShare * rocket.MaxHealth;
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

    private void FollowSpeed(RunController rocket)
    {
        var at = rocket.Transform.Position;
        float dt = Time.DeltaSeconds;
        if (hasLast && dt > 0f)
        {
            float speed = Vector3.Distance(at, last) / dt;
            HeardSpeed += (speed - HeardSpeed) * MathF.Min(1f, dt * 4f);
        }
        last = at;
        hasLast = true;
        if (EngineSound is null)
        {
            return;
        }
        // Heard on a log scale: the climb at 7 units a second is already well up from rest, the dash at 200 on top.
        float share = Math.Clamp(MathF.Log(1f + HeardSpeed / 6f) / MathF.Log(1f + TopSpeed / 6f), 0f, 1f);
        EngineSound.pitch = IdlePitch + (TopPitch - IdlePitch) * share;
        EngineSound.volume = IdleVolume + (TopVolume - IdleVolume) * share;
    }
}
