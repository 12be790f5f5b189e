using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Scene;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

public sealed partial class AutoplayInput
{
    /// <summary>Red gems kept back when buying a truck upgrade, so the next pad can still be paid.</summary>
    private const int UpgradeReserve = 40;

    private readonly List<RocketLuncher> pads = new();
    private readonly List<OilPumpController> pumps = new();
    private double nextUpgradeTap;

    /// <summary>Spends gems: launches a paid rocket, pays pads and pumps, buys truck upgrades. False when nothing is worth doing.</summary>
    private bool PlayEconomy(Engine engine, Scene scene, PlayerController hub, Vector3 rover, ref InputFrame frame)
    {
        pads.Clear();
        scene.FindAll(pads);
        foreach (var pad in pads)
        {
            if (pad.Object.ActiveInHierarchy && pad.Rocket is { ActiveInHierarchy: true } rocket && rocket.FindChild("LaunchBtn") is { } button)
            {
                Goal = "launching";
                DriveNear(scene, rover, button.Transform.Position, 0.2f, ref frame);
                return true;
            }
        }
        foreach (var pad in pads)
        {
            if (pad.Object.ActiveInHierarchy && pad.alphaRocket is { ActiveSelf: true } && CanFinishPaying(hub, pad))
            {
                Goal = "paying a pad";
                DriveNear(scene, rover, pad.Transform.Position, 0.6f, ref frame);
                return true;
            }
        }
        pumps.Clear();
        scene.FindAll(pumps);
        foreach (var pump in pumps)
        {
            int left = pump.maxPrice - pump.crtprice;
            if (pump.Object.ActiveInHierarchy && pump.Unlock == 0 && left > 0 && hub.crtYellowGems >= left)
            {
                Goal = "paying a pump";
                DriveNear(scene, rover, pump.Transform.Position, 0.6f, ref frame);
                return true;
            }
        }
        if (UpgradeColour(hub) is { } colour && Tagged(scene, "UpgradeCenter") is [var centre, ..])
        {
            Goal = "upgrading the truck";
            var at = centre.Transform.Position;
            // Stand at the centre's edge facing it, so the panel opens and stays open.
            if (!DriveNear(scene, rover, at, 2.4f, ref frame) && engine.Clock.GameSeconds >= nextUpgradeTap
                && hub.UpgradeBtn is { ActiveInHierarchy: true } panel && FindTagged(panel, colour) is { } button && Tap(engine, button, ref frame))
            {
                nextUpgradeTap = engine.Clock.GameSeconds + 1.0;
            }
            return true;
        }
        return false;
    }

    private static bool CanFinishPaying(PlayerController hub, RocketLuncher pad)
    {
        int red = pad.redPanel is { ActiveSelf: true } ? Math.Max(0, pad.maxRedGems - pad.crtRedGems) : 0;
        int yellow = pad.yellowPanel is { ActiveSelf: true } ? Math.Max(0, pad.maxYellowGems - pad.crtYellowGems) : 0;
        int green = pad.greenPanel is { ActiveSelf: true } ? Math.Max(0, pad.maxGreenGems - pad.crtGreenGems) : 0;
        return red + yellow + green > 0 && hub.crtRedGems >= red && hub.crtYellowGems >= yellow && hub.crtGreenGems >= green;
    }

    /// <summary>The colour to pay a truck upgrade in, keeping a reserve of red for the pads; null when none is affordable.</summary>
    private static string? UpgradeColour(PlayerController hub)
    {
        int price = hub.crtTruckPrice;
        if (hub.crtGreenGems >= price / 3 && price / 3 > 0)
        {
            return "Green";
        }
        if (hub.crtYellowGems >= price / 2 + 20)
        {
            return "Yellow";
        }
        return hub.crtRedGems >= price + UpgradeReserve ? "Red" : null;
    }

    /// <summary>Drives to a point, straight in once close (buildings' own zones lie inside their obstacle footprints).</summary>
    private bool DriveNear(Scene scene, Vector3 from, Vector3 target, float within, ref InputFrame frame)
    {
        if (Flat(target - from).Length() < 4f)
        {
            path.Clear();
            if (Flat(target - from).Length() <= within)
            {
                return false;
            }
            var stick = Stick(scene, target - from);
            frame.StickHorizontal = stick.X;
            frame.StickVertical = stick.Y;
            return true;
        }
        return DriveTowards(scene, from, target, within, ref frame);
    }

    private static UiButton? FindTagged(SceneObject root, string tag)
    {
        if (root.Tag == tag && root.GetComponent<UiButton>() is { } own)
        {
            return own;
        }
        foreach (var child in root.Children)
        {
            if (FindTagged(child, tag) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
