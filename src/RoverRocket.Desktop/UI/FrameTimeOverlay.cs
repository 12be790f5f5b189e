using Raylib_cs;
using RoverRocket.Desktop.Rendering;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Desktop.UI;

/// <summary>
/// F3 shows the frame's cost in the top-left corner: frame time, logic and physics time, objects and draw calls.
/// The figures refresh four times a second so reading them costs nothing per frame. The host calls <see cref="Step"/>
/// before drawing; <see cref="Draw"/> only draws.
/// </summary>
public sealed class FrameTimeOverlay(SceneRenderer renderer) : IDrawLayer
{
    private const int RefreshFrames = 15;
    private bool visible;
    private int sinceRefresh = RefreshFrames;
    private string[] lines = [];
    private double worstFrameMs;

    public bool Visible => visible;

    /// <summary>Run in the host's step: F3 shows or hides the figures, and they refresh while shown.</summary>
    public void Step(Engine engine)
    {
        if (InputState.Of(engine).WasKeyPressed(InputKey.F3))
        {
            visible = !visible;
            sinceRefresh = RefreshFrames;
        }
        double frameMs = engine.Clock.UnscaledDeltaSeconds * 1000.0;
        worstFrameMs = Math.Max(worstFrameMs, frameMs);
        if (visible && ++sinceRefresh >= RefreshFrames)
        {
            sinceRefresh = 0;
            lines = Describe(engine, frameMs);
            worstFrameMs = 0;
        }
    }

    public void Draw(Engine engine)
    {
        if (!visible)
        {
            return;
        }
        int height = 12 + lines.Length * 22;
        Raylib.DrawRectangle(8, 8, 420, height, new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
        {
            Raylib.DrawText(lines[i], 16, 14 + i * 22, 18, Color.RayWhite);
        }
    }

    private string[] Describe(Engine engine, double frameMs)
    {
        var phases = engine.PhaseMilliseconds;
        double logic = 0;
        for (int i = 0; i < phases.Length; i++)
        {
            if (i != (int)FramePhase.Draw)
            {
                logic += phases[i];
            }
        }
        return
        [
            $"frame   {frameMs,6:F2} ms (worst {worstFrameMs:F1})",
            $"logic   {logic,6:F2} ms",
            $"physics {phases[(int)FramePhase.Physics],6:F2} ms ({engine.LastFrameSteps} steps)",
            $"draw    {phases[(int)FramePhase.Draw],6:F2} ms (with the frame cap wait)",
            $"objects {engine.Scenes.Active?.CountObjects() ?? 0}",
            $"draws   {renderer.DrawCalls} calls, {renderer.MeshesDrawn} meshes",
        ];
    }
}
