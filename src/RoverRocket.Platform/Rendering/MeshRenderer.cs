using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>Draws one shared primitive mesh at this object's transform with a material.</summary>
public sealed class MeshRenderer : Component, IRenderSlot
{
    /// <summary>Which shared mesh to draw.</summary>
    public MeshKind mesh = MeshKind.Cube;

    /// <summary>The material; may be shared with other renderers. Swap it freely (a flash, a locked look).</summary>
    public Material material = new();

    private Material? unique;

    int IRenderSlot.Slot { get; set; } = -1;

    /// <summary>
    /// Gives this renderer a material of its own (a copy of the current one, made once) and returns it, so tinting it
    /// leaves the other renderers alone.
    /// </summary>
    public Material MakeMaterialUnique()
    {
        if (unique is null || material != unique)
        {
            unique = material.Clone();
            material = unique;
        }
        return unique;
    }

    protected internal override void OnEnabled() => Renderables.Of(Object.Scene!).Meshes.Add(this);

    protected internal override void OnDisabled() => Renderables.Of(Object.Scene!).Meshes.Remove(this);
}
