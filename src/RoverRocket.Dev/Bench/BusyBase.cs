using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Physics;

namespace RoverRocket.Dev.Bench;

/// <summary>The base at its busiest, for measuring it: a truck loaded to its limit the way a rover loads it.</summary>
public static class BusyBase
{
    /// <summary>
    /// Loads the live base's truck to its limit with copies of a red asteroid's pieces, alternately crystal and stone,
    /// one landing every three frames (<paramref name="step"/> runs that many frames); returns the load.
    /// </summary>
    public static int FillTruck(Engine engine, Action<int> step)
    {
        var hub = BaseHub.Current ?? throw new InvalidOperationException("The base scene is not running.");
        var scene = engine.Scenes.Active!;
        var cluster = GameManager.Current!.RedAsteroid!.Children[0];
        var gem = cluster.Children.First(p => p.Tag == Collectible.GemTag);
        var stone = cluster.Children.First(p => p.Tag == Collectible.StoneTag);
        var above = hub.Truck!.BedAnchor!.Position;
        for (int i = 0; i < hub.TruckLimit; i++)
        {
            var piece = scene.Spawn(i % 2 == 0 ? gem : stone, above, Quaternion.Identity);
            piece.AddComponent<SphereCollider>(c => c.radius = Explosion.PieceRadius);
            piece.AddComponent<RigidBody>(b => b.FreezeRotation = AxisLock.All);
            // As a pull leaves it: shrunk away and hidden, waiting for its landing on the truck.
            piece.Transform.LocalScale = Vector3.Zero;
            piece.SetActive(false);
            var collectible = piece.GetComponent<Collectible>()!;
            collectible.PullSeconds = 0.5f;
            collectible.LandOnTruck();
            step(3);
        }
        return hub.TruckLimit;
    }
}
