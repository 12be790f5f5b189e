/*
 * Covers the way between scenes: the boot screen's loading bar and label, and the game manager's
 * loads of the base and the run behind a cover that wipes over. Timing tests step a headless world
 * at 60 frames a second and check the fill before, during and after the one-second animation. The
 * zero-duration test instead steps the routines by hand, so no game time passes in them.
 */
using System.Collections;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Shell;

public sealed class SceneFlowTests
{
    /// <summary>
    /// Halves round up: 0.004 is 0.4 percent and prints 0, while 0.005 is 0.5 percent and prints 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading 0%")]
    [InlineData(0.004f, "Loading 0%")]
    [InlineData(0.005f, "Loading 1%")]
    [InlineData(0.2398f, "Loading 24%")]
    [InlineData(0.45678f, "Loading 46%")]
    [InlineData(1f, "Loading 100%")]
    // A fill past either end, or none at all, still reads as a percentage of the bar.
    [InlineData(1.2f, "Loading 100%")]
    [InlineData(-0.1f, "Loading 0%")]
    [InlineData(float.NaN, "Loading 0%")]
    public void LoadingLabel_PrintsTheFillAsAWholePercent(float fill, string expected) =>
        Assert.Equal(expected, BootLoader.LoadingLabel(fill));

    [Fact]
    public void Boot_ShowsEmptyBarFirst_FillsWithinASecond_ThenOpensTheBase()
    {
        var world = new GameWorld();
        world.Engine.Scenes.Load(GameScenes.Boot);
        var loader = world.Scene.FindFirst<BootLoader>()!;

        world.Run(1);
        Assert.Equal(0f, loader.Bar!.fillAmount);
        Assert.Equal("Loading 0%", loader.Label!.text);

        // Sixty frames in all, one second: the bar is full or nearly so, but the base opens only
        // within the next four frames.
        world.Run(59);
        Assert.Equal(GameScenes.Boot, world.Scene.BuildIndex);
        Assert.InRange(loader.Bar.fillAmount, 0.95f, 1f);

        world.Run(4);
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.False(loader.IsAlive());
    }

    [Fact]
    public void LoadBase_LoadsOncePerScene_WhileLoadRunStartsALoadEachCall()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var registry = GameManager.Current!;

        registry.LoadBase();
        registry.LoadBase();
        // Each load is a loading routine driving its own bar routine.
        Assert.True(registry.BaseLoadStarted);
        Assert.Equal(2, world.Engine.Routines.RunningCount);

        registry.LoadRun();
        registry.LoadRun();
        // The two LoadRun calls add two routines each to the two from LoadBase: 2 + 2 × 2 = 6. No
        // frame runs between the calls, so none can finish early.
        Assert.Equal(6, world.Engine.Routines.RunningCount);
    }

    [Fact]
    public void LoadRun_WipesTheCoverOverASecond_ThenOpensTheRun()
    {
        var world = GameWorld.AtBase();
        world.Run(70);
        var registry = GameManager.Current!;
        var cover = registry.FadeCover!;

        registry.LoadRun();
        Assert.Equal(0f, cover.fillAmount);
        world.Run(30);
        Assert.InRange(cover.fillAmount, 0.45f, 0.55f);
        // Brings the wipe to 63 frames, three more than its second, which leaves room for the
        // scene change.
        world.Run(33);

        Assert.Equal(GameScenes.RocketRun, world.Scene.BuildIndex);
        Assert.NotSame(registry, GameManager.Current);
        Assert.True(GameManager.Current.IsAlive());
    }

    [Fact]
    public void ZeroDuration_LoaderSetsTheTargetAtOnce_RegistryLeavesTheCoverAlone()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var registry = GameManager.Current!;
        // 0.3 is neither empty nor the wipe's target of 1, so a write to either end would show.
        registry.FadeCover!.fillAmount = 0.3f;
        var bar = world.Scene.CreateObject("Bar");
        var loader = bar.AddComponent<BootLoader>(l =>
        {
            l.Bar = bar.AddComponent<UiImage>();
            l.Label = bar.AddComponent<UiText>();
        });

        Drain(registry.WipeCover(1f, 0f));
        Drain(loader.FillBar(0.7f, 0f));

        Assert.Equal(0.3f, registry.FadeCover.fillAmount);
        Assert.Equal(0.7f, loader.Bar!.fillAmount);
        Assert.Equal("Loading 70%", loader.Label!.text);
    }

    /// <summary>
    /// Steps a routine without the engine, ignoring whatever it yields. The limit of 1000 steps
    /// keeps a routine that waits for time to pass from looping forever.
    /// </summary>
    private static void Drain(IEnumerator steps)
    {
        for (int i = 0; i < 1000 && steps.MoveNext(); i++)
        {
        }
    }
}
