using System.Globalization;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Game.Shell;

/// <summary>
/// Every bound the game puts on values from the save, in one place. A save edited by hand (or with <c>roverrocket save
/// set</c>) may hold any 32-bit value; these keep an extreme one from hanging a frame, breaking the physics or wrapping
/// round to a negative. Bounds apply where a value is read or used: the save keeps what it holds until the game itself
/// writes the key. Each value brought into its range is logged once per run, with the key and both values.
/// </summary>
public static class SaveBounds
{
    /// <summary>
    /// Asteroids the base's arrival show drops in one visit, all classes together (the designer's default for
    /// <c>BaseHub.MaxArrivingAsteroids</c>): five runs of caught meteors (a field has 8). Forty falling and
    /// bursting add about 5 ms to a headless frame over the first ten seconds (600 frames: 3.8 s against 0.7 s without).
    /// The rest stay counted in the save and fall on later visits.
    /// </summary>
    public const int ArrivalAsteroidsPerVisit = 40;

    /// <summary>
    /// Highest truck level the game uses. The truck grows by 0.03 of its scale per level and its load limit by 25: at 50
    /// it is 3.3 times its first size, about the most the base's lanes and the camera's view take, holds 1,450 loads,
    /// and reaching it costs about 30,000 red gems. Above, the truck soon covers the screen, and near the top of the
    /// range its colliders outgrow what the physics' broad phase takes ("bounding box is too large").
    /// </summary>
    public const int MaxTruckLevel = 50;

    /// <summary>
    /// Highest rocket level of a launch pad. A pad's level sets its requirements (15 red more per level) and the next
    /// launch's strength (level + 1), so this also bounds <see cref="MaxRocketStrength"/>.
    /// </summary>
    public const int MaxPadLevel = 999;

    /// <summary>
    /// Highest strength of a launched rocket. Strength adds 7.5 health and 0.35 impact a point, and impact 7 units per
    /// second of climb: at 1,000 the rocket climbs 2,452 units a second, 245 units in the longest frame the clock allows
    /// (0.1 s), well inside the 611 units below the big meteor where the final dash starts, so every run still ends.
    /// A strength below 0 would start the rocket with less health than a plain one, sinking down the climb.
    /// </summary>
    public const int MaxRocketStrength = MaxPadLevel + 1;

    /// <summary>
    /// Fastest climb of the rocket in units per second, whatever a strength or a hoard of yellow gems (each power upgrade
    /// adds speed) would give: 300 units in the longest frame, short of the 611-unit dash window, so the run ends.
    /// </summary>
    public const float MaxClimbSpeed = 3000f;

    /// <summary>Lowest player level the game uses; 0 stays 0 (never written; the base writes 1), a negative one plays as 1.</summary>
    public const int MinLevel = 1;

    /// <summary><paramref name="a"/> + <paramref name="b"/>, stopping at the ends of the 32-bit range instead of wrapping round.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>The player's level as played: see <see cref="MinLevel"/>; the top is <see cref="int.MaxValue"/>, where a cleared level no longer raises it.</summary>
    public static int Level(Engine engine, int saved) =>
        saved == 0 ? 0 : Clamp(engine, SaveKeys.Level, saved, MinLevel, int.MaxValue);

    /// <summary>The truck level as played, 0 to <see cref="MaxTruckLevel"/>.</summary>
    public static int TruckLevel(Engine engine, int saved) => Clamp(engine, SaveKeys.TruckLevel, saved, 0, MaxTruckLevel);

    /// <summary>A pad's rocket level as played, 0 to <see cref="MaxPadLevel"/>; <paramref name="key"/> is the pad's level key.</summary>
    public static int PadLevel(Engine engine, string key, int saved) => Clamp(engine, key, saved, 0, MaxPadLevel);

    /// <summary>The launched rocket's strength as played, 0 to <see cref="MaxRocketStrength"/>.</summary>
    public static int RocketStrength(Engine engine, int saved) => Clamp(engine, SaveKeys.RocketStrength, saved, 0, MaxRocketStrength);

    /// <summary>
    /// How many asteroids of each class (1, 2, 3) an arrival show drops from the saved <paramref name="counts"/>: all of
    /// them while they total at most <paramref name="perVisit"/>; beyond, one of each class in turn while the class has
    /// more, so a class with a huge count never keeps the others from falling.
    /// </summary>
    public static void ArrivalShare(ReadOnlySpan<int> counts, Span<int> drops, int perVisit)
    {
        drops.Clear();
        int left = Math.Max(0, perVisit);
        bool dropped = true;
        while (left > 0 && dropped)
        {
            dropped = false;
            for (int i = 0; i < counts.Length && left > 0; i++)
            {
                if (drops[i] < counts[i])
                {
                    drops[i]++;
                    left--;
                    dropped = true;
                }
            }
        }
    }

    /// <summary><paramref name="saved"/> brought into [<paramref name="min"/>, <paramref name="max"/>]; the first time per run a key needs it, one warning.</summary>
    public static int Clamp(Engine engine, string key, int saved, int min, int max)
    {
        int used = Math.Clamp(saved, min, max);
        if (used != saved)
        {
            var noted = engine.GetService<ClampedKeys>();
            if (noted is null)
            {
                noted = new ClampedKeys();
                engine.SetService(noted);
            }
            if (noted.Add(key))
            {
                engine.Log.Warn(string.Create(CultureInfo.InvariantCulture,
                    $"The save holds {saved} for '{key}', outside the {min} to {max} the game can play; it plays as {used} (the save keeps {saved} until the game writes '{key}')."));
            }
        }
        return used;
    }

    // Keys already logged as brought into range in this engine's run.
    private sealed class ClampedKeys : HashSet<string>
    {
        public ClampedKeys()
            : base(StringComparer.Ordinal)
        {
        }
    }
}
