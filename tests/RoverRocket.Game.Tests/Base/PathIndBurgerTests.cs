using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class PathIndBurgerTests
{
    /// <summary>The base with a guide whose goals are plain markers; the pad is far from the rover, the factory near.</summary>
    private static (GameWorld World, PathIndBurger Guide) WithGuide(params (string Key, int Value)[] saved)
    {
        var world = GameWorld.AtBase(saved);
        var scene = world.Scene;
        var hub = PlayerController.Init!;
        Transform Marker(string name, Vector3 at)
        {
            var m = scene.CreateObject(name);
            m.Transform.Position = at;
            return m.Transform;
        }
        var obj = scene.CreateObject("Guide");
        obj.AddComponent<LineRenderer>();
        var label = obj.AddComponent<TextLabel3D>();
        var guide = obj.AddComponent<PathIndBurger>(g =>
        {
            g.player = hub.Transform;
            g.rocketPos = Marker("PadGoal", new Vector3(0f, 0f, 12f));
            g.lunchBtn = Marker("ButtonGoal", new Vector3(2f, 0f, 12f));
            g.factoryPose = Marker("FactoryGoal", new Vector3(3f, 0f, 0f));
            g.UpgradeTruckPose = Marker("UpgradeGoal", new Vector3(8f, 0f, 0f));
            g.collectObject = label;
        });
        world.Run(2);
        return (world, guide);
    }

    private static int Stage(GameWorld world) => world.Save.GetInt(SaveKeys.TutorialState);

    [Fact]
    public void NewGame_PointsAtTheFirstPad_WithTheLineShown()
    {
        var (world, guide) = WithGuide();

        Assert.Equal(PathIndBurger.UnlockRocket, guide.collectObject!.text);
        Assert.True(guide.lineRenderer!.Enabled);
        Assert.Equal(guide.rocketPos!.Position, guide.lineRenderer.points[1]);
        Assert.Equal(13f, guide.lineRenderer.textureScale, 3);
        Assert.Equal(0, Stage(world));
    }

    [Fact]
    public void BackFromTheFirstLaunchAtLevelOne_MovesToCollecting_AndShowsNothingWithoutAnAsteroid()
    {
        var (world, guide) = WithGuide((SaveKeys.TutorialState, 1));

        Assert.Equal(2, Stage(world));
        Assert.Equal("", guide.collectObject!.text);
    }

    [Theory]
    [InlineData(SaveKeys.AsteroidLvl1, 2)]
    [InlineData(SaveKeys.AsteroidLvl3, 1)]
    public void BackFromAClearedRunWithAsteroidsArriving_MovesToCollecting_OnceTheArrivalShowEnds(string caught, int count)
    {
        // Clearing level 1 made the level 2; the first return still has to send the player to the asteroids.
        var world = GameWorld.AtBase((SaveKeys.TutorialState, 1), (SaveKeys.CurrentLevelNumber, 2), (caught, count));
        var guide = world.Scene.FindFirst<PathIndBurger>()!;
        var mainCamera = GameManager.Instance!.mainCamera!;
        world.Run(1);
        Assert.False(mainCamera.ActiveSelf, "the arrival show should take the main camera");
        for (int i = 0; i < 10 * 60 && !mainCamera.ActiveSelf; i++)
        {
            world.Run(1);
        }
        Assert.True(mainCamera.ActiveSelf, "the arrival show should end");

        world.Run(1);

        Assert.Equal(2, Stage(world));
        Assert.Equal(PathIndBurger.CollectGems, guide.collectObject!.text);
        Assert.NotNull(guide.adteriodPose?.Object.GetComponent<AsteriodTransform>());
        Assert.Equal(guide.adteriodPose!.Position, guide.lineRenderer!.points[1]);
    }

    /// <summary>
    /// A stage whose action cannot be taken now falls back to what can: an asteroid, then a ready rocket, then the
    /// load, then the first pad. The stage is written after the scene started, as the other parts write it.
    /// </summary>
    [Theory]
    // Stage 1 with no rocket ready, or a ready one on the second pad.
    [InlineData(1, null, 0, 0, 0, null, false, PathIndBurger.UnlockRocket, "PadGoal")]
    [InlineData(1, "RocketPad2", 0, 0, 0, null, false, PathIndBurger.LaunchRocket, "Base/RocketPad2/Rocket/LaunchBtn")]
    // Stage 3 with an empty truck.
    [InlineData(3, null, 0, 0, 0, null, false, PathIndBurger.UnlockRocket, "PadGoal")]
    [InlineData(3, null, 0, 0, 0, null, true, PathIndBurger.CollectGems, "AsteroidGoal")]
    // Stage 4 never asks to unlock a rocket that is ready.
    [InlineData(4, "RocketPad1", 0, 0, 0, null, false, PathIndBurger.LaunchRocket, "ButtonGoal")]
    // Stage 5: 45 red gems are short of the price of 100; a third of it in green pays.
    [InlineData(5, null, 1, 0, 0, null, false, PathIndBurger.AddGemsToFactory, "FactoryGoal")]
    [InlineData(5, "RocketPad1", 1, 0, 0, null, true, PathIndBurger.CollectGems, "AsteroidGoal")]
    [InlineData(5, null, 0, 0, 32, null, false, PathIndBurger.UnlockRocket, "PadGoal")]
    [InlineData(5, null, 0, 0, 33, null, false, PathIndBurger.UpgradeRover, "UpgradeGoal")]
    // Stage 6 needs a locked site to point at and a yellow gem to pay into it.
    [InlineData(6, "RocketPad1", 1, 1, 0, null, false, PathIndBurger.LaunchRocket, "ButtonGoal")]
    [InlineData(6, null, 0, 0, 0, "Base/OilPump1", false, PathIndBurger.UnlockRocket, "PadGoal")]
    [InlineData(6, null, 0, 1, 0, "Base/OilPump1", false, PathIndBurger.UnlockOilPump, "Base/OilPump1")]
    public void Shows_OnlyWhatThePlayerCanDoNow_AndLeavesTheStage(
        int stage, string? readyPad, int loads, int yellow, int green, string? pump, bool asteroid, string text, string goal)
    {
        var (world, guide) = readyPad is null ? WithGuide() : WithGuide((SaveKeys.PadUnlock(readyPad), 1));
        var hub = PlayerController.Init!;
        world.Save.SetInt(SaveKeys.TutorialState, stage);
        for (int i = 0; i < loads; i++)
        {
            hub.truckController!.stoneList.Add(world.Scene.CreateObject("Load"));
        }
        hub.crtYellowGems = yellow;
        hub.crtGreenGems = green;
        guide.OilPumpPose = pump is null ? null : world.Find(pump).Transform;
        if (asteroid)
        {
            var registry = GameManager.Instance!;
            world.Scene.Spawn(registry.asteriodLvl1Obj!, registry.asteriodStartPose[0].Position, Quaternion.Identity).Name = "AsteroidGoal";
        }

        world.Run(2);

        Assert.Equal(text, guide.collectObject!.text);
        // The line is placed before the frame's tweens move a falling asteroid on.
        var end = guide.lineRenderer!.points[1];
        var at = world.Find(goal).Transform.Position;
        Assert.True(Vector3.Distance(end, at) < 0.5f, $"the line ends at {end}, expected {goal} at {at}");
        Assert.Equal(stage, Stage(world));
    }

    [Theory]
    [InlineData(1, 4, PathIndBurger.UnlockRocket)]
    [InlineData(2, 3, PathIndBurger.AddGemsToFactory)]
    public void StageFour_WithoutAsteroids_PointsBackToThePadOrSendsALoadedTruckToTheFactory(int loads, int stageAfter, string text)
    {
        var (world, guide) = WithGuide((SaveKeys.TutorialState, 4));
        for (int i = 0; i < loads; i++)
        {
            PlayerController.Init!.truckController!.stoneList.Add(world.Scene.CreateObject("Load"));
        }

        world.Run(1);

        Assert.Equal(stageAfter, Stage(world));
        Assert.Equal(text, guide.collectObject!.text);
    }

    [Fact]
    public void CloseToTheGoal_HidesTheLine_ButKeepsTheText()
    {
        var (world, guide) = WithGuide((SaveKeys.TutorialState, 3));
        PlayerController.Init!.truckController!.stoneList.Add(world.Scene.CreateObject("Load"));
        world.Run(1);

        Assert.Equal(PathIndBurger.AddGemsToFactory, guide.collectObject!.text);
        Assert.False(guide.lineRenderer!.Enabled);
        Assert.Equal(3f, guide.distance, 3);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void UnknownStage_ShowsNothing_AndIsLeftAlone(int stage)
    {
        var (world, guide) = WithGuide((SaveKeys.TutorialState, stage));

        Assert.Equal("", guide.collectObject!.text);
        Assert.Equal(stage, Stage(world));
    }

    [Fact]
    public void Destroyed_EmptiesItsText()
    {
        var (_, guide) = WithGuide();

        guide.Object.Destroy();

        Assert.Equal("", guide.collectObject!.text);
    }
}
