using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

// The hub's spending side: fuel from the pumps, the truck upgrade, and the zones where gems are paid and rockets launched.
public sealed partial class BaseHub
{
    /// <summary>Local height of the launch button when pressed and when up again, in units.</summary>
    public const float LaunchButtonDownY = -0.92f, LaunchButtonUpY = -0.8099999f;

    /// <summary>Seconds the launch button takes to sink or rise.</summary>
    public const float LaunchButtonSeconds = 0.2f;

    /// <summary>One unit of fuel more, saved at once, with a "+1" at <paramref name="at"/>.</summary>
    public void AddFuel(Transform at)
    {
        Popups?.Show("+1", at, default, PopupTexts.Key1Style);
        Fuel = SaveBounds.Add(Fuel, 1);
        PanelText(FuelPanel)?.SetCount(Fuel);
        Engine.Preferences.SetInt(SaveKeys.Fuel, Fuel);
        GameSounds.Play(Engine, SoundCue.FuelTick);
    }

    /// <summary>True while one colour pays the next truck upgrade: the price in red, half of it in yellow or a third in green.</summary>
    public bool CanAffordTruckUpgrade =>
        CanUpgradeTruck && (RedGems >= TruckPrice || YellowGems >= TruckPrice / 2 || GreenGems >= TruckPrice / 3);

    /// <summary>False once the truck is at the highest level the game plays (<see cref="SaveBounds.MaxTruckLevel"/>).</summary>
    public bool CanUpgradeTruck => TruckLevel < SaveBounds.MaxTruckLevel;

    /// <summary>
    /// One truck upgrade; the button has taken the price. Price and size grow cumulatively within a visit, while the next
    /// scene start derives both from the saved level alone. The load limit changes only with that next start.
    /// </summary>
    public void UpgradeTruck()
    {
        var truck = Truck;
        truck?.BedAnchor?.Object.SetActive(false);
        truck?.HaloEffect?.SetActive(false);

        TruckLevel = Math.Min(TruckLevel + 1, SaveBounds.MaxTruckLevel);
        int level = TruckLevel;
        GameSounds.Play(Engine, SoundCue.TruckUpgrade);
        TruckScale += TruckGrowthPerLevel * level;

        if (truck is not null)
        {
            Popups?.Show("Upgrade", truck.Transform, default, PopupTexts.DefaultStyle);
            truck.Transform.ScaleTo(0f, 0.1f).Then(() =>
                truck.Transform.ScaleTo(TruckScale, 0.01f).Then(() =>
                {
                    truck.BedAnchor?.Object.SetActive(true);
                    truck.HaloEffect?.SetActive(true);
                }));
        }

        SaveUpgrade(level, (truck?.Load.Count ?? 0) >= 1 ? TutorialStage.UnloadAtFactory : TutorialStage.CollectMore);
        TruckLevel = SaveBounds.TruckLevel(Engine, Engine.Preferences.GetInt(SaveKeys.TruckLevel));
        TruckPrice += (int)MathF.Floor(level * 20.5f);
    }

    /// <summary>The rover drove onto a launch button: unless hovering, it stops and the pad's rocket launches.</summary>
    internal void LaunchZoneEnter(SceneObject button)
    {
        if (IsHovering)
        {
            HoverOff();
            return;
        }
        CanMove = false;
        button.GetComponent<AudioSource>()?.Play();
        MoveButton(button.Transform, LaunchButtonDownY);
        if (button.Parent is { Children.Count: > 0 } holder)
        {
            holder.Children[0].GetComponent<RocketLaunch>()?.Launch();
        }
        var prefs = Engine.Preferences;
        prefs.SetInt(SaveKeys.PlayState, 1);
        PlayState = prefs.GetInt(SaveKeys.PlayState);
    }

    /// <summary>The rover left a launch button: it rises again.</summary>
    internal void LaunchZoneExit(SceneObject button) => MoveButton(button.Transform, LaunchButtonUpY);

    /// <summary>Every physics step at a launch pad: ask for one gem of each colour the pad still needs and shows.</summary>
    internal void PadZoneStay(SceneObject zone)
    {
        if (IsHovering)
        {
            HoverOff();
            return;
        }
        if (zone.GetComponent<LaunchPad>() is { } pad)
        {
            if (RedGems >= 1 && pad.RedPaid < pad.RedRequired && pad.RedPanel is { ActiveSelf: true })
            {
                pad.RequestRed();
            }
            if (YellowGems >= 1 && pad.YellowPanel is { ActiveSelf: true } && pad.YellowPaid < pad.YellowRequired)
            {
                pad.RequestYellow();
            }
            if (GreenGems >= 1 && pad.GreenPanel is { ActiveSelf: true } && pad.GreenPaid < pad.GreenRequired)
            {
                pad.RequestGreen();
            }
        }
        PanelText(RedPanel)?.SetCount(RedGems);
        PanelText(GreenPanel)?.SetCount(GreenGems);
        PanelText(YellowPanel)?.SetCount(YellowGems);
        PanelText(FuelPanel)?.SetCount(Fuel);
        HoverEffect?.SetActive(false);
    }

    /// <summary>Every physics step at an oil pump site: ask for one yellow gem while it is locked and unpaid, else point the tutorial at the factory.</summary>
    internal void PumpZoneStay(SceneObject zone)
    {
        if (IsHovering)
        {
            HoverOff();
            return;
        }
        if (YellowGems >= 1 && zone.GetComponent<OilPumpController>() is { Unlocked: 0 } site && site.Paid < site.Price)
        {
            site.RequestGem();
            return;
        }
        Engine.Preferences.SetTutorialStage(TutorialStage.UnloadAtFactory);
    }

    // The zones switch hover off through the movement; without one (a bare test rig) the same by hand.
    private void HoverOff()
    {
        if (Movement is not null)
        {
            Movement.StopHover();
            return;
        }
        IsHovering = false;
        HoverEffect?.SetActive(false);
    }

    private static void MoveButton(Transform button, float localY)
    {
        var at = button.LocalPosition;
        button.LocalMoveTo(new Vector3(at.X, localY, at.Z), LaunchButtonSeconds);
    }
}
