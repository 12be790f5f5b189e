using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>Something drawn in a <see cref="UiRect"/> on the same object: a colour and whether it takes the pointer.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>RGBA, 0..1; alpha multiplies with the rectangles' alpha above.</summary>
    public Vector4 color = UiColor.White;

    /// <summary>Takes the pointer: a press on it is the user interface's, not the world's. Buttons always do.</summary>
    public bool takesPointer;
}

public enum UiShape
{
    Rectangle,
    /// <summary>A rhombus touching the middle of each side: the gem icon.</summary>
    Diamond,
    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    /// <summary>A cut gem from the side: a flat top, sloping crown and a point below (the red gem's icon).</summary>
    Brilliant,
    /// <summary>A five-pointed star (the yellow gem's icon).</summary>
    Star,
    /// <summary>A tall six-sided crystal, pointed at both ends (the green gem's icon).</summary>
    Crystal,
    /// <summary>A jerrycan: fuel.</summary>
    FuelCan,
    /// <summary>A loaded truck from the side, facing right: the truck's load.</summary>
    Truck,
}

public enum FillMode
{
    /// <summary>The whole shape.</summary>
    None,
    /// <summary>A bar growing from the left (or from the right with <see cref="UiImage.fillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>A bar growing from the bottom (or from the top with <see cref="UiImage.fillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A pie swept clockwise from the top (counter-clockwise with <see cref="UiImage.fillFromEnd"/>).</summary>
    Radial,
}

/// <summary>
/// A flat-coloured shape: rectangle (optionally rounded), diamond or circle, optionally partly filled and outlined; or
/// one of the icons (gems, fuel, truck), drawn whole in shades of its colour.
/// </summary>
public sealed class UiImage : UiGraphic
{
    public UiShape shape;

    /// <summary>Corner radius in canvas units for rectangles; capped at half the shorter side.</summary>
    public float cornerRadius;

    public FillMode fillMode;

    /// <summary>How much is drawn, 0..1, with <see cref="fillMode"/>.</summary>
    public float fillAmount = 1f;

    public bool fillFromEnd;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float borderWidth;

    public Vector4 borderColor = UiColor.White;

    /// <summary>
    /// Keeps its own colours under a switched-off button, which greys everything else under it: the icon of what a
    /// price is paid in stays readable.
    /// </summary>
    public bool KeepsColour { get; set; }

    /// <summary>A letter drawn in a badge on the shape while <see cref="UiSystem.ShowMarks"/> is on; null for none.</summary>
    public string? Mark { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>One line of text in its rectangle. The text is a public field, so scene dumps show it.</summary>
public sealed class UiText : UiGraphic
{
    private int shownCount = int.MinValue;

    public string text = "";

    /// <summary>Height of the text in canvas units.</summary>
    public float fontSize = 32f;

    public TextAlign align = TextAlign.Center;

    public TextVerticalAlign verticalAlign = TextVerticalAlign.Middle;

    public bool bold;

    /// <summary>Draws a soft dark copy below the text.</summary>
    public bool shadow;

    /// <summary>Draws a dark rim round the letters, so the text reads on any background.</summary>
    public bool outline = true;

    /// <summary>Shows a whole number, making a new string only when the number changed (for counters updated every frame).</summary>
    public void SetCount(int value)
    {
        if (value == shownCount && text.Length > 0)
        {
            return;
        }
        shownCount = value;
        text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Replaces the text unless it is already equal.</summary>
    public void SetText(string value)
    {
        if (!string.Equals(text, value, StringComparison.Ordinal))
        {
            text = value;
            shownCount = int.MinValue;
        }
    }
}
