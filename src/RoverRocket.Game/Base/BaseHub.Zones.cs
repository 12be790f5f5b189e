using RoverRocket.Platform.Physics;

namespace RoverRocket.Game.Base;

// The rover's contacts and trigger overlaps, passed on to its zone rules.
public sealed partial class BaseHub : ICollisionReceiver, ITriggerReceiver
{
    /// <summary>The truck has room while its load is below the limit.</summary>
    public bool TruckHasRoom => Truck is { } truck && truck.Load.Count < TruckLimit;

    /// <summary>What driving into each place does (made at creation).</summary>
    public RoverZoneRules Zones { get; private set; } = null!;

    void ICollisionReceiver.OnCollisionBegin(Collision collision) => Zones.CollisionBegin(collision);

    void ITriggerReceiver.OnOverlapBegin(Collider other) => Zones.OverlapBegin(other);

    void ITriggerReceiver.OnOverlapContinue(Collider other) => Zones.OverlapContinue(other);

    void ITriggerReceiver.OnOverlapEnd(Collider other) => Zones.OverlapEnd(other);
}
