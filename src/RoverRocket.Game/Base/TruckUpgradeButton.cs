using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// One button of the truck upgrade panel. Its object's tag is its colour: "Red" pays the hub's truck price in red gems,
/// "Yellow" half of it in yellow, "Green" a third in green (rounded down). Tappable exactly while affordable.
/// </summary>
public sealed class TruckUpgradeButton : Behaviour
{
    /// <summary>Seconds of each half of the press animation.</summary>
    public const float PressSeconds = 0.1f;

    public UiText? LevelText;
    public UiText? PriceText;

    private UiButton? button;
    private int shownLevel = -1;

    protected override void OnCreate() => button = GetComponent<UiButton>();

    protected override void OnFrame()
    {
        var hub = BaseHub.Current;
        if (hub is null)
        {
            return;
        }
        int price = Price(hub);
        if (price < 0)
        {
            return;
        }
        if (button is not null)
        {
            button.interactable = hub.CanUpgradeTruck && Owned(hub) >= price;
        }
        if (LevelText is not null && shownLevel != hub.TruckLevel)
        {
            shownLevel = hub.TruckLevel;
            LevelText.SetText("LEVEL " + shownLevel);
        }
        PriceText?.SetCount(price);
    }

    /// <summary>Keeps the price shown at the tap; pays it and upgrades once the press animation is done.</summary>
    protected override void OnTapped()
    {
        var hub = BaseHub.Current;
        if (hub is null)
        {
            return;
        }
        int price = Price(hub);
        if (price < 0 || !hub.CanUpgradeTruck || Owned(hub) < price)
        {
            return;
        }
        Transform.ScaleTo(0f, PressSeconds).Then(() =>
        {
            Transform.ScaleTo(1f, PressSeconds);
            // A second tap during the press may have spent the gems already; never pay with gems the player lacks.
            if (!hub.IsAlive() || !hub.CanUpgradeTruck || Owned(hub) < price)
            {
                return;
            }
            Pay(hub, price);
            hub.UpgradeTruck();
        });
    }

    /// <summary>The next upgrade's price in this button's colour; -1 for a button without a colour tag, which does nothing.</summary>
    public int Price(BaseHub hub) => Tag switch
    {
        Tags.Red => hub.TruckPrice,
        Tags.Yellow => hub.TruckPrice / 2,
        Tags.Green => hub.TruckPrice / 3,
        _ => -1,
    };

    private int Owned(BaseHub hub) => Tag switch
    {
        Tags.Red => hub.RedGems,
        Tags.Yellow => hub.YellowGems,
        Tags.Green => hub.GreenGems,
        _ => 0,
    };

    // The hub keeps the price until the upgrade saves it with the new level.
    private void Pay(BaseHub hub, int price)
    {
        switch (Tag)
        {
            case Tags.Red: hub.TakeUpgradePrice(GemColour.Red, price); break;
            case Tags.Yellow: hub.TakeUpgradePrice(GemColour.Yellow, price); break;
            case Tags.Green: hub.TakeUpgradePrice(GemColour.Green, price); break;
        }
    }
}
