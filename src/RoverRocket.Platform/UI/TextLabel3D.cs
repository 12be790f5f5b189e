using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>
/// Text fixed at a world point (the object's position plus <see cref="offset"/>), always facing the camera: drawn flat
/// on screen where the main camera sees that point, sized as if it were <see cref="worldHeight"/> units tall there.
/// </summary>
public sealed class TextLabel3D : Component
{
    public string text = "";

    public Vector4 color = UiColor.White;

    /// <summary>World-space offset from the object's position, in units.</summary>
    public Vector3 offset;

    /// <summary>Height of the letters in world units.</summary>
    public float worldHeight = 0.5f;

    /// <summary>Never drawn smaller than this many pixels tall, so far labels stay readable.</summary>
    public float minPixels = 12f;

    /// <summary>Not drawn beyond this distance from the camera, in world units.</summary>
    public float maxDistance = 200f;

    public bool bold = true;

    public bool shadow = true;

    /// <summary>The world point the label marks.</summary>
    public Vector3 WorldPoint => Transform.Position + offset;

    /// <summary>
    /// Where the label's centre lands on screen (pixels) and how tall its letters are there, through the scene's main
    /// camera. False when there is no camera, or the point is behind it or too far.
    /// </summary>
    public bool TryGetScreenPlacement(out Vector2 pixel, out float fontPixels)
    {
        pixel = default;
        fontPixels = 0f;
        var camera = Camera.MainOf(Object.Scene);
        if (camera is null)
        {
            return false;
        }
        var p = camera.WorldToScreenPoint(WorldPoint);
        if (p.Z < camera.nearClip || p.Z > maxDistance)
        {
            return false;
        }
        pixel = new Vector2(p.X, p.Y);
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad);
        fontPixels = MathF.Max(minPixels, worldHeight * Engine.Screen.Height / (2f * p.Z * tan));
        return true;
    }

    protected internal override void OnEnabled() => UiSystem.Of(Engine).AddLabel(this);

    protected internal override void OnDisabled() => UiSystem.Of(Engine).RemoveLabel(this);
}
