using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>Which way a line's ribbon faces.</summary>
public enum LineFacing
{
    /// <summary>Turned towards the camera along its length, so it reads the same from every side.</summary>
    Camera,
    /// <summary>Lying flat, facing world up (guide lines painted on the ground).</summary>
    Up,
}

/// <summary>
/// Draws a ribbon of <see cref="width"/> through a polyline, in a colour and optionally a texture that tiles along it.
/// Lines are drawn with the transparent pass, blended by alpha.
/// </summary>
public sealed class LineRenderer : Component, IRenderSlot
{
    /// <summary>The polyline; world points, or local to this object when <see cref="worldSpace"/> is off. Edit in place.</summary>
    public List<Vector3> points = new();

    public bool worldSpace = true;

    /// <summary>Ribbon width, in world units.</summary>
    public float width = 0.2f;

    /// <summary>Tint (RGBA, 0..1), multiplied with the texture.</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Name of a generated texture (<see cref="TextureImages"/>), or null for a plain ribbon.</summary>
    public string? texture;

    /// <summary>Texture repeats per world unit of length, or over the whole line with <see cref="scaleOverWholeLine"/>.</summary>
    public float textureScale = 1f;

    /// <summary>Reads <see cref="textureScale"/> as the repeats over the whole line, so the caller sets the tiling from its length.</summary>
    public bool scaleOverWholeLine;

    /// <summary>Texture shift along the line, in repeats; animate it to make arrows crawl.</summary>
    public float textureOffset;

    /// <summary>Repeats per second the texture crawls forward (scaled time); 0 keeps it still.</summary>
    public float scrollSpeed;

    public LineFacing facing = LineFacing.Camera;

    /// <summary>Adds light instead of covering (laser-like lines).</summary>
    public bool additive;

    int IRenderSlot.Slot { get; set; } = -1;

    public int PointCount => points.Count;

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPoint(int index) => worldSpace ? points[index] : Transform.TransformPoint(points[index]);

    /// <summary>Replaces the points with a copy of <paramref name="source"/> (no allocation once the list has grown).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> source)
    {
        points.Clear();
        for (int i = 0; i < source.Length; i++)
        {
            points.Add(source[i]);
        }
    }

    /// <summary>Length of the polyline in world units.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            sum += Vector3.Distance(WorldPoint(i - 1), WorldPoint(i));
        }
        return sum;
    }

    protected internal override void OnFrame()
    {
        if (scrollSpeed != 0f)
        {
            textureOffset -= scrollSpeed * Time.DeltaSeconds;
            textureOffset -= MathF.Floor(textureOffset);
        }
    }

    protected internal override void OnEnabled() => Renderables.Of(Object.Scene!).Lines.Add(this);

    protected internal override void OnDisabled() => Renderables.Of(Object.Scene!).Lines.Remove(this);
}
