using RoverRocket.Game.Base;
using RoverRocket.Platform.Animation;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Sizes the rover's landing squash by how fast it came down: a full jump flattens it by about a fifth (the animation's
/// blend takes some of the clip's depth), a touch of the ground after a bump hardly at all. It watches the fall in the physics step and sets the squash before the landing
/// animation plays (the animator runs after the frame's updates); it moves nothing itself.
/// </summary>
public sealed class LandingSquash : Behaviour
{
    /// <summary>Share of the height squashed per unit per second of downward speed at touchdown.</summary>
    public float SquashPerSpeed = 0.08f;

    /// <summary>The deepest squash, as a share of the height.</summary>
    public float MaxSquash = 0.32f;

    /// <summary>The landing animation's clip whose depth this sets.</summary>
    public ImpactSquashClip? Clip;

    private PlayerMoveController? move;
    private RigidBody? body;
    private bool wasGrounded = true;
    private float fallSpeed;

    protected override void OnCreate()
    {
        move = GetComponent<PlayerMoveController>();
        body = GetComponent<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        if (move is null || body is null || Clip is null)
        {
            return;
        }
        bool grounded = move.IsGrounded;
        if (!grounded)
        {
            fallSpeed = MathF.Max(fallSpeed, -body.Velocity.Y);
        }
        else if (!wasGrounded)
        {
            Clip.Amount = MathF.Min(MaxSquash, SquashPerSpeed * fallSpeed);
            fallSpeed = 0f;
        }
        wasGrounded = grounded;
    }
}
