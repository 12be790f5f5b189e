using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Base;

/// <summary>The tutorial guide.</summary>
public sealed class PathIndBurger : Behaviour
{
}
