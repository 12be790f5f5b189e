using RoverRocket.Game.Shell;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Run;

/// <summary>The drill tip's sensor: passes every piece it meets during play to that piece.</summary>
public sealed class DrillTipSensor : Behaviour, ITriggerReceiver
{
    void ITriggerReceiver.OnOverlapBegin(Collider other)
    {
        var controller = RunController.Current;
        if (controller is null || !controller.IsPlaying || !other.Object.CompareTag(Tags.Stone))
        {
            return;
        }
        other.Object.GetComponent<MeteorPiece>()?.TakeHit(controller.Impact);
        Engine.Log.Debug(other.Object.Tag);
    }
}
