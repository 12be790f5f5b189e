using RoverRocket.Game.Shell;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Run;

/// <summary>The drill tip's sensor: passes every piece it meets during play to that piece.</summary>
public sealed class RocketHitCount : Behaviour, ITriggerReceiver
{
    void ITriggerReceiver.OnOverlapBegin(Collider other)
    {
        var controller = GRocketController.gController;
        if (controller is null || !controller.isGameStart || !other.Object.CompareTag(Tags.Stone))
        {
            return;
        }
        other.Object.GetComponent<Stone>()?.HitCount(controller.impactLvl);
        Engine.Log.Debug(other.Object.Tag);
    }
}
