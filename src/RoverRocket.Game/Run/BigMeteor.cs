using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Run;

/// <summary>
/// The big meteor at the top of the climb. Within <see cref="ApproachDistance"/> units the camera stops following and the
/// rocket shoots up through the rest; when the rocket hits it, it bursts apart.
/// </summary>
public sealed class BigMeteor : Behaviour
{
    /// <summary>Height from the big meteor below which the rocket makes its final dash, in units.</summary>
    public const float ApproachDistance = 611f;

    /// <summary>Climbing speed of the final dash, in units per second.</summary>
    public const float DashSpeed = 200f;

    public float HeightToRocket;

    /// <summary>Reach of the burst from the big meteor's centre, in units.</summary>
    public float BurstRadius = 0.75f;

    /// <summary>Strength of the burst, in newtons at the centre.</summary>
    public float BurstForce = 7f;

    // The pieces it had at start: the explosion shown on it later is a child too, but no piece.
    private readonly List<SceneObject> pieces = new();

    protected override void OnStart()
    {
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            pieces.Add(children[i]);
        }
    }

    protected override void OnFrame()
    {
        var controller = RunController.Current;
        if (controller is null)
        {
            return;
        }
        HeightToRocket = MathF.Abs(Transform.Position.Y - controller.Transform.Position.Y);
        if (HeightToRocket < ApproachDistance)
        {
            if (controller.CameraFollow is not null)
            {
                controller.CameraFollow.Enabled = false;
            }
            controller.ClimbSpeed = DashSpeed;
        }
    }

    /// <summary>Bursts the big meteor: every piece still on it becomes a body of its own, pushed away from the centre.</summary>
    public void Burst()
    {
        var centre = Transform.Position;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.IsAlive() || piece.Parent != Object)
            {
                continue;
            }
            // A second hit pushes the pieces again rather than stacking a second body on each.
            if (piece.GetComponent<SphereCollider>() is null)
            {
                piece.AddComponent<SphereCollider>();
            }
            var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
            body.AddExplosionForce(BurstForce, centre, BurstRadius);
        }
    }
}
