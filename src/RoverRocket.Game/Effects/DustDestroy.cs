using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>A marker left on dust effects by the level designer; it does nothing.</summary>
public sealed class DustDestroy : Behaviour
{
}
