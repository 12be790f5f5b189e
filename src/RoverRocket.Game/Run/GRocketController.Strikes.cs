using System.Globalization;
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>What the rocket meets and what it suffers: opening meteors, the drilling loop, catches, damage and the destroyed-rocket ending.</summary>
public sealed partial class GRocketController
{
    /// <summary>Seconds a drill-hit effect stays under the drill tip.</summary>
    public const float HitEffectSeconds = 1.3f;

    /// <summary>Seconds after the big meteor is hit until "Level Clear".</summary>
    public const float LevelClearDelaySeconds = 2f;

    // The damage popup shows 1 to 6, whatever the damage; the strings are made once.
    private static readonly string[] DamageTexts = ["-0", "-1", "-2", "-3", "-4", "-5", "-6"];

    private Action? drillDownDone;
    private Action? drillUpDone;

    void ITriggerReceiver.OnOverlapBegin(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag(Tags.Asteroid))
        {
            Engine.Log.Debug(obj.Tag);
            // A meteor emptied a moment ago is still there for 0.3 seconds; entering it again must not count it twice.
            if (obj.GetComponent<asteroidExplosion>() is { isHit: false, IsSpent: false } meteor)
            {
                meteor.StartExplosion();
                currentMode = ControlMode.IDL;
                startDrill();
            }
        }
        if (obj.CompareTag(Tags.BigAsteroid))
        {
            obj.GetComponent<bigAsteroid>()?.StartExplosion();
            GameSounds.Play(Engine, SoundCue.BigBurst);
            if (expoPrefabs is not null)
            {
                EffectPool.Play(Object.Scene!, expoPrefabs, obj.Transform, 150.3f, EffectPool.OwnLifetime);
            }
            Schedule(nameof(CallGameOver), LevelClearDelaySeconds);
            if (gameOverText is not null)
            {
                gameOverText.SetText("");
                gameOverText.Transform.LocalScale = Vector3.Zero;
            }
            BeginEnding(RunOutcome.Cleared);
        }
    }

    /// <summary>One cycle of the drilling loop: the body jolts down and up, creeping 0.07 units higher; the loop runs while drilling.</summary>
    public void startDrill()
    {
        if (currentMode != ControlMode.IDL || rocket is null)
        {
            return;
        }
        drillDownDone ??= DrillDownDone;
        var body = rocket.Transform;
        body.MoveYTo(body.Position.Y - 1f, 0.02f).Then(drillDownDone);
    }

    /// <summary>Ends drilling without a catch: the body stays where it is and the rocket climbs again.</summary>
    public void StopDrill()
    {
        rocket?.Transform.KillTweens();
        if (currentMode == ControlMode.IDL)
        {
            currentMode = ControlMode.Fly;
        }
    }

    /// <summary>Ends drilling with a catch of class <paramref name="astLvl"/> (1, 2 or 3), counted and saved for the base at once.</summary>
    public void chnageMode(int astLvl)
    {
        if (rocket is not null)
        {
            rocket.Transform.KillTweens();
            var rest = rocket.Transform.LocalPosition;
            rocket.Transform.LocalPosition = new Vector3(rest.X, 0f, rest.Z);
        }
        if (currentMode == ControlMode.IDL)
        {
            currentMode = ControlMode.Fly;
        }
        switch (astLvl)
        {
            case 1:
                asteroidLvl1 = Count(SaveKeys.AsteroidLvl1, asteroidLvl1);
                break;
            case 2:
                asteroidLvl2 = Count(SaveKeys.AsteroidLvl2, asteroidLvl2);
                break;
            case 3:
                asteroidLvl3 = Count(SaveKeys.AsteroidLvl3, asteroidLvl3);
                break;
        }
        CountDrilled(astLvl);
    }

    /// <summary>Damages the rocket with a popup; with health used up it starts the destroyed-rocket ending instead.</summary>
    public void AddDamage(float _damage)
    {
        if (CurrentHealth > 0f)
        {
            if (damageManager is not null && hitPoint is not null)
            {
                damageManager.Show(DamageTexts[Random.Range(1, 7)], hitPoint.Position);
            }
            CurrentHealth -= _damage;
            GameSounds.Play(Engine, SoundCue.Damage);
            if (healthBar is not null)
            {
                healthBar.fillAmount = CurrentHealth * (1f / maxHealth);
            }
            FeelDamage();
            return;
        }

        BeginEnding(RunOutcome.Destroyed);
        if (camera_Follow_2D is not null)
        {
            camera_Follow_2D.Enabled = false;
        }
        if (rocketObj is null)
        {
            return;
        }
        rocketObj.MoveYTo(rocketObj.Position.Y + Random.Range(30f, 70f), 0.3f).Then(Explode);
    }

    private void Explode()
    {
        GameSounds.Play(Engine, SoundCue.Wreck);
        if (expoPrefabs is not null)
        {
            EffectPool.Play(Object.Scene!, expoPrefabs, Transform, 10.3f, EffectPool.OwnLifetime);
        }
        Engine.Tweens.ValueTo(0f, 1f, 3f, SetCoverAlpha, Object).Then(ReturnToBase);
    }

    private static void ReturnToBase() => GameManager.Instance?.LaodMainGamePlay();

    private void DrillDownDone()
    {
        if (rocket is null)
        {
            return;
        }
        drillUpDone ??= DrillUpDone;
        var body = rocket.Transform;
        body.MoveYTo(body.Position.Y + 1.07f, 0.04f).Then(drillUpDone);
    }

    private void DrillUpDone()
    {
        var scene = Object.Scene!;
        if (asteroidExplosion is not null && hitPoint is not null)
        {
            // The debris of each cycle is left to end with its own effect.
            EffectPool.Play(scene, asteroidExplosion, hitPoint.Position, 0.035f, EffectPool.OwnLifetime);
        }
        startDrill();
        if (hitPrefabs is not null && hitPoint is not null)
        {
            EffectPool.Play(scene, hitPrefabs, hitPoint, 1f, HitEffectSeconds);
        }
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
