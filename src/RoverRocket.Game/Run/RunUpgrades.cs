using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>
/// The run's purchases and their prices: drill power for yellow gems, health for fuel. Each price rises with every
/// purchase; the strengthening lasts for the run, the spent gems and fuel are saved at once.
/// </summary>
public sealed class RunUpgrades(RunController rocket)
{
    /// <summary>Yellow gems the next power upgrade costs more than the last.</summary>
    public const int PowerPriceStep = 17;

    /// <summary>Fuel the next health upgrade costs more than the last.</summary>
    public const int HealthPriceStep = 22;

    /// <summary>Drill power and impact one power upgrade adds.</summary>
    public const float PowerPerUpgrade = 1f, ImpactPerPowerUpgrade = 0.7f;

    /// <summary>Health one health upgrade adds; the maximum stays, so the bar can stay full past it.</summary>
    public const float HealthPerUpgrade = 15.5f;

    /// <summary>Buys drill power with yellow gems: more power and impact, and through impact more speed.</summary>
    public void BuyPower()
    {
        if (rocket.YellowGems < rocket.PowerPrice)
        {
            return;
        }
        int price = rocket.PowerPrice;
        rocket.YellowGems -= price;
        GameSounds.Play(rocket.Engine, SoundCue.UpgradePower);
        if (rocket.DrillTip is not null)
        {
            rocket.Popups?.Show("Upgrade Power", rocket.DrillTip, default, PopupTexts.DefaultStyle);
        }
        rocket.PowerPrice += PowerPriceStep;
        rocket.Power += PowerPerUpgrade;
        rocket.Impact += ImpactPerPowerUpgrade;
        rocket.ClimbSpeed += RunController.SpeedPerImpact * rocket.Impact;
        // The price is consumed for good: the ledger's spending goes in the same commit as the wallet.
        var prefs = rocket.Engine.Preferences;
        prefs.SetInts((SaveKeys.YellowGems, rocket.YellowGems), (SaveKeys.SpentYellowGems, SaveBounds.Add(prefs.GetInt(SaveKeys.SpentYellowGems), price)));
        RunController.PanelText(rocket.YellowPanel)?.SetCount(rocket.YellowGems);
    }

    /// <summary>Buys 15.5 health with fuel; the maximum stays, so the bar can stay full past it.</summary>
    public void BuyHealth()
    {
        if (rocket.Fuel < rocket.HealthPrice)
        {
            return;
        }
        rocket.Fuel -= rocket.HealthPrice;
        rocket.HealthPrice += HealthPriceStep;
        GameSounds.Play(rocket.Engine, SoundCue.UpgradeHealth);
        if (rocket.DrillTip is not null)
        {
            rocket.Popups?.Show("Upgrade Health", rocket.DrillTip, default, PopupTexts.DefaultStyle);
        }
        rocket.CurrentHealth += HealthPerUpgrade;
        rocket.HealthLevel += 1;
        rocket.Engine.Preferences.SetInt(SaveKeys.Fuel, rocket.Fuel);
        RunController.PanelText(rocket.FuelPanel)?.SetCount(rocket.Fuel);
    }
}
