namespace RoverRocket.Platform.Physics;

/// <summary>How <see cref="PhysicsBody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next step (velocity change = F / mass * dt).</summary>
    Force,

    /// <summary>Newton-seconds, applied at once (velocity change = J / mass).</summary>
    Impulse,

    /// <summary>Metres per second, applied at once, ignoring mass.</summary>
    VelocityChange,

    /// <summary>Metres per second squared, spread over the next step, ignoring mass.</summary>
    Acceleration,
}

/// <summary>World axes about which a body may not rotate.</summary>
[Flags]
public enum AxisLock
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>Geometry of a collider.</summary>
public enum ColliderShape
{
    Sphere,
    Box,
    Ground,
}

/// <summary>Phase of a contact or trigger overlap.</summary>
public enum ContactEvent
{
    Begin,
    Stay,
    End,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}
