using RoverRocket.Platform.Rendering;

namespace RoverRocket.Platform.Storage;

/// <summary>
/// The one owner of the graphics level: the player's choice in the settings file, the level drawn now (Auto's pick while
/// the choice is Auto) and whether the window has the smooth edges that level wants. Smooth edges are set when the window
/// opens, so a change of them waits for the next start; everything else changes at once.
/// </summary>
public sealed class GraphicsSetting
{
    private readonly ISettingsFile file;
    private readonly IScreenSettings settings;
    private AutoGraphics? auto;

    public GraphicsSetting(ISettingsFile file, IScreenSettings settings)
    {
        this.file = file;
        this.settings = settings;
        Renderer = "";
    }

    /// <summary>What the player chose.</summary>
    public GraphicsLevel Choice => GraphicsLevels.Parse(settings.Graphics);

    /// <summary>The level drawn now; never Auto (before the renderer is known, Auto reads as the level it held last, else Low).</summary>
    public GraphicsLevel Level => Choice != GraphicsLevel.Auto ? Choice : auto?.Level ?? Remembered ?? GraphicsLevel.Low;

    public GraphicsDetail Detail => GraphicsDetail.Of(Level);

    /// <summary>The renderer's name as the driver gave it (empty until <see cref="UseRenderer"/>).</summary>
    public string Renderer { get; private set; }

    /// <summary>Auto is still measuring the first seconds; the host runs them uncapped so frame times show the real cost.</summary>
    public bool Probing => Choice == GraphicsLevel.Auto && auto is { Probing: true };

    /// <summary>Starts Auto from the renderer's name; call once the window is open.</summary>
    public void UseRenderer(string renderer)
    {
        Renderer = renderer ?? "";
        auto = new AutoGraphics(Renderer, Remembered);
    }

    /// <summary>A frame of <paramref name="seconds"/> drawn at <see cref="Level"/>, for Auto; its new levels are kept for the next start.</summary>
    public void CountFrame(double seconds)
    {
        if (Choice == GraphicsLevel.Auto && auto is not null && auto.AddFrame(seconds))
        {
            settings.AutoGraphics = auto.Level.ToString();
            file.Save();
        }
    }

    /// <summary>The menu's choice: Auto, Low, Medium, High and round again; saved at once.</summary>
    public void Cycle()
    {
        settings.Graphics = GraphicsLevels.Next(Choice).ToString();
        file.Save();
    }

    /// <summary>Sets the choice (the benchmarks' --graphics) without saving it.</summary>
    public void Use(GraphicsLevel choice) => settings.Graphics = choice.ToString();

    private GraphicsLevel? Remembered => settings.AutoGraphics is { } name && GraphicsLevels.Parse(name, GraphicsLevel.Auto) is var level
        && level != GraphicsLevel.Auto ? level : null;
}
