using Raylib_cs;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Desktop.Rendering;

/// <summary>GPU copies of the generated textures, made on first use by name and kept until the window closes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> loaded = new(StringComparer.Ordinal);
    private readonly Texture2D white;

    public TextureCache()
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Raylib's 1x1 white texture: plain colour.</summary>
    public Texture2D White => white;

    /// <summary>The texture of that name; white for null or an unknown name.</summary>
    public Texture2D Get(string? name)
    {
        if (name is null)
        {
            return white;
        }
        if (loaded.TryGetValue(name, out var tex))
        {
            return tex;
        }
        tex = Load(name);
        loaded[name] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var tex in loaded.Values)
        {
            if (tex.Id != white.Id)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        loaded.Clear();
    }

    private Texture2D Load(string name)
    {
        var image = TextureImages.Create(name);
        if (image is null)
        {
            return white;
        }
        Texture2D tex;
        fixed (byte* pixels = image.Pixels)
        {
            var img = new Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // Sprites must not pick up their opposite edge; everything else tiles.
        bool sprite = name is TextureImages.SoftDot or TextureImages.Ring or TextureImages.Disc or TextureImages.ShadowBlob;
        Raylib.SetTextureWrap(tex, sprite ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }
}
