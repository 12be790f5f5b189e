using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// A perspective camera on a scene object, looking along its forward (+Z) axis. Conversions are our own maths, identical
/// to what the renderer draws, so they work headless too. Screen points are pixels with the origin at the top left and
/// y growing downwards; z is the distance in front of the camera along its forward axis. Viewport points are the same
/// scaled to 0..1 across the view.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Near clip plane distance, in world units.</summary>
    public float nearClip = 0.3f;

    /// <summary>Far clip plane distance, in world units.</summary>
    public float farClip = 1000f;

    /// <summary>Marks the scene's main camera; the first live one marked wins.</summary>
    public bool isMain;

    /// <summary>Colour the view is cleared to before drawing when no sky is set (RGBA, 0..1).</summary>
    public Vector4 clearColor = new(0.45f, 0.62f, 0.85f, 1f);

    /// <summary>The live main camera of the active scene: the first live camera marked main, else the first live camera.</summary>
    public static Camera? MainOf(Scene? scene)
    {
        if (scene is null)
        {
            return null;
        }
        Camera? fallback = null;
        var list = CameraList(scene);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsLive)
            {
                continue;
            }
            if (c.isMain)
            {
                return c;
            }
            fallback ??= c;
        }
        return fallback;
    }

    /// <summary>
    /// The live camera marked main in the scene, with no fallback: null while the main camera is hidden (another camera
    /// may still be drawing). For logic that must stop without one, such as steering relative to the player's view.
    /// </summary>
    public static Camera? MarkedMainOf(Scene? scene)
    {
        if (scene is null)
        {
            return null;
        }
        var list = CameraList(scene);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { IsLive: true, isMain: true } c)
            {
                return c;
            }
        }
        return null;
    }

    private float Aspect => Engine.Screen.Aspect;

    private float ScreenWidth => Engine.Screen.Width;

    private float ScreenHeight => Engine.Screen.Height;

    /// <summary>View matrix (row-vector convention) taking world points into camera space: x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
            return Matrix4x4.CreateTranslation(-Transform.Position) * rot;
        }
    }

    /// <summary>Camera-space point of a world point.</summary>
    public Vector3 WorldToCamera(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world) => ProjectToViewport(WorldToCamera(world), Aspect);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * ScreenWidth, v.Y * ScreenHeight, v.Z);
    }

    /// <summary>The world point seen at a screen pixel, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = UnprojectFromViewport(viewport, Aspect);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A ray from the camera through a screen pixel: origin on the camera, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return (Transform.Position, Vector3.Normalize(far - Transform.Position));
    }

    /// <summary>Projects a camera-space point: x, y in 0..1 from the top left, z the depth.</summary>
    public Vector3 ProjectToViewport(Vector3 cameraSpace, float aspect)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * EulerMath.Deg2Rad);
        float depth = cameraSpace.Z;
        if (MathF.Abs(depth) < 1e-6f)
        {
            depth = depth < 0 ? -1e-6f : 1e-6f;
        }
        float ndcX = cameraSpace.X / (depth * tan * aspect);
        float ndcY = cameraSpace.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f, cameraSpace.Z);
    }

    public Vector3 UnprojectFromViewport(Vector3 viewport, float aspect)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * EulerMath.Deg2Rad);
        float ndcX = viewport.X * 2f - 1f;
        float ndcY = 1f - viewport.Y * 2f;
        float depth = viewport.Z;
        return new Vector3(ndcX * depth * tan * aspect, ndcY * depth * tan, depth);
    }

    protected internal override void OnEnabled() => CameraList(Object.Scene!).Add(this);

    protected internal override void OnDisabled() => CameraList(Object.Scene!).Remove(this);

    private static List<Camera> CameraList(Scene scene)
    {
        var list = scene.GetService<List<Camera>>();
        if (list is null)
        {
            list = new List<Camera>();
            scene.SetService(list);
        }
        return list;
    }
}
