using RoverRocket.Game.Shell;
using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Scenes;

/// <summary>Scene 2, for now: hands straight back to the base through the registry's loading routine.</summary>
public static class RocketRunScene
{
    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("RocketRun");
        root.AddComponent<GameManager>();
        root.AddComponent<ReturnToBase>();
    }

    /// <summary>Returns to the base a moment after the run scene opens.</summary>
    public sealed class ReturnToBase : Behaviour
    {
        public float delaySeconds = 1f;

        protected override void OnStart() => Schedule(nameof(Return), delaySeconds);

        public void Return() => GameManager.Instance?.LaodMainGamePlay();
    }
}
