using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// What a scene has to draw: every live renderer, registered while enabled. A scene service, made on first use.
/// Order within a list is not kept (removal swaps the last entry in), so readers must not rely on it.
/// </summary>
public sealed class Renderables
{
    public RenderList<MeshRenderer> Meshes { get; } = new();

    public RenderList<LineRenderer> Lines { get; } = new();

    public RenderList<ParticleEmitter> Emitters { get; } = new();

    public RenderList<SkySphere> Skies { get; } = new();

    public static Renderables Of(Scene scene)
    {
        var r = scene.GetService<Renderables>();
        if (r is null)
        {
            r = new Renderables();
            scene.SetService(r);
        }
        return r;
    }
}

/// <summary>A list with constant-time removal by a slot the item keeps.</summary>
public sealed class RenderList<T> where T : class, IRenderSlot
{
    private T[] items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => items[index];

    internal void Add(T item)
    {
        if (item.Slot >= 0)
        {
            return;
        }
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        item.Slot = Count;
        items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0 || slot >= Count || items[slot] != item)
        {
            return;
        }
        var last = items[--Count];
        items[slot] = last;
        last.Slot = slot;
        items[Count] = null!;
        item.Slot = -1;
    }
}

/// <summary>Bookkeeping a renderer carries so its list can drop it at once.</summary>
public interface IRenderSlot
{
    int Slot { get; set; }
}
