/*
 * Checks the hub's bookkeeping in a headless base: what it reads from the save at start, what it
 * writes back and when, and what its panels, pads, pump sites, cameras and ground show for it.
 * Tests seed the save through AtBase, run a frame or two so the start steps happen, change the hub
 * directly and then compare hub, save and scene. Timed behaviour is checked just before and just
 * after the moment it is due, so changing a delay in the game means changing both waits around it.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class BaseHubTests
{
    /// <summary>
    /// Read afresh on each use, so after a reload it gives the new hub and not the one the test
    /// began with.
    /// </summary>
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>
    /// Relies on the panel's first child carrying the text.
    /// </summary>
    private static string PanelText(SceneObject panel) => panel.Children[0].GetComponent<UiText>()!.text;

    [Fact]
    public void FreshInstall_StartsWithStartingGemsLevelOneAndPlainStart()
    {
        var world = GameWorld.AtBase();
        world.Run(1);

        Assert.Equal(45, Hub.RedGems);
        Assert.Equal("Level 1", Hub.LevelText!.text);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.Level));
        // The level is written to the save during the first frame, but the starting gems are held
        // by the hub alone, so their key does not exist yet.
        Assert.False(world.Save.HasKey(SaveKeys.RedGems));
        Assert.Equal(new Vector3(0.65f), Hub.Truck!.Transform.LocalScale);
        Assert.Equal((200, 100), (Hub.TruckLimit, Hub.TruckPrice));
        Assert.Equal(2, Hub.Pads.Count(p => p.ActiveSelf));
        Assert.Equal(2, Hub.PumpSites.Count(p => p.ActiveSelf));
        Assert.True(GameManager.Current!.MainCamera!.ActiveSelf);
        Assert.False(GameManager.Current.ArrivalCamera!.ActiveSelf);

        var cover = GameManager.Current.FadeCover!;
        // After one frame the cover is still almost opaque, and 1.1 seconds later it has faded to
        // clear.
        Assert.InRange(cover.color.W, 0.9f, 1f);
        world.RunSeconds(1.1);
        Assert.Equal(0f, cover.color.W, 3);
    }

    [Fact]
    public void SceneUnload_SavesOwnedGemsAndFuel_WhenTheHubIsDisabled()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        Hub.YellowGems = 7;
        Hub.Fuel = 3;

        world.Engine.Scenes.UnloadActive();

        // Red was never changed here, yet 45 is stored: unloading writes what the hub holds,
        // including starting gems that had no key before.
        Assert.Equal(45, world.Save.GetInt(SaveKeys.RedGems));
        Assert.Equal(7, world.Save.GetInt(SaveKeys.YellowGems));
        Assert.Equal(3, world.Save.GetInt(SaveKeys.Fuel));
    }

    /// <summary>
    /// Each level adds 25 to the limit of 200 and 0.03 to the scale of 0.65, so level 3 gives 275
    /// and 0.74. The price climbs unevenly from 100.
    /// </summary>
    [Theory]
    [InlineData(1, 225, 120, 0.68f)]
    [InlineData(2, 250, 141, 0.71f)]
    [InlineData(3, 275, 161, 0.74f)]
    public void StoredTruckLevel_RaisesLimitPriceAndScale(int level, int limit, int price, float scale)
    {
        var world = GameWorld.AtBase((SaveKeys.TruckLevel, level));
        world.Run(1);

        Assert.Equal((limit, price), (Hub.TruckLimit, Hub.TruckPrice));
        // Limit and price are right on the first frame, while the scale is still on its way and
        // arrives within the next 0.15 seconds.
        Assert.NotEqual(scale, Hub.Truck!.Transform.LocalScale.X, 3);
        world.RunSeconds(0.15);
        Assert.Equal(scale, Hub.Truck.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void StoredAsteroids_DropOneCopyEach_AndTheMainCameraReturnsAfterTheShow()
    {
        var world = GameWorld.AtBase((SaveKeys.CaughtRed, 2), (SaveKeys.CaughtGreen, 1), (SaveKeys.ArrivalMarker, 9));
        world.Run(1);
        var registry = GameManager.Current!;

        Assert.Equal(2, world.CountRoots("Asteroid1"));
        Assert.Equal(0, world.CountRoots("Asteroid2"));
        Assert.Equal(1, world.CountRoots("Asteroid3"));
        var starts = registry.AsteroidStarts.Select(t => t.Position).ToList();
        // The match is exact, so it holds only while the copies have not yet left their start
        // points, one frame in.
        Assert.All(world.Scene.Roots.Where(r => r.Name.StartsWith("Asteroid", StringComparison.Ordinal)), a => Assert.Contains(a.Transform.Position, starts));
        Assert.False(registry.MainCamera!.ActiveSelf);
        Assert.True(registry.ArrivalCamera!.ActiveSelf);

        // The main camera is still off about 7.6 seconds in and back on by about 7.8. By then the
        // arrival marker of 9 has been reset to 0 as well.
        world.RunSeconds(7.6);
        Assert.False(registry.MainCamera.ActiveSelf);
        world.RunSeconds(0.2);

        Assert.True(registry.MainCamera.ActiveSelf);
        Assert.False(registry.ArrivalCamera.ActiveSelf);
        Assert.Equal(0f, registry.FadeCover!.color.W);
        Assert.Equal(0, world.Save.GetInt(SaveKeys.ArrivalMarker));
    }

    [Fact]
    public void NoRedGems_HidesRedPanel_AndDropsSpareAsteroidAfterThirtyAndAHalfSeconds()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        Hub.RedGems = 0;
        world.Run(1);
        Assert.False(Hub.RedPanel!.ActiveSelf);

        // One frame without red gems is enough, even if gems come back meanwhile.
        Hub.RedGems = 5;
        world.Run(1);
        Assert.True(Hub.RedPanel.ActiveSelf);
        // Counted from the frame that saw zero gems, these waits reach about 30.3 and then 30.6
        // seconds, on either side of the drop at 30.5.
        world.RunSeconds(30.3);
        Assert.Equal(0, world.CountRoots("Asteroid1"));
        world.RunSeconds(0.3);
        Assert.Equal(1, world.CountRoots("Asteroid1"));
        // Another 31 seconds without a second asteroid shows that one spell at zero gives one drop
        // and does not repeat.
        world.RunSeconds(31);
        Assert.Equal(1, world.CountRoots("Asteroid1"));
    }

    [Fact]
    public void SpendingRedGemsToZero_ThenReloading_GivesStartingGemsAgain()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        Hub.RedGems = 0;

        // Script lines are keyed by absolute frame number, so the press is placed on the current
        // frame and the release on the next.
        world.Script($"{world.Engine.Clock.FrameCount} key down R\n{world.Engine.Clock.FrameCount + 1} key up R");
        world.Run(3);

        // The save keeps the 0 while the new hub shows 45, so a stored zero is read as a fresh
        // start and not as an empty purse.
        Assert.Equal(0, world.Save.GetInt(SaveKeys.RedGems));
        Assert.Equal(45, Hub.RedGems);
        Assert.True(Hub.IsAlive());
    }

    [Fact]
    public void GemGains_AreSavedAtOnce_AndShownOnTheNextFrame()
    {
        var world = GameWorld.AtBase();
        world.Run(2);

        Hub.AddRedGem();
        Hub.AddYellowGem();
        Hub.AddGreenGem();
        Hub.AddGreenGem();

        // No frame has run since the gains, so the save was written inside the Add calls. The
        // panels catch up only when the next frame runs.
        Assert.Equal((46, 1, 2), (world.Save.GetInt(SaveKeys.RedGems), world.Save.GetInt(SaveKeys.YellowGems), world.Save.GetInt(SaveKeys.GreenGems)));
        world.Run(1);
        Assert.Equal("46", PanelText(Hub.RedPanel!));
        Assert.Equal("2", PanelText(Hub.GreenPanel!));
        Assert.True(Hub.YellowPanel!.ActiveSelf);
        Assert.False(Hub.FuelPanel!.ActiveSelf);
    }

    [Fact]
    public void LoadPanel_ShowsLimitOverStartCount_ThenTheLoadFromTheFirstFrame()
    {
        var world = GameWorld.AtBase();
        world.Engine.RunFrame(GameWorld.Frame);
        // The start step and the first frame step run in the same frame; check the start text directly.
        var hub = Hub;
        Assert.Equal("0", PanelText(hub.LoadPanel!));
        Assert.False(hub.LoadPanel!.ActiveSelf);

        var stone = world.Scene.CreateObject("Stone");
        // Added straight to the list, without a landing: the panel follows the list's count and is
        // shown only while there is something in it.
        hub.Truck!.Load.Add(stone);
        world.Run(1);
        Assert.Equal("1", PanelText(hub.LoadPanel));
        Assert.True(hub.LoadPanel.ActiveSelf);
    }

    /// <summary>
    /// Levels count from 1 and colours from 0, so level 5 takes index 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void GroundColour_FollowsTheLevel(int level, int colourIndex)
    {
        var world = GameWorld.AtBase((SaveKeys.Level, level));
        world.Run(1);

        Assert.Equal(BaseScene.PlatformColours[colourIndex], Hub.GroundMaterial!.color);
    }

    [Fact]
    public void GroundColour_BeyondTheList_IsOneOfTheList()
    {
        var seen = new HashSet<Vector4>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            // Built by hand instead of through AtBase so that each pass has its own seed, which
            // means the scene has to be loaded here too. The seed is the only thing that differs
            // between passes.
            var world = new GameWorld([new(SaveKeys.Level, 9)], seed);
            world.Engine.Scenes.Load(GameScenes.Base);
            world.Run(1);
            seen.Add(Hub.GroundMaterial!.color);
        }

        Assert.All(seen, c => Assert.Contains(c, BaseScene.PlatformColours));
        Assert.True(seen.Count > 1, "a level beyond the list should pick colours at random");
    }

    [Fact]
    public void ShowNextPadAndShowNextPumpSite_ShowOneMoreEach_AndStopAtTheEndOfTheLists()
    {
        var world = GameWorld.AtBase();
        var guide = world.Scene.FindFirst<TutorialGuide>()!;
        world.Run(1);

        // Two pads show at the start, so two calls reach all four and the third changes nothing.
        // Pump sites go from two to five in three calls.
        Hub.ShowNextPad();
        Hub.ShowNextPad();
        Assert.Equal(4, Hub.Pads.Count(p => p.ActiveSelf));
        Hub.ShowNextPad();
        Assert.Equal(4, Hub.Pads.Count(p => p.ActiveSelf));

        Hub.ShowNextPumpSite();
        // The first extra pump site leaves the tutorial guide in place, and it is gone once all
        // five show.
        Assert.True(guide.IsAlive());
        Hub.ShowNextPumpSite();
        Hub.ShowNextPumpSite();
        Assert.Equal(5, Hub.PumpSites.Count(p => p.ActiveSelf));
        Assert.False(guide.IsAlive());
        Assert.Equal(Enumerable.Range(0, 5), Hub.PumpSites.Select(p => p.GetComponent<OilPumpController>()!.SiteLevel));
    }

    [Fact]
    public void UnloadOne_HandsTheNewestLoadOver_OncePerRun()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var truck = Hub.Truck!;
        var first = world.Scene.CreateObject("First");
        var second = world.Scene.CreateObject("Second");
        truck.Load.AddRange([first, second]);

        for (int i = 0; i < 5; i++)
        {
            // Each delay is shorter than a frame of about 0.017 seconds, so all five fall due in
            // the same frame. Still just one piece leaves, the one added last.
            Hub.Schedule(nameof(BaseHub.UnloadOne), 0.001f);
        }
        world.Run(1);

        Assert.Equal([first], truck.Load);
    }
}
