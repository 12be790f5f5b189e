namespace RoverRocket.Platform.Rendering;

/// <summary>
/// The shared primitive meshes. Each fits the unit box centred on its origin (1 unit across), so a transform's scale
/// is its size in world units. Round shapes stand on the Y axis; the plane lies in XZ facing +Y; the torus rings the Y axis.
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

public static class MeshShapes
{
    public const int Count = (int)MeshKind.ColumnGem + 1;

    /// <summary>Radius of the sphere round the origin that holds the whole unit-sized mesh.</summary>
    public static float BoundingRadius(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => 0.5f,
        MeshKind.Plane => 0.7072f,
        MeshKind.Torus => 0.53f,
        MeshKind.Gem => 0.59f,
        MeshKind.StarGem or MeshKind.ColumnGem => CrystalMeshes.BoundingRadius,
        _ => 0.8661f,
    };
}
