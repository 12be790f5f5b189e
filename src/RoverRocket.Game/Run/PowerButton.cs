/*
 * Compares the controller's yellow gems with the power price each frame to open or close the
 * button, redraws a label only when its value changes, and forwards taps to the controller.
 */
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>The power upgrade button: open while the player has the yellow gems for it; shows the power and the price.</summary>
public sealed class PowerButton : Behaviour
{
    public UiText? LevelText;
    public UiText? PriceText;

    private UiButton? button;
    private int shownPrice = int.MinValue;
    /// <summary>
    /// NaN equals no real power, so the first power read, say 1, is written to the label.
    /// </summary>
    private float shownPower = float.NaN;

    protected override void OnStart() => button = GetComponent<UiButton>();

    protected override void OnFrame()
    {
        if (RunController.Current is not { } controller)
        {
            return;
        }
        if (button is not null)
        {
            button.interactable = controller.YellowGems >= controller.PowerPrice;
        }
        if (controller.PowerPrice != shownPrice)
        {
            shownPrice = controller.PowerPrice;
            PriceText?.SetText(UpgradeLabels.Price(shownPrice));
        }
        // Equals treats NaN as equal to NaN, unlike the != operator, so a NaN power would not
        // rewrite the label every frame.
        if (!controller.Power.Equals(shownPower))
        {
            shownPower = controller.Power;
            LevelText?.SetText(UpgradeLabels.Level(shownPower));
        }
    }

    protected override void OnTapped()
    {
        if (button is { interactable: false } || RunController.Current is not { } controller)
        {
            return;
        }
        controller.UpgradePower();
        UpgradeLabels.Squeeze(Transform);
    }
}
