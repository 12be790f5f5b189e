using System.Numerics;
using RoverRocket.Desktop.Rendering;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class SphereDetailTests
{
    private const int Width = 320;
    private const int Height = 240;
    private const float Distance = 10f;

    /// <summary>
    /// A white sphere of <paramref name="radiusPixels"/> on screen, drawn with full detail and then with the renderer's
    /// default: a big one is the same picture, a small one takes a coarser mesh that still covers about the same pixels
    /// round the same centre (a coarse mesh turned or scaled wrongly would not).
    /// </summary>
    [WindowTheory]
    [InlineData(40f, false)]
    [InlineData(5f, true)]
    [InlineData(2.5f, true)]
    [InlineData(1.5f, true)]
    public void Sphere_FewPixelsAcross_DrawsCoarser_WhereTheFullMeshWould(float radiusPixels, bool coarser)
    {
        var (full, simplified, coarseCount) = WindowRun.With(scene => Build(scene, radiusPixels), Width, Height, (host, engine) =>
        {
            host.Renderer.SmallSpherePixels = 0f;
            var a = WindowRun.NextFrame(host, engine);
            host.Renderer.SmallSpherePixels = SceneRenderer.DefaultSmallSpherePixels;
            var b = WindowRun.NextFrame(host, engine);
            return (a, b, host.Renderer.CoarseMeshesDrawn);
        });

        Assert.Equal(coarser ? 1 : 0, coarseCount);
        if (!coarser)
        {
            Assert.Equal(full.Rgba, simplified.Rgba);
            return;
        }
        var (fullWeight, fullCentre) = Coverage(full);
        var (weight, centre) = Coverage(simplified);
        Assert.True(fullWeight > 0, "the sphere was not drawn at all");
        double ratio = weight / fullWeight;
        Assert.True(ratio is > 0.8 and < 1.1, $"the coarse sphere covers {ratio:P0} of the full one's pixels");
        Assert.True(Vector2.Distance(centre, fullCentre) < 0.5f, $"the coarse sphere sits at {centre}, the full one at {fullCentre}");
    }

    private static void Build(Scene scene, float radiusPixels)
    {
        var cam = scene.CreateObject("Camera");
        var camera = cam.AddComponent<Camera>(c => { c.isMain = true; c.clearColor = new Vector4(0f, 0f, 0f, 1f); });
        float pixelsPerUnit = Height * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad) / Distance;
        var ball = scene.CreateObject("Ball");
        // Off the axis a little, so the silhouette's facets fall across pixel edges.
        ball.Transform.Position = new Vector3(0.13f, -0.07f, Distance);
        ball.Transform.LocalScale = new Vector3(2f * radiusPixels / pixelsPerUnit);
        ball.AddComponent<MeshRenderer>(r => { r.mesh = MeshKind.Sphere; r.material = Material.Shadeless(Vector4.One); });
    }

    /// <summary>Brightness summed over the frame, and its brightness-weighted centre in pixels.</summary>
    private static (double Weight, Vector2 Centre) Coverage(FramePixels frame)
    {
        double sx = 0, sy = 0, weight = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                int lum = frame.At(x, y).R;
                sx += (x + 0.5) * lum;
                sy += (y + 0.5) * lum;
                weight += lum;
            }
        }
        return weight > 0 ? (weight, new Vector2((float)(sx / weight), (float)(sy / weight))) : (0, Vector2.Zero);
    }
}
