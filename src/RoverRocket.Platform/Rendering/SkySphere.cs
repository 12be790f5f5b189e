using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>The look of a sky: a vertical gradient and an optional star field. Shared by reference like <see cref="Material"/>.</summary>
public sealed class SkyMaterial
{
    public string name = "";

    /// <summary>Colour straight up (RGB).</summary>
    public Vector3 topColor = new(0.20f, 0.35f, 0.75f);

    /// <summary>Colour at and below the horizon (RGB).</summary>
    public Vector3 bottomColor = new(0.55f, 0.40f, 0.70f);

    /// <summary>Shapes the blend: 1 is even from horizon to top; above 1 keeps the bottom colour higher up.</summary>
    public float gradientPower = 1f;

    /// <summary>Height of the blend's lower end, as the sine of the elevation (-1 straight down .. 1 straight up).</summary>
    public float horizon = -0.1f;

    public bool stars;

    /// <summary>Share of sky cells holding a star, 0..1.</summary>
    public float starDensity = 0.08f;

    /// <summary>Star brightness, 0..1 or more.</summary>
    public float starBrightness = 1f;

    public SkyMaterial Clone() => (SkyMaterial)MemberwiseClone();

    /// <summary>The gradient colour at a view direction (matches what the sky shader draws, without stars).</summary>
    public Vector3 GradientAt(Vector3 direction)
    {
        float y = direction.LengthSquared() < 1e-12f ? 0f : Vector3.Normalize(direction).Y;
        float t = Math.Clamp((y - horizon) / (1f - horizon), 0f, 1f);
        t = MathF.Pow(t, MathF.Max(gradientPower, 0.01f));
        return Vector3.Lerp(bottomColor, topColor, t);
    }
}

/// <summary>Draws a sky round the camera, behind everything. The first live sky of the scene is drawn; its material may be swapped at any time.</summary>
public sealed class SkySphere : Component, IRenderSlot
{
    public SkyMaterial material = new();

    int IRenderSlot.Slot { get; set; } = -1;

    protected internal override void OnEnabled() => Renderables.Of(Object.Scene!).Skies.Add(this);

    protected internal override void OnDisabled() => Renderables.Of(Object.Scene!).Skies.Remove(this);
}
