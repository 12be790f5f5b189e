using System.Numerics;
using RoverRocket.Desktop;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Tests.Layout;

/// <summary>
/// The shadows read from the drawn frame: the base drawn twice at one moment, with shadows and without, must be darker
/// with them on the ground where the sun puts each caster's shadow, at the cheapest level and the best.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GroundShadowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>A pixel counts as shaded when shadows take this much of its brightness (0..255) away.</summary>
    private const int Darker = 10;

    [WindowTheory]
    [InlineData(GraphicsLevel.Low)]
    [InlineData(GraphicsLevel.High)]
    public void Shadows_FallOnTheGround_UnderTheRoverTheTruckAndARocketOnItsPad(GraphicsLevel level)
    {
        GameWorld.EndCurrent();
        string pad = BaseScene.Pads[0].Name;
        // The first pad paid for: its rocket stands on it from the start.
        var save = new MemoryPreferences(new Dictionary<string, int> { [SaveKeys.PadUnlock(pad)] = 1 });
        var engine = new Engine(GameScenes.CreateRegistry(), new EngineOptions { Preferences = save });
        using var window = WindowHost.TryOpen(new WindowOptions { Width = Width, Height = Height, TargetFps = 0, Resizable = false }, out var error)
            ?? throw new InvalidOperationException(error);
        window.OpenDevices(engine);
        try
        {
            engine.Scenes.Load(GameScenes.Base);
            for (int i = 0; i < 4 * 60; i++)
            {
                engine.RunFrame(1.0 / 60);
            }
            window.Renderer.Detail = GraphicsDetail.Of(level);
            window.Run(engine, 2);
            // Held still, so the two pictures differ only in what drawing changes.
            engine.Clock.TimeScale = 0f;
            var plain = Capture(window, engine, shadows: false);
            var again = Capture(window, engine, shadows: false);
            var shaded = Capture(window, engine, shadows: true);

            var scene = engine.Scenes.Active!;
            var camera = Camera.MainOf(scene)!;
            var light = Lighting.Of(scene).LightDirection;
            var hub = BaseHub.Current!;
            var rocket = scene.Find("Base/" + pad)!.GetComponent<LaunchPad>()!.Rocket!;
            Assert.True(rocket.ActiveInHierarchy, "the paid pad shows no rocket");
            foreach (var (name, caster) in new[] { ("rover", hub.Object), ("truck", hub.Truck!.Object), ("rocket", rocket) })
            {
                var (x, y, radius) = ShadowSpot(caster, camera, light);
                int control = CountDarker(plain, again, x, y, radius);
                int shadow = CountDarker(plain, shaded, x, y, radius);
                Assert.True(control < 5, $"{name}: {control} pixels change between two pictures without shadows; the test cannot tell");
                Assert.True(shadow >= 60, $"{name} at {level}: only {shadow} pixels round ({x:F0}, {y:F0}) are darker with shadows");
            }
        }
        finally
        {
            engine.Shutdown();
        }
    }

    private static FramePixels Capture(WindowHost window, Engine engine, bool shadows)
    {
        window.Renderer.ShadowsOn = shadows;
        window.CaptureNextFrame();
        window.Run(engine, 1);
        return window.LastCapture!;
    }

    /// <summary>
    /// Where on screen the caster's shadow lies: the middle of its meshes slid down the light onto the ground, and a
    /// radius of half its meshes' spread there, in pixels.
    /// </summary>
    private static (float X, float Y, float Radius) ShadowSpot(SceneObject caster, Camera camera, Vector3 light)
    {
        var renderers = new List<MeshRenderer>();
        caster.GetComponentsInChildren(renderers);
        var points = renderers.Select(r => r.Transform.Position).ToList();
        var middle = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        var slide = new Vector2(light.X, light.Z) / -light.Y;
        var ground = new Vector3(middle.X + slide.X * middle.Y, 0f, middle.Z + slide.Y * middle.Y);
        var spot = camera.WorldToScreenPoint(ground);
        float spread = points.Max(p => Vector3.Distance(camera.WorldToScreenPoint(p), camera.WorldToScreenPoint(middle)));
        return (spot.X, spot.Y, Math.Max(24f, spread));
    }

    private static int CountDarker(FramePixels before, FramePixels after, float cx, float cy, float radius)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)(cy - radius)); y < Math.Min(before.Height, (int)(cy + radius)); y++)
        {
            for (int x = Math.Max(0, (int)(cx - radius)); x < Math.Min(before.Width, (int)(cx + radius)); x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius && Luma(before.At(x, y)) - Luma(after.At(x, y)) >= Darker)
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static int Luma((byte R, byte G, byte B, byte A) p) => (299 * p.R + 587 * p.G + 114 * p.B) / 1000;
}
