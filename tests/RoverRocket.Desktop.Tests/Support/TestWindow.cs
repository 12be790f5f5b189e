using Raylib_cs;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Desktop.Tests.Support;

/// <summary>A captured frame: RGBA bytes, top row first.</summary>
public sealed class Screenshot(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Pixels whose colour differs from <paramref name="background"/> by more than a small tolerance.</summary>
    public int CountDifferentFrom((byte R, byte G, byte B) background)
    {
        int n = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 24)
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>The bounding box of pixels within <paramref name="tolerance"/> of a colour, or null when there are none.</summary>
    public (int X, int Y, int Width, int Height)? BoundsOf((byte R, byte G, byte B) color, int tolerance = 12)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.R - color.R) <= tolerance && Math.Abs(p.G - color.G) <= tolerance && Math.Abs(p.B - color.B) <= tolerance)
                {
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
        }
        return maxX < 0 ? null : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}

/// <summary>Opens a real window for the length of one test and captures what a draw call puts in it.</summary>
public static unsafe class TestWindow
{
    public static readonly (byte R, byte G, byte B) Background = (40, 44, 52);

    /// <summary>Where screenshots go: $ROVERROCKET_SCREENSHOTS, else a folder beside the test assembly.</summary>
    public static string ScreenshotFolder
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("ROVERROCKET_SCREENSHOTS");
            dir = string.IsNullOrEmpty(dir) ? Path.Combine(AppContext.BaseDirectory, "screenshots") : dir;
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static void Run(int width, int height, Action body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "RoverRocket window test");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "The window did not open; is a display (Xvfb) running?");
            body();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Draws one frame over the test background, reads it back before it is shown, and saves it as PNG when named.</summary>
    public static Screenshot Capture(Engine engine, IDrawLayer layer, string? saveAs = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(Background.R, Background.G, Background.B, (byte)255));
        layer.Draw(engine);
        // Drawing is batched until the frame ends; flush it so the read-back sees it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            if (saveAs is not null)
            {
                Raylib.ExportImage(image, Path.Combine(ScreenshotFolder, saveAs));
            }
            var colors = Raylib.LoadImageColors(image);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
