/*
 * Pairs each scene's build index with the method that lays it out, so the registry can build a
 * scene by number.
 */
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Scenes;

/// <summary>The game's scenes by build index: 0 boot, 1 base, 2 rocket run.</summary>
public static class GameScenes
{
    /// <summary>
    /// Forwarded from the shell's constants, so a number is changed there and not here.
    /// </summary>
    public const int Boot = Shell.GameSceneIndex.Boot;
    public const int Base = Shell.GameSceneIndex.Base;
    public const int RocketRun = Shell.GameSceneIndex.RocketRun;

    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Register(Boot, "Boot", BootScene.Build);
        registry.Register(Base, "Base", BaseScene.Build);
        registry.Register(RocketRun, "RocketRun", RocketRunScene.Build);
        return registry;
    }
}
