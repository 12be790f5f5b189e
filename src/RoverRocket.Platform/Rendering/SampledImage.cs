using System.Numerics;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// Square pictures drawn in code from a colour at each point, so no image file has to ship. Each pixel averages a grid
/// of samples, premultiplied, so edges stay smooth at any size and a transparent outside does not darken a rim.
/// </summary>
public static class SampledImage
{
    /// <summary>Samples along each side of a pixel.</summary>
    public const int Samples = 4;

    /// <summary>
    /// RGBA8 pixels of a square picture of <paramref name="size"/> pixels, rows from the top; <paramref name="colourAt"/>
    /// gives the colour (RGBA 0..1) at a point from 0 to 1 across, origin top left.
    /// </summary>
    public static byte[] Rgba(int size, Func<Vector2, Vector4> colourAt)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        var c = colourAt(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float a = sum.W;
                pixels[i] = Byte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = Byte(a);
            }
        }
        return pixels;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the triangle <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> (either winding).</summary>
    public static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0;
        bool positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary><paramref name="v"/> turned by <paramref name="angle"/> radians.</summary>
    public static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
