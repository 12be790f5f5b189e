using System.Collections;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Shell;

/// <summary>The loading routine the boot loader and the registry share, each with its own bar routine.</summary>
internal static class SceneLoading
{
    /// <summary>Fills the bar, loads the scene in the background, then empties the bar (only while the old scene still exists).</summary>
    public static IEnumerator StartLoad(Behaviour owner, int sceneIndex, Func<float, float, IEnumerator> barRoutine)
    {
        yield return owner.StartRoutine(barRoutine(1f, 1f));
        var load = owner.Engine.Scenes.LoadAsync(sceneIndex);
        while (!load.IsDone)
        {
            yield return null;
        }
        yield return owner.StartRoutine(barRoutine(0f, 1f));
    }
}
