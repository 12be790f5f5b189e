using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Support;

/// <summary>
/// What a vehicle covers on the ground: the box round its model's meshes in the vehicle's own frame (X and Z), taken
/// once, and placed by the vehicle's transform each time it is asked, so it turns and scales with the vehicle.
/// </summary>
public sealed class Footprint
{
    private readonly Transform vehicle;
    private readonly Vector2 min;
    private readonly Vector2 max;

    private Footprint(Transform vehicle, Vector2 min, Vector2 max)
    {
        this.vehicle = vehicle;
        this.min = min;
        this.max = max;
    }

    public Vector2 Size => max - min;

    public Vector2 Min => min;

    public Vector2 Max => max;

    /// <summary>The box round every mesh under <paramref name="model"/>, seen from <paramref name="vehicle"/>.</summary>
    public static Footprint Of(SceneObject vehicle, SceneObject model)
    {
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in renderers)
        {
            var t = r.Transform;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var inVehicle = vehicle.Transform.InverseTransformPoint(t.TransformPoint(local));
                min = Vector2.Min(min, new Vector2(inVehicle.X, inVehicle.Z));
                max = Vector2.Max(max, new Vector2(inVehicle.X, inVehicle.Z));
            }
        }
        return new Footprint(vehicle.Transform, min, max);
    }

    /// <summary>The four corners on the ground now, world X and Z.</summary>
    public void Corners(Span<Vector2> corners)
    {
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(i is 1 or 2 ? max.X : min.X, 0f, i >= 2 ? max.Y : min.Y);
            var world = vehicle.TransformPoint(local);
            corners[i] = new Vector2(world.X, world.Z);
        }
    }

    /// <summary>
    /// How far apart the two footprints are along the axis that parts them best: positive when they are clear of each
    /// other, negative (the depth) when they overlap.
    /// </summary>
    public float Gap(Footprint other)
    {
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        Corners(a);
        other.Corners(b);
        float best = float.MinValue;
        for (int shape = 0; shape < 2; shape++)
        {
            var edges = shape == 0 ? a : b;
            for (int i = 0; i < 2; i++)
            {
                var edge = edges[i + 1] - edges[i];
                var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                var (aMin, aMax) = Project(a, axis);
                var (bMin, bMax) = Project(b, axis);
                best = MathF.Max(best, MathF.Max(bMin - aMax, aMin - bMax));
            }
        }
        return best;
    }

    private static (float Min, float Max) Project(ReadOnlySpan<Vector2> corners, Vector2 axis)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in corners)
        {
            float d = Vector2.Dot(c, axis);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        return (lo, hi);
    }
}
