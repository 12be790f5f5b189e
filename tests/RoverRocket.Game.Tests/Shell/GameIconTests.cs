using RoverRocket.Game.Shell;

namespace RoverRocket.Game.Tests.Shell;

public sealed class GameIconTests
{
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, float x, float y)
    {
        int i = ((int)(y * size) * size + (int)(x * size)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    public void Icon_IsARocketOnANightDisc_TransparentOutside(int size)
    {
        var rgba = GameIcon.Rgba(size);

        Assert.Equal(size * size * 4, rgba.Length);
        Assert.Equal(0, At(rgba, size, 0.02f, 0.02f).A);
        Assert.Equal(0, At(rgba, size, 0.98f, 0.98f).A);
        // The sky at the lower right, the hull's white beside the window, the window's blue at the middle of the hull.
        Assert.Equal((28, 38, 78, 255), At(rgba, size, 0.72f, 0.78f));
        var window = At(rgba, size, 0.52f, 0.47f);
        Assert.True(window.B > 180 && window.R < 120, $"window {window}");
        int orange = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = At(rgba, size, (x + 0.5f) / size, (y + 0.5f) / size);
                orange += p.R > 220 && p.G is > 100 and < 150 && p.B < 60 ? 1 : 0;
            }
        }
        // Nose, fins, window ring and flame edge: a good part of the icon, never most of it.
        Assert.InRange(orange, size * size / 60, size * size / 5);
    }
}
