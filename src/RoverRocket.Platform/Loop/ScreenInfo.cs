namespace RoverRocket.Platform.Loop;

/// <summary>The size of the view in pixels. The window host updates it on resize; headless it keeps the default portrait size.</summary>
public sealed class ScreenInfo
{
    public const int DefaultWidth = 576;
    public const int DefaultHeight = 1024;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width}x{height} pixels is empty; both sides must be positive.");
        }
        Width = width;
        Height = height;
    }
}
