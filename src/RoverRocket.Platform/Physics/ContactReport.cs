using System.Numerics;

namespace RoverRocket.Platform.Physics;

/// <summary>One contact point in world space.</summary>
/// <param name="Point">Midway between the two surfaces.</param>
/// <param name="Normal">Unit normal pointing towards the receiving collider's body.</param>
/// <param name="Separation">Signed gap along the normal; negative while penetrating.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// One contact or trigger event of the last step, seen from <see cref="Collider"/>.
/// Valid until the next <see cref="PhysicsSpace.Step"/>.
/// </summary>
public readonly struct ContactReport
{
    private readonly ContactPoint[]? points;
    private readonly int firstPoint;
    private readonly bool flipped;

    internal ContactReport(
        ContactEvent contactEvent,
        PhysicsCollider collider,
        PhysicsCollider other,
        ContactPoint[]? points,
        int firstPoint,
        int pointCount,
        bool flipped)
    {
        Event = contactEvent;
        Collider = collider;
        Other = other;
        this.points = points;
        this.firstPoint = firstPoint;
        PointCount = pointCount;
        this.flipped = flipped;
    }

    public ContactEvent Event { get; }

    /// <summary>The receiving side; normals point towards its body.</summary>
    public PhysicsCollider Collider { get; }

    public PhysicsCollider Other { get; }

    public PhysicsBody? Body => Collider.Body;

    public PhysicsBody? OtherBody => Other.Body;

    public bool IsTrigger => Event >= ContactEvent.TriggerEnter;

    /// <summary>Zero for End, Exit and all trigger events.</summary>
    public int PointCount { get; }

    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        ContactPoint p = points![firstPoint + index];
        return flipped ? p with { Normal = -p.Normal } : p;
    }

    /// <summary>The same event seen from <see cref="Other"/>.</summary>
    public ContactReport Flipped() =>
        new(Event, Other, Collider, points, firstPoint, PointCount, !flipped);

    /// <summary>The same event seen from <paramref name="receiver"/>, which must be one of the two colliders.</summary>
    public ContactReport SeenFrom(PhysicsCollider receiver)
    {
        if (ReferenceEquals(receiver, Collider))
        {
            return this;
        }

        if (ReferenceEquals(receiver, Other))
        {
            return Flipped();
        }

        throw new ArgumentException("Collider is not part of this report.", nameof(receiver));
    }

    public bool Involves(PhysicsCollider collider) =>
        ReferenceEquals(collider, Collider) || ReferenceEquals(collider, Other);

    public bool Involves(PhysicsBody body) =>
        ReferenceEquals(body, Collider.Body) || ReferenceEquals(body, Other.Body);

    public override string ToString() => $"{Event} #{Collider.Id}-#{Other.Id} ({PointCount} pts)";
}
