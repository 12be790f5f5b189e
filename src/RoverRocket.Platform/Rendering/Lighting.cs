using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// A sun: parallel light travelling along this object's forward (+Z) axis. The first live one in a scene lights it;
/// without one the scene's <see cref="Lighting"/> defaults apply.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Light colour (RGB, 0..1).</summary>
    public Vector3 color = new(1f, 0.92f, 0.78f);

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float intensity = 1f;

    protected internal override void OnEnabled() => Lighting.Of(Object.Scene!).Suns.Add(this);

    protected internal override void OnDisabled() => Lighting.Of(Object.Scene!).Suns.Remove(this);
}

/// <summary>
/// A scene's light settings: the ambient light (a sky colour from above blending to a ground colour from below, which
/// keeps shaded sides soft) and the sun. A scene service, made with warm defaults on first use.
/// </summary>
public sealed class Lighting
{
    internal readonly List<DirectionalLight> Suns = new();

    /// <summary>Ambient light reaching surfaces that face up (RGB).</summary>
    public Vector3 ambientSky = new(0.44f, 0.42f, 0.50f);

    /// <summary>Ambient light reaching surfaces that face down (RGB).</summary>
    public Vector3 ambientGround = new(0.25f, 0.19f, 0.17f);

    /// <summary>Colour far surfaces fade into (RGB); match it to the sky's horizon so the ground's edge melts away.</summary>
    public Vector3 fogColor = new(0.85f, 0.62f, 0.48f);

    /// <summary>Distance from the camera where the fade begins, in world units.</summary>
    public float fogStartDistance = 30f;

    /// <summary>Distance where surfaces are all fog, in world units; 0 or less turns fog off.</summary>
    public float fogEndDistance;

    /// <summary>How much of <see cref="fogColor"/> a surface <paramref name="distance"/> units away shows, 0..1 (what the shader does).</summary>
    public float FogAmount(float distance) =>
        fogEndDistance <= 0f || fogEndDistance <= fogStartDistance ? 0f : Math.Clamp((distance - fogStartDistance) / (fogEndDistance - fogStartDistance), 0f, 1f);

    /// <summary>Direction the light travels when no sun is in the scene (need not be unit length).</summary>
    public Vector3 defaultDirection = new(0.45f, -0.8f, 0.35f);

    /// <summary>Sun colour times intensity when no sun is in the scene (RGB).</summary>
    public Vector3 defaultColor = new(1f, 0.9f, 0.75f);

    /// <summary>The live sun that lights the scene, or null.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            for (int i = 0; i < Suns.Count; i++)
            {
                if (Suns[i].IsLive)
                {
                    return Suns[i];
                }
            }
            return null;
        }
    }

    /// <summary>Unit direction the sunlight travels this frame.</summary>
    public Vector3 LightDirection
    {
        get
        {
            var d = Sun is { } sun ? sun.Transform.Forward : defaultDirection;
            return d.LengthSquared() < 1e-12f ? -Axes.Up : Vector3.Normalize(d);
        }
    }

    /// <summary>Sun colour times intensity this frame (RGB).</summary>
    public Vector3 LightColor => Sun is { } sun ? sun.color * MathF.Max(0f, sun.intensity) : defaultColor;

    public static Lighting Of(Scene scene)
    {
        var l = scene.GetService<Lighting>();
        if (l is null)
        {
            l = new Lighting();
            scene.SetService(l);
        }
        return l;
    }
}
