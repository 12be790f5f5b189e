namespace RoverRocket.Game.Shell;

/// <summary>Build indices of the game's scenes.</summary>
public static class GameSceneIndex
{
    public const int Boot = 0;
    public const int Base = 1;
    public const int RocketRun = 2;
}
