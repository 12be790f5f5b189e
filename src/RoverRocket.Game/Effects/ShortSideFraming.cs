using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Keeps what a follow camera frames as large in a wide or square window as in a tall one: where the camera's view
/// across the window's shorter side is wider than <see cref="ShortSideDegrees"/>, the follow camera holds closer to
/// its target along the same line (<see cref="CameraFollow.Reach"/>), by as much as that view is too wide. Its
/// turn and field of view stay as framed, so the way ahead keeps its place on the screen. A tall window keeps the
/// framing.
/// </summary>
public sealed class ShortSideFraming : Behaviour
{
    public CameraFollow? Follow;

    /// <summary>The widest the view across the window's shorter side may be at the target's distance, in degrees.</summary>
    public float ShortSideDegrees = 42f;

    private Camera? camera;

    /// <summary>
    /// The share of its offset a camera of vertical view <paramref name="verticalDegrees"/> keeps from its target in a
    /// window <paramref name="aspect"/> (width over height) wide, so the shorter side spans at most
    /// <paramref name="shortSideDegrees"/>'s worth at the target.
    /// </summary>
    public static float ReachFor(float verticalDegrees, float shortSideDegrees, float aspect)
    {
        // A tall window's view across its width is the vertical half-angle's tangent times the aspect.
        float across = MathF.Tan(verticalDegrees * 0.5f * EulerMath.Deg2Rad) * MathF.Min(1f, MathF.Max(aspect, 1e-3f));
        float widest = MathF.Tan(shortSideDegrees * 0.5f * EulerMath.Deg2Rad);
        return across <= widest ? 1f : widest / across;
    }

    protected override void OnCreate() => camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (Follow is not null && camera is not null)
        {
            Follow.Reach = ReachFor(camera.fieldOfView, ShortSideDegrees, Engine.Screen.Aspect);
        }
    }
}
