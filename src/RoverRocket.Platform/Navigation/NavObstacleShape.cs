namespace RoverRocket.Platform.Navigation;

/// <summary>Footprint kind of a <see cref="NavObstacle"/>.</summary>
public enum NavObstacleShape
{
    Box,
    Circle,
}
