/*
 * Builds loaded scenes for rendering tests: WithCamera makes the main camera, then hands the scene
 * to the caller's build callback, from which Mesh can be called to place objects.
 */
using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;

namespace RoverRocket.Platform.Tests.Rendering;

/// <summary>A loaded scene with a main camera at a pose, on the default 576x1024 screen, for rendering tests.</summary>
internal static class RenderWorld
{
    /// <summary>
    /// The callback runs inside Load, so variables a caller assigns in it are set once this
    /// returns. A null build leaves the camera alone in the scene.
    /// </summary>
    public static (World World, Camera Camera) WithCamera(Vector3 position, Vector3 eulerDegrees, Action<RoverRocket.Platform.SceneGraph.Scene>? build = null)
    {
        Camera? camera = null;
        var world = new World();
        world.Add(0, scene =>
        {
            var o = scene.CreateObject("Camera");
            o.Transform.Position = position;
            o.Transform.EulerAngles = eulerDegrees;
            camera = o.AddComponent<Camera>(c => c.isMain = true);
            build?.Invoke(scene);
        });
        world.Load();
        return (world, camera!);
    }

    public static MeshRenderer Mesh(RoverRocket.Platform.SceneGraph.Scene scene, string name, Vector3 position, Material material, MeshKind kind = MeshKind.Cube, float scale = 1f)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        // One number scales all three axes, so the mesh keeps its proportions.
        o.Transform.LocalScale = new Vector3(scale);
        return o.AddComponent<MeshRenderer>(r => { r.mesh = kind; r.material = material; });
    }
}
