/*
 * Guards the names that join the base's layout to its design and price tables. Building a pad or
 * pump site under an unknown name must throw, and each pad and site in the layout must have its
 * table entry.
 */
using System.Numerics;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Game.Tests.Scenes;

public sealed class BaseSceneDesignTests
{
    [Fact]
    public void Pad_Throws_WhenItsNameHasNoDesign()
    {
        var world = GameWorld.AtBase();
        var root = world.Scene.CreateObject("Extra");

        var e = Assert.Throws<InvalidOperationException>(() => BaseScene.Pad(root, "RocketPad9", Vector3.Zero));

        Assert.Contains("'RocketPad9'", e.Message);
        // The message must also name the table, so that whoever adds a pad learns where its design
        // belongs.
        Assert.Contains("BaseScene.PadDesigns", e.Message);
    }

    [Fact]
    public void PumpSite_Throws_WhenItsNameHasNoPrice()
    {
        var world = GameWorld.AtBase();
        var root = world.Scene.CreateObject("Extra");

        var e = Assert.Throws<InvalidOperationException>(() => BaseScene.PumpSite(root, "OilPump9", Vector3.Zero));

        Assert.Contains("'OilPump9'", e.Message);
        Assert.Contains("BaseScene.PumpPrices", e.Message);
    }

    [Fact]
    public void Layout_HasADesignForEveryPad_AndAPriceForEveryPumpSite()
    {
        // The name is passed as the failure message, so a missing entry is reported by name.
        Assert.All(BaseScene.Pads, p => Assert.True(BaseScene.PadDesigns.ContainsKey(p.Name), p.Name));
        Assert.All(BaseScene.PumpSites, p => Assert.True(BaseScene.PumpPrices.ContainsKey(p.Name), p.Name));
    }
}
