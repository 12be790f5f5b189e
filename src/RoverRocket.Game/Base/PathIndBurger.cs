using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Base;

/// <summary>The tutorial guide.</summary>
public sealed class PathIndBurger : Behaviour
{
    /// <summary>The oil pump to unlock next; set by that pump.</summary>
    public Transform? OilPumpPose;
}
