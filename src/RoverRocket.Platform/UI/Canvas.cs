using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>
/// The root of a user interface drawn over the view. Layout happens in canvas units: the canvas is
/// <see cref="referenceWidth"/> by <see cref="referenceHeight"/> units at the reference window size and scales with the
/// window, matching its width, its height or a blend of both. Children with a <see cref="UiRect"/> lay out inside it.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 576f;
    public float referenceHeight = 1024f;

    /// <summary>0 keeps the reference width across the window, 1 keeps the reference height; between blends the two.</summary>
    public float widthHeightBlend = 0.5f;

    /// <summary>
    /// When set, the blend is ignored: the reference box, turned to the window's orientation, is fitted inside the window,
    /// so the shorter side sets the scale and the canvas is never smaller than the reference in either direction.
    /// </summary>
    public bool fitTurnedReference;

    /// <summary>Canvases draw in increasing order; the last drawn is on top and takes the pointer first.</summary>
    public int sortOrder;

    /// <summary>Pixels per canvas unit at the current window size.</summary>
    public float Scale => fitTurnedReference
        ? FitTurnedScaleFor(Engine.Screen.Width, Engine.Screen.Height, referenceWidth, referenceHeight)
        : ScaleFor(Engine.Screen.Width, Engine.Screen.Height, referenceWidth, referenceHeight, widthHeightBlend);

    /// <summary>Wider than tall; a square window counts as portrait, as the game's layouts were made for it.</summary>
    public static bool IsLandscape(int width, int height) => width > height;

    /// <summary>Pixels per canvas unit fitting the reference box, its long side along the window's long side, inside the window.</summary>
    public static float FitTurnedScaleFor(int width, int height, float referenceWidth, float referenceHeight)
    {
        if (referenceWidth <= 0f || referenceHeight <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(referenceWidth), "A canvas needs a positive reference width and height, for example 576 by 1024.");
        }
        float shortSide = MathF.Min(referenceWidth, referenceHeight);
        float longSide = MathF.Max(referenceWidth, referenceHeight);
        bool landscape = IsLandscape(width, height);
        float w = landscape ? longSide : shortSide;
        float h = landscape ? shortSide : longSide;
        return MathF.Min(width / w, height / h);
    }

    /// <summary>The canvas size in canvas units at the current window size.</summary>
    public Vector2 Size
    {
        get
        {
            float s = Scale;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    /// <summary>
    /// Pixels per canvas unit for a window: the width and height ratios blended in log space, so a window twice as wide
    /// and half as tall as the reference keeps a scale of 1 at an even blend.
    /// </summary>
    public static float ScaleFor(int width, int height, float referenceWidth, float referenceHeight, float match)
    {
        if (referenceWidth <= 0f || referenceHeight <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(referenceWidth), "A canvas needs a positive reference width and height, for example 576 by 1024.");
        }
        float m = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(width / referenceWidth);
        float logH = MathF.Log2(height / referenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    protected internal override void OnEnabled() => UiSystem.Of(Engine).Add(this);

    protected internal override void OnDisabled() => UiSystem.Of(Engine).Remove(this);
}
