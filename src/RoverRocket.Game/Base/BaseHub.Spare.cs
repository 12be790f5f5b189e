using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Base;

// The spare asteroid for a base with no next step. The written rule above (a class-1 asteroid every 30.5 s while red
// is 0) cannot see the other dead ends: every visible pad's red paid, a few red left and no yellow; a pump that drank
// the yellow a pad needed. This one watches for any of them.
//
// Why no save can be left without a next step. The player always has one of these:
//   1. a rocket ready on a visible pad: launch it (the run always ends back in the base);
//   2. a payment the wallet can make: a visible locked pad short of a colour the player holds, a visible locked pump
//      short of yellow while the player holds yellow, or an affordable truck upgrade below the top truck level;
//   3. a gem on its way to the wallet: in an asteroid still flying in or burst on the ground in the last LeftLyingSeconds
//      (a gem left lying longer may have rolled out of reach), in the air, on the truck, or in the factory (and the
//      factory credits what is inside when the base unloads);
//   4. otherwise, after SpareSeconds of that, this drops an asteroid whose crystals carry a colour that a visible pad is
//      short of (a pump's yellow when no pad is short of anything), which is case 3 again.
// A visible pad is either ready (1) or locked and short of some colour of a shown panel (a pad paid in full unlocks,
// also when a saved count exceeds its requirement), and two pads are always visible, so step 4 always has a colour to
// bring. Each gem of it either pays into a receiver (bounded by the requirement, so the pad eventually unlocks: 1) or
// stays in the wallet, where it makes a payment possible (2). Stones never count as a next step: they pay for nothing.
public sealed partial class BaseHub
{
    /// <summary>Seconds with no next step before a spare asteroid drops; the same interval as the broke player's asteroid.</summary>
    public const float SpareSeconds = 30.5f;

    /// <summary>Seconds after its asteroid burst from which a gem lying in its cluster no longer counts as a next step.</summary>
    public const float LeftLyingSeconds = 120f;

    /// <summary>Seconds of game time between two looks for a next step.</summary>
    public const float NextStepCheckSeconds = 0.5f;

    private readonly List<Collectible> pieceScratch = new();
    private float nextStepClock;
    private bool spareArmed;

    // Runs every frame after the HUD; looks for a next step twice a second and arms or disarms the spare.
    private void WatchForDeadEnd()
    {
        nextStepClock += Engine.Clock.DeltaSeconds;
        if (nextStepClock < NextStepCheckSeconds)
        {
            return;
        }
        nextStepClock = 0f;
        bool stuck = !HasNextStep();
        if (stuck && !spareArmed)
        {
            Schedule(nameof(DropSpareAsteroid), SpareSeconds);
            spareArmed = true;
        }
        else if (!stuck && spareArmed)
        {
            CancelScheduled(nameof(DropSpareAsteroid));
            spareArmed = false;
        }
    }

    /// <summary>Drops an asteroid of a colour the visible pads and pumps are short of, if the base still has no next step.</summary>
    public void DropSpareAsteroid()
    {
        CancelScheduled(nameof(DropSpareAsteroid));
        spareArmed = false;
        var registry = GameManager.Current;
        if (HasNextStep() || registry is null || registry.AsteroidStarts.Count == 0)
        {
            return;
        }
        Span<GemColour> wanted = stackalloc GemColour[3];
        int count = 0;
        // Pads first: they lead to the next launch. A pump's yellow only when no pad is short of anything.
        for (int c = 0; c < 3; c++)
        {
            if (AnyPadNeeds((GemColour)c))
            {
                wanted[count++] = (GemColour)c;
            }
        }
        var colour = count > 0 ? wanted[Random.Range(0, count)] : AnyPumpNeedsYellow() ? GemColour.Yellow : GemColour.Red;
        var template = colour switch
        {
            GemColour.Yellow => registry.YellowAsteroid,
            GemColour.Green => registry.GreenAsteroid,
            _ => registry.RedAsteroid,
        };
        if (template is null)
        {
            return;
        }
        var start = registry.AsteroidStarts[Random.Range(0, registry.AsteroidStarts.Count)];
        Spawn(template, start.Position, Quaternion.Identity);
        Engine.Log.Info($"No next step in the base for {SpareSeconds} s: a spare asteroid of {colour} crystals drops.");
    }

    /// <summary>True when the player can do something that leads to progress (see the argument at the top of this file).</summary>
    public bool HasNextStep()
    {
        // A launch under way ends in the run.
        if (!CanMove)
        {
            return true;
        }
        for (int i = 0; i < Pads.Count; i++)
        {
            if (Pads[i] is not { ActiveInHierarchy: true } padObject || padObject.GetComponent<LaunchPad>() is not { } pad)
            {
                continue;
            }
            // Not started yet: its saved state is unknown until its first frame.
            if (pad.PadName.Length == 0 || pad.Unlocked != 0)
            {
                return true;
            }
            for (int c = 0; c < 3; c++)
            {
                if (Held((GemColour)c) >= 1 && pad.Needs((GemColour)c))
                {
                    return true;
                }
            }
        }
        if (YellowGems >= 1 && AnyPumpNeedsYellow())
        {
            return true;
        }
        // At the top truck level no upgrade is sold, however many gems the wallet holds.
        if (CanAffordTruckUpgrade)
        {
            return true;
        }
        if (Factory is { UncountedGems: > 0 })
        {
            return true;
        }
        return GemOnItsWay();
    }

    // A visible locked pad whose shown panel is short of the colour.
    private bool AnyPadNeeds(GemColour colour)
    {
        for (int i = 0; i < Pads.Count; i++)
        {
            if (Pads[i] is { ActiveInHierarchy: true } padObject && padObject.GetComponent<LaunchPad>() is { } pad && pad.Needs(colour))
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyPumpNeedsYellow()
    {
        for (int i = 0; i < PumpSites.Count; i++)
        {
            if (PumpSites[i] is { ActiveInHierarchy: true } site && site.GetComponent<OilPumpController>() is { } pump && pump.NeedsYellow)
            {
                return true;
            }
        }
        return false;
    }

    // A gem on its way: in an asteroid flying in or lately burst, in the air, on the truck. Gems queued inside the factory
    // are hidden; the factory counts those itself.
    private bool GemOnItsWay()
    {
        if (Object.Scene is not { } scene)
        {
            return false;
        }
        double now = Engine.Clock.GameSeconds;
        pieceScratch.Clear();
        scene.FindAll(pieceScratch);
        bool found = false;
        for (int i = 0; i < pieceScratch.Count && !found; i++)
        {
            var piece = pieceScratch[i];
            found = piece.Colour is not null && piece.Object.ActiveInHierarchy && !LeftLying(piece, now);
        }
        pieceScratch.Clear();
        return found;
    }

    // A gem still in the cluster of an asteroid that burst long ago: it may have rolled where the rover cannot reach, and
    // a player who left it there is no nearer to a next step for it.
    private static bool LeftLying(Collectible piece, double now) =>
        piece.Object.Parent?.Parent?.GetComponent<ArrivingAsteroid>() is { LandedAtSeconds: >= 0 } asteroid
        && now - asteroid.LandedAtSeconds > LeftLyingSeconds;
}
