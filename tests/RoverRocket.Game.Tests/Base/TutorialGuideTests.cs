using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class TutorialGuideTests
{
    /// <summary>The base with a guide whose goals are plain markers; the pad is far from the rover, the factory near.</summary>
    private static (GameWorld World, TutorialGuide Guide) WithGuide(params (string Key, int Value)[] saved)
    {
        var world = GameWorld.AtBase(saved);
        var scene = world.Scene;
        var hub = BaseHub.Current!;
        Transform Marker(string name, Vector3 at)
        {
            var m = scene.CreateObject(name);
            m.Transform.Position = at;
            return m.Transform;
        }
        var obj = scene.CreateObject("Guide");
        obj.AddComponent<LineRenderer>();
        var label = obj.AddComponent<TextLabel3D>();
        var guide = obj.AddComponent<TutorialGuide>(g =>
        {
            g.Rover = hub.Transform;
            g.FirstPad = Marker("PadGoal", new Vector3(0f, 0f, 12f));
            g.FirstLaunchButton = Marker("ButtonGoal", new Vector3(2f, 0f, 12f));
            g.Factory = Marker("FactoryGoal", new Vector3(3f, 0f, 0f));
            g.UpgradeCentre = Marker("UpgradeGoal", new Vector3(8f, 0f, 0f));
            g.Label = label;
        });
        world.Run(2);
        return (world, guide);
    }

    private static TutorialStage Stage(GameWorld world) => world.Save.GetTutorialStage();

    [Fact]
    public void NewGame_PointsAtTheFirstPad_WithTheLineShown()
    {
        var (world, guide) = WithGuide();

        Assert.Equal(TutorialGuide.UnlockRocket, guide.Label!.text);
        Assert.True(guide.Line!.Enabled);
        Assert.Equal(guide.FirstPad!.Position, guide.Line.points[1]);
        Assert.Equal(13f, guide.Line.textureScale, 3);
        Assert.Equal(TutorialStage.UnlockRocket, Stage(world));
    }

    [Fact]
    public void BackFromTheFirstLaunchAtLevelOne_MovesToCollecting_AndShowsNothingWithoutAnAsteroid()
    {
        var (world, guide) = WithGuide(TutorialStageStore.Write(TutorialStage.LaunchRocket));

        Assert.Equal(TutorialStage.CollectGems, Stage(world));
        Assert.Equal("", guide.Label!.text);
    }

    [Theory]
    [InlineData(SaveKeys.CaughtRed, 2)]
    [InlineData(SaveKeys.CaughtGreen, 1)]
    public void BackFromAClearedRunWithAsteroidsArriving_MovesToCollecting_OnceTheArrivalShowEnds(string caught, int count)
    {
        // Clearing level 1 made the level 2; the first return still has to send the player to the asteroids.
        var world = GameWorld.AtBase(TutorialStageStore.Write(TutorialStage.LaunchRocket), (SaveKeys.Level, 2), (caught, count));
        var guide = world.Scene.FindFirst<TutorialGuide>()!;
        var mainCamera = GameManager.Current!.MainCamera!;
        world.Run(1);
        Assert.False(mainCamera.ActiveSelf, "the arrival show should take the main camera");
        for (int i = 0; i < 10 * 60 && !mainCamera.ActiveSelf; i++)
        {
            world.Run(1);
        }
        Assert.True(mainCamera.ActiveSelf, "the arrival show should end");

        world.Run(1);

        Assert.Equal(TutorialStage.CollectGems, Stage(world));
        Assert.Equal(TutorialGuide.CollectGems, guide.Label!.text);
        Assert.NotNull(guide.Asteroid?.Object.GetComponent<ArrivingAsteroid>());
        Assert.Equal(guide.Asteroid!.Position, guide.Line!.points[1]);
    }

    /// <summary>
    /// A stage whose action cannot be taken now falls back to what can: an asteroid, then a ready rocket, then the
    /// load, then the first pad. The stage is written after the scene started, as the other parts write it.
    /// </summary>
    [Theory]
    // Launching with no rocket ready, or a ready one on the second pad.
    [InlineData(TutorialStage.LaunchRocket, null, 0, 0, 0, null, false, TutorialGuide.UnlockRocket, "PadGoal")]
    [InlineData(TutorialStage.LaunchRocket, "RocketPad2", 0, 0, 0, null, false, TutorialGuide.LaunchRocket, "Base/RocketPad2/Rocket/LaunchBtn")]
    // Unloading with an empty truck.
    [InlineData(TutorialStage.UnloadAtFactory, null, 0, 0, 0, null, false, TutorialGuide.UnlockRocket, "PadGoal")]
    [InlineData(TutorialStage.UnloadAtFactory, null, 0, 0, 0, null, true, TutorialGuide.CollectGems, "AsteroidGoal")]
    // Collecting more never asks to unlock a rocket that is ready.
    [InlineData(TutorialStage.CollectMore, "RocketPad1", 0, 0, 0, null, false, TutorialGuide.LaunchRocket, "ButtonGoal")]
    // Upgrading: 45 red gems are short of the price of 100; a third of it in green pays.
    [InlineData(TutorialStage.UpgradeTruck, null, 1, 0, 0, null, false, TutorialGuide.AddGemsToFactory, "FactoryGoal")]
    [InlineData(TutorialStage.UpgradeTruck, "RocketPad1", 1, 0, 0, null, true, TutorialGuide.CollectGems, "AsteroidGoal")]
    [InlineData(TutorialStage.UpgradeTruck, null, 0, 0, 32, null, false, TutorialGuide.UnlockRocket, "PadGoal")]
    [InlineData(TutorialStage.UpgradeTruck, null, 0, 0, 33, null, false, TutorialGuide.UpgradeRover, "UpgradeGoal")]
    // The oil pump needs a locked site to point at and a yellow gem to pay into it.
    [InlineData(TutorialStage.UnlockOilPump, "RocketPad1", 1, 1, 0, null, false, TutorialGuide.LaunchRocket, "ButtonGoal")]
    [InlineData(TutorialStage.UnlockOilPump, null, 0, 0, 0, "Base/OilPump1", false, TutorialGuide.UnlockRocket, "PadGoal")]
    [InlineData(TutorialStage.UnlockOilPump, null, 0, 1, 0, "Base/OilPump1", false, TutorialGuide.UnlockOilPump, "Base/OilPump1")]
    public void Shows_OnlyWhatThePlayerCanDoNow_AndLeavesTheStage(
        TutorialStage stage, string? readyPad, int loads, int yellow, int green, string? pump, bool asteroid, string text, string goal)
    {
        var (world, guide) = readyPad is null ? WithGuide() : WithGuide((SaveKeys.PadUnlock(readyPad), 1));
        var hub = BaseHub.Current!;
        world.Save.SetTutorialStage(stage);
        for (int i = 0; i < loads; i++)
        {
            hub.Truck!.Load.Add(world.Scene.CreateObject("Load"));
        }
        hub.YellowGems = yellow;
        hub.GreenGems = green;
        guide.OilPump = pump is null ? null : world.Find(pump).Transform;
        if (asteroid)
        {
            var registry = GameManager.Current!;
            world.Scene.Spawn(registry.RedAsteroid!, registry.AsteroidStarts[0].Position, Quaternion.Identity).Name = "AsteroidGoal";
        }

        world.Run(2);

        Assert.Equal(text, guide.Label!.text);
        // The line is placed before the frame's tweens move a falling asteroid on.
        var end = guide.Line!.points[1];
        var at = world.Find(goal).Transform.Position;
        Assert.True(Vector3.Distance(end, at) < 0.5f, $"the line ends at {end}, expected {goal} at {at}");
        Assert.Equal(stage, Stage(world));
    }

    [Theory]
    [InlineData(1, TutorialStage.CollectMore, TutorialGuide.UnlockRocket)]
    [InlineData(2, TutorialStage.UnloadAtFactory, TutorialGuide.AddGemsToFactory)]
    public void CollectingMore_WithoutAsteroids_PointsBackToThePadOrSendsALoadedTruckToTheFactory(int loads, TutorialStage stageAfter, string text)
    {
        var (world, guide) = WithGuide(TutorialStageStore.Write(TutorialStage.CollectMore));
        for (int i = 0; i < loads; i++)
        {
            BaseHub.Current!.Truck!.Load.Add(world.Scene.CreateObject("Load"));
        }

        world.Run(1);

        Assert.Equal(stageAfter, Stage(world));
        Assert.Equal(text, guide.Label!.text);
    }

    [Fact]
    public void CloseToTheGoal_HidesTheLine_ButKeepsTheText()
    {
        var (world, guide) = WithGuide(TutorialStageStore.Write(TutorialStage.UnloadAtFactory));
        BaseHub.Current!.Truck!.Load.Add(world.Scene.CreateObject("Load"));
        world.Run(1);

        Assert.Equal(TutorialGuide.AddGemsToFactory, guide.Label!.text);
        Assert.False(guide.Line!.Enabled);
        Assert.Equal(3f, guide.Distance, 3);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void UnknownStage_ShowsNothing_AndIsLeftAlone(int stage)
    {
        var (world, guide) = WithGuide((SaveKeys.TutorialStage, stage));

        Assert.Equal("", guide.Label!.text);
        Assert.Equal(stage, world.Save.GetInt(SaveKeys.TutorialStage));
    }

    [Fact]
    public void Destroyed_EmptiesItsText()
    {
        var (_, guide) = WithGuide();

        guide.Object.Destroy();

        Assert.Equal("", guide.Label!.text);
    }
}
