using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Base;

/// <summary>Spins a truck wheel about its own forward axis while the truck moves.</summary>
public sealed class WhileScript : Behaviour
{
    public TruckController? truckController;

    protected override void OnAfterFrame()
    {
        if (truckController is null || truckController.isStop)
        {
            return;
        }
        // Degrees per frame, not per second: the wheels blur faster as the truck speeds up.
        Transform.RotateAround(Transform.Position, Transform.Forward, truckController.t_speed);
    }
}
