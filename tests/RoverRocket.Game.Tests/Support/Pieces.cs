using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Support;

/// <summary>Collectibles as a burst asteroid leaves them: copies of the red asteroid's pieces with a collider and a body.</summary>
public static class Pieces
{
    public static SceneObject Template(bool gem)
    {
        var cluster = GameManager.Current!.RedAsteroid!.Children[0];
        return cluster.Children.First(p => p.Tag == (gem ? Collectible.GemTag : Collectible.StoneTag));
    }

    /// <summary>A loose piece lying at <paramref name="at"/>, renamed when <paramref name="name"/> is given.</summary>
    public static Collectible Loose(GameWorld world, bool gem, Vector3 at, string? name = null)
    {
        var piece = world.Scene.Spawn(Template(gem), at, Quaternion.Identity);
        if (name is not null)
        {
            piece.Name = name;
        }
        piece.AddComponent<SphereCollider>(c => c.radius = Explosion.PieceRadius);
        piece.AddComponent<RigidBody>(b => b.FreezeRotation = AxisLock.All);
        return piece.GetComponent<Collectible>()!;
    }

    /// <summary>Pulls until the draw goes the way asked; returns the draws it took (the random stream decides).</summary>
    public static int PullUntil(Collectible piece, Transform target, bool pulled, int tries = 40)
    {
        for (int i = 1; i <= tries; i++)
        {
            var parent = piece.Object.Parent;
            piece.Pull(target, 0.2f);
            bool went = piece.Object.Parent != parent;
            if (went == pulled)
            {
                return i;
            }
        }
        throw new InvalidOperationException("the draw never went that way");
    }
}
