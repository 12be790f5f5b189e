using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>The power upgrade button: open while the player has the yellow gems for it; shows the power and the price.</summary>
public sealed class powerBtn : Behaviour
{
    public UiText? lvlText;
    public UiText? priceText;

    /// <summary>Declared for the level designer; nothing reads it.</summary>
    public float currentPrice = 25f;

    /// <summary>Declared for the level designer; nothing reads it.</summary>
    public int powerLvl = 1;

    private UiButton? button;
    private int shownPrice = int.MinValue;
    private float shownPower = float.NaN;

    protected override void OnStart() => button = GetComponent<UiButton>();

    protected override void OnFrame()
    {
        if (GRocketController.gController is not { } controller)
        {
            return;
        }
        if (button is not null)
        {
            button.interactable = controller.crtYellowGems >= controller.crtPowerPrice;
        }
        if (controller.crtPowerPrice != shownPrice)
        {
            shownPrice = controller.crtPowerPrice;
            priceText?.SetText(UpgradeLabels.Price(shownPrice));
        }
        if (!controller.powerLevel.Equals(shownPower))
        {
            shownPower = controller.powerLevel;
            lvlText?.SetText(UpgradeLabels.Level(shownPower));
        }
    }

    protected override void OnTapped()
    {
        if (button is { interactable: false } || GRocketController.gController is not { } controller)
        {
            return;
        }
        controller.UpgradePower();
        UpgradeLabels.Squeeze(Transform);
    }
}
