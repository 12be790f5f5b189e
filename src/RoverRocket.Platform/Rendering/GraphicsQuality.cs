using System.Globalization;

namespace RoverRocket.Platform.Rendering;

/// <summary>The player's graphics choice; <see cref="Auto"/> lets the game pick one of the other three as it runs.</summary>
public enum GraphicsLevel
{
    Auto,
    Low,
    Medium,
    High,
}

/// <summary>
/// What a graphics level changes, all of it in drawing only: every piece, gem colour and text is drawn at every level,
/// and the game's state never depends on the level (the headless game has none).
/// </summary>
/// <param name="EdgeFilter">Smooth edges: a filter over the finished 3D picture that blends along sharp edges.</param>
/// <param name="HaloEvery">One glow halo in this many is drawn (1: all of them); which ones is fixed per halo, so none flickers.</param>
/// <param name="ParticleEvery">One particle in this many is drawn, each a little larger to keep the effect's weight.</param>
/// <param name="SmallSpherePixels">Spheres under this many pixels of radius on screen draw with fewer facets.</param>
/// <param name="MaxScenePixels">
/// The 3D view draws at most this many pixels and is stretched to the window (0: always at the window's size); the
/// interface on top is always drawn at the window's size, so every text stays sharp.
/// </param>
/// <param name="ShadowMapSize">Texels along each side of the map of the shadows on the ground.</param>
/// <param name="ShadowShapes">Each caster's own shape in the shadow map, softened; without, one soft blob per caster.</param>
public readonly record struct GraphicsDetail(bool EdgeFilter, int HaloEvery, int ParticleEvery, float SmallSpherePixels, int MaxScenePixels,
    int ShadowMapSize, bool ShadowShapes)
{
    /// <summary>The detail of a level; <see cref="GraphicsLevel.Auto"/> has none of its own and reads as <see cref="GraphicsLevel.High"/>.</summary>
    public static GraphicsDetail Of(GraphicsLevel level) => level switch
    {
        GraphicsLevel.Low => new(EdgeFilter: false, HaloEvery: 2, ParticleEvery: 2, SmallSpherePixels: 14f, MaxScenePixels: 1280 * 720,
            ShadowMapSize: 256, ShadowShapes: false),
        GraphicsLevel.Medium => new(EdgeFilter: true, HaloEvery: 1, ParticleEvery: 1, SmallSpherePixels: 10f, MaxScenePixels: 1600 * 900,
            ShadowMapSize: 512, ShadowShapes: true),
        _ => new(EdgeFilter: true, HaloEvery: 1, ParticleEvery: 1, SmallSpherePixels: 8f, MaxScenePixels: 0,
            ShadowMapSize: 512, ShadowShapes: true),
    };

    /// <summary>The size the 3D view of a <paramref name="width"/> by <paramref name="height"/> window draws at: the window's, or smaller in its shape.</summary>
    public (int Width, int Height) SceneSize(int width, int height)
    {
        long pixels = (long)width * height;
        if (MaxScenePixels <= 0 || pixels <= MaxScenePixels)
        {
            return (width, height);
        }
        double scale = Math.Sqrt(MaxScenePixels / (double)pixels);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}

/// <summary>Names of the levels as the menu and settings.json write them.</summary>
public static class GraphicsLevels
{
    /// <summary>The level named <paramref name="text"/> (any case), or <paramref name="fallback"/> for a missing or unknown name.</summary>
    public static GraphicsLevel Parse(string? text, GraphicsLevel fallback = GraphicsLevel.Auto)
    {
        if (text is not null && Enum.TryParse<GraphicsLevel>(text.Trim(), ignoreCase: true, out var level) && Enum.IsDefined(level)
            && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return level;
        }
        return fallback;
    }

    /// <summary>The next choice of the menu's cycle: Auto, Low, Medium, High, then Auto again.</summary>
    public static GraphicsLevel Next(GraphicsLevel level) => level == GraphicsLevel.High ? GraphicsLevel.Auto : level + 1;
}
