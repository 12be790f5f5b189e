using System.Numerics;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Rendering;

/// <summary>
/// Short shakes of the view and flashes of the screen, for impacts. The host applies them while drawing, as a screen-space
/// nudge of the 3D view and a tinted cover over it; nothing in the scene moves, so logic, physics, conversions through
/// the camera and scene dumps never see them. Both follow scaled game time, so a paused game holds them still.
/// With <see cref="ReduceMotion"/> set, neither shows.
/// </summary>
public sealed class ViewEffects
{
    private readonly Engine engine;
    private double shakeStart;
    private float shakeSeconds;
    private float shakeShare;
    private double flashStart;
    private float flashSeconds;
    private Vector4 flashColour;

    private ViewEffects(Engine engine) => this.engine = engine;

    /// <summary>The engine's view effects, made on first use; they last across scene changes.</summary>
    public static ViewEffects Of(Engine engine)
    {
        var effects = engine.GetService<ViewEffects>();
        if (effects is null)
        {
            effects = new ViewEffects(engine);
            engine.SetService(effects);
        }
        return effects;
    }

    /// <summary>The player's "Reduce motion" setting: no shakes and no flashes while set.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>
    /// Shakes the view by up to <paramref name="share"/> of the window's shorter side, dying away over
    /// <paramref name="seconds"/> of game time. A weaker shake than the one still running is absorbed by it.
    /// </summary>
    public void Shake(float share, float seconds)
    {
        if (ReduceMotion || share <= 0f || seconds <= 0f)
        {
            return;
        }
        double now = engine.Clock.GameSeconds;
        if (share < Remaining(now, shakeStart, shakeSeconds) * shakeShare)
        {
            return;
        }
        shakeStart = now;
        shakeSeconds = seconds;
        shakeShare = share;
    }

    /// <summary>Tints the screen with <paramref name="colour"/> (RGBA 0..1, alpha the peak), fading over <paramref name="seconds"/>.</summary>
    public void Flash(Vector4 colour, float seconds)
    {
        if (ReduceMotion || colour.W <= 0f || seconds <= 0f)
        {
            return;
        }
        double now = engine.Clock.GameSeconds;
        if (colour.W < Remaining(now, flashStart, flashSeconds) * flashColour.W)
        {
            return;
        }
        flashStart = now;
        flashSeconds = seconds;
        flashColour = colour;
    }

    /// <summary>
    /// The view's nudge now, as shares of the window's shorter side (x right, y down); zero when no shake runs. The host
    /// reads it while drawing.
    /// </summary>
    public Vector2 ShakeNow
    {
        get
        {
            double now = engine.Clock.GameSeconds;
            float left = ReduceMotion ? 0f : Remaining(now, shakeStart, shakeSeconds);
            if (left <= 0f)
            {
                return Vector2.Zero;
            }
            // Two unrelated sines per axis read as a rattle, not a wobble, and need no random numbers: the game's one
            // generator must give the same run whether or not anything shakes.
            float t = (float)(now - shakeStart);
            float x = 0.6f * MathF.Sin(t * 61f) + 0.4f * MathF.Sin(t * 37f + 1.3f);
            float y = 0.6f * MathF.Sin(t * 53f + 0.7f) + 0.4f * MathF.Sin(t * 29f + 2.1f);
            return new Vector2(x, y) * (shakeShare * left * left);
        }
    }

    /// <summary>The screen's tint now (RGBA 0..1); fully transparent when no flash runs.</summary>
    public Vector4 FlashNow
    {
        get
        {
            float left = ReduceMotion ? 0f : Remaining(engine.Clock.GameSeconds, flashStart, flashSeconds);
            return left <= 0f ? Vector4.Zero : flashColour with { W = flashColour.W * left * left };
        }
    }

    /// <summary>The share of an effect still to run, 1 at its start down to 0 at its end.</summary>
    private static float Remaining(double now, double start, float seconds)
    {
        if (seconds <= 0f)
        {
            return 0f;
        }
        double u = (now - start) / seconds;
        return u is < 0 or >= 1 ? 0f : (float)(1 - u);
    }
}
