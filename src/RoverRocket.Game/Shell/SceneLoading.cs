using System.Collections;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Shell;

/// <summary>The loading routine the boot loader and the registry share, each with its own bar routine.</summary>
internal static class SceneLoading
{
    /// <summary>Fills the bar, loads the scene in the background, then empties the bar (only while the old scene still exists).</summary>
    public static IEnumerator StartLoad(Behaviour owner, int nxtLvl, Func<float, float, IEnumerator> fadeLoadingScreen)
    {
        yield return owner.StartRoutine(fadeLoadingScreen(1f, 1f));
        var load = owner.Engine.Scenes.LoadAsync(nxtLvl);
        while (!load.IsDone)
        {
            yield return null;
        }
        yield return owner.StartRoutine(fadeLoadingScreen(0f, 1f));
    }
}
