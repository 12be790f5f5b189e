using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Game.Run;

/// <summary>
/// The run's results for the player (kept by <see cref="RunResults"/>), the pulse of a low health bar, and the impact
/// feedback of damage.
/// </summary>
public sealed partial class RunController
{
    /// <summary>Share of full health below which the health bar pulses.</summary>
    public const float LowHealthShare = 0.2f;

    private readonly RunResults results = new();
    private LowHealthPulse? lowHealth;

    /// <summary>
    /// Raised when an ending starts (the big meteor's hit, or the wreck), with what the run achieved; raised again if a
    /// catch changes the figures before the scene goes. Runs inside the contact or damage that ended the run.
    /// </summary>
    public event Action<RunSummary>? RunEnding
    {
        add => results.Changed += value;
        remove => results.Changed -= value;
    }

    /// <summary>Meteors of class 1 (red), 2 (yellow) or 3 (green) emptied in this run so far.</summary>
    public int DrilledThisRun(int meteorClass) => results.Drilled(meteorClass);

    /// <summary>The ending's summary once an ending has started; null while the run goes on.</summary>
    public RunSummary? Ending => results.Ending;

    private void CountDrilled(int meteorClass) => results.CountDrilled(meteorClass, Engine, DistanceLeft);

    private void BeginEnding(RunOutcome outcome) => results.BeginEnding(outcome, Engine, DistanceLeft);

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
