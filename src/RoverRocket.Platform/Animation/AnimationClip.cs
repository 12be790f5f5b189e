using System.Numerics;

namespace RoverRocket.Platform.Animation;

/// <summary>
/// A procedural motion over a cycle of <see cref="LengthSeconds"/>. Sampling adds this clip's offset onto a pose, so
/// several clips play together (a walk is a bob plus a tilt). Every clip is at rest at time 0 and at its length.
/// </summary>
public abstract class AnimationClip
{
    public abstract float LengthSeconds { get; }

    /// <summary>Adds the offset at <paramref name="seconds"/> into the cycle to <paramref name="pose"/>.</summary>
    public abstract void Sample(float seconds, ref Pose pose);

    protected static float Wave(float seconds, float period) => MathF.Sin(2f * MathF.PI * seconds / period);
}

/// <summary>No motion: an idle state that only holds the rest pose.</summary>
public sealed class RestClip(float lengthSeconds = 1f) : AnimationClip
{
    public override float LengthSeconds { get; } = lengthSeconds;

    public override void Sample(float seconds, ref Pose pose)
    {
    }
}

/// <summary>Rises by up to <paramref name="heightUnits"/> and settles back once per period (a hover, a step).</summary>
public sealed class BobClip(float heightUnits, float periodSeconds) : AnimationClip
{
    public override float LengthSeconds { get; } = periodSeconds;

    public override void Sample(float seconds, ref Pose pose) =>
        pose.Position.Y += heightUnits * 0.5f * (1f - MathF.Cos(2f * MathF.PI * seconds / LengthSeconds));
}

/// <summary>Rocks about the local axes by up to <paramref name="degrees"/> each way, one swing there and back per period.</summary>
public sealed class TiltClip(Vector3 degrees, float periodSeconds) : AnimationClip
{
    public override float LengthSeconds { get; } = periodSeconds;

    public override void Sample(float seconds, ref Pose pose) => pose.EulerDegrees += degrees * Wave(seconds, LengthSeconds);
}

/// <summary>Squashes down and stretches up by <paramref name="amount"/> of its height, widening as it squashes.</summary>
public sealed class SquashClip(float amount, float periodSeconds) : AnimationClip
{
    public override float LengthSeconds { get; } = periodSeconds;

    public override void Sample(float seconds, ref Pose pose)
    {
        float k = amount * Wave(seconds, LengthSeconds);
        pose.Scale *= new Vector3(1f + k * 0.5f, 1f - k, 1f + k * 0.5f);
    }
}

/// <summary>
/// An impact's squash: flattens by <see cref="Amount"/> of the height (widening as it flattens), deepest three tenths of
/// the way through, then springs back through a stretch a third as large and ends at rest. The squash comes late
/// enough that most of the blend into the state has passed. Set the amount before the clip plays, from how hard the
/// impact was; 0 plays nothing.
/// </summary>
public sealed class ImpactSquashClip(float lengthSeconds) : AnimationClip
{
    // Share of the length spent squashing and coming back up; the rest is the stretch.
    private const float SquashShare = 0.6f;

    public override float LengthSeconds { get; } = lengthSeconds;

    /// <summary>The deepest squash, as a share of the height (0.25 flattens to three quarters).</summary>
    public float Amount { get; set; }

    public override void Sample(float seconds, ref Pose pose)
    {
        float u = Math.Clamp(seconds / LengthSeconds, 0f, 1f);
        float k = u < SquashShare
            ? MathF.Sin(MathF.PI * u / SquashShare)
            : -MathF.Sin(MathF.PI * (u - SquashShare) / (1f - SquashShare)) / 3f;
        k *= Amount;
        pose.Scale *= new Vector3(1f + k * 0.5f, 1f - k, 1f + k * 0.5f);
    }
}

/// <summary>Turns steadily, in degrees per second about each local axis (wheels); one cycle is one full turn.</summary>
public sealed class SpinClip(Vector3 degreesPerSecond) : AnimationClip
{
    public override float LengthSeconds { get; } = 360f / MathF.Max(1e-3f, MathF.Max(MathF.Abs(degreesPerSecond.X), MathF.Max(MathF.Abs(degreesPerSecond.Y), MathF.Abs(degreesPerSecond.Z))));

    public override void Sample(float seconds, ref Pose pose) => pose.EulerDegrees += degreesPerSecond * seconds;
}
