using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>Takes the main camera's horizontal heading after every frame, keeping the vertical part of its own facing.</summary>
public sealed class CameraBillboard : Behaviour
{
    protected override void OnAfterFrame()
    {
        var camera = Camera.MainOf(Object.Scene);
        if (camera is null)
        {
            return;
        }
        var cameraForward = camera.Transform.Forward;
        var own = Transform.Forward;
        var direction = new Vector3(cameraForward.X, own.Y, cameraForward.Z);
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }
        Transform.LookAlong(direction, Axes.Up);
    }
}
