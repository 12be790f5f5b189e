using System.Globalization;
using RoverRocket.Desktop;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Bench;

/// <summary>What a window benchmark measured: medians over its frames, with the logic and the draw phase apart.</summary>
/// <param name="FrameMs">Median whole frame, in milliseconds.</param>
/// <param name="MeanMs">Mean whole frame, in milliseconds.</param>
/// <param name="LogicMs">Median of every phase but drawing, in milliseconds.</param>
/// <param name="DrawMs">Median draw phase (3D scene, HUD and the buffer swap), in milliseconds.</param>
public sealed record FrameFigures(int Frames, double FrameMs, double MeanMs, double LogicMs, double DrawMs, int DrawCalls, int MeshesDrawn, int CoarseMeshes)
{
    public void Print(TextWriter stdout)
    {
        var c = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Create(c, $"frame:     median {FrameMs:F2} ms, {1000.0 / FrameMs:F1} frames per second (mean {MeanMs:F2} ms over {Frames} frames)"));
        stdout.WriteLine(string.Create(c, $"phases:    logic {LogicMs:F2} ms, draw {DrawMs:F2} ms (medians; the draw includes the buffer swap)"));
        stdout.WriteLine(string.Create(c, $"draws:     {DrawCalls} draw calls, {MeshesDrawn} meshes drawn ({CoarseMeshes} of them with fewer facets)"));
    }
}

/// <summary>The shared part of the window benchmarks: an uncapped fixed-size window and the measured frames.</summary>
public static class WindowBench
{
    /// <summary>Frames drawn before measuring, so pools are full and the code is compiled.</summary>
    public const int WarmUpFrames = 240;

    /// <summary>Opens an uncapped window of <paramref name="size"/>, or says why not on <paramref name="stderr"/> and returns null.</summary>
    public static WindowHost? Open(WindowSize size, TextWriter stderr)
    {
        var options = new WindowOptions { Width = size.Width, Height = size.Height, TargetFps = 0, Resizable = false };
        var window = WindowHost.TryOpen(options, out var error);
        if (window is null)
        {
            stderr.WriteLine($"roverrocket: {error}");
        }
        return window;
    }

    /// <summary>Runs <paramref name="frames"/> frames in the window and returns their figures.</summary>
    public static FrameFigures Measure(WindowHost window, Engine engine, int frames)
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
        double mean = frame.Take(n).Average();
        return new FrameFigures(n, Median(frame, n), mean, Median(logic, n), Median(draw, n), window.Renderer.DrawCalls, window.Renderer.MeshesDrawn, window.Renderer.CoarseMeshesDrawn);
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
