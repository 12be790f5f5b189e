using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Tests.Support;

/// <summary>
/// Lets a test put the rover into the economy's zones. Where the scene gives the rover no body or the hub no trigger
/// reactions of its own, it adds a kinematic trigger and a relay to the hub's zone operations, so the same test runs
/// before and after the rover gets its full set of zones.
/// </summary>
public static class RoverZones
{
    public const float TriggerRadius = 0.6f;

    public static void Attach()
    {
        var hub = PlayerController.Init ?? throw new InvalidOperationException("No hub: load the base scene first.");
        var rover = hub.Object;
        if (rover.GetComponent<RigidBody>() is null)
        {
            rover.AddComponent<RigidBody>(b => { b.isKinematic = true; b.useGravity = false; });
            rover.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = TriggerRadius; c.center = new Vector3(0f, TriggerRadius, 0f); });
        }
        if ((object)hub is not ITriggerReceiver)
        {
            rover.AddComponent<ZoneRelay>();
        }
    }

    /// <summary>Puts the rover at a ground point (a kinematic body follows its transform).</summary>
    public static void Teleport(Vector3 at) => PlayerController.Init!.Transform.Position = at;

    /// <summary>Forwards the economy zones' trigger contacts to the hub, as the rover's own reactions do.</summary>
    public sealed class ZoneRelay : Behaviour, ITriggerReceiver
    {
        public void OnTriggerEnter(Collider other)
        {
            if (other.Object.CompareTag("LaunchBtn"))
            {
                PlayerController.Init?.LaunchZoneEnter(other);
            }
        }

        public void OnTriggerStay(Collider other)
        {
            if (other.Object.CompareTag("Rocket"))
            {
                PlayerController.Init?.PadZoneStay(other);
            }
            else if (other.Object.CompareTag("OilPump"))
            {
                PlayerController.Init?.PumpZoneStay(other);
            }
        }

        public void OnTriggerExit(Collider other)
        {
            if (other.Object.CompareTag("LaunchBtn"))
            {
                PlayerController.Init?.LaunchZoneExit(other);
            }
        }
    }
}
