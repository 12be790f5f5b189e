using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RoverRocket.Desktop;
using RoverRocket.Game.Shell;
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
/// <param name="FloorMs">Median frame of the bare loop at the same size and level, drawn between the game's frames (0: not measured).</param>
/// <param name="FloorP99Ms">Its 99th percentile, in milliseconds.</param>
/// <param name="AllocatedPerFrame">Managed bytes the game's frames (and the floor's between them) allocated, a frame.</param>
public sealed record FrameFigures(int Frames, double FrameMs, double MeanMs, double LogicMs, double DrawMs, int DrawCalls, int MeshesDrawn, int CoarseMeshes,
    double P99Ms, int Over16, int Over33, int Halos = 0, double FloorMs = 0, double FloorP99Ms = 0, long Triangles = 0, long ShadowTriangles = 0,
    int ShadowCasters = 0, long AllocatedPerFrame = 0)
{
    /// <summary>The game's median frame over the floor's.</summary>
    public double FloorRatio => FloorMs > 0 ? FrameMs / FloorMs : double.NaN;

    /// <summary>A frame at 60 frames a second, in milliseconds.</summary>
    public const double Budget = 1000.0 / 60;

    public void Print(TextWriter stdout)
    {
        var c = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Create(c, $"frame:     median {FrameMs:F2} ms, {1000.0 / FrameMs:F1} frames per second (mean {MeanMs:F2} ms over {Frames} frames)"));
        stdout.WriteLine(string.Create(c, $"spread:    99th percentile {P99Ms:F2} ms; {Over16} frames over 16.7 ms, {Over33} over 33.3 ms"));
        stdout.WriteLine(string.Create(c, $"phases:    logic {LogicMs:F2} ms, draw {DrawMs:F2} ms (medians; the draw includes the buffer swap)"));
        stdout.WriteLine(string.Create(c, $"draws:     {DrawCalls} draw calls, {MeshesDrawn} meshes drawn ({CoarseMeshes} of them with fewer facets, {Halos} glow halos as sprites)"));
        stdout.WriteLine(string.Create(c, $"triangles: {Triangles:N0} a frame ({ShadowTriangles:N0} of them for {ShadowCasters} shadows)"));
        stdout.WriteLine(string.Create(c, $"memory:    {AllocatedPerFrame:N0} managed bytes allocated a frame"));
        if (FloorMs > 0)
        {
            stdout.WriteLine(string.Create(c, $"floor:     median {FloorMs:F2} ms, 99th percentile {FloorP99Ms:F2} ms (clear, one quad over the view and the same picture pass, interleaved)"));
            stdout.WriteLine(string.Create(c, $"ratio:     {FloorRatio:F2} (game median / floor median)"));
        }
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
            Icon = GameIcon.Rgba,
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
        var settings = PlayerSettingsFile.Open(null);
        var graphics = new GraphicsSetting(settings, settings.Current);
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
        stdout.WriteLine($"graphics:  {graphics.Choice} drawing at {graphics.Level}, {(graphics.Detail.EdgeFilter ? "edge filter" : "no edge filter")}, renderer \"{window.RendererName}\"");

    /// <summary>
    /// Runs <paramref name="frames"/> frames in the window and returns their figures; then draws one more into
    /// <paramref name="screenshot"/> if given. After each game frame comes one frame of the bare loop (see
    /// <see cref="SceneRenderer.DrawFloor"/>) at the same size and level, outside the game's time, so both see the same
    /// machine load.
    /// </summary>
    public static FrameFigures Measure(WindowHost window, Engine engine, int frames, string? screenshot = null)
    {
        var frame = new double[frames];
        var logic = new double[frames];
        var draw = new double[frames];
        var floor = new double[frames];
        int n = 0;
        int floors = 0;
        var floorColour = new System.Numerics.Vector4(0.5f, 0.4f, 0.35f, 1f);
        void FloorFrame()
        {
            if (floors >= frames)
            {
                return;
            }
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            window.Renderer.DrawFloor(window.Width, window.Height, floorColour);
            Raylib.EndDrawing();
            floor[floors++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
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
        window.BetweenFrames = FloorFrame;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        window.Run(engine, frames);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        window.BetweenFrames = null;
        window.FrameDone -= OnFrameDone;
        var r = window.Renderer;
        var calls = (r.DrawCalls, r.MeshesDrawn, r.CoarseMeshesDrawn, r.HalosDrawn);
        if (screenshot is not null)
        {
            window.SaveScreenshot(screenshot);
            window.Run(engine, 1);
        }
        double mean = frame.Take(n).Average();
        int over16 = frame.Take(n).Count(f => f > FrameFigures.Budget);
        int over33 = frame.Take(n).Count(f => f > 2 * FrameFigures.Budget);
        return new FrameFigures(n, Median(frame, n), mean, Median(logic, n), Median(draw, n), calls.DrawCalls, calls.MeshesDrawn, calls.CoarseMeshesDrawn,
            Percentile(frame, n, 0.99), over16, over33, calls.HalosDrawn, Median(floor, floors), Percentile(floor, floors, 0.99), r.TrianglesDrawn,
            r.ShadowTriangles, r.ShadowCasters, n > 0 ? allocated / n : 0);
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
