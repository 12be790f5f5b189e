using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

// The rover's zones: what its contacts and trigger overlaps do, decided by the other collider's tag. Collectibles are
// pulled onto the truck, the factory empties the truck, the upgrade centre opens its panel. Launch buttons, launch pads
// and oil pumps answer in the spending side (BaseHub.Economy.cs).
public sealed partial class BaseHub : ICollisionReceiver, ITriggerReceiver
{
    /// <summary>Seconds ahead the factory zone schedules <see cref="UnloadOne"/>, from every physics step.</summary>
    public const float UnloadDelaySeconds = 0.001f;

    /// <summary>Seconds the upgrade panel takes to pop in or shrink away.</summary>
    public const float UpgradePanelSeconds = 0.3f;

    /// <summary>The truck has room while its load is below the limit.</summary>
    public bool TruckHasRoom => Truck is { } truck && truck.Load.Count < TruckLimit;

    void ICollisionReceiver.OnCollisionBegin(Collision collision)
    {
        if (IsCollectible(collision.OtherObject.Tag) && !IsHovering && TruckHasRoom)
        {
            Movement?.StartHover();
        }
    }

    void ITriggerReceiver.OnOverlapBegin(Collider other)
    {
        var zone = other.Object;
        string tag = zone.Tag;

        if (tag == Tags.LaunchButton)
        {
            if (IsHovering)
            {
                Movement?.StopHover();
            }
            else
            {
                LaunchZoneEnter(zone);
            }
        }

        if (IsCollectible(tag))
        {
            if (TruckHasRoom)
            {
                // Only pulled while hover already shows: the contact that switches hover on does not pull its own piece.
                if (zone.GetComponent<Collectible>() is { IsOnTruck: false } piece && HoverEffect is { ActiveSelf: true } && PullPoint is not null)
                {
                    piece.Pull(PullPoint, 0.2f);
                }
                if (!IsHovering)
                {
                    Movement?.StartHover();
                }
            }
            else
            {
                Movement?.StopHover();
            }
        }

        if (tag == Tags.UpgradeCenter)
        {
            if (IsHovering)
            {
                Movement?.StopHover();
            }
            else if (UpgradePanel is { ActiveSelf: false } panel)
            {
                panel.SetActive(true);
                panel.Transform.LocalScale = Vector3.Zero;
                panel.Transform.ScaleTo(1f, UpgradePanelSeconds);
            }
        }

        if (tag == Tags.Factory)
        {
            Movement?.StopHover();
        }
    }

    void ITriggerReceiver.OnOverlapContinue(Collider other)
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

    void ITriggerReceiver.OnOverlapEnd(Collider other)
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
            CancelScheduled(nameof(UnloadOne));
        }

        if (tag == Tags.UpgradeCenter && UpgradePanel is { ActiveSelf: true } panel)
        {
            panel.Transform.ScaleTo(0f, UpgradePanelSeconds).Then(() => panel.SetActive(false));
        }
    }

    /// <summary>While the rover stands at the factory: one load leaves the truck per frame; an empty truck moves the tutorial on.</summary>
    private void FactoryStay()
    {
        if (Truck is { Load.Count: > 0 })
        {
            Schedule(nameof(UnloadOne), UnloadDelaySeconds);
            return;
        }

        Factory?.WorkingEffect?.SetActive(false);
        var prefs = Engine.Preferences;
        var stage = prefs.GetTutorialStage();
        if (stage >= TutorialStage.UnloadAtFactory && CanAffordTruckUpgrade)
        {
            prefs.SetTutorialStage(TutorialStage.UpgradeTruck);
        }
        else if (stage == TutorialStage.UnloadAtFactory || stage >= TutorialStage.UnlockOilPump)
        {
            prefs.SetTutorialStage(TutorialStage.CollectMore);
        }
    }

    private static bool IsCollectible(string tag) => tag == Tags.Stone || tag == Tags.Gems;
}
