using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Desktop.Rendering;

/// <summary>
/// The shared GPU meshes, one per <see cref="MeshKind"/>, made once and sized to the unit box the platform promises;
/// the shaped kinds from the triangles the game gave <see cref="MeshShapes"/> (a cube until it has), uploaded again
/// when it gives new ones. Segment counts are kept low on purpose: every facet shows, lit flat.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Sphere meshes by detail: the full one, then fewer facets for spheres a few pixels across.</summary>
    public const int SphereDetails = 4;

    private readonly Mesh[] meshes = new Mesh[MeshShapes.Count];
    private readonly Mesh[] coarseSpheres = new Mesh[SphereDetails - 1];
    // The coarser forms of the shaped kinds, by kind, then detail - 1.
    private readonly Mesh[][] coarseShaped = new Mesh[MeshShapes.Count][];
    private int shapesVersion = -1;

    /// <summary>Squares along each side of the plane: fine enough for fog and shadows worked out at its corners.</summary>
    public const int PlaneSquares = 16;

    public MeshLibrary()
    {
        meshes[(int)MeshKind.Cube] = Facet(Raylib.GenMeshCube(1f, 1f, 1f));
        meshes[(int)MeshKind.Sphere] = Sphere(8, 12);
        coarseSpheres[0] = Sphere(6, 8);
        coarseSpheres[1] = Sphere(4, 6);
        // A meteor piece a pixel or two across: two dozen faces still read as a lit ball.
        coarseSpheres[2] = Sphere(3, 4);
        // Cylinder and cone are built from y = 0 up; centre them.
        meshes[(int)MeshKind.Cylinder] = Facet(Raylib.GenMeshCylinder(0.5f, 1f, 12), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        meshes[(int)MeshKind.Cone] = Facet(Raylib.GenMeshCone(0.5f, 1f, 12), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        meshes[(int)MeshKind.Plane] = Facet(Raylib.GenMeshPlane(1f, 1f, PlaneSquares, PlaneSquares));
        // Raylib's torus rings the Z axis with an outer radius of 0.65; ours rings Y, 0.5 out.
        meshes[(int)MeshKind.Torus] = Facet(Raylib.GenMeshTorus(0.3f, 1f, 16, 8),
            Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(0.5f / 0.65f));
        UploadShapes();
    }

    /// <summary>Uploads the shaped kinds again when the game has defined new ones since the last time; cheap otherwise.</summary>
    public void UploadShapes()
    {
        if (shapesVersion == MeshShapes.Version)
        {
            return;
        }
        shapesVersion = MeshShapes.Version;
        for (int kind = 0; kind < MeshShapes.Count; kind++)
        {
            if (!MeshShapes.IsShaped((MeshKind)kind))
            {
                continue;
            }
            Unload(meshes, kind);
            if (coarseShaped[kind] is { } old)
            {
                Unload(old);
            }
            var shape = MeshShapes.Triangles((MeshKind)kind);
            meshes[kind] = shape is null ? Facet(Raylib.GenMeshCube(1f, 1f, 1f)) : Crystal(shape.Triangles);
            var coarse = new Mesh[shape?.Coarser.Length ?? 0];
            for (int i = 0; i < coarse.Length; i++)
            {
                coarse[i] = Crystal(shape!.Coarser[i]);
            }
            coarseShaped[kind] = coarse;
        }
    }

    public Mesh this[MeshKind kind] => meshes[(int)kind];

    /// <summary>The mesh of a kind at a detail from 0 (full) to <see cref="SphereDetails"/> - 1; only spheres and cut gems have coarser ones.</summary>
    public Mesh this[MeshKind kind, int detail] => detail <= 0 ? meshes[(int)kind] : kind switch
    {
        MeshKind.Sphere => coarseSpheres[detail - 1],
        _ => coarseShaped[(int)kind] is { Length: > 0 } coarse ? coarse[Math.Min(detail, coarse.Length) - 1] : meshes[(int)kind],
    };

    /// <summary>Whether a kind has coarser meshes for small ones on screen.</summary>
    public static bool HasDetails(MeshKind kind) => kind is MeshKind.Sphere || MeshShapes.Triangles(kind) is { Coarser.Length: > 0 };

    public void Dispose()
    {
        Unload(meshes);
        Unload(coarseSpheres);
        foreach (var coarse in coarseShaped)
        {
            if (coarse is not null)
            {
                Unload(coarse);
            }
        }
    }

    private static void Unload(Mesh[] list)
    {
        for (int i = 0; i < list.Length; i++)
        {
            Unload(list, i);
        }
    }

    private static void Unload(Mesh[] list, int i)
    {
        if (list[i].VaoId != 0)
        {
            Raylib.UnloadMesh(list[i]);
            list[i] = default;
        }
    }

    // Raylib's sphere has its poles on Z; ours stand on Y.
    private static Mesh Sphere(int rings, int slices) =>
        Facet(Raylib.GenMeshSphere(0.5f, rings, slices), Matrix4x4.CreateRotationX(MathF.PI / 2f));

    /// <summary>
    /// A generated mesh moved by <paramref name="m"/> (row-vector matrix, or none) and cut into separate triangles,
    /// each with its face's normal (see <see cref="ShaderSources"/>); the generated one is released.
    /// </summary>
    private static Mesh Facet(Mesh mesh, Matrix4x4? m = null)
    {
        var vertices = mesh.VerticesAs<Vector3>();
        var uvs = mesh.TexCoords == null ? default : mesh.TexCoordsAs<Vector2>();
        int corners = mesh.Indices == null ? mesh.VertexCount : mesh.TriangleCount * 3;
        var positions = new Vector3[corners];
        var texCoords = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            int k = mesh.Indices == null ? i : mesh.Indices[i];
            positions[i] = m is { } move ? Vector3.Transform(vertices[k], move) : vertices[k];
            texCoords[i] = uvs.IsEmpty ? Vector2.Zero : uvs[k];
        }
        Raylib.UnloadMesh(mesh);
        return Upload(positions, texCoords);
    }

    /// <summary>Uploads a shape's triangles, each with its own corners and its face's normal, so facets stay crisp.</summary>
    private static Mesh Crystal(Vector3[] tris)
    {
        var uv = new Vector2[tris.Length];
        for (int i = 0; i < tris.Length; i++)
        {
            uv[i] = new Vector2(tris[i].X + 0.5f, tris[i].Z + 0.5f);
        }
        return Upload(tris, uv);
    }

    /// <summary>Uploads separate triangles (three corners each) with their texture coordinates and each face's normal.</summary>
    private static Mesh Upload(Vector3[] tris, Vector2[] texCoords)
    {
        var mesh = new Mesh { VertexCount = tris.Length, TriangleCount = tris.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var cross = Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]);
            // A sliver with no area (a pole's) gets any normal: it covers no pixel.
            var n = cross.LengthSquared() > 1e-20f ? Vector3.Normalize(cross) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                v[i + k] = tris[i + k];
                nrm[i + k] = n;
                uv[i + k] = texCoords[i + k];
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
