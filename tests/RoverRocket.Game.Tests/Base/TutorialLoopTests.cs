using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Run;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

/// <summary>
/// The tutorial guide through the first loop from a fresh save, played by the joystick and the pointer alone: pay the
/// pad, launch, lose the run after a catch, collect until the truck is full, unload at the factory.
/// </summary>
public sealed class TutorialLoopTests
{
    private static BaseHub Hub => BaseHub.Current!;

    [Fact]
    public void FreshSave_FirstLoopPlayedByInput_MovesTheGuideThroughEachStageInTurn()
    {
        var world = GameWorld.AtBase();
        var driver = new RoverDriver(world);
        driver.Run(2);
        // Every value the stage key takes, in order, seen after each frame the driver runs.
        var stages = new List<TutorialStage> { Stage(world) };
        driver.EveryFrame = () =>
        {
            if (Stage(world) != stages[^1])
            {
                stages.Add(Stage(world));
            }
        };

        var guide = world.Scene.FindFirst<TutorialGuide>()!;
        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        ExpectGuide("new game", world, guide, TutorialStage.UnlockRocket, TutorialGuide.UnlockRocket, pad.Transform);

        // Into the pad's zone, short of where its launch button will grow in.
        Assert.True(driver.DriveTo(pad.Transform.Position + new Vector3(0f, 0f, -1.5f), 0.4f, 15), "paying the pad: the rover should reach it");
        driver.Stop();
        RunUntil(driver, () => pad.Rocket!.ActiveSelf, 5, "paying the pad: it should unlock once the rover has stood in it");
        driver.Run(30);
        var button = pad.Rocket!.FindChild("LaunchBtn")!;
        ExpectGuide("pad unlocked", world, guide, TutorialStage.LaunchRocket, TutorialGuide.LaunchRocket, button.Transform);

        for (int i = 0; i < 10 * 20 && Hub.CanMove; i++)
        {
            driver.DriveTo(button.Transform.Position, 0.1f, 0.05);
        }
        Assert.False(Hub.CanMove, "launching: the rover should stop on the launch button");
        driver.Stop();
        RunUntil(driver, () => world.Scene.BuildIndex == GameScenes.RocketRun, 15, "launching: the rocket run should load");

        LoseTheRunAfterACatch(world, driver);
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.True(world.Save.GetInt(SaveKeys.CaughtRed) > 0, "the run: the rocket should drill a meteor open, counted for the base");
        Assert.Equal(1, world.Save.GetInt(SaveKeys.Level));

        guide = world.Scene.FindFirst<TutorialGuide>()!;
        RunUntil(driver, () => guide.State == ComponentState.Started, 1, "back at the base: the guide should start");
        var asteroid = guide.Asteroid;
        Assert.True(asteroid?.Object.GetComponent<ArrivingAsteroid>() is not null && asteroid.Position.Y > 5f, "back at the base: the guide should point at an asteroid still falling");
        ExpectGuide("back at the base", world, guide, TutorialStage.CollectGems, TutorialGuide.CollectGems, asteroid!);
        // A lost first run brings a handful of asteroids of 24 pieces, short of the 200 a level-0 truck holds: a smaller limit fills.
        Hub.TruckLimit = 30;
        RunUntil(driver, () => GameManager.Current!.MainCamera!.ActiveSelf, 10, "back at the base: the arrival show should end");

        FillTheTruck(world, driver);
        driver.Stop();
        driver.Run(1);
        ExpectGuide("truck full", world, guide, TutorialStage.UnloadAtFactory, TutorialGuide.AddGemsToFactory, guide.Factory!);

        Assert.True(driver.DriveTo(BaseLoopAcceptanceTests.FactoryStand, 0.5f, 20), "unloading: the rover should reach the factory");
        driver.Stop();
        RunUntil(driver, () => Hub.Truck!.Load.Count == 0 && Stage(world) != TutorialStage.UnloadAtFactory, 20, "unloading: the truck should empty and the stage move on");
        // Fifteen red gems left after the pad and a truck's worth of red crystals do not reach the upgrade's price.
        Assert.True(Hub.RedGems < Hub.TruckPrice, $"unloading: {Hub.RedGems} red gems would already pay for the upgrade");
        Assert.True(Stage(world) == TutorialStage.CollectMore, $"unloading: stage {Stage(world)}, expected {TutorialStage.CollectMore}");

        Assert.Equal([TutorialStage.UnlockRocket, TutorialStage.LaunchRocket, TutorialStage.CollectGems, TutorialStage.UnloadAtFactory, TutorialStage.CollectMore], stages);
    }

    private static TutorialStage Stage(GameWorld world) => world.Save.GetTutorialStage();

    private static void ExpectGuide(string step, GameWorld world, TutorialGuide guide, TutorialStage stage, string text, Transform goal)
    {
        Assert.True(Stage(world) == stage, $"{step}: stage {Stage(world)}, expected {stage}");
        Assert.True(guide.Label!.text == text, $"{step}: the guide says '{guide.Label.text}', expected '{text}'");
        var end = guide.Line!.points[1];
        Assert.True(Vector3.Distance(end, goal.Position) < 1e-3f, $"{step}: the line ends at {end}, expected {goal.Object.Name} at {goal.Position}");
    }

    private static void RunUntil(RoverDriver driver, Func<bool> done, double maxSeconds, string failure)
    {
        for (int i = 0; i < maxSeconds * 60 && !done(); i++)
        {
            driver.Run(1);
        }
        Assert.True(done(), failure);
    }

    /// <summary>
    /// Taps start, then holds the pointer over each meteor in turn, lowest first, so the rocket drills every one it
    /// meets: the drilling costs more health than the climb leaves, and the wreck returns to the base.
    /// </summary>
    private static void LoseTheRunAfterACatch(GameWorld world, RoverDriver driver)
    {
        var start = world.Scene.Find("RunHud")!.FindChild("StartPanel/StartButton")!.GetComponent<UiRect>()!;
        RunDriver.Tap(world, start);
        RunUntil(driver, () => RunDriver.Controller.IsPlaying, 2, "the run: the start control should start play");

        Meteor? target = null;
        for (int i = 0; i < 150 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            var run = RunDriver.Controller;
            if (run.IsPlaying && run.CurrentHealth > 0f)
            {
                var next = RunDriver.Meteors(world).FirstOrDefault(m => !m.IsSpent && m.Transform.Position.Y > run.Transform.Position.Y);
                if (next is not null && next != target)
                {
                    target = next;
                    var at = next.Transform.Position;
                    world.ScriptFromNow($"0 pointer down {GameWorld.At(RunDriver.SteerPoint(world, at.X, at.Z))}");
                }
            }
            else if (target is not null)
            {
                // Let go once the rocket is lost, so the base does not open with the pointer held.
                target = null;
                world.ScriptFromNow("0 pointer up");
            }
            driver.Run(1);
        }
    }

    /// <summary>Drives through the nearest loose piece on the floor, again and again, until the truck is at its limit.</summary>
    internal static void FillTheTruck(GameWorld world, RoverDriver driver)
    {
        var truck = Hub.Truck!;
        var pieces = new List<Collectible>();
        // A piece the rover drove at and still missed (one lying against a building) is not tried again.
        var missed = new HashSet<Collectible>();
        for (int pass = 0; pass < 200 && truck.Load.Count < Hub.TruckLimit; pass++)
        {
            pieces.Clear();
            world.Scene.FindAll(pieces);
            var loose = pieces
                .Where(p => !p.IsOnTruck && !missed.Contains(p) && p.Object.Parent?.GetComponent<Explosion>() is not null && p.Transform.Position.Y < 1.2f)
                .OrderBy(p => RoverDriver.FlatDistance(p.Transform.Position, driver.Position))
                .ToList();
            Assert.True(loose.Count > 0, $"collecting: no loose piece left with {truck.Load.Count} of {Hub.TruckLimit} on the truck");
            missed.Add(loose[0]);
            var piece = loose[0].Transform.Position;
            var through = piece + Vector3.Normalize((piece - driver.Position) with { Y = 0f }) * 1.6f;
            for (int step = 0; step < 40 && truck.Load.Count < Hub.TruckLimit; step++)
            {
                if (driver.DriveTo(through, 0.4f, 0.05))
                {
                    break;
                }
            }
        }
        Assert.True(truck.Load.Count >= Hub.TruckLimit, $"collecting: the truck holds {truck.Load.Count} of {Hub.TruckLimit}");
    }
}
