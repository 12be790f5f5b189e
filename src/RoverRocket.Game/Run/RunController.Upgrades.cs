using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>Purchases during the run: the strengthening lasts for the run, the spent gems and fuel are saved at once.</summary>
public sealed partial class RunController
{
    /// <summary>Buys drill power with yellow gems: more power and impact, and through impact more speed.</summary>
    public void UpgradePower()
    {
        if (YellowGems < PowerPrice)
        {
            return;
        }
        int price = PowerPrice;
        YellowGems -= price;
        GameSounds.Play(Engine, SoundCue.UpgradePower);
        if (DrillTip is not null)
        {
            Popups?.Show("Upgrade Power", DrillTip, default, PopupTexts.DefaultStyle);
        }
        PowerPrice += 17;
        Power += 1f;
        Impact += 0.7f;
        ClimbSpeed += SpeedPerImpact * Impact;
        // The price is consumed for good: the ledger's spending goes in the same commit as the wallet.
        var prefs = Engine.Preferences;
        prefs.SetInts((SaveKeys.YellowGems, YellowGems), (SaveKeys.SpentYellowGems, SaveBounds.Add(prefs.GetInt(SaveKeys.SpentYellowGems), price)));
        PanelText(YellowPanel)?.SetCount(YellowGems);
    }

    /// <summary>Buys 15.5 health with fuel; the maximum stays, so the bar can stay full past it.</summary>
    public void UpgradeHealth()
    {
        if (Fuel < HealthPrice)
        {
            return;
        }
        Fuel -= HealthPrice;
        HealthPrice += 22;
        GameSounds.Play(Engine, SoundCue.UpgradeHealth);
        if (DrillTip is not null)
        {
            Popups?.Show("Upgrade Health", DrillTip, default, PopupTexts.DefaultStyle);
        }
        CurrentHealth += 15.5f;
        HealthLevel += 1;
        Engine.Preferences.SetInt(SaveKeys.Fuel, Fuel);
        PanelText(FuelPanel)?.SetCount(Fuel);
    }

    /// <summary>Shows the impact popup where the drill tip is now; the impact button applies the gain itself.</summary>
    public void UpgradeImpact()
    {
        GameSounds.Play(Engine, SoundCue.UpgradeImpact);
        if (DrillTip is not null)
        {
            Popups?.Show("Upgrade Impact", DrillTip.Position, PopupTexts.DefaultStyle);
        }
    }
}
