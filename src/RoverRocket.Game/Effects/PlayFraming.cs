using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Effects;

/// <summary>
/// In a landscape window, keeps the play clear of a HUD panel that opens beside it: while <see cref="Cover"/> shows
/// where the play (and the label over it) would be, the follow camera slides sideways, eased, until they sit left of
/// the panel; it slides back once the panel closes. Portrait windows keep the follow camera's own framing.
/// </summary>
public sealed class PlayFraming : Behaviour
{
    public CameraFollow? Follow;

    /// <summary>The panel to keep clear of.</summary>
    public UiRect? Cover;

    /// <summary>A label over the play that must stay clear too, if any.</summary>
    public TextLabel3D? Label;

    /// <summary>World units round the play's point that must stay clear.</summary>
    public float PlayRadius = 1.2f;

    /// <summary>Time constant of the slide, in seconds.</summary>
    public float EaseSeconds = 0.25f;

    /// <summary>Pixels kept between the play and the panel, at the reference scale.</summary>
    public float Margin = 16f;

    private Camera? camera;

    protected override void OnStart() => camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (Follow is null || !Follow.Target.IsAlive() || camera is null)
        {
            return;
        }
        var target = Vector3.Zero;
        var screen = Engine.Screen;
        if (Canvas.IsLandscape(screen.Width, screen.Height) && Cover is { IsLive: true } c && c.Object.ActiveInHierarchy && c.Transform.LocalScale.X > 0f)
        {
            target = Needed(c.ScreenRect, screen);
        }
        float k = EaseSeconds > 0f ? 1f - MathF.Exp(-Time.UnscaledDeltaSeconds / EaseSeconds) : 1f;
        Follow.Framing += (target - Follow.Framing) * k;
    }

    /// <summary>The camera offset that puts the play left of <paramref name="panel"/>, from the camera's unshifted pose.</summary>
    private Vector3 Needed(in Rect panel, ScreenInfo screen)
    {
        var rotation = EulerMath.FromEuler(Follow!.Angles);
        var eye = Follow.Target!.Position + Follow.Offset;
        var local = Vector3.Transform(Follow.Target.Position - eye, Quaternion.Inverse(rotation));
        if (local.Z <= camera!.nearClip)
        {
            return Vector3.Zero;
        }
        var viewport = camera.ProjectToViewport(local, screen.Aspect);
        float x = viewport.X * screen.Width;
        float y = viewport.Y * screen.Height;
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad);
        float pixelsPerUnit = screen.Height * 0.5f / (local.Z * tan);
        float half = PlayRadius * pixelsPerUnit;
        float halfWidth = half;
        if (Label is { IsActiveAndEnabled: true } && Label.TryGetScreenBox(out var box))
        {
            halfWidth = MathF.Max(halfWidth, box.Width * 0.5f);
        }
        // Only a panel beside the play, level with it, is worth a slide.
        if (panel.Bottom < y - half || panel.Y > y + half * 1.5f)
        {
            return Vector3.Zero;
        }
        float room = panel.X - Margin * UiSystem.ReferenceScale(screen) - halfWidth;
        float shift = MathF.Min(0f, room - x);
        // Moving the eye right by d units moves the play left by d * pixelsPerUnit.
        return Vector3.Transform(Vector3.UnitX, rotation) * (-shift / pixelsPerUnit);
    }
}
