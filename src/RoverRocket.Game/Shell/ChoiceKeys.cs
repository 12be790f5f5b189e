using RoverRocket.Platform.Input;

namespace RoverRocket.Game.Shell;

/// <summary>
/// The keys and pad buttons that press a row of up to three buttons, in the row's order, with what their prompts read:
/// the run's HEALTH, POWER and IMPACT, and the truck upgrade panel's red, yellow and green. Pad A stays free for the
/// start and the jump.
/// </summary>
public static class ChoiceKeys
{
    public static readonly (InputKey Key, InputKey Pad, string KeyLabel, string PadLabel)[] Row =
    [
        (InputKey.One, InputKey.PadX, "1", "X"),
        (InputKey.Two, InputKey.PadY, "2", "Y"),
        (InputKey.Three, InputKey.PadB, "3", "B"),
    ];
}
