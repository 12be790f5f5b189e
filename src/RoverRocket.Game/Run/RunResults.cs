using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Game.Run;

/// <summary>
/// The run's results: meteors drilled by class, and the summary of the ending. The first ending to start names the
/// outcome; a later one (the big meteor hit while wrecked) changes nothing, and a catch during an ending updates it.
/// </summary>
public sealed class RunResults
{
    // Meteors emptied in this run, by class 1, 2, 3.
    private readonly int[] drilledThisRun = new int[3];

    /// <summary>The height from the start to the finish marker, taken at the controller's creation, in units.</summary>
    public float ClimbUnits { get; set; }

    /// <summary>The ending's summary once an ending has started; null while the run goes on.</summary>
    public RunSummary? Ending { get; private set; }

    /// <summary>Raised when an ending starts, and again when a catch changes its figures before the scene goes.</summary>
    public event Action<RunSummary>? Changed;

    /// <summary>Meteors of class 1 (red), 2 (yellow) or 3 (green) emptied in this run so far.</summary>
    public int Drilled(int meteorClass) => meteorClass is >= 1 and <= 3 ? drilledThisRun[meteorClass - 1] : 0;

    /// <summary>Counts a catch; during an ending the summary follows, as far as the rocket stood then.</summary>
    public void CountDrilled(int meteorClass, Engine engine, float distanceLeft)
    {
        if (meteorClass is < 1 or > 3)
        {
            return;
        }
        drilledThisRun[meteorClass - 1]++;
        if (Ending is not null)
        {
            Publish(Ending.Outcome, engine, distanceLeft);
        }
    }

    /// <summary>Starts the ending with <paramref name="outcome"/> unless one has started already.</summary>
    public void BeginEnding(RunOutcome outcome, Engine engine, float distanceLeft)
    {
        if (Ending is null)
        {
            Publish(outcome, engine, distanceLeft);
        }
    }

    private void Publish(RunOutcome outcome, Engine engine, float distanceLeft)
    {
        var prefs = engine.Preferences;
        int[] heading =
        [
            prefs.GetInt(SaveKeys.CaughtRed),
            prefs.GetInt(SaveKeys.CaughtYellow),
            prefs.GetInt(SaveKeys.CaughtGreen),
        ];
        // A cleared run reached the big meteor at the top of the climb; a lost one got as far as it stood when wrecked.
        float climbed = outcome == RunOutcome.Cleared
            ? ClimbUnits
            : Ending?.ClimbedUnits ?? Math.Clamp(ClimbUnits - distanceLeft, 0f, ClimbUnits);
        var ending = new RunSummary(outcome, (int[])drilledThisRun.Clone(), heading, climbed, ClimbUnits);
        Ending = ending;
        LastRun.Of(engine).Keep(ending);
        Changed?.Invoke(ending);
    }
}
