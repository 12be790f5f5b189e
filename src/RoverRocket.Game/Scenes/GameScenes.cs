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

    /// <summary>The scenes, and the gem shapes they show given to the renderer.</summary>
    public static SceneRegistry CreateRegistry()
    {
        GemMeshes.Define();
        var registry = new SceneRegistry();
        registry.Register(Boot, "Boot", BootScene.Build);
        registry.Register(Base, "Base", BaseScene.Build);
        registry.Register(RocketRun, "RocketRun", RocketRunScene.Build);
        return registry;
    }
}
