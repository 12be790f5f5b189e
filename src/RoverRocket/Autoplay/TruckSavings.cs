using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Autoplay;

/// <summary>Saving up red for a truck upgrade on the ground: red asteroids left whole where they land, then gathered in one go.</summary>
// Saving up for a truck upgrade. Gems in the wallet save nothing: while a visible pad or pump could take them the base
// sends no spare asteroid, so a wallet kept back only waits. Asteroids left whole on the ground keep the savings
// instead, and a player with no red gems gets a red asteroid every 30.5 s however many lie about. So while an upgrade
// is due and the wallet cannot pay it, the rover pays its red into the pads as ever and leaves the red asteroids whole
// where they land; once what lies and what is held make up the price, it gathers them all (more than the truck takes
// in one load) and buys the upgrade before anything else. The base counts none of those asteroids, so a launch or a
// reload of the base takes whatever still lies: a rocket ready to fly is launched only once the savings are gathered,
// and after a reload the player waits a while before it saves again.
public sealed class TruckSavings(AutoplayContext context)
{
    /// <summary>Game seconds a saving may last before the player gives up on it for a while.</summary>
    public const double LongestSavingSeconds = 8 * 60;

    /// <summary>Game seconds a saving may go on with nothing landing or gained at all before the player gives up on it.</summary>
    public const double LongestSavingWithoutGainSeconds = 2 * 60;

    /// <summary>Game seconds without saving after one given up.</summary>
    private const double SavingPauseSeconds = 8 * 60;

    /// <summary>Game seconds after the base opens before the player judges what to save.</summary>
    private const double SettleSeconds = 1.0;

    private readonly List<Collectible> pieceScratch = new();
    private double visitSince;

    /// <summary>
    /// The savings are being gathered: until the rover has nothing left to collect and the factory has counted out what
    /// it brought, no pad takes red.
    /// </summary>
    public bool Gathering { get; set; }

    // The wallet's gems at the last look, and when it or the savings last grew.
    private int heldBefore;
    private double lastGainAt;
    private bool saving;
    private double savingSince = -1;
    private double savingPausedUntil;

    // Red crystals lying in whole red asteroids, counted once a frame while saving or gathering.
    private int redLying;

    /// <summary>
    /// Decides whether the rover leaves red asteroids whole this frame. Once what lies and what is held make up the
    /// price it gathers them all: gathering lasts until the rover has nothing left to collect and the factory has
    /// counted out what it brought (pieces on the truck or in the factory are neither lying nor held yet), and no pad
    /// takes red meanwhile.
    /// </summary>
    public void PlanSavings(Scene scene, BaseHub hub, int target, bool rocketReady)
    {
        // The pumps and pads show what they hold only from their first frames: judge once the base has settled.
        if (context.Now - visitSince < SettleSeconds)
        {
            return;
        }
        int lyingBefore = redLying;
        redLying = target > 0 || Gathering || saving ? LyingRed(scene) : 0;
        // Savings grow as red asteroids land; the wallet grows with everything else.
        int held = hub.RedGems + hub.YellowGems + hub.GreenGems;
        if (held > heldBefore || redLying > lyingBefore)
        {
            lastGainAt = context.Now;
        }
        heldBefore = held;
        if (Gathering)
        {
            return;
        }
        // A rocket ready to fly ends the visit: the savings are gathered first.
        if (saving && rocketReady)
        {
            saving = false;
            Gathering = true;
            context.Report($"gathering the savings before a launch at frame {context.Frame}: {hub.RedGems} held, {redLying} lying");
            return;
        }
        // Not with a rocket ready: the launch ends the visit, and the red left lying with it.
        bool shortOfPrice = target > 0 && hub.RedGems + redLying < target && !rocketReady;
        if (shortOfPrice && context.Now >= savingPausedUntil)
        {
            // The red asteroids come only to a player with no red: a saving begins once the pads have taken what is held.
            if (!saving && hub.RedGems > 0)
            {
                return;
            }
            if (!saving)
            {
                saving = true;
                savingSince = context.Now;
                lastGainAt = context.Now;
                context.Report($"saving up red for the truck at frame {context.Frame}: {hub.RedGems} held, {target} wanted");
            }
            else if (context.Now - savingSince > LongestSavingSeconds || context.Now - lastGainAt > LongestSavingWithoutGainSeconds)
            {
                saving = false;
                Gathering = true;
                savingPausedUntil = context.Now + SavingPauseSeconds;
                context.Report($"gave up saving for the truck at frame {context.Frame}: {hub.RedGems} held, {redLying} lying");
            }
            return;
        }
        if (saving)
        {
            saving = false;
            Gathering = true;
            context.Report($"gathering the savings at frame {context.Frame}: {hub.RedGems} held, {redLying} lying");
        }
    }

    /// <summary>Whether a piece belongs to a red asteroid the rover is leaving whole.</summary>
    public bool Saved(SceneObject piece) => saving && SavedAsteroidOf(piece) is not null;

    /// <summary>Whether a falling asteroid is one the rover will leave whole.</summary>
    public bool Saved(ArrivingAsteroid asteroid) => saving && asteroid.Class == ArrivingAsteroid.AsteroidClass.Red;

    /// <summary>The red asteroid a piece lies in, if any.</summary>
    private static ArrivingAsteroid? SavedAsteroidOf(SceneObject piece) =>
        piece.Parent?.Parent?.GetComponent<ArrivingAsteroid>() is { Class: ArrivingAsteroid.AsteroidClass.Red } asteroid ? asteroid : null;

    /// <summary>A scene opened: the base's first second is left to settle before the savings are judged.</summary>
    public void OnSceneChanged(double now)
    {
        visitSince = now;
        SavingsLost();
    }

    /// <summary>
    /// The base opened again: red asteroids the base sent a broke player are not counted anywhere, so a reload took the
    /// savings with it. The player waits a while before saving again.
    /// </summary>
    public void SavingsLost()
    {
        if (saving)
        {
            saving = false;
            savingPausedUntil = context.Now + SavingPauseSeconds;
            context.Report($"the savings went with the reload at frame {context.Frame}");
        }
        Gathering = false;
    }

    /// <summary>Red crystals lying in red asteroids on the ground, as the player sees them.</summary>
    private int LyingRed(Scene scene)
    {
        pieceScratch.Clear();
        scene.FindAll(pieceScratch);
        int n = 0;
        foreach (var piece in pieceScratch)
        {
            if (piece is { IsOnTruck: false, Colour: GemColour.Red } && piece.Object.ActiveInHierarchy && SavedAsteroidOf(piece.Object) is not null)
            {
                n++;
            }
        }
        pieceScratch.Clear();
        return n;
    }
}
