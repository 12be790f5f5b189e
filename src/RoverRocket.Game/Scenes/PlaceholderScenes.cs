using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Scenes;

// Stand-ins until the real scenes are laid out: boot hands over to the base, the run returns to it.
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var loader = scene.CreateObject("Boot");
        loader.AddComponent<SceneHandOver>(h => { h.nextScene = GameScenes.Base; h.delaySeconds = 1f; });
    }
}

public static class BaseScene
{
    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Base");
        scene.CreateObject("Ground", root).Transform.LocalScale = new System.Numerics.Vector3(30f, 1f, 30f);
    }
}

public static class RocketRunScene
{
    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("RocketRun");
        root.AddComponent<SceneHandOver>(h => { h.nextScene = GameScenes.Base; h.delaySeconds = 1f; });
    }
}

/// <summary>Loads another scene after a delay.</summary>
public sealed class SceneHandOver : Behaviour
{
    public int nextScene;
    public float delaySeconds = 1f;

    protected override void OnStart() => Schedule(nameof(HandOver), delaySeconds);

    public void HandOver() => Engine.Scenes.LoadAsync(nextScene);
}
