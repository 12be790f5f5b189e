using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

/// <summary>The base's spending: what the player means to buy, what it keeps gems back for, and where it drives to pay.</summary>
public sealed class BaseSpending(AutoplayContext context, PlayerHands hands, RouteDriver driver, ScreenLook look, TruckSavings savings)
{
    /// <summary>
    /// Pumps the player builds before yellow goes to pads or the truck, by its level: two at once (fuel buys HEALTH in
    /// the run), a third from level 6, when two no longer keep up with the HEALTH the dearer meteors call for. Later
    /// ones take the yellow nothing else does.
    /// </summary>
    public static int PumpGoal(int level) => level >= 6 ? 3 : 2;

    /// <summary>Seconds of waiting with nothing arriving before the player lets go of the gems it keeps back.</summary>
    public const double LetGoSeconds = 45.0;

    /// <summary>Yellow the first POWER of a run costs, as its button shows it.</summary>
    public const int FirstPowerPrice = 45;

    /// <summary>Seconds at a goal whose zone acts on entry before the rover backs off and drives in again.</summary>
    private const double ZoneRetrySeconds = 8.0;

    private readonly SpendingMemory memory = context.Memory;
    private readonly List<LaunchPad> pads = new();
    private readonly List<OilPumpController> pumps = new();
    private readonly List<(Vector3 Centre, float Half)> guarded = new();
    private double nextUpgradeTap;
    private double upgradeBlockedUntil;
    private int upgradeRetries;

    // The truck's level when this visit of the base began; -1 until the base's first frame with a hub.
    private int visitTruckLevel = -1;

    // The truck filled up while pieces still lay on the ground: a bigger one would have taken them. Kept until an upgrade.
    private bool truckHeldBack;
    private int heldBackAtLevel;

    // What the player keeps back from pads and pumps, decided once a frame: yellow for the first pumps, green for the
    // truck. Let go after a long wait with nothing arriving, until gems come again.
    private bool keepYellowForPumps;
    private bool pumpsBuilt;
    private bool keepGreenForTruck;
    private bool keepingLetGo;
    private double waitingSince = -1;


    // Yellow the pumps beyond the goal may not take: the truck's share once it is due, and a POWER's price for the run.
    private int yellowReserve;

    /// <summary>Green held at a base start above which the pads ask for green.</summary>
    private const int GreenShownAbove = 14;

    /// <summary>Decides what gems the player keeps back this frame, and which pay zones the rover must not touch.</summary>
    public void PlanKeeping(Scene scene, BaseHub hub)
    {
        pads.Clear();
        scene.FindAll(pads);
        pumps.Clear();
        scene.FindAll(pumps);
        if (visitTruckLevel < 0)
        {
            visitTruckLevel = hub.TruckLevel;
        }
        if (truckHeldBack && hub.TruckLevel > heldBackAtLevel)
        {
            truckHeldBack = false;
        }
        int running = UnlockedPumps();
        var nextPump = NextPump();
        pumpsBuilt = running >= PumpGoal(hub.Level) || nextPump is null;
        keepYellowForPumps = !keepingLetGo && !pumpsBuilt;
        // Green held back from a pad that wants it would stop the base sending spares: kept only while no pad asks for it.
        keepGreenForTruck = !keepingLetGo && hub.CanUpgradeTruck && !AnyPadOwes(GemColour.Green);
        memory.KeepGreenForTruck = keepGreenForTruck;

        bool truckInYellow = TruckDue(hub) && pumpsBuilt;
        memory.YellowKeptForBase = keepYellowForPumps && nextPump is not null ? nextPump.Price - nextPump.Paid
            : truckInYellow ? hub.TruckPrice / 2
            : 0;
        memory.WantYellowMeteors = keepYellowForPumps || truckInYellow || memory.RunsWithoutPower >= RunPilot.PowerEveryRuns - 1;
        // Green held at a base start above GreenShownAbove shows the pads' green panels, where it is spent: short of
        // that, the run steers for green.
        memory.WantGreenMeteors = hub.GreenGems <= GreenShownAbove;
        yellowReserve = (truckInYellow ? hub.TruckPrice / 2 : 0) + FirstPowerPrice;

        // Zones pay whatever the rover carries the moment it touches them, so pieces lying next to one that would take
        // kept gems are left alone.
        guarded.Clear();
        foreach (var pad in pads)
        {
            if (!pad.Object.ActiveInHierarchy || pad.Placeholder is not { ActiveSelf: true })
            {
                continue;
            }
            var owedByPad = StillOwed(pad);
            // While savings come in, the red the factory counts out would go into any pad the rover brushes past.
            if ((keepYellowForPumps && hub.YellowGems > 0 && owedByPad.Yellow > 0) || (keepGreenForTruck && hub.GreenGems > 0 && owedByPad.Green > 0)
                || (savings.Gathering && owedByPad.Red > 0))
            {
                guarded.Add((pad.Transform.Position, BaseScene.PadVolume.X * 0.5f));
            }
        }
    }

    /// <summary>Gems are on their way: the player keeps what it keeps back again.</summary>
    public void IncomeArrived()
    {
        keepingLetGo = false;
        waitingSince = -1;
    }

    /// <summary>Nothing to do but wait: after <see cref="LetGoSeconds"/> of it the gems kept back may be spent.</summary>
    public void NothingToDo()
    {
        if (waitingSince < 0)
        {
            waitingSince = context.Now;
        }
        else if (context.Now - waitingSince > LetGoSeconds && !keepingLetGo)
        {
            keepingLetGo = true;
            context.Report($"nothing arrived for {LetGoSeconds:0} s: spending what was kept back, at frame {context.Frame}");
        }
    }

    /// <summary>Spends gems: buys a truck upgrade, launches a paid rocket, pays pads and pumps. False when nothing is worth doing.</summary>
    public bool PlayEconomy(Engine engine, Scene scene, BaseHub hub, Vector3 rover, ref InputFrame frame)
    {
        if (!Spend(engine, scene, hub, rover, ref frame))
        {
            return false;
        }
        // Only a frame with nothing to do counts towards letting go of what is kept back.
        waitingSince = -1;
        return true;
    }

    private bool Spend(Engine engine, Scene scene, BaseHub hub, Vector3 rover, ref InputFrame frame)
    {
        // Spending starts once nothing is left to collect; the gathered savings are in once the truck is empty and the
        // factory has counted them out.
        if (savings.Gathering && hub.Truck is not { Load.Count: > 0 } && hub.Factory is not { UncountedGems: > 0 })
        {
            savings.Gathering = false;
        }
        var centre = look.Tagged(scene, Tags.UpgradeCenter) is [var c, ..] ? c : null;
        if (centre is not null && TruckColour(hub, hub.RedGems, hub.YellowGems, hub.GreenGems) is { } colour)
        {
            context.Goal = "upgrading the truck";
            var at = centre.Transform.Position;
            // The panel opens on entry only; one that will not open or take the tap is left alone for a while.
            if (context.Now - context.GoalSince > ZoneRetrySeconds && ScreenLook.Flat(at - rover).Length() < 4f)
            {
                driver.BackOff(at);
                if (++upgradeRetries >= 3)
                {
                    upgradeRetries = 0;
                    upgradeBlockedUntil = context.Now + 60.0;
                }
            }
            // Stand at the centre's edge facing it, so the panel opens and stays open.
            if (!driver.DriveNear(scene, rover, at, 2.4f, ref frame) && engine.Clock.GameSeconds >= nextUpgradeTap
                && hub.UpgradePanel is { ActiveInHierarchy: true } panel && ScreenLook.FindTagged(panel, colour) is { } button && hands.Tap(engine, button, ref frame))
            {
                nextUpgradeTap = engine.Clock.GameSeconds + 1.0;
            }
            return true;
        }
        // Gems the factory is still counting may make the upgrade affordable: wait for them before paying anything else.
        if (centre is not null && hub.Factory is { UncountedGems: > 0 and var coming }
            && TruckColour(hub, hub.RedGems + coming, hub.YellowGems + coming, hub.GreenGems + coming) is not null)
        {
            context.Goal = "waiting for the factory";
            driver.DriveNear(scene, rover, centre.Transform.Position, 2.4f, ref frame);
            return true;
        }
        // A ready rocket waits for the upgrade: the launch ends the visit, and the gems the factory still holds go on
        // to the next one's pads.
        foreach (var pad in pads)
        {
            if (pad.Object.ActiveInHierarchy && pad.Rocket is { ActiveInHierarchy: true } rocket && rocket.FindChild("LaunchBtn") is { } button)
            {
                context.Goal = "launching";
                // The button starts the rocket on entry only: one reached while hovering only ends the hover.
                if (driver.DriveNear(scene, rover, button.Transform.Position, 0.2f, ref frame))
                {
                    context.GoalSince = context.Now;
                }
                else if (context.Now - context.GoalSince > ZoneRetrySeconds)
                {
                    driver.BackOff(button.Transform.Position);
                }
                return true;
            }
        }
        if (CheapestPad(hub, finishable: true) is { } paid)
        {
            context.Goal = "paying a pad";
            driver.DriveNear(scene, rover, paid.Transform.Position, 0.6f, ref frame);
            return true;
        }
        // Pumps take yellow a gem at a time: their payments are kept, and fuel buys health in the run.
        if (hub.YellowGems > 0 && keepYellowForPumps && NextPump() is { } pump)
        {
            context.Goal = "paying a pump";
            driver.DriveNear(scene, rover, pump.Transform.Position, 0.6f, ref frame);
            return true;
        }
        // Gems that buy nothing whole go into the pad nearest to done: pads keep what is paid, and the base sends a
        // spare asteroid only once the wallet can pay nowhere.
        if (CheapestPad(hub, finishable: false) is { } partial)
        {
            context.Goal = "paying into a pad";
            driver.DriveNear(scene, rover, partial.Transform.Position, 0.6f, ref frame);
            return true;
        }
        // Yellow no pad takes and no plan keeps builds the base.
        if (hub.YellowGems > yellowReserve && NextPump() is { } spare)
        {
            context.Goal = "paying a pump";
            driver.DriveNear(scene, rover, spare.Transform.Position, 0.6f, ref frame);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The truck level a player saves up for by <paramref name="level"/>: a first upgrade once the rockets fly, a second
    /// from level 5. Each costs about a level's worth of gems saved up; later ones come when the gems happen to cover
    /// them (green always does when it can) or the truck fills before the ground is cleared.
    /// </summary>
    public static int TruckGoal(int level) => level < 2 ? 0 : level < 5 ? 1 : 2;

    /// <summary>
    /// The truck lags the levels or its load limit held the rover back, and this visit has bought none yet (within a
    /// visit each upgrade grows the truck by more, and a few would make it big enough to shove the rover off the base).
    /// </summary>
    private bool TruckDue(BaseHub hub) =>
        TruckOpen(hub) && (truckHeldBack || hub.TruckLevel < TruckGoal(hub.Level));

    private bool TruckOpen(BaseHub hub) => hub.CanUpgradeTruck && context.Now >= upgradeBlockedUntil && hub.TruckLevel == visitTruckLevel;

    /// <summary>
    /// The colour to buy a truck upgrade in with these gems, or null for none now: green whenever it pays a third of
    /// the price (little else takes green); yellow or red once an upgrade is due.
    /// </summary>
    private string? TruckColour(BaseHub hub, int red, int yellow, int green)
    {
        if (!TruckOpen(hub))
        {
            return null;
        }
        int price = hub.TruckPrice;
        if (price / 3 > 0 && green >= price / 3)
        {
            return Tags.Green;
        }
        if (!TruckDue(hub))
        {
            return null;
        }
        return UpgradeColour(red, yellow, 0, price, yellowForTruck: pumpsBuilt);
    }

    /// <summary>Whether the rover reaching for a piece at <paramref name="at"/> would touch a guarded zone.</summary>
    public bool Guarded(Vector3 at)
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

    private bool AnyPadOwes(GemColour colour)
    {
        foreach (var pad in pads)
        {
            if (pad.Object.ActiveInHierarchy && pad.Placeholder is { ActiveSelf: true })
            {
                var owed = StillOwed(pad);
                if ((colour == GemColour.Red ? owed.Red : colour == GemColour.Yellow ? owed.Yellow : owed.Green) > 0)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private int UnlockedPumps()
    {
        int n = 0;
        foreach (var pump in pumps)
        {
            if (pump.Unlocked != 0)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The shown, locked pad needing the fewest gems; with <paramref name="finishable"/> only one the gems in hand pay
    /// off; none that would take gems the player keeps back.
    /// </summary>
    private LaunchPad? CheapestPad(BaseHub hub, bool finishable)
    {
        LaunchPad? best = null;
        int bestLeft = int.MaxValue;
        foreach (var pad in pads)
        {
            if (!pad.Object.ActiveInHierarchy || pad.Placeholder is not { ActiveSelf: true })
            {
                continue;
            }
            var (red, yellow, green) = StillOwed(pad);
            int left = red + yellow + green;
            bool fits = hub.RedGems >= red && hub.YellowGems >= yellow && hub.GreenGems >= green;
            // Gathered savings are the truck's: no pad takes red meanwhile.
            if ((keepYellowForPumps && yellow > 0 && hub.YellowGems > 0) || (keepGreenForTruck && green > 0 && hub.GreenGems > 0)
                || (savings.Gathering && red > 0 && hub.RedGems > 0))
            {
                continue;
            }
            bool takes = (red > 0 && hub.RedGems > 0) || (yellow > 0 && hub.YellowGems > 0) || (green > 0 && hub.GreenGems > 0);
            if (left > 0 && (fits || (!finishable && takes)) && left < bestLeft)
            {
                best = pad;
                bestLeft = left;
            }
        }
        return best;
    }

    private static (int Red, int Yellow, int Green) StillOwed(LaunchPad pad) => (
        pad.RedPanel is { ActiveSelf: true } ? Math.Max(0, pad.RedRequired - pad.RedPaid) : 0,
        pad.YellowPanel is { ActiveSelf: true } ? Math.Max(0, pad.YellowRequired - pad.YellowPaid) : 0,
        pad.GreenPanel is { ActiveSelf: true } ? Math.Max(0, pad.GreenRequired - pad.GreenPaid) : 0);

    /// <summary>The shown, locked pump site with the least still to pay.</summary>
    private OilPumpController? NextPump()
    {
        OilPumpController? best = null;
        foreach (var pump in pumps)
        {
            int left = pump.Price - pump.Paid;
            if (pump.Object.ActiveInHierarchy && pump.Unlocked == 0 && left > 0 && (best is null || left < best.Price - best.Paid))
            {
                best = pump;
            }
        }
        return best;
    }

    /// <summary>
    /// The colour to pay a truck upgrade of price <paramref name="price"/> in, or null when none is affordable: green
    /// (a third of the price) first, since little else takes it; yellow (half) when the pumps can spare it; red (the
    /// whole price) last.
    /// </summary>
    public static string? UpgradeColour(int red, int yellow, int green, int price, bool yellowForTruck)
    {
        if (price / 3 > 0 && green >= price / 3)
        {
            return Tags.Green;
        }
        if (yellowForTruck && price / 2 > 0 && yellow >= price / 2)
        {
            return Tags.Yellow;
        }
        return price > 0 && red >= price ? Tags.Red : null;
    }

    /// <summary>A new visit of the base (or a reload of it) begins: the truck's level is read afresh.</summary>
    public void OnBaseScene() => visitTruckLevel = -1;

    /// <summary>A run begins: the next visit judges afresh what to keep back; a reload of the base goes on waiting where it was.</summary>
    public void OnRunScene()
    {
        keepingLetGo = false;
        waitingSince = -1;
    }

    /// <summary>The truck filled up while pieces still lay on the ground: a bigger one would have taken them.</summary>
    public void TruckFilledBeforeTheGroundWasCleared(BaseHub hub)
    {
        if (!truckHeldBack)
        {
            truckHeldBack = true;
            heldBackAtLevel = hub.TruckLevel;
            context.Report($"truck full with pieces still lying at frame {hub.Engine.Clock.FrameCount}");
        }
    }

    /// <summary>The red a due truck upgrade costs, unless green or yellow pays it sooner; 0 when nothing is saved for.</summary>
    public int SavingTarget(BaseHub hub)
    {
        int price = hub.TruckPrice;
        bool dueAndShort = hub.CanUpgradeTruck && TruckDue(hub) && TruckColour(hub, hub.RedGems, hub.YellowGems, hub.GreenGems) is null;
        return dueAndShort ? price : 0;
    }

    /// <summary>A rocket stands ready to fly on a shown pad.</summary>
    public bool RocketReady()
    {
        foreach (var pad in pads)
        {
            if (pad.Object.ActiveInHierarchy && pad.Rocket is { ActiveInHierarchy: true })
            {
                return true;
            }
        }
        return false;
    }
}
