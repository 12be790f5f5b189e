using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Keeps a user-interface panel over a point of the world: after every frame its rectangle is placed where its own
/// object's world position (plus <see cref="WorldOffset"/>) appears through the main camera, and hidden while that
/// point is behind the camera. The panel's rectangle must sit directly under its canvas, anchored at the top left.
/// Panels then make room for each other through <see cref="WorldPanelLayout"/>: nudged apart, kept inside the screen
/// and off the HUD, or hidden when no spot is near. A panel shows at full strength or not at all: a price read
/// through a counter, or faded under one, is misread.
/// </summary>
public sealed class WorldPanel : Behaviour
{
    /// <summary>Offset from the object's world position, in units.</summary>
    public Vector3 WorldOffset;

    private UiRect? rect;
    private Canvas? canvas;

    protected override void OnCreate()
    {
        rect = GetComponent<UiRect>();
        canvas = rect?.Canvas;
    }

    protected override void OnAfterFrame()
    {
        var camera = Camera.MainOf(Object.Scene);
        if (rect is null || canvas is null || camera is null)
        {
            return;
        }
        var cameraPosition = camera.Transform.Position;
        var cameraRotation = camera.Transform.Rotation;
        // The follow camera moves later in this same phase; use the pose it is about to take so the panel does not trail a frame.
        if (camera.Object.GetComponent<CameraFollow>() is { IsActiveAndEnabled: true } follow && follow.Target.IsAlive())
        {
            cameraPosition = follow.HeldPosition;
            cameraRotation = EulerMath.FromEuler(follow.Angles);
        }
        var local = Vector3.Transform(Transform.Position + WorldOffset - cameraPosition, Quaternion.Inverse(cameraRotation));
        if (local.Z <= camera.nearClip)
        {
            rect.alpha = 0f;
            return;
        }
        var viewport = camera.ProjectToViewport(local, Engine.Screen.Aspect);
        var size = canvas.Size;
        var at = new Vector2(viewport.X * size.X, viewport.Y * size.Y);
        rect.anchoredPosition = at;
        float scale = canvas.Scale;
        var want = ContentBox(at, scale);
        if (WorldPanelLayout.Of(Engine).TryPlace(want, out var got))
        {
            rect.anchoredPosition = at + (got.Position - want.Position) / scale;
            rect.alpha = 1f;
        }
        else
        {
            rect.alpha = 0f;
        }
    }

    /// <summary>
    /// The screen pixels the panel covers with its pivot at <paramref name="at"/>: its shown children (a group's rows), or
    /// the rectangle itself when it draws or has none.
    /// </summary>
    private Rect ContentBox(Vector2 at, float scale)
    {
        var own = rect!.LayoutRect;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        if (Object.GetComponent<UiGraphic>() is not null)
        {
            (left, top, right, bottom) = (own.X, own.Y, own.Right, own.Bottom);
        }
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<UiRect>() is not { } child)
            {
                continue;
            }
            var r = child.LayoutRect;
            left = MathF.Min(left, r.X);
            top = MathF.Min(top, r.Y);
            right = MathF.Max(right, r.Right);
            bottom = MathF.Max(bottom, r.Bottom);
        }
        if (left > right)
        {
            (left, top, right, bottom) = (own.X, own.Y, own.Right, own.Bottom);
        }
        // Relative to the pivot, so the box follows the spot wanted rather than where the panel was drawn last frame.
        var pivot = new Vector2(own.X + rect.pivot.X * own.Width, own.Y + rect.pivot.Y * own.Height);
        return new Rect((at.X + left - pivot.X) * scale, (at.Y + top - pivot.Y) * scale, (right - left) * scale, (bottom - top) * scale);
    }
}
