using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

// The hub's spending side: fuel from the pumps, the truck upgrade, and the zones where gems are paid and rockets launched.
public sealed partial class PlayerController
{
    /// <summary>Local height of the launch button when pressed and when up again, in units.</summary>
    public const float LaunchButtonDownY = -0.92f, LaunchButtonUpY = -0.8099999f;

    /// <summary>Seconds the launch button takes to sink or rise.</summary>
    public const float LaunchButtonSeconds = 0.2f;

    /// <summary>One unit of fuel more, saved at once, with a "+1" at <paramref name="targetPose"/>.</summary>
    public void AddFuel(Transform targetPose)
    {
        damageManager?.Show("+1", targetPose, default, PopupTexts.Key1Style);
        crtFuel = SaveBounds.Add(crtFuel, 1);
        PanelText(fuelPanel)?.SetCount(crtFuel);
        Engine.Preferences.SetInt(SaveKeys.CrtFuel, crtFuel);
        GameSounds.Play(Engine, SoundCue.FuelTick);
    }

    /// <summary>True while one colour pays the next truck upgrade: the price in red, half of it in yellow or a third in green.</summary>
    public bool CanAffordTruckUpgrade =>
        CanUpgradeTruck && (crtRedGems >= crtTruckPrice || crtYellowGems >= crtTruckPrice / 2 || crtGreenGems >= crtTruckPrice / 3);

    /// <summary>False once the truck is at the highest level the game plays (<see cref="SaveBounds.MaxTruckLevel"/>).</summary>
    public bool CanUpgradeTruck => crtTruckLevel < SaveBounds.MaxTruckLevel;

    /// <summary>
    /// One truck upgrade; the button has taken the price. Price and size grow cumulatively within a visit, while the next
    /// scene start derives both from the saved level alone. The load limit changes only with that next start.
    /// </summary>
    public void UpgradeTruck()
    {
        var truck = truckController;
        truck?.s_targetPoint?.Object.SetActive(false);
        truck?.truckFx?.SetActive(false);

        crtTruckLevel = Math.Min(crtTruckLevel + 1, SaveBounds.MaxTruckLevel);
        int level = crtTruckLevel;
        GameSounds.Play(Engine, SoundCue.TruckUpgrade);
        crtTruckSize += truckSize * level;

        if (truck is not null)
        {
            damageManager?.Show("Upgrade", truck.Transform, default, PopupTexts.DefaultStyle);
            truck.Transform.ScaleTo(0f, 0.1f).Then(() =>
                truck.Transform.ScaleTo(crtTruckSize, 0.01f).Then(() =>
                {
                    truck.s_targetPoint?.Object.SetActive(true);
                    truck.truckFx?.SetActive(true);
                }));
        }

        SaveUpgrade(level, (truck?.stoneList.Count ?? 0) >= 1 ? 3 : 4);
        crtTruckLevel = SaveBounds.TruckLevel(Engine, Engine.Preferences.GetInt(SaveKeys.CrtTruckLevel));
        crtTruckPrice += (int)MathF.Floor(level * 20.5f);
    }

    /// <summary>The rover drove onto a launch button: unless hovering, it stops and the pad's rocket launches.</summary>
    internal void LaunchZoneEnter(SceneObject button)
    {
        if (isHover)
        {
            HoverOff();
            return;
        }
        isMove = false;
        button.GetComponent<AudioSource>()?.Play();
        MoveButton(button.Transform, LaunchButtonDownY);
        if (button.Parent is { Children.Count: > 0 } holder)
        {
            holder.Children[0].GetComponent<RocketController>()?.StartRocket();
        }
        var prefs = Engine.Preferences;
        prefs.SetInt(SaveKeys.PlayState, 1);
        playState = prefs.GetInt(SaveKeys.PlayState);
        factoryController?.SavedGems();
    }

    /// <summary>The rover left a launch button: it rises again.</summary>
    internal void LaunchZoneExit(SceneObject button) => MoveButton(button.Transform, LaunchButtonUpY);

    /// <summary>Every physics step at a launch pad: ask for one gem of each colour the pad still needs and shows.</summary>
    internal void PadZoneStay(SceneObject zone)
    {
        if (isHover)
        {
            HoverOff();
            return;
        }
        if (zone.GetComponent<RocketLuncher>() is { } pad)
        {
            if (crtRedGems >= 1 && pad.crtRedGems < pad.maxRedGems && pad.redPanel is { ActiveSelf: true })
            {
                pad.AddRedGems();
            }
            if (crtYellowGems >= 1 && pad.yellowPanel is { ActiveSelf: true } && pad.crtYellowGems < pad.maxYellowGems)
            {
                pad.AddYellowGems();
            }
            if (crtGreenGems >= 1 && pad.greenPanel is { ActiveSelf: true } && pad.crtGreenGems < pad.maxGreenGems)
            {
                pad.AddGreenGems();
            }
        }
        PanelText(redGemsPanel)?.SetCount(crtRedGems);
        PanelText(greenGemsPanel)?.SetCount(crtGreenGems);
        PanelText(yellowGemsPanel)?.SetCount(crtYellowGems);
        PanelText(fuelPanel)?.SetCount(crtFuel);
        HoverFx?.SetActive(false);
    }

    /// <summary>Every physics step at an oil pump site: ask for one yellow gem while it is locked and unpaid, else point the tutorial at the factory.</summary>
    internal void PumpZoneStay(SceneObject zone)
    {
        if (isHover)
        {
            HoverOff();
            return;
        }
        if (crtYellowGems >= 1 && zone.GetComponent<OilPumpController>() is { Unlock: 0 } site && site.crtprice < site.maxPrice)
        {
            site.UnlockOilUp();
            return;
        }
        Engine.Preferences.SetInt(SaveKeys.TutorialState, 3);
    }

    // The zones switch hover off through the movement; without one (a bare test rig) the same by hand.
    private void HoverOff()
    {
        if (playerMove is not null)
        {
            playerMove.stopHover();
            return;
        }
        isHover = false;
        HoverFx?.SetActive(false);
    }

    private static void MoveButton(Transform button, float localY)
    {
        var at = button.LocalPosition;
        button.LocalMoveTo(new Vector3(at.X, localY, at.Z), LaunchButtonSeconds);
    }
}
