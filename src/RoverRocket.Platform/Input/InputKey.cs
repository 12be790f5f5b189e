namespace RoverRocket.Platform.Input;

/// <summary>
/// The keys and first gamepad's buttons the game reads. Each is one bit of <see cref="InputFrame"/>'s key masks, so at
/// most 64; new ones go at the end so recorded masks keep their meaning.
/// </summary>
public enum InputKey
{
    R,
    Space,
    LeftShift,
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Escape,
    Enter,
    Tab,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    RightShift,

    /// <summary>Gamepad D-pad.</summary>
    PadUp,
    PadDown,
    PadLeft,
    PadRight,

    /// <summary>Gamepad bottom face button (A on most pads).</summary>
    PadA,

    /// <summary>Gamepad right face button (B on most pads).</summary>
    PadB,
    PadStart,

    /// <summary>The number keys 1, 2 and 3 (top row or keypad).</summary>
    One,
    Two,
    Three,

    /// <summary>Gamepad left face button (X on most pads).</summary>
    PadX,

    /// <summary>Gamepad top face button (Y on most pads).</summary>
    PadY,
}

/// <summary>Key names as scripts spell them, and bit masks.</summary>
public static class InputKeys
{
    private static readonly InputKey[] All = Enum.GetValues<InputKey>();
    private static readonly string[] Names = Enum.GetNames<InputKey>();

    /// <summary>The gamepad's buttons; every other key is the keyboard's.</summary>
    public static readonly ulong PadButtons =
        Bit(InputKey.PadUp) | Bit(InputKey.PadDown) | Bit(InputKey.PadLeft) | Bit(InputKey.PadRight)
        | Bit(InputKey.PadA) | Bit(InputKey.PadB) | Bit(InputKey.PadStart) | Bit(InputKey.PadX) | Bit(InputKey.PadY);

    /// <summary>Every key, in enum order.</summary>
    public static ReadOnlySpan<InputKey> Values => All;

    public static ulong Bit(InputKey key) => 1UL << (int)key;

    public static bool IsPadButton(InputKey key) => (PadButtons & Bit(key)) != 0;

    /// <summary>Parses a key name ignoring case ("space", "LeftShift", "F3").</summary>
    public static bool TryParse(string name, out InputKey key)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                key = All[i];
                return true;
            }
        }
        key = default;
        return false;
    }

    /// <summary>The key's name as scripts write it (cached, no allocation).</summary>
    public static string Name(InputKey key) => Names[(int)key];

    public static string KnownNames => string.Join(", ", All);
}
