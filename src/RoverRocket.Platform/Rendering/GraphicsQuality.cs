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
/// <param name="Multisampling">Smooth edges (4x multisampling); set when the window opens, so a change waits for the next start.</param>
/// <param name="HaloEvery">One glow halo in this many is drawn (1: all of them); which ones is fixed per halo, so none flickers.</param>
/// <param name="ParticleEvery">One particle in this many is drawn, each a little larger to keep the effect's weight.</param>
/// <param name="SmallSpherePixels">Spheres under this many pixels of radius on screen draw with fewer facets.</param>
public readonly record struct GraphicsDetail(bool Multisampling, int HaloEvery, int ParticleEvery, float SmallSpherePixels)
{
    /// <summary>The detail of a level; <see cref="GraphicsLevel.Auto"/> has none of its own and reads as <see cref="GraphicsLevel.High"/>.</summary>
    public static GraphicsDetail Of(GraphicsLevel level) => level switch
    {
        GraphicsLevel.Low => new(Multisampling: false, HaloEvery: 2, ParticleEvery: 2, SmallSpherePixels: 14f),
        GraphicsLevel.Medium => new(Multisampling: false, HaloEvery: 1, ParticleEvery: 1, SmallSpherePixels: 9f),
        _ => new(Multisampling: true, HaloEvery: 1, ParticleEvery: 1, SmallSpherePixels: 6f),
    };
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
