using System.Numerics;

namespace RoverRocket.Platform.Input;

/// <summary>
/// What the devices (or a replayed script) reported for one frame, before the user interface sees it. The pointer is in
/// viewport units (0..1 across the view, origin top left) so a recording replays the same at any window size.
/// Press and release flags are kept apart from the held flag so a click inside one frame is not lost.
/// </summary>
public struct InputFrame
{
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;

    /// <summary>Pointer position, 0..1 across the view, origin top left.</summary>
    public Vector2 PointerViewport;

    /// <summary>Bit per <see cref="InputKey"/>: held at the end of the frame, went down, went up during it.</summary>
    public ulong KeysHeld;
    public ulong KeysPressed;
    public ulong KeysReleased;

    /// <summary>Stick values from a gamepad or a script's joy line, each in [-1, 1], vertical positive up.</summary>
    public float StickHorizontal;
    public float StickVertical;

    /// <summary>Starts the next frame from this one: held things stay held, edges clear.</summary>
    public void BeginNext()
    {
        PointerPressed = false;
        PointerReleased = false;
        KeysPressed = 0;
        KeysReleased = 0;
    }
}
