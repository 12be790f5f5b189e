using System.Globalization;
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

/// <summary>
/// The base loop played through the joystick alone, headless: from a save with one caught asteroid, drive to where it
/// landed, collect, haul to the factory and wait for the count. Nothing here calls the game's operations.
/// </summary>
public sealed class BaseLoopAcceptanceTests
{
    private static BaseHub Hub => BaseHub.Current!;

    // Where the rover stands to unload: inside the factory's zone, clear of the hall, on the side facing the base.
    internal static Vector3 FactoryStand => BaseScene.FactoryAt + new Vector3(2.6f, 0f, -1.5f);

    [Fact]
    public void DriveCollectHaulDeliver_CountsEveryRedCrystal_SavesEachOne_AndUsesUpTheAsteroid()
    {
        var world = GameWorld.AtBase((SaveKeys.CaughtRed, 1));
        var driver = new RoverDriver(world);
        var cluster = LandedCluster(world);

        // Every piece that ever rode on the truck, and every red gain with what the save held in that same frame.
        var loaded = new HashSet<SceneObject>();
        var gains = new List<(int Hub, int Saved)>();
        int before = Hub.RedGems;
        driver.EveryFrame = () =>
        {
            loaded.UnionWith(Hub.Truck!.Load);
            if (Hub.RedGems != (gains.Count == 0 ? before : gains[^1].Hub))
            {
                gains.Add((Hub.RedGems, world.Save.GetInt(SaveKeys.RedGems)));
            }
        };

        MineDown(driver, cluster);
        Assert.True(driver.DriveTo(FactoryStand, 0.5f, 20), "the rover should reach the factory");
        driver.Stop(20);

        int reds = loaded.Count(p => p.Name == Collectible.RedName);
        Assert.InRange(reds, 1, loaded.Count - 1);
        Assert.Empty(Hub.Truck!.Load);
        Assert.All(loaded, p => Assert.False(p.IsAlive()));
        Assert.Equal(before + reds, Hub.RedGems);
        Assert.Equal(Enumerable.Range(before + 1, reds), gains.Select(g => g.Hub));
        Assert.All(gains, g => Assert.Equal(g.Hub, g.Saved));
        Assert.Equal((0, 0), (Hub.YellowGems, Hub.GreenGems));
        Assert.False(world.Save.HasKey(SaveKeys.YellowGems) || world.Save.HasKey(SaveKeys.GreenGems));
        Assert.Equal((before + reds).ToString(CultureInfo.InvariantCulture), Hub.RedPanel!.Children[0].GetComponent<UiText>()!.text);

        // Far enough from a mined-down asteroid, its remains go and its class count drops by one.
        var asteroid = cluster.Parent!;
        var corner = Corners.OrderByDescending(c => RoverDriver.FlatDistance(c, asteroid.Transform.Position)).First();
        Assert.True(RoverDriver.FlatDistance(corner, asteroid.Transform.Position) > Explosion.RemoveDistance + 1f);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.CaughtRed));
        driver.DriveTo(corner, 0.5f, 25);
        driver.Stop(0.5);

        Assert.False(asteroid.IsAlive());
        Assert.Equal(0, world.Save.GetInt(SaveKeys.CaughtRed));
    }

    [Fact]
    public void FullTruck_DestroysALandingCollectible_AndShowsTheMarker()
    {
        var world = GameWorld.AtBase((SaveKeys.CaughtRed, 1));
        var driver = new RoverDriver(world);
        var cluster = LandedCluster(world);
        var truck = Hub.Truck!;
        var pulled = new HashSet<SceneObject>();

        // The fixture tops the truck up to one short of its limit while at least two pulled pieces are in the air.
        bool toppedUp = false;
        for (int pass = 0; pass < 30 && !toppedUp; pass++)
        {
            var piece = NearestPiece(cluster, driver.Position);
            var through = piece + Vector3.Normalize((piece - driver.Position) with { Y = 0f }) * 1.6f;
            for (int step = 0; step < 40 && !toppedUp && !driver.DriveTo(through, 0.4f, 0.05); step++)
            {
                foreach (var p in Hub.PullPoint!.Object.Children)
                {
                    pulled.Add(p);
                }
                if (Hub.PullPoint.ChildCount >= 2)
                {
                    while (truck.Load.Count < Hub.TruckLimit - 1)
                    {
                        truck.Load.Add(world.Scene.CreateObject("Ballast"));
                    }
                    toppedUp = true;
                }
            }
        }
        Assert.True(toppedUp, "two pieces should be in the air together at some point");
        driver.Stop(3);

        Assert.Equal(Hub.TruckLimit, truck.Load.Count);
        Assert.True(truck.FullMarker!.ActiveSelf);
        Assert.Contains(pulled, p => !p.IsAlive());
        Assert.All(pulled.Where(p => p.IsAlive()), p => Assert.Contains(p, truck.Load));
    }

    private static readonly Vector3[] Corners =
        [new(-12.5f, 0f, -12.5f), new(12.5f, 0f, -12.5f), new(-12.5f, 0f, 12.5f), new(12.5f, 0f, 12.5f)];

    /// <summary>Waits through the arrival show until the asteroid has burst and its pieces lie still.</summary>
    private static SceneObject LandedCluster(GameWorld world)
    {
        world.RunSeconds(9);
        var asteroid = world.Scene.Roots.Single(r => r.Name == "Asteroid1");
        return asteroid.Children[0];
    }

    /// <summary>Drives through the nearest piece again and again until the asteroid is mined down to 14 pieces.</summary>
    private static void MineDown(RoverDriver driver, SceneObject cluster)
    {
        for (int pass = 0; pass < 40 && cluster.Children.Count > Explosion.MinedDownPieces; pass++)
        {
            var piece = NearestPiece(cluster, driver.Position);
            var through = piece + Vector3.Normalize((piece - driver.Position) with { Y = 0f }) * 1.6f;
            driver.DriveTo(through, 0.4f, 4);
        }
        Assert.InRange(cluster.Children.Count, Explosion.EmptyPieces, Explosion.MinedDownPieces);
    }

    private static Vector3 NearestPiece(SceneObject cluster, Vector3 from) =>
        cluster.Children.Select(p => p.Transform.Position).OrderBy(p => RoverDriver.FlatDistance(p, from)).First();
}
