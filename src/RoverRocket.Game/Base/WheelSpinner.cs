using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Base;

/// <summary>Spins a truck wheel about its own forward axis while the truck moves.</summary>
public sealed class WheelSpinner : Behaviour
{
    public TruckController? Truck;

    protected override void OnAfterFrame()
    {
        if (Truck is null || Truck.IsStopped)
        {
            return;
        }
        // Degrees per frame, not per second: the wheels blur faster as the truck speeds up.
        Transform.RotateAround(Transform.Position, Transform.Forward, Truck.Speed);
    }
}
