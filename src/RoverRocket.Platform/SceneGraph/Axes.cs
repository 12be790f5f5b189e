using System.Numerics;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>The world's axes: Y up, Z forward, X right.</summary>
public static class Axes
{
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
}
