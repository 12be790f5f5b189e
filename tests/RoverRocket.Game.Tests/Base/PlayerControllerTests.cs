/*
 * Loads the base scene from chosen save entries, runs frames and checks the state that the rover's
 * hub, its panels, the truck and the save end up in. GameWorld.AtBase takes the stored keys, after
 * which Run and RunSeconds move game time on; much of the hub's work shows only after a frame, so
 * a test changes a field first and then runs. The hub is reached through the static
 * PlayerController.Init, which the loaded scene must have set. Timed behaviour is checked just
 * before and just after its due moment.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// Read afresh at each use, so after a reload inside a test it gives the new scene's hub and
    /// not the destroyed one.
    /// </summary>
    private static PlayerController Hub => PlayerController.Init!;

    /// <summary>
    /// Relies on the panel's first child carrying the text; another child placed in front of it
    /// makes the lookup fail.
    /// </summary>
    private static string PanelText(SceneObject panel) => panel.Children[0].GetComponent<UiText>()!.text;

    [Fact]
    public void FreshInstall_StartsWithStartingGemsLevelOneAndPlainStart()
    {
        var world = GameWorld.AtBase();
        world.Run(1);

        Assert.Equal(45, Hub.crtRedGems);
        Assert.Equal("Level 1", Hub.LevelText!.text);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.CurrentLevelNumber));
        // The 45 starting gems live only in the hub at this point: nothing is written until a gem
        // is gained or the hub is disabled.
        Assert.False(world.Save.HasKey(SaveKeys.CrtRedGems));
        Assert.Equal(new Vector3(0.65f), Hub.truckController!.Transform.LocalScale);
        Assert.Equal((200, 100), (Hub.truckLimite, Hub.crtTruckPrice));
        Assert.Equal(2, Hub.newRocket.Count(p => p.ActiveSelf));
        Assert.Equal(2, Hub.newOilPump.Count(p => p.ActiveSelf));
        Assert.True(GameManager.Instance!.mainCamera!.ActiveSelf);
        Assert.False(GameManager.Instance.followCamera!.ActiveSelf);

        // The cover is still almost opaque after one frame and has to be fully clear about 1.1 s
        // later.
        var cover = GameManager.Instance.fadeInImg!;
        Assert.InRange(cover.color.W, 0.9f, 1f);
        world.RunSeconds(1.1);
        Assert.Equal(0f, cover.color.W, 3);
    }

    /// <summary>
    /// Nothing here asks for a save, so the values can reach the store only through the unload. The
    /// 45 red gems are the unsaved starting amount, which shows that untouched counters are written
    /// too.
    /// </summary>
    [Fact]
    public void SceneUnload_SavesOwnedGemsAndFuel_WhenTheHubIsDisabled()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        Hub.crtYellowGems = 7;
        Hub.crtFuel = 3;

        world.Engine.Scenes.UnloadActive();

        Assert.Equal(45, world.Save.GetInt(SaveKeys.CrtRedGems));
        Assert.Equal(7, world.Save.GetInt(SaveKeys.CrtYellowGems));
        Assert.Equal(3, world.Save.GetInt(SaveKeys.CrtFuel));
    }

    /// <summary>
    /// Each level adds 25 to the limit of 200 and 0.03 to the scale of 0.65, so level 3 gives 275
    /// and 0.74. The price climbs from 100 by 20, 21 and 20, so it has no fixed whole step.
    /// </summary>
    [Theory]
    [InlineData(1, 225, 120, 0.68f)]
    [InlineData(2, 250, 141, 0.71f)]
    [InlineData(3, 275, 161, 0.74f)]
    public void StoredTruckLevel_RaisesLimitPriceAndScale(int level, int limit, int price, float scale)
    {
        var world = GameWorld.AtBase((SaveKeys.CrtTruckLevel, level));
        world.Run(1);

        Assert.Equal((limit, price), (Hub.truckLimite, Hub.crtTruckPrice));
        // The limit and price hold from the first frame, but the scale is still on its way and
        // arrives within the next 0.15 s.
        Assert.NotEqual(scale, Hub.truckController!.Transform.LocalScale.X, 3);
        world.RunSeconds(0.15);
        Assert.Equal(scale, Hub.truckController.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void StoredAsteroids_DropOneCopyEach_AndTheMainCameraReturnsAfterTheShow()
    {
        // The stored AsteroidNumber of 9 disagrees with the 2 + 1 asteroids on purpose: the counts
        // per level decide how many drop, and the number is merely reset to 0 by the end.
        var world = GameWorld.AtBase((SaveKeys.AsteroidLvl1, 2), (SaveKeys.AsteroidLvl3, 1), (SaveKeys.AsteroidNumber, 9));
        world.Run(1);
        var registry = GameManager.Instance!;

        Assert.Equal(2, world.CountRoots("Asteroid1"));
        Assert.Equal(0, world.CountRoots("Asteroid2"));
        Assert.Equal(1, world.CountRoots("Asteroid3"));
        // Exact positions can be compared because a single frame has run; later the copies have
        // left their start positions.
        var starts = registry.asteriodStartPose.Select(t => t.Position).ToList();
        Assert.All(world.Scene.Roots.Where(r => r.Name.StartsWith("Asteroid")), a => Assert.Contains(a.Transform.Position, starts));
        Assert.False(registry.mainCamera!.ActiveSelf);
        Assert.True(registry.followCamera!.ActiveSelf);

        // The show lasts 7.7 s: this stops just short of its end, and the next 0.2 s carries it
        // across.
        world.RunSeconds(7.6);
        Assert.False(registry.mainCamera.ActiveSelf);
        world.RunSeconds(0.2);

        Assert.True(registry.mainCamera.ActiveSelf);
        Assert.False(registry.followCamera.ActiveSelf);
        Assert.Equal(0f, registry.fadeInImg!.color.W);
        Assert.Equal(0, world.Save.GetInt(SaveKeys.AsteroidNumber));
    }

    [Fact]
    public void NoRedGems_HidesRedPanel_AndDropsSpareAsteroidAfterThirtyAndAHalfSeconds()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        // Set after the scene has started, so the frame that follows sees zero gems and starts the
        // 30.5 s wait.
        Hub.crtRedGems = 0;
        world.Run(1);
        Assert.False(Hub.redGemsPanel!.ActiveSelf);

        // One frame without red gems is enough, even if gems come back meanwhile.
        Hub.crtRedGems = 5;
        world.Run(1);
        Assert.True(Hub.redGemsPanel.ActiveSelf);
        // Ends roughly 0.2 s before the drop is due; the 0.3 s step below passes it.
        world.RunSeconds(30.3);
        Assert.Equal(0, world.CountRoots("Asteroid1"));
        world.RunSeconds(0.3);
        Assert.Equal(1, world.CountRoots("Asteroid1"));
        // Longer than one whole wait, so a drop that repeated itself would show up as a second
        // asteroid.
        world.RunSeconds(31);
        Assert.Equal(1, world.CountRoots("Asteroid1"));
    }

    /// <summary>
    /// A stored 0 counts as no gems stored: the save keeps 0 after the reload while the new hub
    /// starts with 45.
    /// </summary>
    [Fact]
    public void SpendingRedGemsToZero_ThenReloading_GivesStartingGemsAgain()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        Hub.crtRedGems = 0;

        // Script takes absolute frame numbers, so the key press is placed at the current count to
        // arrive in the next frames. R reloads the scene, and the old hub saves its 0 on the way
        // out.
        world.Script($"{world.Engine.Clock.FrameCount} key down R\n{world.Engine.Clock.FrameCount + 1} key up R");
        world.Run(3);

        Assert.Equal(0, world.Save.GetInt(SaveKeys.CrtRedGems));
        Assert.Equal(45, Hub.crtRedGems);
        Assert.True(Hub.IsAlive());
    }

    [Fact]
    public void GemGains_AreSavedAtOnce_AndShownOnTheNextFrame()
    {
        var world = GameWorld.AtBase();
        world.Run(2);

        Hub.AddRedDaimond();
        Hub.AddYellowDaimond();
        Hub.AddGreenDaimond();
        Hub.AddGreenDaimond();

        // Checked before any frame runs, because the save must happen inside the Add calls: 45 + 1
        // red, 1 yellow, 2 green. The panels catch up only with the frame below.
        Assert.Equal((46, 1, 2), (world.Save.GetInt(SaveKeys.CrtRedGems), world.Save.GetInt(SaveKeys.CrtYellowGems), world.Save.GetInt(SaveKeys.CrtGreenGems)));
        world.Run(1);
        Assert.Equal("46", PanelText(Hub.redGemsPanel!));
        Assert.Equal("2", PanelText(Hub.greenGemsPanel!));
        Assert.True(Hub.yellowGemsPanel!.ActiveSelf);
        Assert.False(Hub.fuelPanel!.ActiveSelf);
    }

    [Fact]
    public void LoadPanel_ShowsLimitOverStartCount_ThenTheLoadFromTheFirstFrame()
    {
        var world = GameWorld.AtBase();
        world.Engine.RunFrame(GameWorld.Frame);
        // The start step and the first frame step run in the same frame; check the start text directly.
        var hub = Hub;
        Assert.Equal("0", PanelText(hub.stonePanel!));
        Assert.False(hub.stonePanel!.ActiveSelf);

        // The panel shows the length of stoneList, so a bare object is enough to stand for a load.
        var stone = world.Scene.CreateObject("Stone");
        hub.truckController!.stoneList.Add(stone);
        world.Run(1);
        Assert.Equal("1", PanelText(hub.stonePanel));
        Assert.True(hub.stonePanel.ActiveSelf);
    }

    /// <summary>
    /// Level n takes colour n - 1, so level 5 takes index 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void GroundColour_FollowsTheLevel(int level, int colourIndex)
    {
        var world = GameWorld.AtBase((SaveKeys.CurrentLevelNumber, level));
        world.Run(1);

        Assert.Equal(BaseScene.PlatformColours[colourIndex], Hub.GroundMat!.color);
    }

    [Fact]
    public void GroundColour_BeyondTheList_IsOneOfTheList()
    {
        var seen = new HashSet<Vector4>();
        // Fixed seeds keep the random picks repeatable from run to run, while twelve of them leave
        // room for more than one colour to turn up.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            // Built by hand to pass the seed, so the base scene has to be loaded explicitly before
            // the first frame.
            var world = new GameWorld([new(SaveKeys.CurrentLevelNumber, 9)], seed);
            world.Engine.Scenes.Load(GameScenes.Base);
            world.Run(1);
            seen.Add(Hub.GroundMat!.color);
        }

        Assert.All(seen, c => Assert.Contains(c, BaseScene.PlatformColours));
        Assert.True(seen.Count > 1, "a level beyond the list should pick colours at random");
    }

    [Fact]
    public void AddRocketAndAddOilPump_ShowOneMoreEach_AndStopAtTheEndOfTheLists()
    {
        var world = GameWorld.AtBase();
        // Kept from before the pumps are added, since the reference must still answer IsAlive
        // after the guide is destroyed.
        var guide = world.Scene.FindFirst<PathIndBurger>()!;
        world.Run(1);

        Hub.AddRocket();
        Hub.AddRocket();
        Assert.Equal(4, Hub.newRocket.Count(p => p.ActiveSelf));
        // The list holds four pads, two of them shown from the start, so this third call has
        // nothing left to show and must do nothing.
        Hub.AddRocket();
        Assert.Equal(4, Hub.newRocket.Count(p => p.ActiveSelf));

        Hub.AddOilPump();
        Assert.True(guide.IsAlive());
        // Pumps go from 2 to 5 over three calls; the guide outlives the first and is gone by the
        // time the last is shown.
        Hub.AddOilPump();
        Hub.AddOilPump();
        Assert.Equal(5, Hub.newOilPump.Count(p => p.ActiveSelf));
        Assert.False(guide.IsAlive());
        Assert.Equal(Enumerable.Range(0, 5), Hub.newOilPump.Select(p => p.GetComponent<OilPumpController>()!.oilPumpLvl));
    }

    [Fact]
    public void RemoveStone_HandsTheNewestLoadOver_OncePerRun()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var truck = Hub.truckController!;
        var first = world.Scene.CreateObject("First");
        var second = world.Scene.CreateObject("Second");
        truck.stoneList.AddRange([first, second]);

        // A delay of 0.001 s is shorter than a frame, so the five calls fall due in the same
        // frame. Just one may take a load, and it takes the last one added, leaving First.
        for (int i = 0; i < 5; i++)
        {
            Hub.Schedule(nameof(PlayerController.RemoveStone), 0.001f);
        }
        world.Run(1);

        Assert.Equal([first], truck.stoneList);
    }
}
