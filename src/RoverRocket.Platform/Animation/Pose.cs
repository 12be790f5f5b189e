using System.Numerics;

namespace RoverRocket.Platform.Animation;

/// <summary>An offset from an object's rest placement: a position offset in units, Euler degrees added, and a scale factor.</summary>
public struct Pose
{
    public Vector3 Position;
    public Vector3 EulerDegrees;
    public Vector3 Scale;

    public static Pose Rest => new() { Scale = Vector3.One };

    public static Pose Lerp(in Pose a, in Pose b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        EulerDegrees = Vector3.Lerp(a.EulerDegrees, b.EulerDegrees, t),
        Scale = Vector3.Lerp(a.Scale, b.Scale, t),
    };
}
