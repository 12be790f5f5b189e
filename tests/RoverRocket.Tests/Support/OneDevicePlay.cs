using System.Globalization;
using System.Numerics;
using System.Text;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.UI;

namespace RoverRocket.Tests.Support;

/// <summary>
/// The whole loop played with one device, as an input script for the headless screen (576 x 1024): from the base onto
/// the ready pad's launch button, the run's three upgrades and its start, a steer left, right and back, the climb to
/// "Level Clear", and back at the base the drive into the upgrade centre and the red truck upgrade. The script waits
/// on fixed frames with room to spare, so a run a few seconds longer or shorter plays the same route.
/// </summary>
internal static class OneDevicePlay
{
    /// <summary>Frames the whole script needs.</summary>
    public const int Frames = 3460;

    /// <summary>The frame of the script's first input; until then the pointer counts as the device used last.</summary>
    public const int FirstInput = 60;

    /// <summary>What the save holds before: enough fuel, yellow and red, and the first pad's rocket paid and ready.</summary>
    public static readonly (string Key, int Value)[] Save =
    [
        (SaveKeys.Level, 3), TutorialStageStore.Write(TutorialStage.UnlockOilPump), (SaveKeys.PlayState, 1),
        (SaveKeys.RedGems, 500), (SaveKeys.YellowGems, 100), (SaveKeys.Fuel, 100),
        (SaveKeys.PadLevel("RocketPad1"), 10), (SaveKeys.PadUnlock("RocketPad1"), 1),
    ];

    /// <summary>The run's first prices (health in fuel, power in yellow) and the first truck upgrade's (in red).</summary>
    public const int HealthPrice = 25, PowerPrice = 45, TruckPrice = 100;

    // Ahead-left of the start lies the first pad's launch button; ahead-right of it the upgrade centre.
    private static readonly Vector2 TowardsLaunch = new(-0.70711f, 0.70711f);
    private static readonly Vector2 TowardsUpgradeCentre = new(0.70711f, 0.70711f);

    /// <summary>The script for <paramref name="device"/>: every line of it that device's.</summary>
    public static string Script(InputDevice device)
    {
        var buttons = device == InputDevice.Pointer ? ButtonsOnScreen() : null;
        var s = new ScriptWriter(device, buttons);
        s.Comment("at the base: onto the ready pad's launch button");
        s.Drive(FirstInput, 400, TowardsLaunch);
        s.Comment("in the run: health, power and impact, then the start");
        s.Press(900, "HealthBtn", InputKey.One, InputKey.PadX);
        s.Press(920, "PowerBtn", InputKey.Two, InputKey.PadY);
        s.Press(940, "ImpactBtn", InputKey.Three, InputKey.PadB);
        s.Press(980, "StartButton", InputKey.Enter, InputKey.PadA);
        s.Comment("steer left, hold, right, hold, back towards the middle");
        s.Steer(1060, 1090, 1180, -1f, 0.15f);
        s.Steer(1180, 1240, 1320, 1f, 0.85f);
        s.Steer(1320, 1350, 1380, -1f, 0.5f);
        s.Comment("back at the base after Level Clear: into the upgrade centre and the red upgrade");
        s.Drive(3000, 3240, TowardsUpgradeCentre);
        s.Press(3400, "RedUpgrade", InputKey.One, InputKey.PadX);
        return s.ToString();
    }

    /// <summary>Where each button a pointer taps sits on the headless screen, in viewport units, read from the scenes themselves.</summary>
    private static Dictionary<string, Vector2> ButtonsOnScreen()
    {
        var at = new Dictionary<string, Vector2>();
        var run = GameWorld.AtRun();
        foreach (var name in new[] { "HealthBtn", "PowerBtn", "ImpactBtn" })
        {
            at[name] = run.ViewportOf(run.Find("RunHud/UpgradeButtons/" + name).GetComponent<UiRect>()!);
        }
        at["StartButton"] = run.ViewportOf(run.Find("RunHud/StartPanel/StartButton").GetComponent<UiRect>()!);
        var world = GameWorld.AtBase();
        world.Run(1);
        var panel = world.Find("Hud/UpgradePanel");
        panel.SetActive(true);
        world.Run(1);
        at["RedUpgrade"] = world.ViewportOf(panel.FindChild("RedUpgrade")!.GetComponent<UiRect>()!);
        GameWorld.EndCurrent();
        return at;
    }

    private sealed class ScriptWriter(InputDevice device, Dictionary<string, Vector2>? buttons)
    {
        // The on-screen joystick reaches full tilt 100 pixels from where it was pressed; the drags go past it.
        private const float DragPixels = 200f;
        private static readonly Vector2 Screen = new(576f, 1024f);

        private readonly StringBuilder text = new();

        public void Comment(string what) => text.Append("# ").AppendLine(what);

        /// <summary>Drives the rover in a direction (x right, y ahead, as the stick) from one frame to another.</summary>
        public void Drive(long from, long to, Vector2 direction)
        {
            switch (device)
            {
                case InputDevice.Keyboard:
                    Keys(from, to, direction.Y > 0f ? "W" : "S", direction.X > 0f ? "D" : "A");
                    break;
                case InputDevice.Gamepad:
                    Line(from, Inv($"joy {direction.X:0.#####} {direction.Y:0.#####}"));
                    Line(to, "joy 0 0");
                    break;
                default:
                    var start = new Vector2(direction.X > 0f ? 0.35f : 0.65f, 0.6f);
                    var end = start + new Vector2(direction.X, -direction.Y) * DragPixels / Screen;
                    Line(from, Inv($"pointer down {start.X:0.#####} {start.Y:0.#####}"));
                    Line(from + 2, Inv($"pointer move {end.X:0.#####} {end.Y:0.#####}"));
                    Line(to, "pointer up");
                    break;
            }
        }

        /// <summary>Presses a button: its key, its pad button, or a tap on it.</summary>
        public void Press(long at, string button, InputKey key, InputKey pad)
        {
            switch (device)
            {
                case InputDevice.Keyboard:
                    Keys(at, at + 2, InputKeys.Name(key));
                    break;
                case InputDevice.Gamepad:
                    Keys(at, at + 2, InputKeys.Name(pad));
                    break;
                default:
                    var p = buttons![button];
                    Line(at, Inv($"pointer down {p.X:0.#####} {p.Y:0.#####}"));
                    Line(at + 2, Inv($"pointer up {p.X:0.#####} {p.Y:0.#####}"));
                    break;
            }
        }

        /// <summary>
        /// Steers the rocket sideways (<paramref name="across"/> -1 left, 1 right): the keys or the stick held from
        /// <paramref name="from"/> to <paramref name="to"/>; the pointer pressed at <paramref name="pointerX"/> across
        /// the screen and held until <paramref name="until"/>.
        /// </summary>
        public void Steer(long from, long to, long until, float across, float pointerX)
        {
            switch (device)
            {
                case InputDevice.Keyboard:
                    Keys(from, to, across > 0f ? "D" : "A");
                    break;
                case InputDevice.Gamepad:
                    Line(from, Inv($"joy {across:0} 0"));
                    Line(to, "joy 0 0");
                    break;
                default:
                    Line(from, Inv($"pointer down {pointerX:0.###} 0.6"));
                    Line(until - 1, "pointer up");
                    break;
            }
        }

        public override string ToString() => text.ToString();

        private void Keys(long down, long up, params string[] keys)
        {
            foreach (var key in keys)
            {
                Line(down, $"key down {key}");
            }
            foreach (var key in keys)
            {
                Line(up, $"key up {key}");
            }
        }

        private static string Inv(FormattableString line) => line.ToString(CultureInfo.InvariantCulture);

        private void Line(long frame, string line) =>
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').AppendLine(line);
    }
}
