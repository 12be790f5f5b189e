using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Autoplay;

/// <summary>Saving up yellow for a POWER on the ground: yellow asteroids left whole, then gathered just before a launch.</summary>
// The pads above level 2 ask for yellow at every launch, and a pad's zone takes every colour the wallet holds, so a
// run seldom starts with the 45 a POWER costs. Once one is due, the spending plan lets only the pad nearest to done
// take yellow; once that pad needs no more, yellow asteroids are left whole where they lie or fall (the red ones a
// player with no red is sent keep coming) until, with the wallet's yellow, they make up the price. When a rocket
// stands ready they are gathered, no pad or pump takes yellow meanwhile, and the launch waits until the factory has
// counted them out. A launch or a reload of the base takes whatever still lies.
public sealed class PowerSavings(AutoplayContext context)
{
    /// <summary>Yellow crystals an asteroid of yellow crystals brings, counted for one still in the air.</summary>
    private const int CrystalsPerAsteroid = 13;

    /// <summary>Yellow kept beyond the price, for crystals that roll out of reach.</summary>
    private const int Margin = 6;

    private readonly HashSet<ArrivingAsteroid> kept = new();
    private readonly List<ArrivingAsteroid> asteroids = new();
    private readonly List<Collectible> pieceScratch = new();

    /// <summary>The kept asteroids are being gathered: no pad or pump takes yellow until the factory has counted them.</summary>
    public bool Gathering { get; private set; }

    /// <summary>
    /// Decides which yellow asteroids the rover leaves whole this frame: while a POWER is <paramref name="due"/> and
    /// <paramref name="mayKeepMore"/>, new ones until they and the wallet make up its price. The kept ones are gathered
    /// once a rocket stands ready, or when the POWER is no longer due.
    /// </summary>
    public void Plan(Scene scene, BaseHub hub, bool due, bool mayKeepMore, bool rocketReady)
    {
        if (Gathering)
        {
            return;
        }
        kept.RemoveWhere(a => !a.IsAlive() || !a.Object.ActiveInHierarchy);
        if (kept.Count > 0 && (rocketReady || !due))
        {
            Gathering = true;
            context.Report($"gathering the yellow kept for a POWER at frame {context.Frame}: {kept.Count} asteroids");
            return;
        }
        if (!due || !mayKeepMore)
        {
            return;
        }
        asteroids.Clear();
        scene.FindAll(asteroids);
        int yellow = KeptYellow(scene) + hub.YellowGems;
        foreach (var asteroid in asteroids)
        {
            if (yellow >= BaseSpending.FirstPowerPrice + Margin)
            {
                break;
            }
            if (asteroid.Class == ArrivingAsteroid.AsteroidClass.Yellow && kept.Add(asteroid))
            {
                yellow += CrystalsPerAsteroid;
                context.Report($"keeping a yellow asteroid for a POWER at frame {context.Frame}");
            }
        }
    }

    /// <summary>The rover has nothing left to collect and the factory has counted out what it brought.</summary>
    public void GatheringDone()
    {
        if (Gathering)
        {
            Gathering = false;
            kept.Clear();
        }
    }

    /// <summary>Whether a piece lies in an asteroid the rover is leaving whole.</summary>
    public bool Saved(SceneObject piece) =>
        !Gathering && piece.Parent?.Parent?.GetComponent<ArrivingAsteroid>() is { } asteroid && kept.Contains(asteroid);

    /// <summary>Whether a falling asteroid is one the rover will leave whole.</summary>
    public bool Saved(ArrivingAsteroid asteroid) => !Gathering && kept.Contains(asteroid);

    /// <summary>A scene opened: what lay on the ground went with the last one.</summary>
    public void OnSceneChanged()
    {
        kept.Clear();
        Gathering = false;
    }

    /// <summary>Yellow crystals in the kept asteroids: those lying, and a whole asteroid's worth for each still falling.</summary>
    private int KeptYellow(Scene scene)
    {
        int n = 0;
        foreach (var asteroid in kept)
        {
            if (asteroid.LandedAtSeconds < 0)
            {
                n += CrystalsPerAsteroid;
            }
        }
        pieceScratch.Clear();
        scene.FindAll(pieceScratch);
        foreach (var piece in pieceScratch)
        {
            if (piece is { IsOnTruck: false, Colour: GemColour.Yellow } && piece.Object.ActiveInHierarchy && Saved(piece.Object))
            {
                n++;
            }
        }
        pieceScratch.Clear();
        return n;
    }
}
