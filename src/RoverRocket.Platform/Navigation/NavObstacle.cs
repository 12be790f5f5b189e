using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Navigation;

/// <summary>
/// Static footprint on the ground. Vector2 values are world (X, Z).
/// Yaw turns about +Y in the same sense as <c>Quaternion.CreateFromAxisAngle(Axes.Up, yaw)</c>.
/// </summary>
public readonly struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector2 center, Vector2 halfSize, float yawDegrees, float radius)
    {
        Shape = shape;
        Center = center;
        HalfSize = halfSize;
        YawDegrees = yawDegrees;
        Radius = radius;
    }

    public NavObstacleShape Shape { get; }

    public Vector2 Center { get; }

    /// <summary>Box half extents along its local X and Z; zero for circles.</summary>
    public Vector2 HalfSize { get; }

    /// <summary>Box rotation in degrees; zero for circles.</summary>
    public float YawDegrees { get; }

    /// <summary>Circle radius; zero for boxes.</summary>
    public float Radius { get; }

    public static NavObstacle Box(Vector2 center, Vector2 halfSize, float yawDegrees = 0f)
    {
        RequireFinite(center, nameof(center));
        if (!(halfSize.X >= 0f) || !(halfSize.Y >= 0f) || !float.IsFinite(halfSize.X) || !float.IsFinite(halfSize.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(halfSize), halfSize, "Half sizes must be finite and non-negative.");
        }

        if (!float.IsFinite(yawDegrees))
        {
            throw new ArgumentOutOfRangeException(nameof(yawDegrees), yawDegrees, "Yaw must be finite.");
        }

        return new NavObstacle(NavObstacleShape.Box, center, halfSize, yawDegrees, 0f);
    }

    public static NavObstacle Circle(Vector2 center, float radius)
    {
        RequireFinite(center, nameof(center));
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be finite and non-negative.");
        }

        return new NavObstacle(NavObstacleShape.Circle, center, Vector2.Zero, 0f, radius);
    }

    private static void RequireFinite(Vector2 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            throw new ArgumentOutOfRangeException(name, value, "Value must be finite.");
        }
    }
}
