using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Base;

/// <summary>The factory that takes the truck's load.</summary>
public sealed class FactoryController : Behaviour
{
    /// <summary>Takes one piece from the truck.</summary>
    public void AddStoneTofatory(SceneObject stone)
    {
    }
}
