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

    /// <summary>
    /// Never drawn smaller than this, in canvas units of the reference scale (pixels at 576 by 1024, more in a larger
    /// window), so the label stays readable as the view zooms out.
    /// </summary>
    public float minPixels = 22f;

    /// <summary>Not drawn beyond this distance from the camera, in world units.</summary>
    public float maxDistance = 200f;

    public bool bold = true;

    public bool shadow = true;

    /// <summary>Draws a dark rim round the letters.</summary>
    public bool outline = true;

    /// <summary>A rounded plate drawn behind the letters in this colour (RGBA, 0..1); none while its alpha is 0.</summary>
    public Vector4 plate;

    /// <summary>How far the plate reaches past the letters, across and up and down, as shares of the font size.</summary>
    public static readonly Vector2 PlatePadding = new(0.45f, 0.12f);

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
        fontPixels = MathF.Max(minPixels * UiSystem.ReferenceScale(Engine.Screen), worldHeight * Engine.Screen.Height / (2f * p.Z * tan));
        return true;
    }

    /// <summary>
    /// The screen box the label takes with its centre at <paramref name="pixel"/> and letters <paramref name="fontPixels"/>
    /// tall, its plate included: a generous guess of the drawn letters, as no font is known here.
    /// </summary>
    public Rect ScreenBox(Vector2 pixel, float fontPixels)
    {
        var box = PopupTexts.Box(new PopupView(text, pixel, fontPixels, color, bold, shadow, outline));
        if (plate.W <= 0f)
        {
            return box;
        }
        float grow = MathF.Max(0f, fontPixels * (1f + 2f * PlatePadding.Y) - box.Height) * 0.5f;
        return new Rect(box.X, box.Y - grow, box.Width, box.Height + 2f * grow);
    }

    /// <summary>Where the label's box lies on screen now (see <see cref="ScreenBox"/>); false when it is not drawn.</summary>
    public bool TryGetScreenBox(out Rect box)
    {
        box = default;
        if (text.Length == 0 || !TryGetScreenPlacement(out var pixel, out float font))
        {
            return false;
        }
        box = ScreenBox(pixel, font);
        return true;
    }

    protected internal override void OnEnabled() => UiSystem.Of(Engine).AddLabel(this);

    protected internal override void OnDisabled() => UiSystem.Of(Engine).RemoveLabel(this);
}
