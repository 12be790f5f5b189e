using RoverRocket.Game.Effects;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>
/// The drilling loop: while the rocket drills a meteor its body jolts down and up, creeping 0.07 units higher each
/// cycle, with debris and a hit effect at the drill tip; the loop ends with the drilling mode.
/// </summary>
public sealed class DrillLoop(RunController rocket)
{
    private Action? drillDownDone;
    private Action? drillUpDone;

    /// <summary>One cycle of the drilling loop: the body jolts down and up, creeping 0.07 units higher; the loop runs while drilling.</summary>
    public void Start()
    {
        if (rocket.Mode != RunController.ControlMode.Drilling || rocket.RocketBody is null)
        {
            return;
        }
        drillDownDone ??= DrillDownDone;
        var body = rocket.RocketBody.Transform;
        body.MoveYTo(body.Position.Y - 1f, 0.02f).Then(drillDownDone);
    }

    /// <summary>Ends drilling without a catch: the body stays where it is and the rocket climbs again.</summary>
    public void Stop()
    {
        rocket.RocketBody?.Transform.KillTweens();
        if (rocket.Mode == RunController.ControlMode.Drilling)
        {
            rocket.Mode = RunController.ControlMode.Flying;
        }
    }

    private void DrillDownDone()
    {
        if (rocket.RocketBody is null)
        {
            return;
        }
        drillUpDone ??= DrillUpDone;
        var body = rocket.RocketBody.Transform;
        body.MoveYTo(body.Position.Y + 1.07f, 0.04f).Then(drillUpDone);
    }

    private void DrillUpDone()
    {
        var scene = rocket.Object.Scene!;
        if (rocket.DebrisEffect is not null && rocket.DrillTip is not null)
        {
            // The debris of each cycle is left to end with its own effect.
            EffectPool.Play(scene, rocket.DebrisEffect, rocket.DrillTip.Position, 0.035f, EffectPool.OwnLifetime);
        }
        Start();
        if (rocket.DrillHitEffect is not null && rocket.DrillTip is not null)
        {
            EffectPool.Play(scene, rocket.DrillHitEffect, rocket.DrillTip, 1f, RunController.HitEffectSeconds);
        }
    }
}
