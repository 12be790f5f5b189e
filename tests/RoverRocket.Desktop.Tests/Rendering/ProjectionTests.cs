/*
 * Checks SceneRenderer's view and projection matrices against the camera's own geometry, using
 * only an engine and a scene that holds one camera. One test pushes a spread of world points
 * through the matrices by hand, as clip space, normalised device coordinates and then pixels, and
 * compares each with WorldToScreenPoint. The other checks that the near and far clip distances
 * land on depths -1 and 1.
 */
using System.Numerics;
using RoverRocket.Desktop.Rendering;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Desktop.Tests.Rendering;

/// <summary>The matrices the renderer hands OpenGL put every point on the pixel the camera's own conversions name. No window needed.</summary>
public class ProjectionTests
{
    /// <summary>
    /// The camera is made inside the scene's build callback, so it is null until Scenes.Load has
    /// run that callback.
    /// </summary>
    private static (Engine Engine, Camera Camera) CameraAt(Vector3 position, Vector3 euler, int width, int height)
    {
        var registry = new SceneRegistry();
        Camera? camera = null;
        registry.Register(0, "Projection", scene =>
        {
            var o = scene.CreateObject("Camera");
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            camera = o.AddComponent<Camera>(c => c.isMain = true);
        });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        engine.Screen.Resize(width, height);
        engine.Scenes.Load(0);
        return (engine, camera!);
    }

    [Theory]
    [InlineData(576, 1024, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(576, 1024, -3f, 9f, -12f, 45f, 15f, 0f)]
    [InlineData(1280, 720, 2f, 1f, 5f, 10f, 250f, 12f)]
    [InlineData(320, 480, 0f, 30f, 0f, 89f, 30f, 0f)]
    public void GlMatrices_PutWorldPointsOnTheCameraConversionsPixel(int width, int height, float px, float py, float pz, float pitch, float yaw, float roll)
    {
        var (engine, camera) = CameraAt(new Vector3(px, py, pz), new Vector3(pitch, yaw, roll), width, height);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var viewProjection = SceneRenderer.GlView(camera) * SceneRenderer.Projection(camera, engine.Screen.Aspect);
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;

        for (int i = 0; i < 25; i++)
        {
            // Points spread over the view, at depths from near to far.
            float depth = 1f + i * 7.5f;
            // The offsets grow with depth, so the points keep to a fixed 5 by 5 grid of directions
            // while depth runs from 1 to 181. For i = 7 the depth is 53.5, the column is 0 and the
            // row is -1, which moves the point 5.35 down.
            var world = camera.Transform.Position + forward * depth + right * ((i % 5) - 2) * depth * 0.2f + up * ((i / 5) - 2) * depth * 0.1f;
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Device y points up while pixel rows count down, hence 1 - y: y = 1 gives row 0 and y
            // = -1 gives the full height.
            var glPixel = new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);

            var expected = camera.WorldToScreenPoint(world);

            Assert.True(Vector2.Distance(glPixel, new Vector2(expected.X, expected.Y)) < 0.01f, $"{world}: GL {glPixel}, camera {expected}");
            Assert.InRange(ndc.Z, -1f, 1f);
            Assert.True(clip.W > 0f);
        }
    }

    [Fact]
    public void GlMatrices_PutTheNearAndFarPlanesOnTheDepthRangeEnds()
    {
        var (engine, camera) = CameraAt(Vector3.Zero, Vector3.Zero, 576, 1024);
        var m = SceneRenderer.GlView(camera) * SceneRenderer.Projection(camera, engine.Screen.Aspect);

        // With the camera unrotated at the origin, z is the distance in front of it; dividing by W
        // gives the depth.
        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0f, 0f, z, 1f), m);
            return c.Z / c.W;
        }

        Assert.Equal(-1f, Depth(camera.nearClip), 3);
        Assert.Equal(1f, Depth(camera.farClip), 3);
    }
}
