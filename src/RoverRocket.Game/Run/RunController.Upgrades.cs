using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>Purchases during the run: the strengthening lasts for the run, the spent gems and fuel are saved at once.</summary>
public sealed partial class RunController
{
    /// <summary>Buys drill power with yellow gems: more power and impact, and through impact more speed.</summary>
    public void UpgradePower() => upgrades.BuyPower();

    /// <summary>Buys 15.5 health with fuel; the maximum stays, so the bar can stay full past it.</summary>
    public void UpgradeHealth() => upgrades.BuyHealth();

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
