using System.Numerics;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Input;

/// <summary>The kinds of device a player holds; the one used last decides what steers and which prompts show.</summary>
public enum InputDevice
{
    /// <summary>Mouse or touch: a press on the screen.</summary>
    Pointer,

    /// <summary>A key of the keyboard.</summary>
    Keyboard,

    /// <summary>A gamepad's button or a push of its left stick.</summary>
    Gamepad,
}

/// <summary>
/// This frame's input as the game reads it, an engine service filled in the input phase: the primary pointer, keys, and
/// two joystick values fed by the on-screen joystick, W/A/S/D, the arrow keys and a gamepad's left stick. Pointer
/// positions are pixels, origin top left, y down. Read it from frame callbacks; writes are for samplers and the UI.
/// </summary>
public sealed class InputState
{
    /// <summary>Stick tilt below this counts as none: pads rarely rest at exactly zero.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>
    /// Stick tilt that makes the gamepad the device used last when the stick passes it: a deliberate push, which a
    /// stick drifting or brushed while the player holds another device does not make.
    /// </summary>
    public const float StickPush = 0.5f;

    private InputFrame frame;
    private float keyHorizontal;
    private float keyVertical;
    private float lastStickTilt;

    /// <summary>The engine's input state, created and registered on first use.</summary>
    public static InputState Of(Engine engine)
    {
        var state = engine.GetService<InputState>();
        if (state is null)
        {
            state = new InputState();
            engine.SetService(state);
        }
        return state;
    }

    /// <summary>The frame as sampled (recorders and tests compare it).</summary>
    public ref readonly InputFrame Frame => ref frame;

    public bool PointerHeld => frame.PointerHeld;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed => frame.PointerPressed;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased => frame.PointerReleased;

    /// <summary>Pointer position in pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerViewport => frame.PointerViewport;

    /// <summary>The pointer is over a user-interface element that takes taps (a button, or a graphic marked as a target).</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>The current (or just ended) press began on a user-interface element; the world ignores all of it.</summary>
    public bool PressStartedOnUi { get; internal set; }

    /// <summary>The pointer went down this frame on the world, not on the user interface: world taps read this.</summary>
    public bool WorldPointerPressed => frame.PointerPressed && !PressStartedOnUi;

    /// <summary>The pointer went up this frame ending a press that began on the world.</summary>
    public bool WorldPointerReleased => frame.PointerReleased && !PressStartedOnUi;

    /// <summary>Joystick value, -1 (left) to 1 (right): the on-screen joystick while dragged, else keys plus stick.</summary>
    public float Horizontal { get; private set; }

    /// <summary>Joystick value, -1 (down) to 1 (up): the on-screen joystick while dragged, else keys plus stick.</summary>
    public float Vertical { get; private set; }

    /// <summary>The on-screen joystick is being dragged this frame.</summary>
    public bool TouchJoystickActive { get; private set; }

    /// <summary>
    /// The device the player used last: a pointer press, a key of the keyboard, or a pad button or a stick push (the
    /// stick tilted past <see cref="StickPush"/>). Read from the frames alone, so a replayed script gives the same; the
    /// pointer until another device is used.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>W A S D and the arrow keys as two axes (x right, y up), each -1, 0 or 1; a diagonal has length 1.</summary>
    public Vector2 KeyboardAxes
    {
        get
        {
            var v = new Vector2(Axis(InputKey.D, InputKey.Right) - Axis(InputKey.A, InputKey.Left), Axis(InputKey.W, InputKey.Up) - Axis(InputKey.S, InputKey.Down));
            return v.X != 0f && v.Y != 0f ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary>The gamepad's left stick (x right, y up), zero inside <see cref="StickDeadZone"/>, at most length 1.</summary>
    public Vector2 StickAxes => DeadZoned(new Vector2(frame.StickHorizontal, frame.StickVertical));

    public bool IsKeyHeld(InputKey key) => (frame.KeysHeld & InputKeys.Bit(key)) != 0;

    /// <summary>The key went down this frame.</summary>
    public bool WasKeyPressed(InputKey key) => (frame.KeysPressed & InputKeys.Bit(key)) != 0;

    /// <summary>The key went up this frame.</summary>
    public bool WasKeyReleased(InputKey key) => (frame.KeysReleased & InputKeys.Bit(key)) != 0;

    /// <summary>Takes a sampled frame; <paramref name="screen"/> turns viewport units into pixels.</summary>
    public void Apply(in InputFrame sampled, ScreenInfo screen)
    {
        frame = sampled;
        PointerPosition = new Vector2(frame.PointerViewport.X * screen.Width, frame.PointerViewport.Y * screen.Height);
        if (frame.PointerPressed)
        {
            PressStartedOnUi = false;
        }
        PointerOverUi = false;
        Steer();
        TouchJoystickActive = false;
        NoteDevice();
    }

    /// <summary>
    /// Takes the keys in <paramref name="mask"/> out of this frame, as if none were held, pressed or released: for a
    /// menu over the game that keeps them to itself.
    /// </summary>
    internal void HideKeys(ulong mask)
    {
        frame.KeysHeld &= ~mask;
        frame.KeysPressed &= ~mask;
        frame.KeysReleased &= ~mask;
        if (!TouchJoystickActive)
        {
            Steer();
        }
    }

    private void Steer()
    {
        keyHorizontal = Axis(InputKey.D, InputKey.Right) - Axis(InputKey.A, InputKey.Left);
        keyVertical = Axis(InputKey.W, InputKey.Up) - Axis(InputKey.S, InputKey.Down);
        var v = new Vector2(keyHorizontal + frame.StickHorizontal, keyVertical + frame.StickVertical);
        // Diagonal keys (or keys plus stick) must not drive faster than full tilt.
        float len = v.Length();
        if (len > 1f)
        {
            v /= len;
        }
        Horizontal = v.X;
        Vertical = v.Y;
    }

    /// <summary>The on-screen joystick replaces the device values for this frame.</summary>
    public void SetTouchJoystick(float horizontal, float vertical)
    {
        Horizontal = Math.Clamp(horizontal, -1f, 1f);
        Vertical = Math.Clamp(vertical, -1f, 1f);
        TouchJoystickActive = true;
    }

    private void NoteDevice()
    {
        float tilt = StickAxes.Length();
        bool stickPushed = tilt >= StickPush && lastStickTilt < StickPush;
        lastStickTilt = tilt;
        if (frame.PointerPressed)
        {
            LastDevice = InputDevice.Pointer;
        }
        if ((frame.KeysPressed & ~InputKeys.PadButtons) != 0)
        {
            LastDevice = InputDevice.Keyboard;
        }
        if ((frame.KeysPressed & InputKeys.PadButtons) != 0 || stickPushed)
        {
            LastDevice = InputDevice.Gamepad;
        }
    }

    private static Vector2 DeadZoned(Vector2 stick)
    {
        float length = stick.Length();
        if (length < StickDeadZone || float.IsNaN(length))
        {
            return Vector2.Zero;
        }
        return length > 1f ? stick / length : stick;
    }

    private float Axis(InputKey a, InputKey b) => IsKeyHeld(a) || IsKeyHeld(b) ? 1f : 0f;
}
