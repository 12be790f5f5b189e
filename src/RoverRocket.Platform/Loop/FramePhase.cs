namespace RoverRocket.Platform.Loop;

/// <summary>
/// The phases of one frame, in the order <see cref="Engine.RunFrame"/> runs them. This enum is the single written
/// statement of that order; the frame method reads top to bottom in the same sequence.
/// </summary>
public enum FramePhase
{
    /// <summary>The host's input devices (or a replayed script) are read; this happens even at time scale 0.</summary>
    Input,
    /// <summary>The clock advances by the measured frame duration, capped and then scaled.</summary>
    AdvanceTime,
    /// <summary>Before-the-first-frame callbacks of components that became live before this frame began.</summary>
    Start,
    /// <summary>The fixed physics steps due from the accumulator; each: physics-step callbacks, the simulation, contact reports.</summary>
    Physics,
    /// <summary>Every-frame callbacks.</summary>
    Frame,
    /// <summary>Timers whose delay has passed, in due order.</summary>
    Timers,
    /// <summary>Frame-stepped routines whose wait is over.</summary>
    Routines,
    /// <summary>Running tweens, with their update and completion callbacks.</summary>
    Tweens,
    /// <summary>After-every-frame callbacks.</summary>
    AfterFrame,
    /// <summary>Objects whose delayed destruction is due are destroyed; hook lists drop dead entries.</summary>
    Destroy,
    /// <summary>A requested asynchronous scene load completes: the old scene unloads, then the new one is built.</summary>
    SceneChange,
    /// <summary>The host's own work that is not drawing: its menu's and overlay's keys, its window keys, feeding the sound streams.</summary>
    Host,
    /// <summary>The host draws the scene (nothing headless).</summary>
    Draw,
}
