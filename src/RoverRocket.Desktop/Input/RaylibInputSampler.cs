using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Desktop.Input;

/// <summary>
/// Reads the mouse (touch arrives as the mouse), the keyboard and the first gamepad's buttons (as the Pad keys) and left
/// stick into the input state. The pointer is passed on in viewport units of the window, so the host must keep the
/// engine's screen size equal to the window's size.
/// </summary>
public sealed class RaylibInputSampler : InputSampler
{
    // Face buttons go by place, not by the letter printed on them. Declared before the key map, which skips these.
    private static readonly (InputKey Key, GamepadButton Raylib)[] PadMap =
    [
        (InputKey.PadUp, GamepadButton.LeftFaceUp),
        (InputKey.PadDown, GamepadButton.LeftFaceDown),
        (InputKey.PadLeft, GamepadButton.LeftFaceLeft),
        (InputKey.PadRight, GamepadButton.LeftFaceRight),
        (InputKey.PadA, GamepadButton.RightFaceDown),
        (InputKey.PadB, GamepadButton.RightFaceRight),
        (InputKey.PadX, GamepadButton.RightFaceLeft),
        (InputKey.PadY, GamepadButton.RightFaceUp),
        (InputKey.PadStart, GamepadButton.MiddleRight),
    ];

    private static readonly (InputKey Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>Stick tilt below this counts as none; pads rarely rest at exactly zero.</summary>
    public float stickDeadZone = InputState.StickDeadZone;

    protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth());
        int h = Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        frame.PointerViewport = new Vector2(mouse.X / w, mouse.Y / h);
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);

        ulong held = 0;
        ulong pressed = 0;
        ulong released = 0;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            ulong bit = InputKeys.Bit(KeyMap[i].Key);
            var k = KeyMap[i].Raylib;
            if (Raylib.IsKeyDown(k))
            {
                held |= bit;
            }
            if (Raylib.IsKeyPressed(k))
            {
                pressed |= bit;
            }
            if (Raylib.IsKeyReleased(k))
            {
                released |= bit;
            }
        }

        float x = 0f;
        float y = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            for (int i = 0; i < PadMap.Length; i++)
            {
                ulong bit = InputKeys.Bit(PadMap[i].Key);
                var b = PadMap[i].Raylib;
                if (Raylib.IsGamepadButtonDown(0, b))
                {
                    held |= bit;
                }
                if (Raylib.IsGamepadButtonPressed(0, b))
                {
                    pressed |= bit;
                }
                if (Raylib.IsGamepadButtonReleased(0, b))
                {
                    released |= bit;
                }
            }
            x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            // Pads report down as positive; the game's vertical is up.
            y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (new Vector2(x, y).Length() < stickDeadZone)
            {
                x = 0f;
                y = 0f;
            }
        }
        frame.KeysHeld = held;
        frame.KeysPressed = pressed;
        frame.KeysReleased = released;
        frame.StickHorizontal = x;
        frame.StickVertical = y;
    }

    private static (InputKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(InputKey, KeyboardKey)>();
        foreach (var key in InputKeys.Values)
        {
            if (Array.Exists(PadMap, p => p.Key == key))
            {
                continue;
            }
            map.Add((key, key switch
            {
                InputKey.R => KeyboardKey.R,
                InputKey.Space => KeyboardKey.Space,
                InputKey.LeftShift => KeyboardKey.LeftShift,
                InputKey.W => KeyboardKey.W,
                InputKey.A => KeyboardKey.A,
                InputKey.S => KeyboardKey.S,
                InputKey.D => KeyboardKey.D,
                InputKey.Up => KeyboardKey.Up,
                InputKey.Down => KeyboardKey.Down,
                InputKey.Left => KeyboardKey.Left,
                InputKey.Right => KeyboardKey.Right,
                InputKey.Escape => KeyboardKey.Escape,
                InputKey.Enter => KeyboardKey.Enter,
                InputKey.Tab => KeyboardKey.Tab,
                InputKey.RightShift => KeyboardKey.RightShift,
                InputKey.One => KeyboardKey.One,
                InputKey.Two => KeyboardKey.Two,
                InputKey.Three => KeyboardKey.Three,
                >= InputKey.F1 and <= InputKey.F12 => KeyboardKey.F1 + (key - InputKey.F1),
                _ => throw new InvalidOperationException($"Input key {key} has neither a keyboard key nor a pad button; add it to a map."),
            }));
        }
        // The keypad's digits press the same keys as the top row's.
        map.Add((InputKey.One, KeyboardKey.Kp1));
        map.Add((InputKey.Two, KeyboardKey.Kp2));
        map.Add((InputKey.Three, KeyboardKey.Kp3));
        return map.ToArray();
    }
}
