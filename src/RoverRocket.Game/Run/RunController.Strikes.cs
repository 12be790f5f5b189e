using System.Globalization;
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>What the rocket meets and what it suffers: opening meteors, catches, damage and the destroyed-rocket ending.</summary>
public sealed partial class RunController
{
    /// <summary>Seconds a drill-hit effect stays under the drill tip.</summary>
    public const float HitEffectSeconds = 1.3f;

    /// <summary>Seconds after the big meteor is hit until "Level Clear".</summary>
    public const float LevelClearDelaySeconds = 2f;

    // The damage popup shows 1 to 6, whatever the damage; the strings are made once.
    private static readonly string[] DamageTexts = ["-0", "-1", "-2", "-3", "-4", "-5", "-6"];

    /// <summary>One cycle of the drilling loop: the body jolts down and up, creeping 0.07 units higher; the loop runs while drilling.</summary>
    public void StartDrill() => drill.Start();

    /// <summary>Ends drilling without a catch: the body stays where it is and the rocket climbs again.</summary>
    public void StopDrill() => drill.Stop();

    void ITriggerReceiver.OnOverlapBegin(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag(Tags.Asteroid))
        {
            Engine.Log.Debug(obj.Tag);
            // A meteor emptied a moment ago is still there for 0.3 seconds; entering it again must not count it twice.
            if (obj.GetComponent<Meteor>() is { IsOpened: false, IsSpent: false } meteor)
            {
                meteor.Open();
                Mode = ControlMode.Drilling;
                StartDrill();
            }
        }
        if (obj.CompareTag(Tags.BigAsteroid))
        {
            obj.GetComponent<BigMeteor>()?.Burst();
            GameSounds.Play(Engine, SoundCue.BigBurst);
            if (BigExplosion is not null)
            {
                EffectPool.Play(Object.Scene!, BigExplosion, obj.Transform, 150.3f, EffectPool.OwnLifetime);
            }
            Schedule(nameof(ShowLevelClear), LevelClearDelaySeconds);
            if (GameOverText is not null)
            {
                GameOverText.SetText("");
                GameOverText.Transform.LocalScale = Vector3.Zero;
            }
            BeginEnding(RunOutcome.Cleared);
        }
    }

    /// <summary>Ends drilling with a catch of class <paramref name="meteorClass"/> (1, 2 or 3), counted and saved for the base at once.</summary>
    public void CatchMeteor(int meteorClass)
    {
        if (RocketBody is not null)
        {
            RocketBody.Transform.KillTweens();
            var rest = RocketBody.Transform.LocalPosition;
            RocketBody.Transform.LocalPosition = new Vector3(rest.X, 0f, rest.Z);
        }
        if (Mode == ControlMode.Drilling)
        {
            Mode = ControlMode.Flying;
        }
        switch (meteorClass)
        {
            case 1:
                CaughtRed = Count(SaveKeys.CaughtRed, CaughtRed);
                break;
            case 2:
                CaughtYellow = Count(SaveKeys.CaughtYellow, CaughtYellow);
                break;
            case 3:
                CaughtGreen = Count(SaveKeys.CaughtGreen, CaughtGreen);
                break;
        }
        CountDrilled(meteorClass);
    }

    /// <summary>Damages the rocket with a popup; with health used up it starts the destroyed-rocket ending instead.</summary>
    public void AddDamage(float damage)
    {
        if (CurrentHealth > 0f)
        {
            if (Popups is not null && DrillTip is not null)
            {
                Popups.Show(DamageTexts[Random.Range(1, 7)], DrillTip.Position);
            }
            CurrentHealth -= damage;
            GameSounds.Play(Engine, SoundCue.Damage);
            if (HealthBar is not null)
            {
                HealthBar.fillAmount = CurrentHealth * (1f / MaxHealth);
            }
            FeelDamage();
            return;
        }

        BeginEnding(RunOutcome.Destroyed);
        endings.Wreck();
    }

    private int Count(string key, int counter)
    {
        var prefs = Engine.Preferences;
        prefs.SetInt(key, SaveBounds.Add(counter, 1));
        int stored = prefs.GetInt(key);
        if (Engine.Log.IsEnabled(LogLevel.Debug))
        {
            Engine.Log.Debug(key + stored.ToString(CultureInfo.InvariantCulture));
        }
        return stored;
    }
}
