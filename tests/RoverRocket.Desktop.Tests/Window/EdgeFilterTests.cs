using System.Numerics;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class EdgeFilterTests
{
    private const int Width = 320;
    private const int Height = 240;

    /// <summary>
    /// A white box turned on black, drawn with and without the edge filter, at the window's size and stretched from a
    /// smaller picture: the filter blends the pixels along the slanted edges (at the window's size, stair steps become
    /// in-between shades), while the middle of the box and the empty background keep their exact colours.
    /// </summary>
    [WindowTheory]
    [InlineData(0)]
    [InlineData(240 * 180)]
    public void EdgeFilter_SoftensSlantedEdges_AndLeavesFlatAreasAlone(int maxScenePixels)
    {
        var (hard, soft) = WindowRun.With(Build, Width, Height, (host, engine) =>
        {
            var filtered = GraphicsDetail.Of(GraphicsLevel.High) with { MaxScenePixels = maxScenePixels };
            host.Renderer.Detail = filtered with { EdgeFilter = false };
            var a = WindowRun.NextFrame(host, engine);
            host.Renderer.Detail = filtered;
            var b = WindowRun.NextFrame(host, engine);
            return (a, b);
        });

        int changed = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                changed += Math.Abs(hard.At(x, y).R - soft.At(x, y).R) > 8 ? 1 : 0;
            }
        }
        Assert.True(changed >= 100, $"the filter changed only {changed} pixels");
        if (maxScenePixels == 0)
        {
            int hardSteps = InBetween(hard);
            int softSteps = InBetween(soft);
            Assert.True(softSteps > hardSteps + 100, $"{softSteps} in-between pixels with the filter, {hardSteps} without");
        }
        Assert.Equal(255, soft.At(Width / 2, Height / 2).R);
        Assert.Equal(0, soft.At(8, 8).R);
    }

    private static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>(c => { c.isMain = true; c.clearColor = new Vector4(0f, 0f, 0f, 1f); });
        var box = scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0f, 0f, 6f);
        box.Transform.EulerAngles = new Vector3(0f, 0f, 27f);
        box.Transform.LocalScale = new Vector3(2.5f, 2.5f, 0.1f);
        box.AddComponent<MeshRenderer>(r => { r.mesh = MeshKind.Cube; r.material = Material.Shadeless(Vector4.One); });
    }

    private static int InBetween(FramePixels frame)
    {
        int n = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                if (frame.At(x, y).R is > 24 and < 231)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
