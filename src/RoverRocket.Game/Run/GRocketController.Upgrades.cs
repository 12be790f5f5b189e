using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>Purchases during the run: the strengthening lasts for the run, the spent gems and fuel are saved at once.</summary>
public sealed partial class GRocketController
{
    /// <summary>Buys drill power with yellow gems: more power and impact, and through impact more speed.</summary>
    public void UpgradePower()
    {
        if (crtYellowGems < crtPowerPrice)
        {
            return;
        }
        int price = crtPowerPrice;
        crtYellowGems -= price;
        GameSounds.Play(Engine, SoundCue.UpgradePower);
        if (hitPoint is not null)
        {
            damageManager?.Show("Upgrade Power", hitPoint, default, PopupTexts.DefaultStyle);
        }
        crtPowerPrice += 17;
        powerLevel += 1f;
        impactLvl += 0.7f;
        moveSpeed += SpeedPerImpact * impactLvl;
        // The price is consumed for good: the ledger's spending goes in the same commit as the wallet.
        var prefs = Engine.Preferences;
        prefs.SetInts((SaveKeys.CrtYellowGems, crtYellowGems), (SaveKeys.SpentYellowGems, SaveBounds.Add(prefs.GetInt(SaveKeys.SpentYellowGems), price)));
        PanelText(yellowGemsPanel)?.SetCount(crtYellowGems);
    }

    /// <summary>Buys 15.5 health with fuel; the maximum stays, so the bar can stay full past it.</summary>
    public void UpgradeHealth()
    {
        if (crtFuel < crtHealthPrice)
        {
            return;
        }
        crtFuel -= crtHealthPrice;
        crtHealthPrice += 22;
        GameSounds.Play(Engine, SoundCue.UpgradeHealth);
        if (hitPoint is not null)
        {
            damageManager?.Show("Upgrade Health", hitPoint, default, PopupTexts.DefaultStyle);
        }
        CurrentHealth += 15.5f;
        healthLvl1 += 1;
        Engine.Preferences.SetInt(SaveKeys.CrtFuel, crtFuel);
        PanelText(fuelPanel)?.SetCount(crtFuel);
    }

    /// <summary>Shows the impact popup where the drill tip is now; the impact button applies the gain itself.</summary>
    public void UpgradeImpact()
    {
        GameSounds.Play(Engine, SoundCue.UpgradeImpact);
        if (hitPoint is not null)
        {
            damageManager?.Show("Upgrade Impact", hitPoint.Position, PopupTexts.DefaultStyle);
        }
    }
}
