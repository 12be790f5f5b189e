using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>The impact button: free, each tap raises the drill's impact and the shown price, which is never charged.</summary>
public sealed class impactBtn : Behaviour
{
    /// <summary>Impact gained per tap.</summary>
    public const float ImpactPerTap = 0.3f;

    /// <summary>Shown price gained per tap.</summary>
    public const float PricePerTap = 62.5f;

    /// <summary>Declared for the level designer; nothing writes it.</summary>
    public UiText? lvlText;

    public UiText? priceText;

    /// <summary>The shown impact price.</summary>
    public float currentPrice = 25f;

    protected override void OnTapped()
    {
        if (GRocketController.gController is not { } controller)
        {
            return;
        }
        controller.UpgradeImpact();
        controller.impactLvl += ImpactPerTap;
        currentPrice += PricePerTap;
        priceText?.SetText(UpgradeLabels.Price(currentPrice));
    }
}
