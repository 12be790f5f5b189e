using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

// The hub's spending side: fuel from the pumps and the truck upgrade.
public sealed partial class BaseHub
{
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
}
