using System.Numerics;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// The game's icon, drawn in code so no image file has to ship: a rocket in the game's orange and blue climbing across a
/// night-blue disc. Shapes are tested per sample and 4x4 samples are averaged, so edges stay smooth at any size.
/// </summary>
public static class IconImage
{
    private const int Samples = 4;

    private static readonly Vector4 Sky = Rgba(28, 38, 78);
    private static readonly Vector4 SkyRim = Rgba(60, 120, 220);
    private static readonly Vector4 Star = Rgba(235, 240, 255);
    private static readonly Vector4 Hull = Rgba(242, 242, 246);
    private static readonly Vector4 Orange = Rgba(245, 124, 31);
    private static readonly Vector4 Blue = Rgba(60, 120, 220);
    private static readonly Vector4 Flame = Rgba(252, 206, 48);

    private static readonly Vector2[] Stars = [new(0.24f, 0.26f), new(0.74f, 0.2f), new(0.8f, 0.62f), new(0.3f, 0.76f), new(0.56f, 0.14f)];

    /// <summary>RGBA8 pixels of a square icon, rows from the top; outside the disc is transparent.</summary>
    public static byte[] Rgba(int size)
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
                        var c = At(p);
                        // Premultiplied, so the transparent outside does not darken the rim.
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

    /// <summary>The icon's colour at <paramref name="p"/> (0..1 across, origin top left).</summary>
    private static Vector4 At(Vector2 p)
    {
        var fromCentre = p - new Vector2(0.5f);
        float r = fromCentre.Length();
        if (r > 0.48f)
        {
            return Vector4.Zero;
        }
        // The rocket's own frame: tilted to climb to the upper right, y along the hull (negative towards the nose).
        const float Tilt = 0.6f;
        var q = Rotate(fromCentre, -Tilt);
        if (Rocket(q) is { } part)
        {
            return part;
        }
        if (r > 0.445f)
        {
            return SkyRim;
        }
        for (int i = 0; i < Stars.Length; i++)
        {
            if (Vector2.Distance(p, Stars[i]) < 0.014f)
            {
                return Star;
            }
        }
        return Sky;
    }

    private static Vector4? Rocket(Vector2 q)
    {
        float x = q.X, y = q.Y;
        bool body = y < 0.2f && (x * x / (0.115f * 0.115f)) + (y * y / (0.31f * 0.31f)) < 1f;
        if (body)
        {
            float window = Vector2.Distance(q, new Vector2(0f, -0.04f));
            if (window < 0.048f)
            {
                return Blue;
            }
            if (window < 0.064f)
            {
                return Orange;
            }
            return y < -0.16f ? Orange : Hull;
        }
        float ax = MathF.Abs(x);
        if (InTriangle(new Vector2(ax, y), new(0.08f, 0.02f), new(0.2f, 0.24f), new(0.07f, 0.2f)))
        {
            return Orange;
        }
        if (y >= 0.2f && y < 0.38f && ax < 0.075f * (1f - (y - 0.2f) / 0.18f))
        {
            return ax < 0.035f * (1f - (y - 0.2f) / 0.18f) ? Flame : Orange;
        }
        return null;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0;
        bool positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static Vector4 Rgba(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
