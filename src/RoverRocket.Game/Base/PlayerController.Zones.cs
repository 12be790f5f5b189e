using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

// The rover's zones: what its contacts and trigger overlaps do, decided by the other collider's tag. Collectibles are
// pulled onto the truck, the factory empties the truck, the upgrade centre opens its panel. Launch buttons, launch pads
// and oil pumps answer in the spending side (PlayerController.Economy.cs).
public sealed partial class PlayerController : ICollisionReceiver, ITriggerReceiver
{
    /// <summary>Seconds ahead the factory zone schedules <see cref="RemoveStone"/>, from every physics step.</summary>
    public const float RemoveStoneDelaySeconds = 0.001f;

    /// <summary>Seconds the upgrade panel takes to pop in or shrink away.</summary>
    public const float UpgradePanelSeconds = 0.3f;

    /// <summary>The truck has room while its load is below the limit.</summary>
    public bool TruckHasRoom => truckController is { } truck && truck.stoneList.Count < truckLimite;

    void ICollisionReceiver.OnCollisionBegin(Collision collision)
    {
        if (IsCollectible(collision.OtherObject.Tag) && !isHover && TruckHasRoom)
        {
            playerMove?.ActiveHover();
        }
    }

    void ITriggerReceiver.OnOverlapBegin(Collider other)
    {
        var zone = other.Object;
        string tag = zone.Tag;

        if (tag == Tags.LaunchBtn)
        {
            if (isHover)
            {
                playerMove?.stopHover();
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
                if (zone.GetComponent<CollectiveObj>() is { isOnTruck: false } piece && HoverFx is { ActiveSelf: true } && hitPoint is not null)
                {
                    piece.PullStone(hitPoint, 0.2f);
                }
                if (!isHover)
                {
                    playerMove?.ActiveHover();
                }
            }
            else
            {
                playerMove?.stopHover();
            }
        }

        if (tag == Tags.UpgradeCenter)
        {
            if (isHover)
            {
                playerMove?.stopHover();
            }
            else if (UpgradeBtn is { ActiveSelf: false } panel)
            {
                panel.SetActive(true);
                panel.Transform.LocalScale = Vector3.Zero;
                panel.Transform.ScaleTo(1f, UpgradePanelSeconds);
            }
        }

        if (tag == Tags.Factory)
        {
            playerMove?.stopHover();
        }
    }

    void ITriggerReceiver.OnOverlapContinue(Collider other)
    {
        var zone = other.Object;
        string tag = zone.Tag;

        if (tag == Tags.Rocket)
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

        if (tag == Tags.LaunchBtn)
        {
            LaunchZoneExit(zone);
        }

        if (tag == Tags.Factory)
        {
            // The hand-over asked for in the last step inside would otherwise run after the rover left, and turn the
            // factory's working effect back on for good.
            CancelScheduled(nameof(RemoveStone));
        }

        if (tag == Tags.UpgradeCenter && UpgradeBtn is { ActiveSelf: true } panel)
        {
            panel.Transform.ScaleTo(0f, UpgradePanelSeconds).Then(() => panel.SetActive(false));
        }
    }

    /// <summary>While the rover stands at the factory: one load leaves the truck per frame; an empty truck moves the tutorial on.</summary>
    private void FactoryStay()
    {
        if (truckController is { stoneList.Count: > 0 })
        {
            Schedule(nameof(RemoveStone), RemoveStoneDelaySeconds);
            return;
        }

        factoryController?._hoverFx?.SetActive(false);
        var prefs = Engine.Preferences;
        int stage = prefs.GetInt(SaveKeys.TutorialState);
        if (stage >= 3 && CanAffordTruckUpgrade)
        {
            prefs.SetInt(SaveKeys.TutorialState, 5);
        }
        else if (stage == 3 || stage >= 6)
        {
            prefs.SetInt(SaveKeys.TutorialState, 4);
        }
    }

    private static bool IsCollectible(string tag) => tag == Tags.Stone || tag == Tags.Gems;
}
