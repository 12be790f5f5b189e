using System.Globalization;
using RoverRocket.Desktop;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Bench;

/// <summary>What a window benchmark measured: medians over its frames, with the logic and the draw phase apart.</summary>
/// <param name="FrameMs">Median whole frame, in milliseconds.</param>
/// <param name="MeanMs">Mean whole frame, in milliseconds.</param>
/// <param name="LogicMs">Median of every phase but drawing, in milliseconds.</param>
/// <param name="DrawMs">Median draw phase (3D scene, HUD and the buffer swap), in milliseconds.</param>
/// <param name="P99Ms">99th-percentile whole frame, in milliseconds.</param>
/// <param name="Over16">Frames longer than 16.7 ms (a missed frame at 60 Hz).</param>
/// <param name="Over33">Frames longer than 33.3 ms (two missed).</param>
public sealed record FrameFigures(int Frames, double FrameMs, double MeanMs, double LogicMs, double DrawMs, int DrawCalls, int MeshesDrawn, int CoarseMeshes,
    double P99Ms, int Over16, int Over33, int Halos = 0)
{
    /// <summary>A frame at 60 frames a second, in milliseconds.</summary>
    public const double Budget = 1000.0 / 60;

    public void Print(TextWriter stdout)
    {
        var c = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Create(c, $"frame:     median {FrameMs:F2} ms, {1000.0 / FrameMs:F1} frames per second (mean {MeanMs:F2} ms over {Frames} frames)"));
        stdout.WriteLine(string.Create(c, $"spread:    99th percentile {P99Ms:F2} ms; {Over16} frames over 16.7 ms, {Over33} over 33.3 ms"));
        stdout.WriteLine(string.Create(c, $"phases:    logic {LogicMs:F2} ms, draw {DrawMs:F2} ms (medians; the draw includes the buffer swap)"));
        stdout.WriteLine(string.Create(c, $"draws:     {DrawCalls} draw calls, {MeshesDrawn} meshes drawn ({CoarseMeshes} of them with fewer facets, {Halos} glow halos as sprites)"));
    }
}

/// <summary>The shared part of the window benchmarks: an uncapped fixed-size window and the measured frames.</summary>
public static class WindowBench
{
    /// <summary>Frames drawn before measuring, so pools are full and the code is compiled.</summary>
    public const int WarmUpFrames = 240;

    /// <summary>Longest warm-up while Auto still probes, in frames; its probing ends well before.</summary>
    public const int MaxProbeFrames = 1800;

    /// <summary>
    /// Opens an uncapped window of <paramref name="size"/> with the smooth edges <paramref name="graphics"/> opens with
    /// (Auto as on a first start, without), or says why not on <paramref name="stderr"/> and returns null.
    /// </summary>
    public static WindowHost? Open(WindowSize size, TextWriter stderr, GraphicsLevel graphics = GraphicsLevel.High)
    {
        var options = new WindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            TargetFps = 0,
            Resizable = false,
            Antialias = GraphicsSetting.OpensMultisampled(new PlayerSettings { Graphics = graphics.ToString() }),
        };
        var window = WindowHost.TryOpen(options, out var error);
        if (window is null)
        {
            stderr.WriteLine($"roverrocket: {error}");
        }
        return window;
    }

    /// <summary>
    /// Draws at <paramref name="choice"/> from now on (in memory, no settings file); for Auto runs frames until it has
    /// probed the first seconds, as the game does at start. Returns the setting, to print what it drew at.
    /// </summary>
    public static GraphicsSetting UseGraphics(WindowHost window, Engine engine, GraphicsLevel choice)
    {
        var graphics = new GraphicsSetting(PlayerSettingsStore.Open(null), window.Multisampled);
        graphics.Use(choice);
        window.UseGraphics(graphics);
        for (int i = 0; i < MaxProbeFrames && graphics.Probing; i++)
        {
            window.Run(engine, 1);
        }
        return graphics;
    }

    /// <summary>The line saying what a bench drew at.</summary>
    public static void PrintGraphics(TextWriter stdout, WindowHost window, GraphicsSetting graphics) =>
        stdout.WriteLine($"graphics:  {graphics.Choice} drawing at {graphics.Level}, {(window.Multisampled ? "4x multisampling" : "no multisampling")}, renderer \"{window.RendererName}\"");

    /// <summary>Runs <paramref name="frames"/> frames in the window and returns their figures; then draws one more into <paramref name="screenshot"/> if given.</summary>
    public static FrameFigures Measure(WindowHost window, Engine engine, int frames, string? screenshot = null)
    {
        var frame = new double[frames];
        var logic = new double[frames];
        var draw = new double[frames];
        int n = 0;
        void OnFrameDone(double seconds)
        {
            var phases = engine.PhaseMilliseconds;
            double total = 0;
            for (int i = 0; i < phases.Length; i++)
            {
                total += phases[i];
            }
            frame[n] = seconds * 1000.0;
            draw[n] = phases[(int)FramePhase.Draw];
            logic[n] = total - draw[n];
            n++;
        }
        window.FrameDone += OnFrameDone;
        window.Run(engine, frames);
        window.FrameDone -= OnFrameDone;
        var calls = (window.Renderer.DrawCalls, window.Renderer.MeshesDrawn, window.Renderer.CoarseMeshesDrawn, window.Renderer.HalosDrawn);
        if (screenshot is not null)
        {
            window.SaveScreenshot(screenshot);
            window.Run(engine, 1);
        }
        double mean = frame.Take(n).Average();
        int over16 = frame.Take(n).Count(f => f > FrameFigures.Budget);
        int over33 = frame.Take(n).Count(f => f > 2 * FrameFigures.Budget);
        return new FrameFigures(n, Median(frame, n), mean, Median(logic, n), Median(draw, n), calls.DrawCalls, calls.MeshesDrawn, calls.CoarseMeshesDrawn,
            Percentile(frame, n, 0.99), over16, over33, calls.HalosDrawn);
    }

    /// <summary>The value below which <paramref name="share"/> of the first <paramref name="count"/> lie (nearest rank).</summary>
    public static double Percentile(double[] values, int count, double share)
    {
        if (count == 0)
        {
            return double.NaN;
        }
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(share * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }

    private static double Median(double[] values, int count)
    {
        if (count == 0)
        {
            return double.NaN;
        }
        var span = values.AsSpan(0, count);
        span.Sort();
        return count % 2 == 1 ? span[count / 2] : (span[count / 2 - 1] + span[count / 2]) / 2;
    }
}
