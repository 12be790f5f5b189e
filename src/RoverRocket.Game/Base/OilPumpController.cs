using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// An oil pump site. Locked, it takes yellow gems up to its price while the rover stands in it; the last gem unlocks it,
/// the pump grows out of the ground and from then on it delivers one fuel about every 3.3 seconds. Its unlock flag and
/// payment are saved under keys made from its object name, so sites that share a name share their progress.
/// </summary>
public sealed class OilPumpController : Behaviour
{
    /// <summary>Seconds between two units of fuel.</summary>
    public const float FuelSeconds = 3.3f;

    /// <summary>Yellow gems added to the price per site level.</summary>
    public const float PricePerLevel = 1.5f * 25f;

    public SceneObject? Pump;

    /// <summary>The price panel: child 0 an image filling with the payment, child 1 the "paid/price" text.</summary>
    public SceneObject? PricePanel;

    /// <summary>The locked site's floor marker; the fuel popup rises from it.</summary>
    public SceneObject? FloorMarker;

    public int Paid;
    public int Price;
    public int Unlocked;

    /// <summary>The site's place in the order sites become visible; set by the hub.</summary>
    public int SiteLevel;

    public string UnlockKey = "";
    public string PaidKey = "";

    /// <summary>True while the site is locked and short of yellow; also before its first frame, when its payment is not read yet.</summary>
    public bool NeedsYellow => Unlocked == 0 && (PaidKey.Length == 0 || Paid < Price);

    protected override void OnStart()
    {
        Price += (int)MathF.Floor(SiteLevel * PricePerLevel);

        var prefs = Engine.Preferences;
        UnlockKey = Object.Name;
        Unlocked = prefs.GetInt(SaveKeys.PumpUnlocked(UnlockKey));
        PaidKey = SaveKeys.PumpPaid(UnlockKey);
        Paid = prefs.GetInt(PaidKey);

        if (Unlocked == 1)
        {
            RevealPump();
            return;
        }
        Pump?.SetActive(false);
        ShowPaid();
        // The bar shows a saved payment from the first frame, not only from the next gem.
        if (Paid > 0)
        {
            ShowFill();
        }
    }

    protected override void OnAfterFrame()
    {
        if (Unlocked == 1)
        {
            Schedule(nameof(DeliverFuel), FuelSeconds);
            return;
        }
        var hub = BaseHub.Current;
        if (Pump is { ActiveSelf: false } && Unlocked == 0 && hub is not null && hub.YellowGems > Price - Paid
            && FindFirst<TutorialGuide>() is { } guide && Engine.Preferences.GetTutorialStage() >= TutorialStage.UnloadAtFactory)
        {
            guide.OilPump = Transform;
            Engine.Preferences.SetTutorialStage(TutorialStage.UnlockOilPump);
        }
    }

    /// <summary>Asks for one yellow gem; called every physics step while the rover stands in the locked site.</summary>
    public void RequestGem()
    {
        if (Paid < Price)
        {
            Schedule(nameof(PayGem), 0.01f);
        }
    }

    /// <summary>Pays one yellow gem, however many requests piled up; the last gem of the price unlocks the site.</summary>
    public void PayGem()
    {
        CancelScheduled(nameof(PayGem));
        var hub = BaseHub.Current;
        // A gem the player no longer holds is not paid (another payment may have taken the last one this frame).
        if (hub is null || hub.YellowGems < 1)
        {
            return;
        }

        if (GameManager.Current?.YellowFlight is { } template && PricePanel is not null)
        {
            var gem = Spawn(template, hub.Transform.Position, Quaternion.Identity);
            gem.SetParent(Transform, keepWorldPosition: true);
            gem.GetComponent<GemFlight>()?.FlyIntoPump(PricePanel.Transform, 0.3f);
        }

        Paid++;
        hub.YellowGems--;
        ShowPaid();
        ShowFill();

        // The payment is saved with the wallet's yellow at every gem, not only when the scene unloads: a kill must
        // neither lose paid gems nor leave them both paid and held. The last gem commits the unlock with them.
        if (Paid == Price)
        {
            hub.SavePayment(GemColour.Yellow, Paid, (PaidKey, Paid), (SaveKeys.PumpUnlocked(UnlockKey), 1));
            Unlocked = Engine.Preferences.GetInt(SaveKeys.PumpUnlocked(UnlockKey));
            GameEvents.Unlocked(Engine, hub.VisiblePumpSites);
            GameSounds.Play(Engine, SoundCue.PumpBuilt);
            RevealPump();
        }
        else
        {
            hub.SavePayment(GemColour.Yellow, 0, (PaidKey, Paid));
        }
    }

    /// <summary>Reveals the pump with a grow-in; once grown it counts on the hub, which shows the next site.</summary>
    public void RevealPump()
    {
        if (Object.Children.Count > 1)
        {
            Object.Children[1].SetActive(false);
        }
        FloorMarker?.SetActive(false);
        if (Pump is null)
        {
            BaseHub.Current?.ShowNextPumpSite();
            return;
        }
        Pump.Transform.LocalScale = Vector3.Zero;
        Pump.SetActive(true);
        Pump.Transform.ScaleTo(1f, 0.3f).Then(() => BaseHub.Current?.ShowNextPumpSite());
    }

    /// <summary>One unit of fuel, with its popup over the floor marker.</summary>
    public void DeliverFuel()
    {
        CancelScheduled(nameof(DeliverFuel));
        if (BaseHub.Current is { } hub)
        {
            hub.AddFuel(FloorMarker is not null ? FloorMarker.Transform : Transform);
        }
    }

    protected override void OnDisabled()
    {
        // Not started yet means nothing was read, so there is nothing of its own to save.
        if (PaidKey.Length > 0)
        {
            Engine.Preferences.SetInt(PaidKey, Paid);
        }
    }

    private void ShowPaid() => PanelText()?.SetText(Paid + "/" + Price);

    private void ShowFill()
    {
        if (PanelFill() is { } fill)
        {
            fill.fillAmount = Price > 0 ? 1f / Price * Paid : 1f;
        }
    }

    private UiText? PanelText() => PricePanel is { Children.Count: > 1 } ? PricePanel.Children[1].GetComponent<UiText>() : null;

    private UiImage? PanelFill() => PricePanel is { Children.Count: > 0 } ? PricePanel.Children[0].GetComponent<UiImage>() : null;
}
