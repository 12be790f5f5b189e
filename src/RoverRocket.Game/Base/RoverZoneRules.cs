using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

/// <summary>
/// The rover's zones: what its contacts and trigger overlaps do, decided by the other collider's tag. Collectibles are
/// pulled onto the truck, the factory empties the truck, the upgrade centre opens its panel, a launch button launches
/// its pad's rocket, and pads and oil pump sites ask the wallet for gems. The hub passes its contacts on to these.
/// </summary>
public sealed class RoverZoneRules(BaseHub hub)
{
    /// <summary>Local height of the launch button when pressed and when up again, in units.</summary>
    public const float LaunchButtonDownY = -0.92f, LaunchButtonUpY = -0.8099999f;

    /// <summary>Seconds the launch button takes to sink or rise.</summary>
    public const float LaunchButtonSeconds = 0.2f;

    /// <summary>Seconds ahead the factory zone schedules <see cref="BaseHub.UnloadOne"/>, from every physics step.</summary>
    public const float UnloadDelaySeconds = 0.001f;

    /// <summary>Seconds the upgrade panel takes to pop in or shrink away.</summary>
    public const float UpgradePanelSeconds = 0.3f;

    /// <summary>The rover's contact began: a collectible switches hover on while the truck has room.</summary>
    public void CollisionBegin(Collision collision)
    {
        if (IsCollectible(collision.OtherObject.Tag) && !hub.IsHovering && hub.TruckHasRoom)
        {
            hub.Movement?.StartHover();
        }
    }

    /// <summary>The rover entered a trigger volume.</summary>
    public void OverlapBegin(Collider other)
    {
        var zone = other.Object;
        string tag = zone.Tag;

        if (tag == Tags.LaunchButton)
        {
            if (hub.IsHovering)
            {
                hub.Movement?.StopHover();
            }
            else
            {
                LaunchZoneEnter(zone);
            }
        }

        if (IsCollectible(tag))
        {
            if (hub.TruckHasRoom)
            {
                // Only pulled while hover already shows: the contact that switches hover on does not pull its own piece.
                if (zone.GetComponent<Collectible>() is { IsOnTruck: false } piece && hub.HoverEffect is { ActiveSelf: true } && hub.PullPoint is not null)
                {
                    piece.Pull(hub.PullPoint, 0.2f);
                }
                if (!hub.IsHovering)
                {
                    hub.Movement?.StartHover();
                }
            }
            else
            {
                hub.Movement?.StopHover();
            }
        }

        if (tag == Tags.UpgradeCenter)
        {
            if (hub.IsHovering)
            {
                hub.Movement?.StopHover();
            }
            else if (hub.UpgradePanel is { ActiveSelf: false } panel)
            {
                panel.SetActive(true);
                panel.Transform.LocalScale = Vector3.Zero;
                panel.Transform.ScaleTo(1f, UpgradePanelSeconds);
            }
        }

        if (tag == Tags.Factory)
        {
            hub.Movement?.StopHover();
        }
    }

    /// <summary>Every physics step the rover stays inside a trigger volume.</summary>
    public void OverlapContinue(Collider other)
    {
        var zone = other.Object;
        string tag = zone.Tag;

        if (tag == Tags.LaunchPad)
        {
            PadZoneStay(zone);
        }

        if (tag == Tags.Factory)
        {
            FactoryStay();
        }

        if (tag == Tags.OilPump)
        {
            PumpZoneStay(zone);
        }
    }

    /// <summary>The rover left a trigger volume.</summary>
    public void OverlapEnd(Collider other)
    {
        var zone = other.Object;
        string tag = zone.Tag;

        if (tag == Tags.LaunchButton)
        {
            LaunchZoneExit(zone);
        }

        if (tag == Tags.Factory)
        {
            // The hand-over asked for in the last step inside would otherwise run after the rover left, and turn the
            // factory's working effect back on for good.
            hub.CancelScheduled(nameof(BaseHub.UnloadOne));
        }

        if (tag == Tags.UpgradeCenter && hub.UpgradePanel is { ActiveSelf: true } panel)
        {
            panel.Transform.ScaleTo(0f, UpgradePanelSeconds).Then(() => panel.SetActive(false));
        }
    }

    /// <summary>While the rover stands at the factory: one load leaves the truck per frame; an empty truck moves the tutorial on.</summary>
    private void FactoryStay()
    {
        if (hub.Truck is { Load.Count: > 0 })
        {
            hub.Schedule(nameof(BaseHub.UnloadOne), UnloadDelaySeconds);
            return;
        }

        hub.Factory?.WorkingEffect?.SetActive(false);
        var prefs = hub.Engine.Preferences;
        var stage = prefs.GetTutorialStage();
        if (stage >= TutorialStage.UnloadAtFactory && hub.CanAffordTruckUpgrade)
        {
            prefs.SetTutorialStage(TutorialStage.UpgradeTruck);
        }
        else if (stage == TutorialStage.UnloadAtFactory || stage >= TutorialStage.UnlockOilPump)
        {
            prefs.SetTutorialStage(TutorialStage.CollectMore);
        }
    }

    private static bool IsCollectible(string tag) => tag == Tags.Stone || tag == Tags.Gems;

    /// <summary>The rover drove onto a launch button: unless hovering, it stops and the pad's rocket launches.</summary>
    internal void LaunchZoneEnter(SceneObject button)
    {
        if (hub.IsHovering)
        {
            HoverOff();
            return;
        }
        hub.CanMove = false;
        button.GetComponent<AudioSource>()?.Play();
        MoveButton(button.Transform, LaunchButtonDownY);
        if (button.Parent is { Children.Count: > 0 } holder)
        {
            holder.Children[0].GetComponent<RocketLaunch>()?.Launch();
        }
        var prefs = hub.Engine.Preferences;
        prefs.SetInt(SaveKeys.PlayState, 1);
        hub.PlayState = prefs.GetInt(SaveKeys.PlayState);
    }

    /// <summary>The rover left a launch button: it rises again.</summary>
    internal void LaunchZoneExit(SceneObject button) => MoveButton(button.Transform, LaunchButtonUpY);

    /// <summary>Every physics step at a launch pad: ask for one gem of each colour the pad still needs and shows.</summary>
    internal void PadZoneStay(SceneObject zone)
    {
        if (hub.IsHovering)
        {
            HoverOff();
            return;
        }
        if (zone.GetComponent<LaunchPad>() is { } pad)
        {
            if (hub.RedGems >= 1 && pad.RedPaid < pad.RedRequired && pad.RedPanel is { ActiveSelf: true })
            {
                pad.RequestRed();
            }
            if (hub.YellowGems >= 1 && pad.YellowPanel is { ActiveSelf: true } && pad.YellowPaid < pad.YellowRequired)
            {
                pad.RequestYellow();
            }
            if (hub.GreenGems >= 1 && pad.GreenPanel is { ActiveSelf: true } && pad.GreenPaid < pad.GreenRequired)
            {
                pad.RequestGreen();
            }
        }
        BaseHub.PanelText(hub.RedPanel)?.SetCount(hub.RedGems);
        BaseHub.PanelText(hub.GreenPanel)?.SetCount(hub.GreenGems);
        BaseHub.PanelText(hub.YellowPanel)?.SetCount(hub.YellowGems);
        BaseHub.PanelText(hub.FuelPanel)?.SetCount(hub.Fuel);
        hub.HoverEffect?.SetActive(false);
    }

    /// <summary>Every physics step at an oil pump site: ask for one yellow gem while it is locked and unpaid, else point the tutorial at the factory.</summary>
    internal void PumpZoneStay(SceneObject zone)
    {
        if (hub.IsHovering)
        {
            HoverOff();
            return;
        }
        if (hub.YellowGems >= 1 && zone.GetComponent<OilPumpController>() is { Unlocked: 0 } site && site.Paid < site.Price)
        {
            site.RequestGem();
            return;
        }
        hub.Engine.Preferences.SetTutorialStage(TutorialStage.UnloadAtFactory);
    }

    // The zones switch hover off through the movement; without one (a bare test rig) the same by hand.
    private void HoverOff()
    {
        if (hub.Movement is not null)
        {
            hub.Movement.StopHover();
            return;
        }
        hub.IsHovering = false;
        hub.HoverEffect?.SetActive(false);
    }

    private static void MoveButton(Transform button, float localY)
    {
        var at = button.LocalPosition;
        button.LocalMoveTo(new Vector3(at.X, localY, at.Z), LaunchButtonSeconds);
    }
}
