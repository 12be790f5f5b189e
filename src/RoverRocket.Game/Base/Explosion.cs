using System.Numerics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

/// <summary>
/// Scatters an object's children. In <see cref="ControlMode.expHit"/> it is an asteroid's piece cluster: it spins in
/// flight, drops its pieces as loose collectibles on arrival, removes the asteroid once it is mined down and counts it
/// as used up when it goes. In <see cref="ControlMode.expStart"/> it blows its children apart at once and vanishes.
/// </summary>
public sealed class Explosion : Behaviour
{
    public enum ControlMode
    {
        expStart,
        expHit,
    }

    public ControlMode exp_Stone;

    /// <summary>Radius of the explosion force, in units.</summary>
    public float radius = 0.5f;

    /// <summary>Strength of the explosion force.</summary>
    public float force = 5f;

    /// <summary>Units from the asteroid to the rover, refreshed after every frame.</summary>
    public float currentDistance;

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
        if (exp_Stone == ControlMode.expHit)
        {
            Transform.RotateBy(new Vector3(360f, 360f, 0f), 3f).Eased(Ease.Linear).Looping();
        }
        else if (exp_Stone == ControlMode.expStart)
        {
            ExplosionStart();
        }
    }

    /// <summary>Bursts now: the spin stops and every child gets a collider and a rigid body.</summary>
    public void ExplosionStart()
    {
        Transform.KillTweens();
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var piece = children[i];
            if (exp_Stone == ControlMode.expStart)
            {
                piece.AddComponent<SphereCollider>();
                var body = piece.AddComponent<RigidBody>();
                body.AddExplosionForce(force, Transform.Position, radius, 0f, ForceMode.Force);
            }
            else if (exp_Stone == ControlMode.expHit)
            {
                piece.AddComponent<SphereCollider>(c => c.radius = PieceRadius);
                // Frozen rotation: pieces fall under gravity without tumbling.
                piece.AddComponent<RigidBody>(b => b.freezeRotation = AxisLock.All);
            }
        }
        if (exp_Stone == ControlMode.expStart)
        {
            Object.Destroy(3.3f);
        }
    }

    protected override void OnAfterFrame()
    {
        if (exp_Stone != ControlMode.expHit || Object.Parent is not { } asteroid)
        {
            return;
        }
        if (PlayerController.Init is { } hub)
        {
            currentDistance = Vector3.Distance(asteroid.Transform.Position, hub.Transform.Position);
        }
        int pieces = Object.Children.Count;
        if (pieces <= MinedDownPieces && (pieces < EmptyPieces || currentDistance > RemoveDistance))
        {
            asteroid.Destroy(0.1f);
        }
    }

    protected override void OnDisabled()
    {
        if (exp_Stone != ControlMode.expHit || Object.Children.Count >= UnusedPieces)
        {
            return;
        }
        var asteroid = Object.Parent?.GetComponent<AsteriodTransform>();
        if (asteroid is null || AsteriodTransform.KeyOf(asteroid.astroidtMode) is not { } key)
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
