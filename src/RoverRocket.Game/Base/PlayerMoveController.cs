using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Base;

/// <summary>The rover's movement.</summary>
public sealed class PlayerMoveController : Behaviour
{
}
