using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>Turns its object steadily about its local axes (title props, rings).</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Turn rate about each local axis, in degrees per second.</summary>
    public Vector3 DegreesPerSecond;

    protected override void OnFrame() => Transform.Rotate(DegreesPerSecond * Time.DeltaSeconds);
}
