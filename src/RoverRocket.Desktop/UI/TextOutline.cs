using System.Numerics;
using Raylib_cs;

namespace RoverRocket.Desktop.UI;

/// <summary>
/// The dark rim drawn round the game's texts, so light letters read on any ground, sky or button behind them. With a
/// TrueType font the rim is a font of its own, made once from the letters' font: each glyph grown by the rim's width,
/// so a text's rim is one more draw of it, under its letters. The built-in font has none; its rim is the text drawn
/// eight times, shifted a little every way.
/// </summary>
public static unsafe class TextOutline
{
    /// <summary>The rim's colour: the near-black of the HUD's panels.</summary>
    public static readonly Color Colour = new(27, 20, 32, 255);

    /// <summary>The rim's width as a share of the font size, and never less than <see cref="MinPixels"/> where it is shifted copies.</summary>
    public const float Share = 0.075f;

    public const float MinPixels = 1.5f;

    // Eight ways round, so the shifted copies leave no gaps at the letters' corners.
    private static readonly Vector2[] Ways = BuildWays();

    /// <summary>The rim's width in pixels for a font size.</summary>
    public static float Width(float pixels) => MathF.Max(MinPixels, pixels * Share);

    /// <summary>
    /// Draws the rim of the zero-terminated UTF-8 <paramref name="text"/>, laid out in <paramref name="letters"/>, at the
    /// opacity of the letters' colour: in <paramref name="rim"/> when there is one, else as shifted copies.
    /// </summary>
    public static void Draw(Font letters, Font? rim, sbyte* text, Vector2 position, float pixels, float spacing, byte alpha)
    {
        var colour = Colour with { A = alpha };
        if (rim is { } grown)
        {
            Raylib.DrawTextEx(grown, text, position, pixels, spacing, colour);
            return;
        }
        float width = Width(pixels);
        for (int i = 0; i < Ways.Length; i++)
        {
            Raylib.DrawTextEx(letters, text, position + Ways[i] * width, pixels, spacing, colour);
        }
    }

    /// <summary>Draws the rim of <paramref name="text"/> (for screens drawn now and then, such as the pause menu: it encodes the text anew).</summary>
    public static void Draw(Font letters, Font? rim, string text, Vector2 position, float pixels, float spacing, byte alpha)
    {
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = utf8)
        {
            Draw(letters, rim, (sbyte*)p, position, pixels, spacing, alpha);
        }
    }

    /// <summary>
    /// The rim font of <paramref name="letters"/>: every glyph grown by <see cref="Share"/> of the font size all round,
    /// placed so that drawn at the same point and size it lies under the letters. Null when the glyphs are not kept in
    /// a form it can read. Unload it with <see cref="Raylib.UnloadFont"/>.
    /// </summary>
    public static Font? GrowFont(Font letters)
    {
        int count = letters.GlyphCount;
        if (count <= 0 || letters.Glyphs is null || letters.BaseSize <= 0)
        {
            return null;
        }
        float radius = Share * letters.BaseSize;
        int grow = (int)MathF.Ceiling(radius);
        var disc = Disc(radius, grow);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int i = 0; i < count; i++)
        {
            var source = letters.Glyphs[i];
            if (!TryGrow(source.Image, grow, disc, out var image))
            {
                for (int j = 0; j < i; j++)
                {
                    Raylib.UnloadImage(glyphs[j].Image);
                }
                Raylib.MemFree(glyphs);
                return null;
            }
            glyphs[i] = source;
            glyphs[i].Image = image;
            glyphs[i].OffsetX = source.OffsetX - grow;
            glyphs[i].OffsetY = source.OffsetY - grow;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, letters.BaseSize, letters.GlyphPadding, 0);
        var font = new Font
        {
            BaseSize = letters.BaseSize,
            GlyphCount = count,
            GlyphPadding = letters.GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>How much of each pixel round a point a disc of <paramref name="radius"/> covers, out to <paramref name="grow"/> pixels each way.</summary>
    private static float[] Disc(float radius, int grow)
    {
        int side = 2 * grow + 1;
        var disc = new float[side * side];
        for (int dy = -grow; dy <= grow; dy++)
        {
            for (int dx = -grow; dx <= grow; dx++)
            {
                float d = MathF.Sqrt(dx * dx + dy * dy);
                disc[(dy + grow) * side + dx + grow] = Math.Clamp(radius + 0.5f - d, 0f, 1f);
            }
        }
        return disc;
    }

    /// <summary>
    /// A grey glyph image <paramref name="grow"/> pixels larger all round, each pixel the most any letter pixel within the
    /// disc lends it: the letter thickened, its edge still smooth. Reads grey or grey-and-alpha glyphs (alpha is the coverage).
    /// </summary>
    private static bool TryGrow(Image glyph, int grow, float[] disc, out Image grown)
    {
        grown = default;
        int bytesPerPixel = glyph.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (bytesPerPixel == 0 || (glyph.Data is null && glyph.Width * glyph.Height > 0))
        {
            return false;
        }
        int w = glyph.Width, h = glyph.Height;
        int gw = w + 2 * grow, gh = h + 2 * grow, side = 2 * grow + 1;
        var data = (byte*)Raylib.MemAlloc((uint)Math.Max(1, gw * gh));
        var source = (byte*)glyph.Data;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                byte v = source[(y * w + x) * bytesPerPixel + bytesPerPixel - 1];
                if (v == 0)
                {
                    continue;
                }
                for (int dy = 0; dy < side; dy++)
                {
                    byte* row = data + (y + dy) * gw + x;
                    for (int dx = 0; dx < side; dx++)
                    {
                        float weight = disc[dy * side + dx];
                        if (weight > 0f)
                        {
                            byte lent = (byte)(v * weight);
                            if (lent > row[dx])
                            {
                                row[dx] = lent;
                            }
                        }
                    }
                }
            }
        }
        grown = new Image { Data = data, Width = gw, Height = gh, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return true;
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
