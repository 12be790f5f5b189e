using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>Holds its object rigidly at a world offset from a target, with a fixed world rotation. Disabling it freezes the camera where it is.</summary>
public sealed class Camera_Follow_2D : Behaviour
{
    public Transform? Target;

    /// <summary>World-space offset from the target's position, in units.</summary>
    public Vector3 Offset_Pos;

    /// <summary>The fixed world rotation, as Euler angles in degrees.</summary>
    public Vector3 Offset_Rot;

    protected override void OnAfterFrame()
    {
        if (!Target.IsAlive())
        {
            return;
        }
        Transform.SetPositionAndRotation(Target!.Position + Offset_Pos, EulerMath.FromEuler(Offset_Rot));
    }
}
