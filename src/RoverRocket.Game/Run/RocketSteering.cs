using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>
/// Steering across devices: the rocket eases towards the pointer while it is held, when the pointer was used last;
/// else towards a target point that the keys or the stick (whichever was used last) move across the screen. Every
/// device steers inside the same area.
/// </summary>
public sealed class RocketSteering(RunController rocket)
{
    // Where the keys or the stick hold the steering target, in screen pixels; taken from the rocket at each hand-over
    // from the pointer, so the rocket never jumps.
    private Vector2 heldTarget;
    private bool holdingTarget;

    /// <summary>
    /// The screen rectangle, in pixels, that every device's steering target stays in: the window, and in a landscape
    /// window only the part left of the upgrade column, short of it by <see cref="RunController.SteerMargin"/>.
    /// </summary>
    public Rect Area()
    {
        var screen = rocket.Engine.Screen;
        float right = screen.Width;
        if (rocket.SteerClearOf is { IsLive: true } column && column.Object.ActiveInHierarchy && Canvas.IsLandscape(screen.Width, screen.Height))
        {
            right = MathF.Min(right, column.ScreenRect.X - RunController.SteerMargin * screen.Height);
        }
        return new Rect(0f, 0f, MathF.Max(0f, right), screen.Height);
    }

    /// <summary>
    /// Eases the rocket towards this frame's target: the pointer while it is held, when the pointer was used last; else
    /// the held target, which the keys or the stick (whichever was used last) move across the screen.
    /// </summary>
    public void Steer(float dt)
    {
        var camera = Camera.MainOf(rocket.Object.Scene);
        if (camera is null)
        {
            return;
        }
        var input = InputState.Of(rocket.Engine);
        var area = Area();
        var position = rocket.Transform.Position;
        var onScreen = camera.WorldToScreenPoint(position);
        Vector2 target;
        if (input.LastDevice == InputDevice.Pointer)
        {
            holdingTarget = false;
            if (!rocket.IsDragging)
            {
                return;
            }
            target = input.PointerPosition;
        }
        else
        {
            if (!holdingTarget)
            {
                heldTarget = new Vector2(onScreen.X, onScreen.Y);
                holdingTarget = true;
            }
            var axes = input.LastDevice == InputDevice.Keyboard ? input.KeyboardAxes : input.StickAxes;
            float pixelsPerSecond = area.Width / MathF.Max(rocket.SteerCrossSeconds, 1e-3f);
            // Screen y grows downwards; the axes' y is up.
            heldTarget += new Vector2(axes.X, -axes.Y) * (pixelsPerSecond * dt);
            heldTarget = Clamp(heldTarget, area);
            target = heldTarget;
        }
        target = Clamp(target, area);
        rocket.SteerTarget = camera.ScreenToWorldPoint(new Vector3(target.X, target.Y, onScreen.Z));
        float t = Math.Clamp(dt * rocket.SteerRate, 0f, 1f);
        rocket.Transform.Position = position + t * (rocket.SteerTarget - position);
    }

    private static Vector2 Clamp(Vector2 point, in Rect area) =>
        new(Math.Clamp(point.X, area.X, area.Right), Math.Clamp(point.Y, area.Y, area.Bottom));
}
