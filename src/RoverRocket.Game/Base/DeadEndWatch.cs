using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Game.Base;

// The watch for a base with no next step. The hub's rule for a broke player (a class-1 asteroid every 30.5 s while red
// is 0) cannot see the other dead ends: every visible pad's red paid, a few red left and no yellow; a pump that drank
// the yellow a pad needed. This watch looks for any of them, and the hub drops a spare asteroid when it says so.
//
// Why no save can be left without a next step. The player always has one of these:
//   1. a rocket ready on a visible pad: launch it (the run always ends back in the base);
//   2. a payment the wallet can make: a visible locked pad short of a colour the player holds, a visible locked pump
//      short of yellow while the player holds yellow, or an affordable truck upgrade below the top truck level;
//   3. a gem on its way to the wallet: in an asteroid still flying in or burst on the ground in the last LeftLyingSeconds
//      (a gem left lying longer may have rolled out of reach), in the air, on the truck, or in the factory (and the
//      factory credits what is inside when the base unloads);
//   4. otherwise, after SpareSeconds of that, the hub drops an asteroid whose crystals carry a colour that a visible pad is
//      short of (a pump's yellow when no pad is short of anything), which is case 3 again.
// A visible pad is either ready (1) or locked and short of some colour of a shown panel (a pad paid in full unlocks,
// also when a saved count exceeds its requirement), and two pads are always visible, so step 4 always has a colour to
// bring. Each gem of it either pays into a receiver (bounded by the requirement, so the pad eventually unlocks: 1) or
// stays in the wallet, where it makes a payment possible (2). Stones never count as a next step: they pay for nothing.
public sealed class DeadEndWatch(BaseHub hub)
{
    /// <summary>Seconds with no next step before a spare asteroid drops; the same interval as the broke player's asteroid.</summary>
    public const float SpareSeconds = 30.5f;

    /// <summary>Seconds after its asteroid burst from which a gem lying in its cluster no longer counts as a next step.</summary>
    public const float LeftLyingSeconds = 120f;

    /// <summary>Seconds of game time between two looks for a next step.</summary>
    public const float NextStepCheckSeconds = 0.5f;

    /// <summary>What a look asks of the hub's spare: nothing, to start its countdown, or to call it off.</summary>
    public enum Change
    {
        None,
        Arm,
        Disarm,
    }

    private readonly List<Collectible> pieceScratch = new();
    private float nextStepClock;
    private bool armed;

    /// <summary>True from a look that armed the spare until one disarms it or the spare drops.</summary>
    public bool IsArmed => armed;

    /// <summary>Every frame, with the frame's seconds: twice a second looks for a next step and says whether the spare changes.</summary>
    public Change Look(float deltaSeconds)
    {
        nextStepClock += deltaSeconds;
        if (nextStepClock < NextStepCheckSeconds)
        {
            return Change.None;
        }
        nextStepClock = 0f;
        return Decide(stuck: !HasNextStep());
    }

    /// <summary>Arms the spare when the base is stuck and it is not armed yet; disarms it when a next step came back.</summary>
    public Change Decide(bool stuck)
    {
        if (stuck && !armed)
        {
            armed = true;
            return Change.Arm;
        }
        if (!stuck && armed)
        {
            armed = false;
            return Change.Disarm;
        }
        return Change.None;
    }

    /// <summary>The spare's countdown ended (it dropped, or found a next step after all): the next look arms it afresh.</summary>
    public void CountdownEnded() => armed = false;

    /// <summary>The colour of the spare's crystals: one a visible pad is short of (drawn at random among them), else a pump's yellow, else red.</summary>
    public GemColour SpareColour(GameRandom random)
    {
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
        return count > 0 ? wanted[random.Range(0, count)] : AnyPumpNeedsYellow() ? GemColour.Yellow : GemColour.Red;
    }

    /// <summary>True when the player can do something that leads to progress (see the argument above).</summary>
    public bool HasNextStep()
    {
        var pads = hub.Pads;
        // A launch under way ends in the run.
        if (!hub.CanMove)
        {
            return true;
        }
        for (int i = 0; i < pads.Count; i++)
        {
            if (pads[i] is not { ActiveInHierarchy: true } padObject || padObject.GetComponent<LaunchPad>() is not { } pad)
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
                if (hub.Held((GemColour)c) >= 1 && pad.Needs((GemColour)c))
                {
                    return true;
                }
            }
        }
        if (hub.YellowGems >= 1 && AnyPumpNeedsYellow())
        {
            return true;
        }
        // At the top truck level no upgrade is sold, however many gems the wallet holds.
        if (hub.CanAffordTruckUpgrade)
        {
            return true;
        }
        if (hub.Factory is { UncountedGems: > 0 })
        {
            return true;
        }
        return GemOnItsWay();
    }

    // A visible locked pad whose shown panel is short of the colour.
    private bool AnyPadNeeds(GemColour colour)
    {
        var pads = hub.Pads;
        for (int i = 0; i < pads.Count; i++)
        {
            if (pads[i] is { ActiveInHierarchy: true } padObject && padObject.GetComponent<LaunchPad>() is { } pad && pad.Needs(colour))
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyPumpNeedsYellow()
    {
        var sites = hub.PumpSites;
        for (int i = 0; i < sites.Count; i++)
        {
            if (sites[i] is { ActiveInHierarchy: true } site && site.GetComponent<OilPumpController>() is { } pump && pump.NeedsYellow)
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
        if (hub.Object.Scene is not { } scene)
        {
            return false;
        }
        double now = hub.Engine.Clock.GameSeconds;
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
