using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

/// <summary>
/// How one gem colour looks wherever it shows: its colour, the mesh of its crystals (on the ground, on the truck, in
/// flights and in meteors), its icon (HUD counters, price panels, buttons) and the letter the colour-blind shapes
/// setting adds to small icons.
/// </summary>
public sealed record GemLook(Vector4 Colour, MeshKind Mesh, UiShape Icon, string Mark);

/// <summary>
/// The three gem colours, each with a silhouette of its own, since red and green look alike to many colour-blind
/// players: red a cut gem, yellow a star, green a slim column. Also the fuel icon, which reads as a jerrycan.
/// </summary>
public static class GemLooks
{
    public static readonly GemLook Red = new(Parts.Palette.RedGem, MeshKind.Gem, UiShape.Brilliant, "R");
    public static readonly GemLook Yellow = new(Parts.Palette.YellowGem, MeshKind.StarGem, UiShape.Star, "Y");
    public static readonly GemLook Green = new(Parts.Palette.GreenGem, MeshKind.ColumnGem, UiShape.Crystal, "G");

    /// <summary>Red, yellow and green, in the order of the meteor classes and of <see cref="GemColour"/>.</summary>
    public static IReadOnlyList<GemLook> All { get; } = [Red, Yellow, Green];

    public static GemLook Of(GemColour colour) => All[(int)colour];

    /// <summary>The fuel can's orange: bright on the dark panels and apart from the three gem colours.</summary>
    public static readonly Vector4 FuelColour = Rgba.Hex("#FF8A1F");

    /// <summary>The truck-load icon's light grey, the truck's own hull.</summary>
    public static readonly Vector4 TruckColour = Parts.Palette.HullGrey;

    /// <summary>
    /// A gem's icon. It keeps its colour when a switched-off button above greys the rest, so what a price is paid in
    /// stays readable, and carries the colour's letter for the colour-blind shapes setting.
    /// </summary>
    public static UiImage Icon(SceneObject parent, GemLook look, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var icon = Ui.Image(parent, "Icon", look.Icon, look.Colour, anchor, position, size);
        icon.KeepsColour = true;
        icon.Mark = look.Mark;
        return icon;
    }

    /// <summary>The fuel icon, a jerrycan, kept in colour on a switched-off button.</summary>
    public static UiImage FuelIcon(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var icon = Ui.Image(parent, "Icon", UiShape.FuelCan, FuelColour, anchor, position, size);
        icon.KeepsColour = true;
        return icon;
    }
}
