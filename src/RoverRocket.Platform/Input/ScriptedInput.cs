using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Input;

/// <summary>
/// Replays an <see cref="InputScript"/> frame by frame, headless or in a window. Events of frames already past when the
/// sampler starts apply on its first frame, so state is never half set up. After the last event the state holds.
/// </summary>
public sealed class ScriptedInput(InputScript script) : InputSampler
{
    private int next;

    public InputScript Script { get; } = script;

    /// <summary>Every event has been applied.</summary>
    public bool IsFinished => next >= Script.Events.Count;

    protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
    {
        var events = Script.Events;
        while (next < events.Count && events[next].Frame <= frameIndex)
        {
            Apply(events[next], ref frame);
            next++;
        }
    }

    /// <summary>Folds one event into a frame the way devices would have reported it.</summary>
    public static void Apply(in InputEvent e, ref InputFrame frame)
    {
        switch (e.Kind)
        {
            case InputEventKind.Joy:
                frame.StickHorizontal = e.Value.X;
                frame.StickVertical = e.Value.Y;
                break;
            case InputEventKind.KeyDown:
                frame.KeysHeld |= InputKeys.Bit(e.Key);
                frame.KeysPressed |= InputKeys.Bit(e.Key);
                break;
            case InputEventKind.KeyUp:
                frame.KeysHeld &= ~InputKeys.Bit(e.Key);
                frame.KeysReleased |= InputKeys.Bit(e.Key);
                break;
            case InputEventKind.PointerDown:
                frame.PointerViewport = e.Value;
                frame.PointerHeld = true;
                frame.PointerPressed = true;
                break;
            case InputEventKind.PointerMove:
                frame.PointerViewport = e.Value;
                break;
            case InputEventKind.PointerUp:
                if (e.HasPosition)
                {
                    frame.PointerViewport = e.Value;
                }
                frame.PointerHeld = false;
                frame.PointerReleased = true;
                break;
        }
    }
}
