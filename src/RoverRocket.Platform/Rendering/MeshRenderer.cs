using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>Draws one shared primitive mesh at this object's transform with a material.</summary>
public sealed class MeshRenderer : Component, IRenderSlot
{
    /// <summary>Which shared mesh to draw.</summary>
    public MeshKind mesh = MeshKind.Cube;

    /// <summary>The material; may be shared with other renderers. Swap it freely (a flash, a locked look).</summary>
    public Material material = new();

    private static int made;

    private Material? unique;

    /// <summary>
    /// The renderer's number in the order renderers were made: the same in every run of the same game, where an object's
    /// hash code is not, so a choice drawn from it (which halos show at Low) does not change from one start to the next.
    /// </summary>
    internal int DrawKey { get; } = Interlocked.Increment(ref made);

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
