using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>The health upgrade button: open while the player has the fuel for it; shows the level and the price.</summary>
public sealed class healthBtn : Behaviour
{
    public UiText? lvlText;
    public UiText? priceText;

    /// <summary>Declared for the level designer; nothing reads it.</summary>
    public float currentPrice = 25f;

    /// <summary>Copy of the controller's health upgrade level.</summary>
    public int healthLvl = 1;

    private UiButton? button;
    private int shownPrice = int.MinValue;
    private int shownLevel = int.MinValue;

    protected override void OnStart() => button = GetComponent<UiButton>();

    protected override void OnFrame()
    {
        if (GRocketController.gController is not { } controller)
        {
            return;
        }
        if (button is not null)
        {
            button.interactable = controller.crtFuel >= controller.crtHealthPrice;
        }
        if (controller.crtHealthPrice != shownPrice)
        {
            shownPrice = controller.crtHealthPrice;
            priceText?.SetText(UpgradeLabels.Price(shownPrice));
        }
        healthLvl = controller.healthLvl1;
        if (healthLvl != shownLevel)
        {
            shownLevel = healthLvl;
            lvlText?.SetText(UpgradeLabels.Level(healthLvl));
        }
    }

    protected override void OnTapped()
    {
        if (button is { interactable: false } || GRocketController.gController is not { } controller)
        {
            return;
        }
        controller.UpgradeHealth();
        UpgradeLabels.Squeeze(Transform);
    }
}
