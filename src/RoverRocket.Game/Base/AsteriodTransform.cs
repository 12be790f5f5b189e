using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Base;

/// <summary>An arriving asteroid.</summary>
public sealed class AsteriodTransform : Behaviour
{
}
