using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Effects;

/// <summary>
/// The frame's placement pass of world panels: each panel, as it follows its point, takes the nearest spot that no
/// panel placed before it this frame covers, clear of the HUD and the 3D labels and inside the screen, or hides when
/// none is near.
/// </summary>
public sealed class WorldPanelLayout
{
    /// <summary>How far a panel may be nudged from its point, in its own widths and heights.</summary>
    public const float Reach = 1.5f;

    /// <summary>Pixels kept free at the screen edge, at the reference scale.</summary>
    public const float EdgeMargin = 6f;

    private readonly Engine engine;
    private readonly ScreenPlacer placer = new();
    private long frame = -1;
    private int width;
    private int height;

    private WorldPanelLayout(Engine engine) => this.engine = engine;

    /// <summary>The engine's pass, created on first use.</summary>
    public static WorldPanelLayout Of(Engine engine)
    {
        var layout = engine.GetService<WorldPanelLayout>();
        if (layout is null)
        {
            layout = new WorldPanelLayout(engine);
            engine.SetService(layout);
        }
        return layout;
    }

    /// <summary>Screen rectangles of the panels placed so far this frame.</summary>
    public IReadOnlyList<Rect> Placed => placer.Placed;

    /// <summary>Places a panel's screen rectangle; false when it should hide.</summary>
    public bool TryPlace(in Rect want, out Rect got)
    {
        var screen = engine.Screen;
        if (frame != engine.Clock.FrameCount || width != screen.Width || height != screen.Height)
        {
            frame = engine.Clock.FrameCount;
            width = screen.Width;
            height = screen.Height;
            placer.Begin(screen.Width, screen.Height, EdgeMargin * UiSystem.ReferenceScale(screen));
            var ui = UiSystem.Of(engine);
            ui.BlockKeepClear(placer);
            // The labels over the play (the guide's instruction) are read first: panels make way for them.
            ui.BlockLabels(placer);
        }
        if (!placer.TryPlace(want, want.Size * Reach, out got))
        {
            return false;
        }
        UiSystem.Of(engine).Occupy(got);
        return true;
    }
}
