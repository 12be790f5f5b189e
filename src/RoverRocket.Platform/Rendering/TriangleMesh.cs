using System.Numerics;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// A mesh built in code as a list of triangles (three corners each, counter-clockwise seen from outside) that fits the
/// unit box, with coarser forms for one a few pixels across. Every triangle keeps its own corners, so flat shading
/// shows each facet. A game defines one for a shaped <see cref="MeshKind"/> with <see cref="MeshShapes.Define"/>.
/// </summary>
public sealed class TriangleMesh(Vector3[] triangles, float boundingRadius, params Vector3[][] coarser)
{
    /// <summary>The corners, three per triangle.</summary>
    public Vector3[] Triangles { get; } = triangles;

    /// <summary>Radius of the sphere round the origin that holds the whole unit-sized mesh.</summary>
    public float BoundingRadius { get; } = boundingRadius;

    /// <summary>Coarser forms, from detail 1 on; empty when the mesh has none.</summary>
    public Vector3[][] Coarser { get; } = coarser;

    /// <summary>
    /// Adds a triangle facing away from the origin, for shapes whose every face can be seen from their centre, so that
    /// is the outside.
    /// </summary>
    public static void AddOutward(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f) < 0f)
        {
            (b, c) = (c, b);
        }
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    /// <summary>Point <paramref name="i"/> (plus <paramref name="turn"/> of a step) of <paramref name="sides"/> on a ring round Y.</summary>
    public static Vector3 Ring(float radius, float y, int sides, float i, float turn = 0f) =>
        new(radius * MathF.Cos((i + turn) * MathF.Tau / sides), y, radius * MathF.Sin((i + turn) * MathF.Tau / sides));
}
