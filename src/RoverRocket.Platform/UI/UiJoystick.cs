using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>
/// An on-screen joystick over its <see cref="UiRect"/>'s area: a press there that is not on a button or other target
/// places the base under the finger; dragging moves the knob and gives values in [-1, 1] (vertical positive up), which
/// replace the keys and stick in the input state. Directions near an axis snap onto it. Drawn only while held.
/// </summary>
public sealed class UiJoystick : Component
{
    /// <summary>How far the knob travels from the centre for full tilt, in canvas units.</summary>
    public float radius = 100f;

    public float knobRadius = 42f;

    /// <summary>Tilt below this fraction of the radius counts as none.</summary>
    public float deadZone = 0.08f;

    /// <summary>Directions within this many degrees of an axis snap onto it.</summary>
    public float snapDegrees = 18f;

    public Vector4 baseColor = new(1f, 1f, 1f, 0.22f);
    public Vector4 knobColor = new(1f, 1f, 1f, 0.75f);

    /// <summary>Being dragged.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Where the base is, in pixels.</summary>
    public Vector2 CenterPixels { get; private set; }

    /// <summary>Where the knob is drawn, in pixels (never further than the radius from the centre).</summary>
    public Vector2 KnobPixels { get; private set; }

    /// <summary>Pixels per canvas unit when the drag began.</summary>
    public float PixelScale { get; private set; } = 1f;

    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    /// <summary>
    /// Joystick values for a knob offset in pixels (y down): scaled by the radius, clamped to the unit circle, zero inside
    /// the dead zone, and with a direction within <paramref name="snapDegrees"/> of an axis put on that axis at the same tilt.
    /// </summary>
    public static Vector2 Evaluate(Vector2 offsetPixels, float radiusPixels, float deadZone, float snapDegrees)
    {
        if (radiusPixels <= 0f)
        {
            return Vector2.Zero;
        }
        var v = new Vector2(offsetPixels.X, -offsetPixels.Y) / radiusPixels;
        float len = v.Length();
        if (len <= deadZone || len < 1e-6f)
        {
            return Vector2.Zero;
        }
        if (len > 1f)
        {
            v /= len;
            len = 1f;
        }
        float fromHorizontal = MathF.Atan2(MathF.Abs(v.Y), MathF.Abs(v.X)) * (180f / MathF.PI);
        if (fromHorizontal <= snapDegrees)
        {
            return new Vector2(MathF.CopySign(len, v.X), 0f);
        }
        if (fromHorizontal >= 90f - snapDegrees)
        {
            return new Vector2(0f, MathF.CopySign(len, v.Y));
        }
        return v;
    }

    internal void Begin(Vector2 pointer, float pixelScale)
    {
        IsActive = true;
        PixelScale = pixelScale;
        CenterPixels = pointer;
        KnobPixels = pointer;
        Horizontal = 0f;
        Vertical = 0f;
    }

    internal void Drag(Vector2 pointer)
    {
        float r = radius * PixelScale;
        var offset = pointer - CenterPixels;
        float len = offset.Length();
        KnobPixels = len > r && len > 0f ? CenterPixels + offset * (r / len) : pointer;
        var v = Evaluate(offset, r, deadZone, snapDegrees);
        Horizontal = v.X;
        Vertical = v.Y;
    }

    internal void End()
    {
        IsActive = false;
        Horizontal = 0f;
        Vertical = 0f;
    }

    protected internal override void OnDisabled() => End();
}
