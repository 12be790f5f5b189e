using System.Numerics;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Game.Shell;

/// <summary>
/// The game's icon, drawn in code so no image file has to ship: a rocket in the game's orange and blue climbing across a
/// night-blue disc, drawn by the platform's <see cref="SampledImage"/>. The window's icon and the release's icon files.
/// </summary>
public static class GameIcon
{

    private static readonly Vector4 Sky = Rgba(28, 38, 78);
    private static readonly Vector4 SkyRim = Rgba(60, 120, 220);
    private static readonly Vector4 Star = Rgba(235, 240, 255);
    private static readonly Vector4 Hull = Rgba(242, 242, 246);
    private static readonly Vector4 Orange = Rgba(245, 124, 31);
    private static readonly Vector4 Blue = Rgba(60, 120, 220);
    private static readonly Vector4 Flame = Rgba(252, 206, 48);

    private static readonly Vector2[] Stars = [new(0.24f, 0.26f), new(0.74f, 0.2f), new(0.8f, 0.62f), new(0.3f, 0.76f), new(0.56f, 0.14f)];

    // Cached, so each picture asked for is not a new delegate.
    private static readonly Func<Vector2, Vector4> ColourAt = At;

    /// <summary>RGBA8 pixels of a square icon, rows from the top; outside the disc is transparent.</summary>
    public static byte[] Rgba(int size) => SampledImage.Rgba(size, ColourAt);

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
        var q = SampledImage.Rotate(fromCentre, -Tilt);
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
        if (SampledImage.InTriangle(new Vector2(ax, y), new(0.08f, 0.02f), new(0.2f, 0.24f), new(0.07f, 0.2f)))
        {
            return Orange;
        }
        if (y >= 0.2f && y < 0.38f && ax < 0.075f * (1f - (y - 0.2f) / 0.18f))
        {
            return ax < 0.035f * (1f - (y - 0.2f) / 0.18f) ? Flame : Orange;
        }
        return null;
    }

    private static Vector4 Rgba(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
