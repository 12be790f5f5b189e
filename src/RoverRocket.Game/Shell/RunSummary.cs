namespace RoverRocket.Game.Shell;

/// <summary>How a rocket run ended.</summary>
public enum RunOutcome
{
    /// <summary>The rocket hit the big meteor: "Level Clear".</summary>
    Cleared,
    /// <summary>The rocket was destroyed.</summary>
    Destroyed,
}

/// <summary>
/// What one rocket run achieved, as its results panel and the base's "Last run" card show it. Counts are by meteor
/// class, red (class 1), yellow (class 2) and green (class 3), in <see cref="GemColour"/> order.
/// </summary>
public sealed record RunSummary(RunOutcome Outcome, int[] Drilled, int[] OnTheirWay, float ClimbedUnits, float ClimbUnits)
{
    /// <summary>The cause of a destroyed run, in the player's words.</summary>
    public const string OutOfHealthCause = "Out of health from drilling and flying";

    public bool Cleared => Outcome == RunOutcome.Cleared;

    /// <summary>Why the run was lost; null for a cleared run.</summary>
    public string? Cause => Cleared ? null : OutOfHealthCause;

    /// <summary>"Reached 412m of 1050m": whole units, the meter's unit.</summary>
    public string DistanceLine =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Reached {MathF.Floor(ClimbedUnits):0}m of {MathF.Round(ClimbUnits):0}m");
}

/// <summary>
/// The summary of the run that ended last, held in memory from the run's ending until the base scene shows it once.
/// It is not saved: after a restart there is nothing to show.
/// </summary>
public sealed class LastRun
{
    /// <summary>The summary waiting for the base scene, or null.</summary>
    public RunSummary? Pending { get; private set; }

    /// <summary>The engine's keeper, made on first use; it outlives every scene.</summary>
    public static LastRun Of(Platform.Loop.Engine engine)
    {
        var kept = engine.GetService<LastRun>();
        if (kept is null)
        {
            kept = new LastRun();
            engine.SetService(kept);
        }
        return kept;
    }

    /// <summary>Keeps <paramref name="summary"/> for the base, replacing one not yet shown.</summary>
    public void Keep(RunSummary summary) => Pending = summary;

    /// <summary>Hands the waiting summary over once; the next call gives null.</summary>
    public RunSummary? Take()
    {
        var summary = Pending;
        Pending = null;
        return summary;
    }

    /// <summary>Drops a summary not yet shown (a fresh start from the boot scene).</summary>
    public void Forget() => Pending = null;
}
