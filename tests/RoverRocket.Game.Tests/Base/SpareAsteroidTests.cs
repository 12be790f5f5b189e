using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Game.Tests.Base;

/// <summary>A base where the player can do nothing gets an asteroid of what it lacks; one with any next step gets none.</summary>
public sealed class SpareAsteroidTests
{
    private static BaseHub Hub => BaseHub.Current!;

    // Every visible pad's red paid and a few red left: only yellow moves the pads on.
    internal static readonly (string, int)[] StarvedOfYellow =
    [
        ("RocketPad1", 3), ("RocketPad2", 3), ("RocketPad1crtRedGems", 75), ("RocketPad2crtRedGems", 85),
        (SaveKeys.RedGems, 4), (SaveKeys.Level, 4),
    ];

    // Level-9 pads (all four visible, green shown) with red and yellow paid: only green moves them on.
    private static readonly (string, int)[] StarvedOfGreen =
    [
        ("RocketPad1", 9), ("RocketPad2", 9), ("RocketPad3", 9), ("RocketPad4", 9),
        ("RocketPad1crtRedGems", 165), ("RocketPad2crtRedGems", 175), ("RocketPad3crtRedGems", 195), ("RocketPad4crtRedGems", 215),
        ("RocketPad1crtYellowGems", 77), ("RocketPad2crtYellowGems", 79), ("RocketPad3crtYellowGems", 87), ("RocketPad4crtYellowGems", 92),
        (SaveKeys.RedGems, 4), (SaveKeys.Level, 10),
    ];

    // Starved of yellow with red enough for any truck upgrade, but the truck at its top level: no upgrade can be bought.
    private static readonly (string, int)[] StarvedOfYellowAtTheTopTruckLevel =
    [
        .. StarvedOfYellow.Where(k => k.Item1 != SaveKeys.RedGems),
        (SaveKeys.RedGems, 5000), (SaveKeys.TruckLevel, SaveBounds.MaxTruckLevel),
    ];

    public static TheoryData<string, ArrivingAsteroid.AsteroidClass> DeadEnds => new()
    {
        { nameof(StarvedOfYellow), ArrivingAsteroid.AsteroidClass.Yellow },
        { nameof(StarvedOfGreen), ArrivingAsteroid.AsteroidClass.Green },
        { nameof(StarvedOfYellowAtTheTopTruckLevel), ArrivingAsteroid.AsteroidClass.Yellow },
    };

    private static (string, int)[] State(string name) => name switch
    {
        nameof(StarvedOfYellow) => StarvedOfYellow,
        nameof(StarvedOfGreen) => StarvedOfGreen,
        _ => StarvedOfYellowAtTheTopTruckLevel,
    };

    private static int Asteroids(GameWorld world)
    {
        var found = new List<ArrivingAsteroid>();
        world.Scene.FindAll(found);
        return found.Count;
    }

    [Theory]
    [MemberData(nameof(DeadEnds))]
    public void DeadEnd_DropsAnAsteroidOfTheMissingColour_AfterTheSpareInterval(string state, ArrivingAsteroid.AsteroidClass expected)
    {
        var world = GameWorld.AtBase(State(state));
        world.Run(2);
        Assert.False(Hub.DeadEnds.HasNextStep());

        world.RunSeconds(DeadEndWatch.SpareSeconds - 0.5);
        Assert.Equal(0, Asteroids(world));
        world.RunSeconds(1.5);

        Assert.Equal(1, Asteroids(world));
        Assert.Equal(expected, world.Scene.FindFirst<ArrivingAsteroid>()!.Class);
        Assert.True(Hub.DeadEnds.HasNextStep(), "the spare's gems are the next step");
    }

    public static TheoryData<string> NextSteps => new()
    {
        "a yellow gem held for a pad short of yellow",
        "a rocket ready to launch",
        "a truck upgrade the red pays for",
        "a yellow gem lying on the ground",
        "a yellow gem queued in the factory",
    };

    [Theory]
    [MemberData(nameof(NextSteps))]
    public void AnyNextStep_KeepsTheSpareAway(string step)
    {
        var saved = StarvedOfYellow.ToList();
        switch (step)
        {
            case "a yellow gem held for a pad short of yellow": saved.Add((SaveKeys.YellowGems, 1)); break;
            case "a rocket ready to launch": saved.Add((SaveKeys.PadUnlock("RocketPad2"), 1)); break;
            case "a truck upgrade the red pays for": saved.Add((SaveKeys.RedGems, 100)); break;
        }
        var world = GameWorld.AtBase([.. saved]);
        world.Run(2);
        var onTheGround = Hub.Transform.Position + new Vector3(6f, 0.5f, -4f);
        if (step == "a yellow gem lying on the ground")
        {
            Pieces.Loose(world, gem: true, onTheGround, Collectible.YellowName);
        }
        if (step == "a yellow gem queued in the factory")
        {
            Hub.Factory!.TakeFromTruck(Pieces.Loose(world, gem: true, onTheGround, Collectible.YellowName).Object);
        }
        world.Run(1);

        Assert.True(Hub.DeadEnds.HasNextStep());
        // A queued gem reaches its store within the interval and then there is a next step: yellow for the pads.
        world.RunSeconds(DeadEndWatch.SpareSeconds + 5);
        Assert.Equal(0, Asteroids(world));
    }
}
