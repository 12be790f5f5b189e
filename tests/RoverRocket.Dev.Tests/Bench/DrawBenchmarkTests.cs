/*
 * Builds the draw bench's scene in an engine without a window, lists its draws through the main
 * camera, and expects as many opaque entries as meshes asked for.
 */
using RoverRocket.Dev.Bench;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Dev.Tests.Bench;

/// <summary>The draw bench's scene measures what it claims: every mesh drawn, none culled. No window needed.</summary>
public class DrawBenchmarkTests
{
    [Theory]
    [InlineData(600)]
    [InlineData(37)]
    public void BenchScene_KeepsEveryMeshInView(int count)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "DrawBench", scene => DrawBenchmark.Build(scene, count));
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        // The aspect passed to the draw list comes from this size, so it decides how wide the view
        // is when culling is counted.
        engine.Screen.Resize(1280, 720);
        engine.Scenes.Load(0);
        var list = new DrawList();

        list.Build(engine.Scenes.Active!, Camera.MainOf(engine.Scenes.Active)!, engine.Screen.Aspect);

        Assert.Equal(count, list.Opaque.Length);
        Assert.Equal(0, list.CulledCount);
    }
}
