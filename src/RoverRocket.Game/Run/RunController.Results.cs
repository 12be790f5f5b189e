using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Game.Run;

/// <summary>
/// The run's results for the player: meteors drilled by class, the summary handed to the base when an ending starts,
/// the pulse of a low health bar, and the impact feedback of damage.
/// </summary>
public sealed partial class RunController
{
    /// <summary>Share of full health below which the health bar pulses.</summary>
    public const float LowHealthShare = 0.2f;

    // Meteors emptied in this run, by class 1, 2, 3.
    private readonly int[] drilledThisRun = new int[3];

    // The height from the start to the finish marker, taken at creation, in units.
    private float climbUnits;

    private RunSummary? ending;
    private LowHealthPulse? lowHealth;

    /// <summary>
    /// Raised when an ending starts (the big meteor's hit, or the wreck), with what the run achieved; raised again if a
    /// catch changes the figures before the scene goes. Runs inside the contact or damage that ended the run.
    /// </summary>
    public event Action<RunSummary>? RunEnding;

    /// <summary>Meteors of class 1 (red), 2 (yellow) or 3 (green) emptied in this run so far.</summary>
    public int DrilledThisRun(int meteorClass) => meteorClass is >= 1 and <= 3 ? drilledThisRun[meteorClass - 1] : 0;

    /// <summary>The ending's summary once an ending has started; null while the run goes on.</summary>
    public RunSummary? Ending => ending;

    /// <summary>Counts a catch for the results; during an ending the shown summary follows.</summary>
    private void CountDrilled(int meteorClass)
    {
        if (meteorClass is < 1 or > 3)
        {
            return;
        }
        drilledThisRun[meteorClass - 1]++;
        if (ending is not null)
        {
            Publish(ending.Outcome);
        }
    }

    /// <summary>The first ending to start names the outcome; a later one (the big meteor hit while wrecked) changes nothing.</summary>
    private void BeginEnding(RunOutcome outcome)
    {
        if (ending is null)
        {
            Publish(outcome);
        }
    }

    private void Publish(RunOutcome outcome)
    {
        var prefs = Engine.Preferences;
        int[] heading =
        [
            prefs.GetInt(SaveKeys.CaughtRed),
            prefs.GetInt(SaveKeys.CaughtYellow),
            prefs.GetInt(SaveKeys.CaughtGreen),
        ];
        // A cleared run reached the big meteor at the top of the climb; a lost one got as far as it stood when wrecked.
        float climbed = outcome == RunOutcome.Cleared
            ? climbUnits
            : ending?.ClimbedUnits ?? Math.Clamp(climbUnits - DistanceLeft, 0f, climbUnits);
        ending = new RunSummary(outcome, (int[])drilledThisRun.Clone(), heading, climbed, climbUnits);
        LastRun.Of(Engine).Keep(ending);
        RunEnding?.Invoke(ending);
    }

    private void ShowLowHealth()
    {
        if (HealthBar is null)
        {
            return;
        }
        lowHealth ??= new LowHealthPulse(HealthBar);
        lowHealth.Show(CurrentHealth / MaxHealth < LowHealthShare, Time.GameSeconds);
    }

    private void FeelDamage() => ViewEffects.Of(Engine).Flash(Effects.Impacts.DamageFlash, Effects.Impacts.DamageFlashSeconds);
}
