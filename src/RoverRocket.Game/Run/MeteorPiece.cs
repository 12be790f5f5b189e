using RoverRocket.Game.Effects;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>One piece of a meteor. Every contact with the drill tip breaks it and costs the rocket health by class and power.</summary>
public sealed class MeteorPiece : Behaviour
{
    /// <summary>Power from which drilling a yellow piece scales with power and costs less.</summary>
    public const float YellowPowerThreshold = 3f;

    /// <summary>Power from which drilling a green piece scales with power and costs less.</summary>
    public const float GreenPowerThreshold = 12f;

    /// <summary>Seconds the broken piece and its effects stay.</summary>
    public const float BreakSeconds = 0.1f;
    public const float EffectSeconds = 3.1f;

    public float Health = 100f;

    /// <summary>The meteor that holds this piece, found again on every contact.</summary>
    public Meteor? Meteor;

    private Action? shrunk;

    /// <summary>Health a piece of <paramref name="meteorClass"/> loses and damage the rocket takes, for one contact at power <paramref name="power"/>.</summary>
    public static (float PieceLoss, float RocketDamage) Strike(Meteor.MeteorClass meteorClass, float power, float damage) => meteorClass switch
    {
        Meteor.MeteorClass.Yellow => power >= YellowPowerThreshold ? (power * damage, 5f) : (damage, 9f),
        Meteor.MeteorClass.Green => power >= GreenPowerThreshold ? (power * damage, 7f) : (damage, 15f),
        _ => (damage, 3f),
    };

    /// <summary>One contact of the drill tip: the rocket is damaged, and the piece bursts in its meteor's colour.</summary>
    public void TakeHit(float damage)
    {
        var controller = RunController.Current;
        Meteor = Object.Parent?.GetComponent<Meteor>();
        if (controller is null || Meteor is null)
        {
            return;
        }
        var (loss, rocketDamage) = Strike(Meteor.Class, controller.Power, damage);
        Health -= loss;
        controller.AddDamage(rocketDamage);
        GameSounds.Play(Engine, SoundCue.DrillHit, ClassPitch(Meteor.Class));
        ViewEffects.Of(Engine).Shake(Impacts.DrillHitShake, Impacts.DrillHitSeconds);

        var scene = Object.Scene!;
        var at = Transform.Position;
        if (controller.DebrisEffect is { } debris)
        {
            EffectPool.Play(scene, debris, at, 0.07f, EffectSeconds);
        }
        shrunk ??= Shrunk;
        Transform.ScaleTo(0f, 0.01f).Then(shrunk);
        if (BreakEffect(controller, Meteor.Class) is { } burst)
        {
            EffectPool.Play(scene, burst, at, 0.3f, EffectSeconds);
        }
        Object.Destroy(BreakSeconds);
    }

    /// <summary>Pieces of the richer meteors sound a little deeper as they break, and their bursts too.</summary>
    public static float ClassPitch(Meteor.MeteorClass meteorClass) => meteorClass switch
    {
        Meteor.MeteorClass.Yellow => 0.94f,
        Meteor.MeteorClass.Green => 0.88f,
        _ => 1f,
    };

    private static SceneObject? BreakEffect(RunController controller, Meteor.MeteorClass meteorClass) => meteorClass switch
    {
        Meteor.MeteorClass.Yellow => controller.YellowBreak,
        Meteor.MeteorClass.Green => controller.GreenBreak,
        _ => controller.RedBreak,
    };

    // A compound body keeps a child's sphere at the size it had when attached, so a piece shrunk to nothing would still
    // meet the drill tip as it jolts; its sphere goes with its size.
    private void Shrunk()
    {
        if (GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.Enabled = false;
        }
    }
}
