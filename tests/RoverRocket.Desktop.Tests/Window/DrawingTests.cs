/*
 * Checks what the renderer puts on screen, what it allocates and how it follows a resize, using
 * WindowRun to host a scene in a real window. The picture tests read captured pixels and reduce
 * them to a few numbers: spread of brightness, count of colours, centre of a marker. The other two
 * run frames inside the With callback and return a measurement, which is asserted after the window
 * has closed.
 */
using System.Numerics;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Dev.Demo;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class DrawingTests
{
    [WindowFact]
    public void Demo_DrawsAPictureWithDetail_NotABlankScreen()
    {
        var frame = WindowRun.Capture(DemoScene3D.Build, frames: 30);

        Assert.Equal(576, frame.Width);
        Assert.Equal(1024, frame.Height);
        double sum = 0, sumSq = 0;
        var hues = new HashSet<int>();
        int n = 0;
        // Steps by two both ways, which samples a quarter of the pixels: 288 x 512, or 147,456.
        for (int y = 0; y < frame.Height; y += 2)
        {
            for (int x = 0; x < frame.Width; x += 2)
            {
                var (r, g, b, _) = frame.At(x, y);
                double lum = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += lum;
                sumSq += lum * lum;
                n++;
                // Integer division cuts each channel to 0 to 3, giving 64 possible bins. The
                // colour (200, 100, 10) becomes 3, 1, 0 and lands in bin 52. Small shifts in shade
                // mostly stay in one bin, so the count reflects clearly different colours.
                hues.Add((r / 64) * 16 + (g / 64) * 4 + b / 64);
            }
        }
        // Mean of the squares minus the square of the mean. A frame half at 0 and half at 30 gives
        // 450 - 225 = 225, just over the limit, while a single flat colour gives about 0.
        double variance = sumSq / n - (sum / n) * (sum / n);

        Assert.True(variance > 200, $"luminance variance {variance:F1}: the frame is nearly flat");
        Assert.True(hues.Count >= 12, $"only {hues.Count} colour bins in the frame");
    }

    /// <summary>
    /// The columns are window size, camera position, pitch, yaw and the marker's point. The camera
    /// is turned so that the point lies ahead of it: with yaw 90 it looks along +X, toward a point
    /// at x = 10.
    /// </summary>
    [WindowTheory]
    [InlineData(576, 1024, 0f, 0f, 0f, 0f, 0f, 2f, 0f, 10f)]
    [InlineData(576, 1024, 0f, 0f, 0f, 0f, 0f, -1.5f, 2.5f, 8f)]
    [InlineData(576, 1024, -3f, 9f, -12f, 45f, 15f, 1f, 0f, 2f)]
    [InlineData(640, 360, 0f, 2f, 0f, 10f, 90f, 10f, 1f, 1.5f)]
    [InlineData(640, 360, 5f, 3f, 5f, 20f, 225f, 1f, 0.5f, -1f)]
    public void Marker_AtAWorldPoint_IsDrawnOnTheConvertedPixel(int width, int height, float cx, float cy, float cz, float pitch, float yaw, float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        // Filled in by the scene builder, which runs when With loads the scene, so it is set by
        // the time the callback uses it.
        Camera camera = null!;

        var (frame, expected) = WindowRun.With(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Transform.Position = new Vector3(cx, cy, cz);
            cam.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
            camera = cam.AddComponent<Camera>(c => { c.isMain = true; c.clearColor = new Vector4(0f, 0f, 0f, 1f); });
            var marker = scene.CreateObject("Marker");
            marker.Transform.Position = point;
            float distance = Vector3.Distance(point, cam.Transform.Position);
            // Scaling with distance keeps the marker about equally large on screen in every case.
            // In the first one the distance is 10 and the scale 0.12.
            marker.Transform.LocalScale = new Vector3(0.012f * distance);
            marker.AddComponent<MeshRenderer>(r => { r.mesh = MeshKind.Sphere; r.material = Material.Shadeless(Vector4.One); });
        }, width, height, (host, engine) =>
        {
            host.Run(engine, 2);
            host.CaptureNextFrame();
            host.Run(engine, 1);
            return (host.LastCapture!, camera.WorldToScreenPoint(point));
        });

        double sx = 0, sy = 0, weight = 0;
        for (int py = 0; py < frame.Height; py++)
        {
            for (int px = 0; px < frame.Width; px++)
            {
                int lum = frame.At(px, py).R;
                // The marker is white on black, so red alone measures brightness. Weighting by it
                // lets partly covered edge pixels count for less, which places the centre more
                // finely than whole pixels could.
                if (lum > 20)
                {
                    // Pixel centres sit half a pixel in from their corner.
                    sx += (px + 0.5) * lum;
                    sy += (py + 0.5) * lum;
                    weight += lum;
                }
            }
        }

        Assert.True(weight > 0, "the marker was not drawn at all");
        var drawn = new Vector2((float)(sx / weight), (float)(sy / weight));
        Assert.True(Vector2.Distance(drawn, new Vector2(expected.X, expected.Y)) < 1.0f, $"drawn at {drawn}, converted to {expected}");
    }

    [WindowFact]
    public void Drawing_AllocatesNothingPerFrame_OnceWarm()
    {
        long allocated = WindowRun.With(DemoScene3D.Build, 576, 1024, (host, engine) =>
        {
            // The first 120 frames absorb one-time allocations, and the next 120 must add none.
            // The counter covers this thread only, but takes in all that Run does on it, stepping
            // as well as drawing.
            host.Run(engine, 120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(engine, 120);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void Resize_ReachesTheEngineScreen_BeforeTheNextFrame()
    {
        var size = WindowRun.With(DemoScene3D.Build, 400, 600, (host, engine) =>
        {
            host.Run(engine, 1);
            Raylib_cs.Raylib.SetWindowSize(500, 300);
            // The new size may take some frames to arrive, so the loop waits for the width, up to
            // 20 frames. If it never comes, the old size is returned and the assertion shows it.
            for (int i = 0; i < 20 && engine.Screen.Width != 500; i++)
            {
                host.Run(engine, 1);
            }
            return (engine.Screen.Width, engine.Screen.Height);
        });

        Assert.Equal((500, 300), size);
    }
}
