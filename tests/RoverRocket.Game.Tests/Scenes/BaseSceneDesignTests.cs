/*
 * Checks that the base layout and the BaseEconomy tables agree on names. BaseModels looks up a
 * pad's design or a pump site's price by object name, and must throw for an unknown one, naming
 * both the object and the table to extend. The last test walks the real layout, so a pad or site
 * added without its entry fails here.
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

        // RocketPad9 stands for a pad placed without a design entry.
        var e = Assert.Throws<InvalidOperationException>(() => BaseModels.Pad(root, "RocketPad9", Vector3.Zero));

        Assert.Contains("'RocketPad9'", e.Message);
        Assert.Contains("BaseEconomy.PadDesigns", e.Message);
    }

    [Fact]
    public void PumpSite_Throws_WhenItsNameHasNoPrice()
    {
        var world = GameWorld.AtBase();
        var root = world.Scene.CreateObject("Extra");

        var e = Assert.Throws<InvalidOperationException>(() => BaseModels.PumpSite(root, "OilPump9", Vector3.Zero));

        Assert.Contains("'OilPump9'", e.Message);
        Assert.Contains("BaseEconomy.PumpPrices", e.Message);
    }

    [Fact]
    public void Layout_HasADesignForEveryPad_AndAPriceForEveryPumpSite()
    {
        Assert.All(BaseScene.Pads, p => Assert.True(BaseEconomy.PadDesigns.ContainsKey(p.Name), p.Name));
        Assert.All(BaseScene.PumpSites, p => Assert.True(BaseEconomy.PumpPrices.ContainsKey(p.Name), p.Name));
    }
}
