using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

public sealed partial class AutoplayInput
{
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
                // The button starts the rocket on entry only: one reached while hovering only ends the hover.
                if (DriveNear(scene, rover, button.Transform.Position, 0.2f, ref frame))
                {
                    goalSince = now;
                }
                else if (now - goalSince > ZoneRetrySeconds)
                {
                    BackOff(button.Transform.Position);
                }
                return true;
            }
        }
        pumps.Clear();
        scene.FindAll(pumps);
        // Until two pumps run, yellow builds the base rather than rockets; after that spare yellow may buy the truck.
        bool keepYellow = UnlockedPumps() < 2 && NextPump() is not null;
        if (visitTruckLevel < 0)
        {
            visitTruckLevel = hub.crtTruckLevel;
        }
        // One upgrade a visit: within a visit the truck grows by more with every upgrade, and a few make it big
        // enough to shove the rover off the base.
        if (now >= upgradeBlockedUntil && hub.crtTruckLevel == visitTruckLevel && UpgradeColour(hub, yellowForTruck: !keepYellow, SavingRed(hub)) is { } colour
            && Tagged(scene, Tags.UpgradeCenter) is [var centre, ..])
        {
            Goal = "upgrading the truck";
            var at = centre.Transform.Position;
            // The panel opens on entry only; one that will not open or take the tap is left alone for a while.
            if (now - goalSince > ZoneRetrySeconds && Flat(at - rover).Length() < 4f)
            {
                BackOff(at);
                if (++upgradeRetries >= 3)
                {
                    upgradeRetries = 0;
                    upgradeBlockedUntil = now + 60.0;
                }
            }
            // Stand at the centre's edge facing it, so the panel opens and stays open.
            if (!DriveNear(scene, rover, at, 2.4f, ref frame) && engine.Clock.GameSeconds >= nextUpgradeTap
                && hub.UpgradeBtn is { ActiveInHierarchy: true } panel && FindTagged(panel, colour) is { } button && Tap(engine, button, ref frame))
            {
                nextUpgradeTap = engine.Clock.GameSeconds + 1.0;
            }
            return true;
        }
        if (!(SavingRed(hub) && hub.crtRedGems >= hub.crtTruckPrice) && CheapestPad(hub, finishable: true, keepYellow) is { } paid)
        {
            Goal = "paying a pad";
            DriveNear(scene, rover, paid.Transform.Position, 0.6f, ref frame);
            return true;
        }
        // Pumps take yellow a gem at a time: their payments are kept, and fuel buys health in the run.
        if (hub.crtYellowGems > 0 && keepYellow && NextPump() is { } pump)
        {
            Goal = "paying a pump";
            DriveNear(scene, rover, pump.Transform.Position, 0.6f, ref frame);
            return true;
        }
        // Gems that buy nothing whole go into the pad nearest to done: pads keep what is paid, and the base sends a
        // spare asteroid only once the wallet can pay nowhere.
        if (CheapestPad(hub, finishable: false, keepYellow) is { } partial)
        {
            Goal = "paying into a pad";
            DriveNear(scene, rover, partial.Transform.Position, 0.6f, ref frame);
            return true;
        }
        // Yellow no pad takes builds the base.
        if (hub.crtYellowGems > 0 && NextPump() is { } spare)
        {
            Goal = "paying a pump";
            DriveNear(scene, rover, spare.Transform.Position, 0.6f, ref frame);
            return true;
        }
        return false;
    }

    /// <summary>Seconds at a goal whose zone acts on entry before the rover backs off and drives in again.</summary>
    private const double ZoneRetrySeconds = 8.0;

    private double upgradeBlockedUntil;

    // The truck's level when this visit of the base began; -1 until the base's first frame with a hub.
    private int visitTruckLevel = -1;
    private int upgradeRetries;

    /// <summary>Saves red for the truck: one upgrade for every three levels reached.</summary>
    private static bool SavingRed(PlayerController hub) => hub.crtTruckLevel < hub.currentLevelNumber / 3;

    private readonly List<(Vector3 Centre, float Half)> guarded = new();

    /// <summary>
    /// Notes the pay zones that would take yellow the player means to keep: zones pay whatever the rover carries the
    /// moment it touches them, so pieces lying next to them are left alone.
    /// </summary>
    private void GuardZones(Scene scene, PlayerController hub)
    {
        guarded.Clear();
        if (hub.crtYellowGems <= 0)
        {
            return;
        }
        pads.Clear();
        scene.FindAll(pads);
        pumps.Clear();
        scene.FindAll(pumps);
        bool keepYellow = UnlockedPumps() < 2 && NextPump() is not null;
        foreach (var pad in pads)
        {
            if (keepYellow && pad.Object.ActiveInHierarchy && pad.alphaRocket is { ActiveSelf: true } && StillOwed(pad).Yellow > 0)
            {
                guarded.Add((pad.Transform.Position, BaseScene.PadVolume.X * 0.5f));
            }
        }
    }

    /// <summary>Whether the rover reaching for a piece at <paramref name="at"/> would touch a guarded zone.</summary>
    private bool Guarded(Vector3 at)
    {
        const float reach = BaseScene.RoverReach + 0.6f;
        foreach (var (centre, half) in guarded)
        {
            if (MathF.Abs(at.X - centre.X) < half + reach && MathF.Abs(at.Z - centre.Z) < half + reach)
            {
                return true;
            }
        }
        return false;
    }

    private int UnlockedPumps()
    {
        int n = 0;
        foreach (var pump in pumps)
        {
            if (pump.Unlock != 0)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The shown, locked pad needing the fewest gems; with <paramref name="finishable"/> only one the gems in hand pay off,
    /// with <paramref name="keepYellow"/> none that would also take yellow.
    /// </summary>
    private RocketLuncher? CheapestPad(PlayerController hub, bool finishable, bool keepYellow)
    {
        RocketLuncher? best = null;
        int bestLeft = int.MaxValue;
        foreach (var pad in pads)
        {
            if (!pad.Object.ActiveInHierarchy || pad.alphaRocket is not { ActiveSelf: true })
            {
                continue;
            }
            var (red, yellow, green) = StillOwed(pad);
            int left = red + yellow + green;
            bool fits = hub.crtRedGems >= red && hub.crtYellowGems >= yellow && hub.crtGreenGems >= green;
            if (keepYellow && yellow > 0 && hub.crtYellowGems > 0)
            {
                continue;
            }
            bool takes = (red > 0 && hub.crtRedGems > 0) || (yellow > 0 && hub.crtYellowGems > 0) || (green > 0 && hub.crtGreenGems > 0);
            if (left > 0 && (fits || (!finishable && takes)) && left < bestLeft)
            {
                best = pad;
                bestLeft = left;
            }
        }
        return best;
    }

    private static (int Red, int Yellow, int Green) StillOwed(RocketLuncher pad) => (
        pad.redPanel is { ActiveSelf: true } ? Math.Max(0, pad.maxRedGems - pad.crtRedGems) : 0,
        pad.yellowPanel is { ActiveSelf: true } ? Math.Max(0, pad.maxYellowGems - pad.crtYellowGems) : 0,
        pad.greenPanel is { ActiveSelf: true } ? Math.Max(0, pad.maxGreenGems - pad.crtGreenGems) : 0);

    /// <summary>The shown, locked pump site with the least still to pay.</summary>
    private OilPumpController? NextPump()
    {
        OilPumpController? best = null;
        foreach (var pump in pumps)
        {
            int left = pump.maxPrice - pump.crtprice;
            if (pump.Object.ActiveInHierarchy && pump.Unlock == 0 && left > 0 && (best is null || left < best.maxPrice - best.crtprice))
            {
                best = pump;
            }
        }
        return best;
    }

    /// <summary>The colour to pay a truck upgrade in; null when none is affordable or the gems are better spent on pads.</summary>
    private static string? UpgradeColour(PlayerController hub, bool yellowForTruck, bool savingRed)
    {
        // At the top truck level there is nothing to buy, however full the wallet.
        if (!hub.CanUpgradeTruck)
        {
            return null;
        }
        int price = hub.crtTruckPrice;
        if (price / 3 > 0 && hub.crtGreenGems >= price / 3)
        {
            return Tags.Green;
        }
        if (yellowForTruck && hub.crtYellowGems >= price / 2)
        {
            return Tags.Yellow;
        }
        return hub.crtRedGems >= price && (savingRed || hub.crtRedGems >= price + UpgradeReserve) ? Tags.Red : null;
    }

    /// <summary>Red gems kept back when buying a truck upgrade in red unsaved for, so the next pad can still be paid.</summary>
    private const int UpgradeReserve = 40;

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
            if (Unstick(scene.Engine, from) is { } jolt)
            {
                stick = jolt;
            }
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
