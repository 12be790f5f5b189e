/*
 * Polls the run controller each frame to gate the button by fuel and refresh its labels, and hands
 * taps back to the controller, relying on the interactable flag the last frame left.
 */
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>The health upgrade button: open while the player has the fuel for it; shows the level and the price.</summary>
public sealed class HealthButton : Behaviour
{
    public UiText? LevelText;
    public UiText? PriceText;

    /// <summary>Copy of the controller's health upgrade level.</summary>
    public int Level = 1;

    private UiButton? button;
    /// <summary>
    /// Starts at a value no ordinary price equals, so the first frame with a controller writes the
    /// label; later frames write only on a change.
    /// </summary>
    private int shownPrice = int.MinValue;
    private int shownLevel = int.MinValue;

    protected override void OnStart() => button = GetComponent<UiButton>();

    protected override void OnFrame()
    {
        if (RunController.Current is not { } controller)
        {
            return;
        }
        if (button is not null)
        {
            button.interactable = controller.Fuel >= controller.HealthPrice;
        }
        if (controller.HealthPrice != shownPrice)
        {
            shownPrice = controller.HealthPrice;
            PriceText?.SetText(UpgradeLabels.Price(shownPrice));
        }
        Level = controller.HealthLevel;
        if (Level != shownLevel)
        {
            shownLevel = Level;
            LevelText?.SetText(UpgradeLabels.Level(Level));
        }
    }

    protected override void OnTapped()
    {
        // With no UiButton found at start, the first test does not match, so the tap still goes
        // through to the controller.
        if (button is { interactable: false } || RunController.Current is not { } controller)
        {
            return;
        }
        controller.UpgradeHealth();
        UpgradeLabels.Squeeze(Transform);
    }
}
