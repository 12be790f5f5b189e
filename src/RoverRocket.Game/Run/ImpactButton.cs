using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>The impact button: free, each tap raises the drill's impact and the shown price, which is never charged.</summary>
public sealed class ImpactButton : Behaviour
{
    /// <summary>Impact gained per tap.</summary>
    public const float ImpactPerTap = 0.3f;

    /// <summary>Shown price gained per tap.</summary>
    public const float PricePerTap = 62.5f;

    public UiText? PriceText;

    /// <summary>The shown impact price.</summary>
    public float Price = 25f;

    protected override void OnTapped()
    {
        if (RunController.Current is not { } controller)
        {
            return;
        }
        controller.UpgradeImpact();
        controller.Impact += ImpactPerTap;
        Price += PricePerTap;
        PriceText?.SetText(UpgradeLabels.Price(Price));
    }
}
