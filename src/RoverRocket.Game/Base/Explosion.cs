using System.Numerics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

/// <summary>
/// Scatters an object's children. In <see cref="ControlMode.AsteroidCluster"/> it is an asteroid's piece cluster: it spins in
/// flight, drops its pieces as loose collectibles on arrival, removes the asteroid once it is mined down and counts it
/// as used up when it goes. In <see cref="ControlMode.BurstAtStart"/> it blows its children apart at once and vanishes.
/// </summary>
public sealed class Explosion : Behaviour
{
    public enum ControlMode
    {
        BurstAtStart,
        AsteroidCluster,
    }

    public ControlMode Mode;

    /// <summary>Radius of the explosion force, in units.</summary>
    public float Radius = 0.5f;

    /// <summary>Strength of the explosion force.</summary>
    public float Force = 5f;

    /// <summary>Units from the asteroid to the rover, refreshed after every frame.</summary>
    public float RoverDistance;

    /// <summary>Collider radius of a dropped piece, in the piece's own units.</summary>
    public const float PieceRadius = 7f;

    /// <summary>At or below this many pieces the asteroid goes once the rover is further than <see cref="RemoveDistance"/>.</summary>
    public const int MinedDownPieces = 14;

    /// <summary>Below this many pieces the asteroid goes wherever the rover is.</summary>
    public const int EmptyPieces = 3;

    /// <summary>Units between the rover and a mined-down asteroid beyond which it goes.</summary>
    public const float RemoveDistance = 18f;

    /// <summary>An asteroid leaving with this many pieces or more still in it keeps its saved count.</summary>
    public const int UnusedPieces = 20;

    protected override void OnStart()
    {
        if (Mode == ControlMode.AsteroidCluster)
        {
            Transform.RotateBy(new Vector3(360f, 360f, 0f), 3f).Eased(Ease.Linear).Looping();
        }
        else if (Mode == ControlMode.BurstAtStart)
        {
            Burst();
        }
    }

    /// <summary>Bursts now: the spin stops and every child gets a collider and a rigid body.</summary>
    public void Burst()
    {
        Transform.KillTweens();
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var piece = children[i];
            if (Mode == ControlMode.BurstAtStart)
            {
                piece.AddComponent<SphereCollider>();
                var body = piece.AddComponent<RigidBody>();
                body.AddExplosionForce(Force, Transform.Position, Radius, 0f, ForceMode.Force);
            }
            else if (Mode == ControlMode.AsteroidCluster)
            {
                piece.AddComponent<SphereCollider>(c => c.radius = PieceRadius);
                // Frozen rotation: pieces fall under gravity without tumbling.
                piece.AddComponent<RigidBody>(b => b.FreezeRotation = AxisLock.All);
            }
        }
        if (Mode == ControlMode.BurstAtStart)
        {
            Object.Destroy(3.3f);
        }
    }

    protected override void OnAfterFrame()
    {
        if (Mode != ControlMode.AsteroidCluster || Object.Parent is not { } asteroid)
        {
            return;
        }
        if (BaseHub.Current is { } hub)
        {
            RoverDistance = Vector3.Distance(asteroid.Transform.Position, hub.Transform.Position);
        }
        int pieces = Object.Children.Count;
        if (pieces <= MinedDownPieces && (pieces < EmptyPieces || RoverDistance > RemoveDistance))
        {
            asteroid.Destroy(0.1f);
        }
    }

    protected override void OnDisabled()
    {
        if (Mode != ControlMode.AsteroidCluster || Object.Children.Count >= UnusedPieces)
        {
            return;
        }
        var asteroid = Object.Parent?.GetComponent<ArrivingAsteroid>();
        if (asteroid is null || ArrivingAsteroid.KeyOf(asteroid.Class) is not { } key)
        {
            return;
        }
        Engine.Log.Info("ATFM " + asteroid.Object.Name);
        var prefs = Engine.Preferences;
        int count = prefs.GetInt(key);
        if (count > 0)
        {
            prefs.SetInt(key, count - 1);
        }
    }
}
