/*
 * Opens a window, loads a single scene into a fresh engine and lets the caller run frames and read
 * back pixels. With owns both lifetimes around a callback. Capture is With plus a fixed frame
 * count, while NextFrame serves callbacks that change something between two pictures.
 */
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Desktop.Tests.Support;

/// <summary>Opens a window, runs a scene a few frames and keeps the last frame's pixels.</summary>
internal static class WindowRun
{
    public static FramePixels Capture(SceneBuild build, int frames = 3, int width = 576, int height = 1024) =>
        With(build, width, height, (host, engine) =>
        {
            // Capture has to be requested before the frame it records, so the run is split: the
            // default of 3 draws two frames, then captures the third.
            host.Run(engine, frames - 1);
            host.CaptureNextFrame();
            host.Run(engine, 1);
            return host.LastCapture!;
        });

    /// <summary>Runs one frame to settle what changed, then captures the next one.</summary>
    public static FramePixels NextFrame(WindowHost host, Engine engine)
    {
        host.Run(engine, 1);
        host.CaptureNextFrame();
        host.Run(engine, 1);
        return host.LastCapture!;
    }

    public static T With<T>(SceneBuild build, int width, int height, Func<WindowHost, Engine, T> body)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Test", build);
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        using var host = WindowHost.TryOpen(new WindowOptions { Width = width, Height = height, TargetFps = 0, Resizable = false }, out var error)
            ?? throw new InvalidOperationException(error);
        try
        {
            engine.Screen.Resize(width, height);
            engine.Scenes.Load(0);
            return body(host, engine);
        }
        finally
        {
            // Runs before the using disposes host, so the engine shuts down while the window is
            // still open, even when body throws.
            engine.Shutdown();
        }
    }
}
