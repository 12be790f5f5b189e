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

    public SceneObject? _oilPump;

    /// <summary>The price panel: child 0 an image filling with the payment, child 1 the "paid/price" text.</summary>
    public SceneObject? redPanel;

    /// <summary>The locked site's floor marker; the fuel popup rises from it.</summary>
    public SceneObject? _floor;

    public int crtprice;
    public int maxPrice;
    public int Unlock;

    /// <summary>The site's place in the order sites become visible; set by the hub.</summary>
    public int oilPumpLvl;

    public string unlockName = "";
    public string priceName = "";

    /// <summary>True while the site is locked and short of yellow; also before its first frame, when its payment is not read yet.</summary>
    public bool NeedsYellow => Unlock == 0 && (priceName.Length == 0 || crtprice < maxPrice);

    protected override void OnStart()
    {
        maxPrice += (int)MathF.Floor(oilPumpLvl * PricePerLevel);

        var prefs = Engine.Preferences;
        unlockName = Object.Name;
        Unlock = prefs.GetInt(SaveKeys.PumpUnlocked(unlockName));
        priceName = SaveKeys.PumpPaid(unlockName);
        crtprice = prefs.GetInt(priceName);

        if (Unlock == 1)
        {
            UnlockComplete();
            return;
        }
        _oilPump?.SetActive(false);
        ShowPaid();
        // The bar shows a saved payment from the first frame, not only from the next gem.
        if (crtprice > 0)
        {
            ShowFill();
        }
    }

    protected override void OnAfterFrame()
    {
        if (Unlock == 1)
        {
            Schedule(nameof(GenerateOil), FuelSeconds);
            return;
        }
        var hub = PlayerController.Init;
        if (_oilPump is { ActiveSelf: false } && Unlock == 0 && hub is not null && hub.crtYellowGems > maxPrice - crtprice
            && FindFirst<PathIndBurger>() is { } guide && Engine.Preferences.GetInt(SaveKeys.TutorialState) >= 3)
        {
            guide.OilPumpPose = Transform;
            Engine.Preferences.SetInt(SaveKeys.TutorialState, 6);
        }
    }

    /// <summary>Asks for one yellow gem; called every physics step while the rover stands in the locked site.</summary>
    public void UnlockOilUp()
    {
        if (crtprice < maxPrice)
        {
            Schedule(nameof(AddStone), 0.01f);
        }
    }

    /// <summary>Pays one yellow gem, however many requests piled up; the last gem of the price unlocks the site.</summary>
    public void AddStone()
    {
        CancelScheduled(nameof(AddStone));
        var hub = PlayerController.Init;
        // A gem the player no longer holds is not paid (another payment may have taken the last one this frame).
        if (hub is null || hub.crtYellowGems < 1)
        {
            return;
        }

        if (GameManager.Instance?.yellowGemsPrf is { } template && redPanel is not null)
        {
            var gem = Spawn(template, hub.Transform.Position, Quaternion.Identity);
            gem.SetParent(Transform, keepWorldPosition: true);
            gem.GetComponent<DaimondView>()?.AddDaimond1(redPanel.Transform, 0.3f);
        }

        crtprice++;
        hub.crtYellowGems--;
        ShowPaid();
        ShowFill();

        // The payment is saved with the wallet's yellow at every gem, not only when the scene unloads: a kill must
        // neither lose paid gems nor leave them both paid and held. The last gem commits the unlock with them.
        if (crtprice == maxPrice)
        {
            hub.SavePayment(GemColour.Yellow, crtprice, (priceName, crtprice), (SaveKeys.PumpUnlocked(unlockName), 1));
            Unlock = Engine.Preferences.GetInt(SaveKeys.PumpUnlocked(unlockName));
            GameEvents.Unlocked(Engine, hub.newOilPumpNumber);
            GameSounds.Play(Engine, SoundCue.PumpBuilt);
            UnlockComplete();
        }
        else
        {
            hub.SavePayment(GemColour.Yellow, 0, (priceName, crtprice));
        }
    }

    /// <summary>Reveals the pump with a grow-in; once grown it counts on the hub, which shows the next site.</summary>
    public void UnlockComplete()
    {
        if (Object.Children.Count > 1)
        {
            Object.Children[1].SetActive(false);
        }
        _floor?.SetActive(false);
        if (_oilPump is null)
        {
            PlayerController.Init?.AddOilPump();
            return;
        }
        _oilPump.Transform.LocalScale = Vector3.Zero;
        _oilPump.SetActive(true);
        _oilPump.Transform.ScaleTo(1f, 0.3f).Then(() => PlayerController.Init?.AddOilPump());
    }

    /// <summary>One unit of fuel, with its popup over the floor marker.</summary>
    public void GenerateOil()
    {
        CancelScheduled(nameof(GenerateOil));
        if (PlayerController.Init is { } hub)
        {
            hub.AddFuel(_floor is not null ? _floor.Transform : Transform);
        }
    }

    protected override void OnDisabled()
    {
        // Not started yet means nothing was read, so there is nothing of its own to save.
        if (priceName.Length > 0)
        {
            Engine.Preferences.SetInt(priceName, crtprice);
        }
    }

    private void ShowPaid() => PanelText()?.SetText(crtprice + "/" + maxPrice);

    private void ShowFill()
    {
        if (PanelFill() is { } fill)
        {
            fill.fillAmount = maxPrice > 0 ? 1f / maxPrice * crtprice : 1f;
        }
    }

    private UiText? PanelText() => redPanel is { Children.Count: > 1 } ? redPanel.Children[1].GetComponent<UiText>() : null;

    private UiImage? PanelFill() => redPanel is { Children.Count: > 0 } ? redPanel.Children[0].GetComponent<UiImage>() : null;
}
