using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>Holds its object rigidly at a world offset from a target, with a fixed world rotation. Disabling it freezes the camera where it is.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? Target;

    /// <summary>World-space offset from the target's position, in units.</summary>
    public Vector3 Offset;

    /// <summary>The fixed world rotation, as Euler angles in degrees.</summary>
    public Vector3 Angles;

    /// <summary>A sideways slide on top of the offset that frames the play clear of the HUD; zero in portrait.</summary>
    public Vector3 Framing;

    /// <summary>
    /// The share of the offset the camera keeps from its target: under 1 it holds closer along the same line, so the
    /// target looks larger and the way ahead stays where it was on the screen. 1 as framed.
    /// </summary>
    public float Reach = 1f;

    /// <summary>Where the camera is held this frame.</summary>
    public Vector3 HeldPosition => Target!.Position + Offset * Reach + Framing;

    protected override void OnAfterFrame()
    {
        if (!Target.IsAlive())
        {
            return;
        }
        Transform.SetPositionAndRotation(HeldPosition, EulerMath.FromEuler(Angles));
    }
}
