using System.Numerics;
using RoverRocket.Game.Run;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

/// <summary>
/// The rocket run: the upgrades on the start panel, then steering by drag into the meteors the health can pay for and
/// past the rest, buying HEALTH with fuel when the climb or a meteor ahead needs more than the rocket has.
/// </summary>
public sealed class RunPilot(AutoplayContext context, PlayerHands hands, ScreenLook look)
{
    /// <summary>Health one HEALTH buys.</summary>
    public const float HealthPerPurchase = 15.5f;

    /// <summary>
    /// Fuel a run may spend on HEALTH: prices rise by 22 a purchase within a run and start again at 25 in the next, so a
    /// run takes what five cost (25 to 113), or three quarters of the stock once the pumps have piled up more.
    /// </summary>
    public static int HealthBudget(int fuelAtStart) => Math.Min(fuelAtStart, Math.Max(FiveHealth, fuelAtStart * 3 / 4));

    private const int FiveHealth = 25 + 47 + 69 + 91 + 113;

    /// <summary>Health kept beyond what the rest of the climb drains, for the odd knock on the way.</summary>
    private const float HealthMargin = 8f;

    /// <summary>How far above the rocket a meteor is looked at, in units: about what the screen shows ahead.</summary>
    private const float LookAhead = 55f;

    /// <summary>Height below a meteor from which HEALTH is bought for it, in units: before the drill meets it.</summary>
    private const float BuyHealthWithin = 18f;

    private double nextStartTap;
    private double nextRunTap;
    private bool impactTapped;
    private bool powerBought;

    /// <summary>Runs after which a POWER is bought with any yellow that pays for it, whatever the base meant it for.</summary>
    public const int PowerEveryRuns = 4;

    private bool steeringOff;
    private float steerOffSide;
    private bool traceDash;

    // The fuel held when this run's first HEALTH was considered; -1 until then.
    private int runFuelAtStart = -1;
    private double drillingSince;
    private bool wasDrilling;

    // A button to tap once the steering drag is let go.
    private UiButton? queuedTap;

    public void OnSceneChanged(Engine engine)
    {
        impactTapped = false;
        powerBought = false;
        traceDash = false;
        runFuelAtStart = -1;
        queuedTap = null;
        nextStartTap = engine.Clock.RealSeconds + 0.5;
        nextRunTap = 0;
    }

    public void PlayRun(Engine engine, Scene scene, ref InputFrame frame)
    {
        var run = RunHub;
        var camera = Camera.MainOf(scene);
        if (run is null || camera is null)
        {
            return;
        }
        if (!run.IsPlaying)
        {
            context.Goal = "starting the run";
            if (engine.Clock.RealSeconds < nextStartTap || hands.PointerDown)
            {
                return;
            }
            // The free IMPACT first, so a POWER bought after it gains the more speed; then what yellow and fuel can spare.
            UiButton? button;
            if (!impactTapped)
            {
                button = look.FindButton(scene, "ImpactBtn");
                impactTapped = true;
            }
            else if (!powerBought && PowerWanted(run))
            {
                button = look.FindButton(scene, "PowerBtn");
                powerBought = true;
                context.Memory.RunsWithoutPower = 0;
            }
            else if (HealthWanted(scene, run, run.Transform.Position))
            {
                button = look.FindButton(scene, "HealthBtn");
            }
            else
            {
                button = null;
            }
            if (hands.Tap(engine, button, ref frame))
            {
                nextStartTap = engine.Clock.RealSeconds + 0.4;
            }
            else if (hands.Tap(engine, look.FindButton(scene, "StartButton"), ref frame))
            {
                if (!powerBought)
                {
                    context.Memory.RunsWithoutPower++;
                }
                if (AutoplayContext.TraceGoals)
                {
                    Console.Error.WriteLine($"autoplay run start: yellow {run.YellowGems} kept {context.Memory.YellowKeptForBase} fuel {run.Fuel} power {run.Power} speed {run.ClimbSpeed:0.0} health {run.CurrentHealth:0} want yellow {context.Memory.WantYellowMeteors}");
                }
                nextStartTap = engine.Clock.RealSeconds + 1.0;
            }
            return;
        }

        context.Goal = "flying";
        // A tap on an upgrade button runs its course before the drag takes the pointer again.
        if (hands.Tapping)
        {
            return;
        }
        if (queuedTap is { } queued)
        {
            if (hands.PointerDown)
            {
                hands.ReleasePointer(ref frame);
                return;
            }
            queuedTap = null;
            if (hands.Tap(engine, queued, ref frame))
            {
                return;
            }
        }

        var rocket = run.Transform.Position;
        float climbSeconds = ClimbSeconds(scene, run, rocket);
        if (AutoplayContext.TraceGoals && climbSeconds <= 4f && !traceDash)
        {
            traceDash = true;
            Console.Error.WriteLine($"autoplay dash: health {run.CurrentHealth:0} fuel {run.Fuel} hp-level {run.HealthLevel} caught {run.CaughtRed}/{run.CaughtYellow}/{run.CaughtGreen}");
        }
        // What the rest of the climb can spare for drilling, kept above a small margin.
        float spare = run.CurrentHealth - climbSeconds - HealthMargin;
        bool drilling = run.Mode == RunController.ControlMode.Drilling;
        if (AutoplayContext.TraceGoals && drilling != wasDrilling)
        {
            Console.Error.WriteLine($"autoplay {(drilling ? "drilling" : "flying")} health {run.CurrentHealth:0.0} climb {climbSeconds:0.0} s fuel {run.Fuel} at frame {context.Frame}");
        }
        wasDrilling = drilling;
        if (!drilling)
        {
            drillingSince = engine.Clock.GameSeconds;
        }
        if (context.Now >= nextRunTap && HealthWanted(scene, run, rocket) && look.FindButton(scene, "HealthBtn") is { interactable: true } health)
        {
            queuedTap = health;
            nextRunTap = context.Now + 0.3;
        }

        var cam = camera.Transform;
        float depth = Vector3.Dot(rocket - cam.Position, cam.Forward);
        Vector3 onPlane;
        // Drilling that no longer pays (too hurt with no fuel for more, or stuck on a meteor): steer off to one side at
        // the height below the meteor where leaving it ends the drilling, and keep to that side until it does.
        if (drilling && ((spare < 0f && BuyableHealth(run) <= 0f) || engine.Clock.GameSeconds - drillingSince > 6.0))
        {
            if (!steeringOff)
            {
                steeringOff = true;
                steerOffSide = rocket.X > 0f ? -1f : 1f;
            }
            float x = rocket.X + steerOffSide * 8f;
            onPlane = OpenedMeteor(scene) is { } opened
                ? PlanePointAtHeight(cam, depth, x, opened.Y - SteerOffHeight, rocket.Z)
                : PlanePointOver(cam, depth, rocket with { X = x });
        }
        else
        {
            steeringOff = false;
            var aim = MeteorToDrill(scene, run, rocket, spare + BuyableHealth(run))?.At ?? ClearLane(scene, rocket, BigMeteor(scene));
            // The rocket follows the pointer within the plane at its own depth from the camera: point where that plane
            // passes over the meteor, so the rocket lines up with it and flies into it as it climbs.
            onPlane = PlanePointOver(cam, depth, aim);
        }
        var screen = camera.WorldToScreenPoint(onPlane);
        // A press that lands on a button buys that upgrade, so the drag starts clear of the HUD and the buttons; once it
        // holds, it may pass over them (a button takes only a press that began on it).
        var drag = hands.PointerDown
            ? new Vector2(Math.Clamp(screen.X / engine.Screen.Width, 0.01f, 0.99f), Math.Clamp(screen.Y / engine.Screen.Height, 0.01f, 0.99f))
            : new Vector2(Math.Clamp(screen.X / engine.Screen.Width, 0.04f, 0.96f), Math.Clamp(screen.Y / engine.Screen.Height, 0.16f, 0.8f));
        hands.Press(drag, 20, ref frame);
        frame.PointerViewport = hands.PointerTarget;
    }

    /// <summary>Height below an opened meteor at which steering sideways ends the drilling: the middle of that band.</summary>
    private const float SteerOffHeight = (Meteor.SteerOffBandLow + Meteor.SteerOffBandHigh) * 0.5f;

    /// <summary>The point of the plane at <paramref name="depth"/> in front of the camera straight above or below <paramref name="at"/>.</summary>
    private static Vector3 PlanePointOver(Transform camera, float depth, Vector3 at)
    {
        var f = camera.Forward;
        var c = camera.Position;
        if (MathF.Abs(f.Y) < 0.2f)
        {
            return at;
        }
        return at with { Y = c.Y + (depth - (at.X - c.X) * f.X - (at.Z - c.Z) * f.Z) / f.Y };
    }

    /// <summary>The point of the plane at <paramref name="depth"/> in front of the camera at across <paramref name="x"/> and height <paramref name="y"/>.</summary>
    private static Vector3 PlanePointAtHeight(Transform camera, float depth, float x, float y, float fallbackZ)
    {
        var f = camera.Forward;
        var c = camera.Position;
        if (MathF.Abs(f.Z) < 0.05f)
        {
            return new Vector3(x, y, fallbackZ);
        }
        return new Vector3(x, y, c.Z + (depth - (x - c.X) * f.X - (y - c.Y) * f.Y) / f.Z);
    }

    /// <summary>The meteor the rocket has opened and not yet emptied, if any.</summary>
    private Vector3? OpenedMeteor(Scene scene)
    {
        foreach (var obj in look.Tagged(scene, Tags.Asteroid))
        {
            if (obj.GetComponent<Meteor>() is { IsOpened: true })
            {
                return obj.Transform.Position;
            }
        }
        return null;
    }

    /// <summary>Seconds of flying left before the final dash (which drains a few more), at the rocket's speed now.</summary>
    private float ClimbSeconds(Scene scene, RunController run, Vector3 rocket) => BigMeteor(scene) is { } big
        ? MathF.Max(0f, big.Y - Game.Run.BigMeteor.ApproachDistance - rocket.Y) / MathF.Max(run.ClimbSpeed, 0.1f) + 4f
        : 0f;

    /// <summary>
    /// Yellow is spare for POWER beyond what the base is saving it for: the player remembers what it left the base
    /// meaning to buy there.
    /// </summary>
    private bool PowerWanted(RunController run) =>
        PowerWanted(run.YellowGems, context.Memory.YellowKeptForBase, run.PowerPrice, context.Memory.RunsWithoutPower);

    /// <summary>
    /// Whether <paramref name="yellow"/> buys a POWER at <paramref name="price"/>: beyond what the base keeps, or after
    /// <see cref="PowerEveryRuns"/> runs without one whenever it covers the price.
    /// </summary>
    public static bool PowerWanted(int yellow, int keptForBase, int price, int runsWithoutPower) =>
        yellow - keptForBase >= price || (runsWithoutPower >= PowerEveryRuns && yellow >= price);

    /// <summary>
    /// HEALTH is worth its fuel when the rocket would not reach the big meteor, or when the meteor it means to drill
    /// next, just ahead, costs more health than the climb can spare and the fuel can make up the difference.
    /// </summary>
    private bool HealthWanted(Scene scene, RunController run, Vector3 rocket)
    {
        if (run.Fuel < run.HealthPrice || run.HealthPrice > FuelLeftToSpend(run))
        {
            return false;
        }
        float climbSeconds = ClimbSeconds(scene, run, rocket);
        float spare = run.CurrentHealth - climbSeconds - HealthMargin;
        if (spare < 0f)
        {
            return true;
        }
        // Not while drilling: the tap would steer the rocket off the meteor for a moment.
        if (run.Mode == RunController.ControlMode.Drilling
            || MeteorToDrill(scene, run, rocket, spare + BuyableHealth(run)) is not { } ahead
            || ahead.At.Y > rocket.Y + BuyHealthWithin)
        {
            return false;
        }
        return ahead.Cost >= spare;
    }

    /// <summary>Health the fuel this run may still spend buys, at the prices the HEALTH button will show.</summary>
    private float BuyableHealth(RunController run)
    {
        int fuel = FuelLeftToSpend(run);
        float health = 0f;
        for (int price = run.HealthPrice; fuel >= price; price += HealthPriceStep)
        {
            fuel -= price;
            health += HealthPerPurchase;
        }
        return health;
    }

    /// <summary>Fuel this run may still spend on HEALTH: its budget less what it has spent, within what is held.</summary>
    private int FuelLeftToSpend(RunController run)
    {
        if (runFuelAtStart < 0)
        {
            runFuelAtStart = run.Fuel;
        }
        return Math.Min(run.Fuel, HealthBudget(runFuelAtStart) - (runFuelAtStart - run.Fuel));
    }

    /// <summary>What each HEALTH adds to the next one's price within a run, as the button shows it.</summary>
    private const int HealthPriceStep = 22;

    /// <summary>Health drilling a whole meteor costs, by its class (its colour) and pieces left, at the rocket's power.</summary>
    private static float DrillCost(SceneObject meteor, Meteor explosion, RunController run) =>
        meteor.Children.Count * MeteorPiece.Strike(explosion.Class, run.Power, run.Impact).RocketDamage;

    /// <summary>
    /// The meteor to fly into next: of the meteors seen ahead, the lowest of the set that brings the base the most,
    /// weighing each gem by what the base is short of, for the health there is to spend. One already opened stays in the
    /// set while it is affordable. Null when none is within reach of the steering yet.
    /// </summary>
    private (Vector3 At, float Cost)? MeteorToDrill(Scene scene, RunController run, Vector3 rocket, float budget)
    {
        seen.Clear();
        foreach (var obj in look.Tagged(scene, Tags.Asteroid))
        {
            var p = obj.Transform.Position;
            if (p.Y < rocket.Y - 0.5f || p.Y > rocket.Y + SeenAhead || obj.GetComponent<Meteor>() is not { IsSpent: false } meteor)
            {
                continue;
            }
            seen.Add(new MeteorChoice(p, DrillCost(obj, meteor, run), Worth(meteor.Class)));
        }
        seen.Sort(ByHeight);
        // The lowest few are enough: every set of them is weighed.
        int n = Math.Min(seen.Count, MeteorsWeighed);
        int forced = -1;
        for (int i = 0; i < n; i++)
        {
            if (OpenedAt(scene, seen[i].At))
            {
                forced = i;
            }
        }
        int bestSet = 0;
        float bestWorth = 0f;
        for (int set = 1; set < 1 << n; set++)
        {
            if (forced >= 0 && (set & (1 << forced)) == 0)
            {
                continue;
            }
            float cost = 0f, worth = 0f;
            for (int i = 0; i < n; i++)
            {
                if ((set & (1 << i)) != 0)
                {
                    cost += seen[i].Cost;
                    worth += seen[i].Worth;
                }
            }
            if (cost < budget && worth > bestWorth)
            {
                bestWorth = worth;
                bestSet = set;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if ((bestSet & (1 << i)) != 0)
            {
                return seen[i].At.Y <= rocket.Y + LookAhead ? (seen[i].At, seen[i].Cost) : null;
            }
        }
        return null;
    }

    private const int MeteorsWeighed = 6;

    private readonly List<MeteorChoice> seen = new();

    private static readonly Comparison<MeteorChoice> ByHeight = (a, b) => a.At.Y.CompareTo(b.At.Y);

    private readonly record struct MeteorChoice(Vector3 At, float Cost, float Worth);

    /// <summary>
    /// What a meteor's catch is worth to the base: the crystals of the asteroid it sends (a red one brings some
    /// yellow too), each colour weighed by how short of it the base is; green pays a third of a truck upgrade.
    /// </summary>
    private float Worth(Meteor.MeteorClass meteorClass)
    {
        const float crystals = 13f, yellowInRed = 3f;
        float yellow = context.Memory.WantYellowMeteors ? 3f : 1.3f;
        float green = context.Memory.KeepGreenForTruck || context.Memory.WantGreenMeteors ? 6f : 1.5f;
        return meteorClass switch
        {
            Meteor.MeteorClass.Yellow => crystals * yellow,
            Meteor.MeteorClass.Green => crystals * green,
            _ => crystals - yellowInRed + yellowInRed * yellow,
        };
    }

    private bool OpenedAt(Scene scene, Vector3 at) => OpenedMeteor(scene) is { } opened && Vector3.DistanceSquared(opened, at) < 0.01f;

    /// <summary>How far up the climb the player sees meteors coming, in units.</summary>
    private const float SeenAhead = 120f;

    private static readonly float[] Lanes = [-6f, -4f, -2f, 0f, 2f, 4f, 6f];

    /// <summary>A point ahead in the lane farthest from the meteors of the next stretch, leaning to the big meteor's line.</summary>
    private Vector3 ClearLane(Scene scene, Vector3 rocket, Vector3? big)
    {
        float bestLane = big?.X ?? 0f;
        float bestScore = float.MinValue;
        var meteors = look.Tagged(scene, Tags.Asteroid);
        foreach (float lane in Lanes)
        {
            float clearance = 12f;
            foreach (var obj in meteors)
            {
                var p = obj.Transform.Position;
                if (p.Y < rocket.Y - 2f || p.Y > rocket.Y + 30f)
                {
                    continue;
                }
                clearance = MathF.Min(clearance, new Vector2(p.X - lane, p.Z - rocket.Z).Length());
            }
            // Wide enough is wide enough; then the shorter move wins.
            float score = MathF.Min(clearance, 5f) - 0.05f * MathF.Abs(lane - rocket.X);
            if (score > bestScore)
            {
                bestScore = score;
                bestLane = lane;
            }
        }
        return rocket with { X = bestLane, Y = rocket.Y + 10f };
    }

    private Vector3? BigMeteor(Scene scene) => look.Tagged(scene, Tags.BigAsteroid) is [var big, ..] ? big.Transform.Position : null;

    private static RunController? RunHub => RunController.Current.IsAlive() ? RunController.Current : null;
}
