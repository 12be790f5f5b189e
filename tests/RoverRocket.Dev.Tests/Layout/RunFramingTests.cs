/*
 * Measures how tall the rocket looks on screen in windows from narrow to very wide, and fails when
 * it falls under a set share of the shorter side. The test loads a run world, sizes its screen,
 * then measures twice: before StartPlay and three seconds after it. RocketShare walks the rocket's
 * active meshes, takes sample points for each mesh kind and projects them through the scene's main
 * camera. Both measurements read RunController.Current, so a run world must be up before
 * RocketShare is called.
 */
using System.Numerics;
using RoverRocket.Dev.Layout;
using RoverRocket.Game.Run;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using Xunit.Abstractions;

namespace RoverRocket.Dev.Tests.Layout;

/// <summary>The run's framing in windows of every shape, read through the camera's projection as the window draws it.</summary>
public sealed class RunFramingTests(ITestOutputHelper output)
{
    /// <summary>The least height of the rocket on screen, as a share of the window's shorter side.</summary>
    private const float LeastRocketShare = 0.12f;

    public static TheoryData<int, int> Windows => new()
    {
        { 576, 1024 },
        { 720, 1280 },
        { 800, 800 },
        { 1024, 768 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 3440, 1440 },
        { 456, 1064 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Rocket_StandsAtLeastTwelvePercentOfTheShorterSideTall_OnTheStartPanelAndInFlight(int width, int height)
    {
        var world = GameWorld.AtRun();
        // The size is set before the frames below run, so they work with the shape that is then
        // measured.
        world.Engine.Screen.Resize(width, height);
        world.Run(2);
        float waiting = RocketShare(world, width, height);
        RunController.Current!.StartPlay();
        world.RunSeconds(3);
        float flying = RocketShare(world, width, height);

        output.WriteLine($"{width}x{height}: the rocket is {waiting:P1} of the shorter side waiting, {flying:P1} flying");
        Assert.True(waiting >= LeastRocketShare, $"{waiting:P1} of the shorter side while waiting");
        Assert.True(flying >= LeastRocketShare, $"{flying:P1} of the shorter side while flying");
    }

    /// <summary>
    /// The rocket's height on screen over the window's shorter side, from points on its parts' surfaces as the meshes
    /// are made (cylinders and cones of radius 0.5, spheres, tori 0.5 out), not their boxes, which stand a little taller.
    /// </summary>
    private static float RocketShare(GameWorld world, int width, int height)
    {
        var camera = Camera.MainOf(world.Scene)!;
        var box = LayoutAudit.ScreenBounds(RunController.Current!.RocketBody!, camera, width, height);
        Assert.NotNull(box);
        // Screen y grows downwards, so the top is the least y and the bottom the greatest. With no
        // mesh to measure, the height comes out as negative infinity, which passes the box check
        // below and then fails the least share in the caller.
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var mesh in Meshes(RunController.Current!.RocketBody!))
        {
            var world4 = mesh.Transform.WorldMatrix;
            foreach (var local in SurfacePoints(mesh.mesh))
            {
                var p = camera.WorldToScreenPoint(Vector3.Transform(local, world4));
                top = MathF.Min(top, p.Y);
                bottom = MathF.Max(bottom, p.Y);
            }
        }
        Assert.True(bottom - top <= box!.Value.Height + 0.5f, "points on the parts lie inside their boxes");
        return (bottom - top) / Math.Min(width, height);
    }

    /// <summary>
    /// An inactive object ends its whole branch, while a disabled renderer drops just its own mesh
    /// and the children are still visited.
    /// </summary>
    private static IEnumerable<MeshRenderer> Meshes(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            yield break;
        }
        if (o.GetComponent<MeshRenderer>() is { Enabled: true } mesh)
        {
            yield return mesh;
        }
        foreach (var child in o.Children)
        {
            foreach (var m in Meshes(child))
            {
                yield return m;
            }
        }
    }

    private static IEnumerable<Vector3> SurfacePoints(MeshKind kind)
    {
        const int Steps = 32;
        for (int i = 0; i < Steps; i++)
        {
            float a = i * MathF.Tau / Steps;
            var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            switch (kind)
            {
                case MeshKind.Cylinder:
                    yield return ring * 0.5f + new Vector3(0f, 0.5f, 0f);
                    yield return ring * 0.5f - new Vector3(0f, 0.5f, 0f);
                    break;
                case MeshKind.Cone:
                    yield return ring * 0.5f - new Vector3(0f, 0.5f, 0f);
                    yield return new Vector3(0f, 0.5f, 0f);
                    break;
                case MeshKind.Sphere:
                    // Both ends count, so the poles are sampled: j = 0 gives -90 degrees, j = 8
                    // the equator and j = 16 gives +90.
                    for (int j = 0; j <= Steps / 2; j++)
                    {
                        float b = j * MathF.PI / (Steps / 2) - MathF.PI / 2f;
                        yield return 0.5f * new Vector3(ring.X * MathF.Cos(b), MathF.Sin(b), ring.Z * MathF.Cos(b));
                    }
                    break;
                case MeshKind.Torus:
                    // 0.5 out at its widest, its tube 0.3 of raylib's 0.65 across.
                    float tube = 0.3f * 0.5f / 0.65f;
                    for (int j = 0; j < Steps; j++)
                    {
                        float b = j * MathF.Tau / Steps;
                        // The tube has a radius of about 0.231 and is centred 0.269 from the axis,
                        // so b = 0 reaches 0.5 out and b = pi comes in to about 0.038.
                        yield return ring * (0.5f - tube + tube * MathF.Cos(b)) + new Vector3(0f, tube * MathF.Sin(b), 0f);
                    }
                    break;
                default:
                    // The low three bits of i choose a corner of the unit cube, so i = 5 gives
                    // (0.5, -0.5, 0.5); the 32 steps pass over the eight corners four times.
                    yield return new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                    break;
            }
        }
    }
}
