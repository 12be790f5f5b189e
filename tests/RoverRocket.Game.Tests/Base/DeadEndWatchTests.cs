using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Game.Tests.Base;

/// <summary>The dead-end watch on its own: when it arms and disarms the spare, how often it looks, which colour it asks for.</summary>
public sealed class DeadEndWatchTests
{
    private static BaseHub Hub => BaseHub.Current!;

    [Theory]
    // Arms once per dead end, disarms once per way out; a look that changes nothing asks nothing.
    [InlineData("SSNNS", "A-D-A")]
    [InlineData("NNSN", "--AD")]
    [InlineData("SSSS", "A---")]
    public void Decide_ArmsOnTheFirstStuckLook_AndDisarmsOnTheFirstWayOut(string looks, string changes)
    {
        var watch = new DeadEndWatch(null!);
        var seen = string.Concat(looks.Select(l => watch.Decide(stuck: l == 'S') switch
        {
            DeadEndWatch.Change.Arm => 'A',
            DeadEndWatch.Change.Disarm => 'D',
            _ => '-',
        }));

        Assert.Equal(changes, seen);
    }

    [Fact]
    public void CountdownEnded_LetsTheNextStuckLookArmAgain()
    {
        var watch = new DeadEndWatch(null!);
        Assert.Equal(DeadEndWatch.Change.Arm, watch.Decide(stuck: true));

        watch.CountdownEnded();

        Assert.False(watch.IsArmed);
        Assert.Equal(DeadEndWatch.Change.Arm, watch.Decide(stuck: true));
    }

    [Fact]
    public void Look_AtADeadEnd_LooksTwiceASecond_AndArmsOnce()
    {
        var world = GameWorld.AtBase(SpareAsteroidTests.StarvedOfYellow);
        world.Run(2);
        var watch = new DeadEndWatch(Hub);

        Assert.Equal(DeadEndWatch.Change.None, watch.Look(DeadEndWatch.NextStepCheckSeconds - 0.01f));
        Assert.False(watch.IsArmed, "no look before half a second");
        Assert.Equal(DeadEndWatch.Change.Arm, watch.Look(0.01f));
        Assert.Equal(DeadEndWatch.Change.None, watch.Look(DeadEndWatch.NextStepCheckSeconds));

        // A yellow gem in the wallet pays a pad: the next look calls the spare off.
        Hub.YellowGems = 1;
        Assert.Equal(DeadEndWatch.Change.None, watch.Look(0.25f));
        Assert.Equal(DeadEndWatch.Change.Disarm, watch.Look(0.25f));
    }

    [Fact]
    public void SpareColour_IsDrawnAmongTheColoursTheVisiblePadsAreShortOf()
    {
        // Level-9 pads with their red paid: every one is short of yellow and green, none of red.
        var world = GameWorld.AtBase(
            ("RocketPad1", 9), ("RocketPad2", 9), ("RocketPad3", 9), ("RocketPad4", 9),
            ("RocketPad1crtRedGems", 165), ("RocketPad2crtRedGems", 175), ("RocketPad3crtRedGems", 195), ("RocketPad4crtRedGems", 215),
            (SaveKeys.RedGems, 4), (SaveKeys.Level, 10));
        world.Run(2);
        Assert.False(Hub.DeadEnds.HasNextStep());

        var drawn = Enumerable.Range(0, 40).Select(_ => Hub.DeadEnds.SpareColour(world.Engine.Random)).Distinct().Order().ToList();

        Assert.Equal([GemColour.Yellow, GemColour.Green], drawn);
    }
}
