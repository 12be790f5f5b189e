namespace RoverRocket.Platform.Rendering;

/// <summary>
/// The shared meshes. Each fits the unit box centred on its origin (1 unit across), so a transform's scale is its size
/// in world units. Round shapes stand on the Y axis; the plane lies in XZ facing +Y; the torus rings the Y axis. The
/// shaped kinds (the crystals) are the game's: it gives their triangles with <see cref="MeshShapes.Define"/>.
/// </summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Torus,
    /// <summary>A faceted crystal: a short crown over a long pointed base, tip down (the red gem).</summary>
    Gem,
    /// <summary>A star of six points, one along each axis (the yellow gem).</summary>
    StarGem,
    /// <summary>A six-sided column pointed at both ends, standing on Y and slimmer than the others (the green gem).</summary>
    ColumnGem,
}

/// <summary>The meshes' sizes, and the triangles of the shaped kinds as the game defined them.</summary>
public static class MeshShapes
{
    public const int Count = (int)MeshKind.ColumnGem + 1;

    private static readonly TriangleMesh?[] Shaped = new TriangleMesh?[Count];

    /// <summary>Counts the definitions made, so a renderer knows when to upload the new ones.</summary>
    public static int Version { get; private set; }

    /// <summary>Whether <paramref name="kind"/> is one of the kinds a game shapes, rather than a primitive of the window.</summary>
    public static bool IsShaped(MeshKind kind) => kind is MeshKind.Gem or MeshKind.StarGem or MeshKind.ColumnGem;

    /// <summary>
    /// Gives a shaped kind its triangles; call at start, on the thread that draws, before the first frame that shows one
    /// (a renderer draws a kind not yet defined as a cube). Defining a kind again replaces it.
    /// </summary>
    public static void Define(MeshKind kind, TriangleMesh mesh)
    {
        if (!IsShaped(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Only the shaped kinds (Gem, StarGem, ColumnGem) take triangles; the others are the window's primitives.");
        }
        Shaped[(int)kind] = mesh;
        Version++;
    }

    /// <summary>The triangles of a shaped kind; null for a primitive or a kind not yet defined.</summary>
    public static TriangleMesh? Triangles(MeshKind kind) => (uint)kind < Count ? Shaped[(int)kind] : null;

    /// <summary>Radius of the sphere round the origin that holds the whole unit-sized mesh.</summary>
    public static float BoundingRadius(MeshKind kind) => Triangles(kind)?.BoundingRadius ?? kind switch
    {
        MeshKind.Sphere => 0.5f,
        MeshKind.Plane => 0.7072f,
        MeshKind.Torus => 0.53f,
        _ => 0.8661f,
    };
}
