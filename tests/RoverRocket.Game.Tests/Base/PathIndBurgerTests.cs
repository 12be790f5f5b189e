using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Scene;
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
