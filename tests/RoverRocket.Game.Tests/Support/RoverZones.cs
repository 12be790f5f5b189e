using System.Numerics;
using RoverRocket.Game.Base;

namespace RoverRocket.Game.Tests.Support;

/// <summary>Puts the rover into the base's zones without driving there (the rover's own trigger does the rest).</summary>
public static class RoverZones
{
    public static void Attach()
    {
        _ = BaseHub.Current ?? throw new InvalidOperationException("No hub: load the base scene first.");
    }

    /// <summary>Puts the rover at a ground point; writing the transform teleports its body.</summary>
    public static void Teleport(Vector3 at) => BaseHub.Current!.Transform.Position = at;
}
