using System.Numerics;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Game.Scenes;

/// <summary>
/// The gem meshes, built in code as lists of triangles (three corners each, counter-clockwise seen from outside)
/// that fit the unit box. Each gem colour has a shape of its own, so the colours can be told apart without their
/// colour: the red cut gem is wide on top and pointed below, the yellow star is all points, the green column is tall
/// and slim. Few triangles each, since a scene holds hundreds of crystals. Every triangle keeps its own corners, so
/// flat shading shows each facet.
/// </summary>
public static class GemMeshes
{
    /// <summary>Radius round the origin holding the cut gem.</summary>
    public const float GemBoundingRadius = 0.59f;

    /// <summary>Radius round the origin holding the star and the column.</summary>
    public const float BoundingRadius = 0.51f;

    // The star: a small cube with a four-sided point on each face.
    private const float StarCore = 0.14f;

    // The column: six sides of this radius between these heights, pointed beyond them to the ends of the box.
    private const int ColumnSides = 6;
    private const float ColumnRadius = 0.3f;
    private const float ColumnShoulder = 0.26f;

    /// <summary>Gives the renderer the three gem shapes; the cut gem with its coarser forms for details 1 to 3.</summary>
    public static void Define()
    {
        MeshShapes.Define(MeshKind.Gem, new TriangleMesh(Triangles(MeshKind.Gem), GemBoundingRadius, CoarseGem(1), CoarseGem(2), CoarseGem(2)));
        MeshShapes.Define(MeshKind.StarGem, new TriangleMesh(Triangles(MeshKind.StarGem), BoundingRadius));
        MeshShapes.Define(MeshKind.ColumnGem, new TriangleMesh(Triangles(MeshKind.ColumnGem), BoundingRadius));
    }

    /// <summary>The triangles of a gem mesh; the other kinds are the window's primitives and have none here.</summary>
    public static Vector3[] Triangles(MeshKind kind) => kind switch
    {
        MeshKind.Gem => Brilliant(8),
        MeshKind.StarGem => Star(),
        MeshKind.ColumnGem => Column(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Only the crystals are built here: Gem, StarGem and ColumnGem."),
    };

    /// <summary>
    /// The cut gem with fewer sides, for one a few pixels across: <paramref name="detail"/> 1 has six, 2 has four (the
    /// full one eight). The star and the column are few triangles already and have no coarser form.
    /// </summary>
    public static Vector3[] CoarseGem(int detail) => Brilliant(detail <= 1 ? 6 : 4);

    /// <summary>
    /// A brilliant-cut crystal, tip down: a flat table, a crown of kite facets, a short girdle band and a two-tier
    /// pavilion to the tip.
    /// </summary>
    private static Vector3[] Brilliant(int sides)
    {
        var tris = new List<Vector3>(sides * 24);
        Vector3 Ring(float radius, float y, int i, float turn) => TriangleMesh.Ring(radius, y, sides, i, turn);

        const float tableY = 0.5f, crownY = 0.3f, girdleY = 0.2f, pavilionY = -0.12f, tipY = -0.5f;
        var top = new Vector3(0f, tableY, 0f);
        var tip = new Vector3(0f, tipY, 0f);
        for (int i = 0; i < sides; i++)
        {
            var t0 = Ring(0.27f, tableY, i, 0.5f);
            var t1 = Ring(0.27f, tableY, i + 1, 0.5f);
            var g0 = Ring(0.5f, crownY, i, 0f);
            var g1 = Ring(0.5f, crownY, i + 1, 0f);
            var b0 = Ring(0.5f, girdleY, i, 0f);
            var b1 = Ring(0.5f, girdleY, i + 1, 0f);
            var p0 = Ring(0.31f, pavilionY, i, 0.5f);
            var p1 = Ring(0.31f, pavilionY, i + 1, 0.5f);
            var pPrev = Ring(0.31f, pavilionY, i - 1, 0.5f);

            TriangleMesh.AddOutward(tris, top, t0, t1);
            TriangleMesh.AddOutward(tris, g0, g1, t0);
            TriangleMesh.AddOutward(tris, t0, g1, t1);
            TriangleMesh.AddOutward(tris, g0, b0, g1);
            TriangleMesh.AddOutward(tris, g1, b0, b1);
            TriangleMesh.AddOutward(tris, b0, b1, p0);
            TriangleMesh.AddOutward(tris, b0, p0, pPrev);
            TriangleMesh.AddOutward(tris, p0, p1, tip);
        }
        return tris.ToArray();
    }

    /// <summary>Six points, one out along each axis from the faces of a small cube, reaching the box's faces.</summary>
    private static Vector3[] Star()
    {
        var tris = new List<Vector3>(6 * 4 * 3);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * StarCore;
                var v = Axis((axis + 2) % 3) * StarCore;
                var face = n * StarCore;
                var apex = n * 0.5f;
                Vector3 c0 = face - u - v, c1 = face + u - v, c2 = face + u + v, c3 = face - u + v;
                TriangleMesh.AddOutward(tris, c0, c1, apex);
                TriangleMesh.AddOutward(tris, c1, c2, apex);
                TriangleMesh.AddOutward(tris, c2, c3, apex);
                TriangleMesh.AddOutward(tris, c3, c0, apex);
            }
        }
        return tris.ToArray();
    }

    /// <summary>A six-sided column standing on Y, each end a six-sided point.</summary>
    private static Vector3[] Column()
    {
        var tris = new List<Vector3>(ColumnSides * 4 * 3);
        Vector3 Ring(int i, float y) => TriangleMesh.Ring(ColumnRadius, y, ColumnSides, i);
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < ColumnSides; i++)
        {
            Vector3 a = Ring(i, ColumnShoulder), b = Ring(i + 1, ColumnShoulder);
            Vector3 c = Ring(i + 1, -ColumnShoulder), d = Ring(i, -ColumnShoulder);
            TriangleMesh.AddOutward(tris, top, a, b);
            TriangleMesh.AddOutward(tris, a, b, c);
            TriangleMesh.AddOutward(tris, a, c, d);
            TriangleMesh.AddOutward(tris, d, c, bottom);
        }
        return tris.ToArray();
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
