namespace RoverRocket.Platform.Rendering;

/// <summary>An RGBA8 picture, rows from the top, four bytes a pixel.</summary>
public sealed class TextureImage
{
    public TextureImage(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Alpha at a pixel, 0..255.</summary>
    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    internal void Set(int x, int y, float r, float g, float b, float a)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(r);
        Pixels[i + 1] = ToByte(g);
        Pixels[i + 2] = ToByte(b);
        Pixels[i + 3] = ToByte(a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// The textures the game uses, drawn in code so no picture files ship. Most are white with alpha so a material or line
/// colour tints them. The window loads each once, on first use, by name.
/// </summary>
public static class TextureImages
{
    /// <summary>A chevron pointing along +U (the direction of a line), tiling end to end.</summary>
    public const string Arrow = "arrow";

    /// <summary>A square frame of dashes with a clear middle: floor markers of locked sites.</summary>
    public const string DashedOutline = "dashed-outline";

    /// <summary>A round soft-edged dot: particles and glow halos.</summary>
    public const string SoftDot = "soft-dot";

    /// <summary>Diagonal yellow and black stripes: pad edges.</summary>
    public const string HazardStripes = "hazard-stripes";

    /// <summary>A thin bright ring: pickup pulses, target rings.</summary>
    public const string Ring = "ring";

    /// <summary>A round disc of even alpha with a smooth rim: glow halos drawn as camera-facing sprites.</summary>
    public const string Disc = "disc";

    /// <summary>A soft shadow: full in its middle third, fading smoothly to nothing at the rim (blob shadows).</summary>
    public const string ShadowBlob = "shadow-blob";

    public static IReadOnlyList<string> Names { get; } = new[] { Arrow, DashedOutline, SoftDot, HazardStripes, Ring, Disc, ShadowBlob };

    /// <summary>Draws the named texture, or returns null for an unknown name.</summary>
    public static TextureImage? Create(string name) => name switch
    {
        Arrow => MakeArrow(64),
        DashedOutline => MakeDashedOutline(128),
        SoftDot => MakeSoftDot(64),
        HazardStripes => MakeStripes(64),
        Ring => MakeRing(64),
        Disc => MakeDisc(64),
        ShadowBlob => MakeShadowBlob(64),
        _ => null,
    };

    private static TextureImage MakeArrow(int size)
    {
        var img = new TextureImage(Arrow, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // u along the line, v across it; the chevron's tip points to +u.
                float u = (x + 0.5f) / size;
                float v = MathF.Abs((y + 0.5f) / size - 0.5f) * 2f;
                float shift = 0.35f * v;
                float d = u + shift;
                float edge = MathF.Min(Coverage(d - 0.25f, size), Coverage(0.65f - d, size));
                float across = Coverage(0.86f - v, size);
                img.Set(x, y, 1f, 1f, 1f, edge * across);
            }
        }
        return img;
    }

    private static TextureImage MakeDashedOutline(int size)
    {
        var img = new TextureImage(DashedOutline, size, size);
        const float border = 0.07f;
        const int dashes = 6;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float v = (y + 0.5f) / size;
                float toEdge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
                float inBorder = Coverage(border - toEdge, size) * Coverage(toEdge - 0.01f, size);
                // Dashes run along whichever edge this pixel is nearest.
                float along = MathF.Min(u, 1f - u) < MathF.Min(v, 1f - v) ? v : u;
                float phase = along * dashes - MathF.Floor(along * dashes);
                float dash = Coverage(0.6f - phase, size / (float)dashes) * Coverage(phase - 0.05f, size / (float)dashes);
                img.Set(x, y, 1f, 1f, 1f, inBorder * dash);
            }
        }
        return img;
    }

    private static TextureImage MakeSoftDot(int size)
    {
        var img = new TextureImage(SoftDot, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                img.Set(x, y, 1f, 1f, 1f, MathF.Pow(1f - r, 1.6f));
            }
        }
        return img;
    }

    private static TextureImage MakeShadowBlob(int size)
    {
        var img = new TextureImage(ShadowBlob, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float t = Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) / 0.65f, 0f, 1f);
                img.Set(x, y, 1f, 1f, 1f, t * t * (3f - 2f * t));
            }
        }
        return img;
    }

    private static TextureImage MakeStripes(int size)
    {
        var img = new TextureImage(HazardStripes, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Two stripes per tile at 45 degrees, so tiles meet seamlessly.
                float t = ((x + y) % size) / (float)size * 2f;
                bool yellow = t - MathF.Floor(t) < 0.5f;
                if (yellow)
                {
                    img.Set(x, y, 0.99f, 0.85f, 0.21f, 1f);
                }
                else
                {
                    img.Set(x, y, 0.12f, 0.12f, 0.13f, 1f);
                }
            }
        }
        return img;
    }

    private static TextureImage MakeRing(int size)
    {
        var img = new TextureImage(Ring, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Max(0f, 1f - MathF.Abs(r - 0.8f) / 0.12f);
                img.Set(x, y, 1f, 1f, 1f, a * a);
            }
        }
        return img;
    }

    private static TextureImage MakeDisc(int size)
    {
        var img = new TextureImage(Disc, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                // The rim reaches the texture's edge, so the sprite covers what the sphere it stands for covered.
                img.Set(x, y, 1f, 1f, 1f, Coverage(1f - MathF.Sqrt(dx * dx + dy * dy), size * 0.5f));
            }
        }
        return img;
    }

    /// <summary>Antialiased step: 0 when <paramref name="d"/> is below zero, 1 a pixel above it.</summary>
    private static float Coverage(float d, float pixelsPerUnit) => Math.Clamp(d * pixelsPerUnit + 0.5f, 0f, 1f);
}
