using System.Numerics;
using Raylib_cs;

namespace RoverRocket.Desktop.UI;

/// <summary>
/// The dark rim drawn round the game's texts, so light letters read on any ground, sky or button behind them: copies
/// of the text in the rim's colour, shifted a little every way, under the letters.
/// </summary>
public static unsafe class TextOutline
{
    /// <summary>The rim's colour: the near-black of the HUD's panels.</summary>
    public static readonly Color Colour = new(27, 20, 32, 255);

    /// <summary>The rim's width as a share of the font size, and never less than <see cref="MinPixels"/>.</summary>
    public const float Share = 0.075f;

    public const float MinPixels = 1.5f;

    // Eight ways round, so the rim has no gaps at the letters' corners.
    private static readonly Vector2[] Ways = BuildWays();

    /// <summary>The rim's width in pixels for a font size.</summary>
    public static float Width(float pixels) => MathF.Max(MinPixels, pixels * Share);

    /// <summary>Draws the rim of the zero-terminated UTF-8 <paramref name="text"/>, at the opacity of the letters' colour.</summary>
    public static void Draw(Font font, sbyte* text, Vector2 position, float pixels, float spacing, byte alpha)
    {
        var colour = Colour with { A = alpha };
        float width = Width(pixels);
        for (int i = 0; i < Ways.Length; i++)
        {
            Raylib.DrawTextEx(font, text, position + Ways[i] * width, pixels, spacing, colour);
        }
    }

    /// <summary>Draws the rim of <paramref name="text"/> (for screens drawn now and then, such as the pause menu: it encodes the text anew).</summary>
    public static void Draw(Font font, string text, Vector2 position, float pixels, float spacing, byte alpha)
    {
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = utf8)
        {
            Draw(font, (sbyte*)p, position, pixels, spacing, alpha);
        }
    }

    private static Vector2[] BuildWays()
    {
        var ways = new Vector2[8];
        for (int i = 0; i < ways.Length; i++)
        {
            float a = i * MathF.PI / 4f;
            ways[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return ways;
    }
}
