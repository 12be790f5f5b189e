using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>Where a rectangle sits: anchors, pivot, position and size, as a <see cref="UiRect"/> holds them.</summary>
public readonly record struct UiPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>A fixed-size box at one anchor point, the pivot on the anchor unless given.</summary>
    public static UiPlacement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, position, size);

    public static UiPlacement Of(UiRect rect) => new(rect.anchorMin, rect.anchorMax, rect.pivot, rect.anchoredPosition, rect.size);

    public void ApplyTo(UiRect rect)
    {
        rect.anchorMin = AnchorMin;
        rect.anchorMax = AnchorMax;
        rect.pivot = Pivot;
        rect.anchoredPosition = Position;
        rect.size = Size;
    }
}

/// <summary>
/// Moves rectangles between a portrait and a landscape placement as the window turns. The portrait placement is the one
/// a rectangle has when added. Checked every frame; it writes only when the orientation changes, and never allocates.
/// </summary>
public sealed class OrientationLayout : Component
{
    private readonly List<Entry> entries = [];
    private int applied = -1;

    /// <summary>Whether the landscape placements are the ones in use.</summary>
    public bool Landscape => applied == 1;

    /// <summary>Runs after a change of orientation has been applied, with whether it is landscape now.</summary>
    public event Action<bool>? Turned;

    /// <summary>Keeps the rectangle's placement for portrait and gives it one for landscape; applies the one for the window now.</summary>
    public OrientationLayout Add(UiRect rect, UiPlacement landscape)
    {
        entries.Add(new Entry(rect, UiPlacement.Of(rect), landscape));
        if (applied == 1)
        {
            landscape.ApplyTo(rect);
        }
        return this;
    }

    /// <summary>Applies the placements for the window's orientation if they are not the ones in use.</summary>
    public void Apply()
    {
        int want = Canvas.IsLandscape(Engine.Screen.Width, Engine.Screen.Height) ? 1 : 0;
        if (want == applied)
        {
            return;
        }
        applied = want;
        foreach (var e in entries)
        {
            (want == 1 ? e.Landscape : e.Portrait).ApplyTo(e.Rect);
        }
        Turned?.Invoke(want == 1);
    }

    protected internal override void OnStart() => Apply();

    protected internal override void OnFrame() => Apply();

    private readonly record struct Entry(UiRect Rect, UiPlacement Portrait, UiPlacement Landscape);
}
