/*
 * Checks the triangle lists of the three gem meshes without a scene or renderer. One test proves
 * that each mesh is closed, wound outward, small enough and cheap. The other draws each crystal's
 * outline on a grid from many directions and requires every pair to differ in each view. For that,
 * Directions supplies the views, Shadow fills a mask using Flat and Inside, and Overlap scores two
 * masks.
 */
using System.Numerics;
using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Rendering;
using Xunit;
using Xunit.Abstractions;

namespace RoverRocket.Game.Tests.Scenes;

public sealed class GemMeshesTests(ITestOutputHelper output)
{
    private static readonly MeshKind[] Crystals = [MeshKind.Gem, MeshKind.StarGem, MeshKind.ColumnGem];

    // A crystal on the ground is scaled taller than wide, as the scenes build them.
    private static readonly Vector3 AsPlaced = new(0.8f, 1.2f, 0.8f);

    private const int Raster = 48;

    [Theory]
    [InlineData(MeshKind.Gem)]
    [InlineData(MeshKind.StarGem)]
    [InlineData(MeshKind.ColumnGem)]
    public void Crystal_IsClosed_FacesOutward_FitsItsBox_AndStaysLowPoly(MeshKind kind)
    {
        var tris = GemMeshes.Triangles(kind);

        // Three corners in a row make a triangle; there is no index list.
        Assert.Equal(0, tris.Length % 3);
        // Hundreds of crystals share a frame; a software renderer pays for every triangle.
        Assert.InRange(tris.Length / 3, 4, 64);
        foreach (var p in tris)
        {
            Assert.True(MathF.Abs(p.X) <= 0.5f + 1e-5f && MathF.Abs(p.Y) <= 0.5f + 1e-5f && MathF.Abs(p.Z) <= 0.5f + 1e-5f, $"{p} is outside the unit box");
            Assert.True(p.Length() <= MeshShapes.BoundingRadius(kind) + 1e-5f, $"{p} is outside the bounding radius");
        }

        // Closed and wound one way: every edge is met once the other way round by a neighbour.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < tris.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Triangle A, B, C yields the directed edges A to B, B to C and C to A, the modulo
                // closing the loop. Rounding lets corners computed separately for neighbours match
                // as keys.
                var key = (Round(tris[i + k]), Round(tris[i + (k + 1) % 3]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            // A count of 2 means that two triangles run along the edge the same way, so one is
            // flipped or doubled.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"edge {a} to {b} has no neighbour");
        }

        // Outward: the volume the triangles enclose is positive.
        float volume = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // Signed volume of the tetrahedron from the origin to the triangle. Corners (1,0,0),
            // (0,1,0), (0,0,1) give +1/6, and swapping two gives -1/6, so a mesh wound inward sums
            // to a negative volume.
            volume += Vector3.Dot(tris[i], Vector3.Cross(tris[i + 1], tris[i + 2])) / 6f;
        }
        Assert.True(volume > 0.01f, $"enclosed volume {volume}");
    }

    [Fact]
    public void TheThreeGemColours_CastDifferentShadows_SeenFromAnyWay()
    {
        var directions = Directions(32);
        // Indexed by crystal, then by direction, so equal second indexes compare the same view.
        var masks = Crystals.Select(k => directions.Select(d => Shadow(GemMeshes.Triangles(k), d)).ToArray()).ToArray();
        for (int a = 0; a < Crystals.Length; a++)
        {
            for (int b = a + 1; b < Crystals.Length; b++)
            {
                var overlaps = directions.Select((_, i) => Overlap(masks[a][i], masks[b][i])).ToArray();
                output.WriteLine($"{Crystals[a]} / {Crystals[b]}: mean {overlaps.Average():0.00}, max {overlaps.Max():0.00}");
                // The worst view decides, not the mean: a single direction with an overlap of 0.8
                // or more fails the pair.
                Assert.True(overlaps.Max() < 0.8, $"{Crystals[a]} and {Crystals[b]} look alike seen from some way ({overlaps.Max():0.00})");
            }
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static Vector3[] Directions(int n) => Enumerable.Range(0, n).Select(i =>
    {
        // Heights are spaced evenly from pole to pole, which spreads the views evenly over the
        // sphere, while phi turns about 137.5 degrees per step. With 32 views, Y runs from 0.96875
        // to -0.96875.
        float k = (i + 0.5f) / n;
        float theta = MathF.Acos(1f - 2f * k);
        float phi = i * 2.39996f;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }).ToArray();

    /// <summary>The crystal's outline seen along <paramref name="view"/>, as placed, on a small square grid.</summary>
    private static bool[] Shadow(Vector3[] tris, Vector3 view)
    {
        // Crossing with Y gives almost zero for a view near the Y axis, so X is used there. u and
        // v are then unit axes at right angles to the view.
        var u = Vector3.Normalize(Vector3.Cross(view, MathF.Abs(view.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(view, u);
        var mask = new bool[Raster * Raster];
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = Flat(tris[i] * AsPlaced, u, v);
            var b = Flat(tris[i + 1] * AsPlaced, u, v);
            var c = Flat(tris[i + 2] * AsPlaced, u, v);
            for (int y = 0; y < Raster; y++)
            {
                for (int x = 0; x < Raster; x++)
                {
                    // The centre of the cell in a square from -0.7 to 0.7; column 0 lies at about
                    // -0.685.
                    var p = new Vector2((x + 0.5f) / Raster * 1.4f - 0.7f, (y + 0.5f) / Raster * 1.4f - 0.7f);
                    if (Inside(p, a, b, c))
                    {
                        mask[y * Raster + x] = true;
                    }
                }
            }
        }
        return mask;
    }

    private static Vector2 Flat(Vector3 p, Vector3 u, Vector3 v) => new(Vector3.Dot(p, u), Vector3.Dot(p, v));

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        // Inside when no two sides have opposite signs. Accepting either sign matters because
        // triangles on the far side appear wound the other way; a point on an edge counts as
        // inside.
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>Shared cells over cells covered by either: 1 for the same outline.</summary>
    private static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            both += a[i] && b[i] ? 1 : 0;
            either += a[i] || b[i] ? 1 : 0;
        }
        // Two outlines of 100 cells sharing 80 cover 120 together and score 0.67. Two empty masks
        // count as identical, which also avoids 0 / 0.
        return either == 0 ? 1 : (double)both / either;
    }
}
