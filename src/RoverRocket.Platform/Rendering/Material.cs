using System.Numerics;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// How a surface looks. Materials are shared by reference: every renderer pointing at one instance changes with it,
/// so tint a single object through <see cref="MeshRenderer.MakeMaterialUnique"/>. Safe to change at any time; the
/// renderer reads it when drawing.
/// </summary>
public sealed class Material
{
    private static int nextId;

    /// <summary>A label for dumps and logs.</summary>
    public string name = "";

    /// <summary>Base colour, multiplied with the texture (RGBA, 0..1). Alpha matters only when <see cref="transparent"/>.</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Name of a generated texture (<see cref="TextureImages"/>), or null for plain colour.</summary>
    public string? texture;

    /// <summary>How many times the texture repeats across the mesh's texture coordinates, per axis.</summary>
    public Vector2 textureScale = Vector2.One;

    /// <summary>Shows the colour as is, ignoring the lights (markers, effects).</summary>
    public bool unlit;

    /// <summary>Adds <see cref="emissionColor"/> on top of the lit colour, so the surface glows even in shade.</summary>
    public bool emissive;

    /// <summary>Glow added when <see cref="emissive"/> is set (RGB, 0..1 or brighter).</summary>
    public Vector3 emissionColor;

    /// <summary>Drawn after opaque surfaces, back to front, blended by alpha; writes no depth.</summary>
    public bool transparent;

    /// <summary>With <see cref="transparent"/>: adds light instead of covering (glow halos, flames).</summary>
    public bool additive;

    /// <summary>Draws both faces (open planes seen from below, markers).</summary>
    public bool doubleSided;

    /// <summary>
    /// Shows the shadows things cast on the ground (the ground itself and flat things lying on it); such a surface casts
    /// none. Drawing only.
    /// </summary>
    public bool receivesShadows;

    public Material()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per instance, used to group draws of the same material.</summary>
    public int Id { get; }

    public static Material Lit(Vector4 color, string name = "") => new() { color = color, name = name };

    /// <summary>A colour shown as is, ignoring the lights (see <see cref="unlit"/>).</summary>
    public static Material Shadeless(Vector4 color, string name = "") => new() { color = color, unlit = true, name = name };

    /// <summary>A soft additive glow in a colour (halos, flames).</summary>
    public static Material Glow(Vector4 color, string name = "") =>
        new() { color = color, unlit = true, transparent = true, additive = true, name = name };

    /// <summary>A copy with its own identity; changing it leaves the original alone.</summary>
    public Material Clone() => new()
    {
        name = name,
        color = color,
        texture = texture,
        textureScale = textureScale,
        unlit = unlit,
        emissive = emissive,
        emissionColor = emissionColor,
        transparent = transparent,
        additive = additive,
        doubleSided = doubleSided,
        receivesShadows = receivesShadows,
    };

    public override string ToString() => string.IsNullOrEmpty(name) ? $"Material {Id}" : name;
}
