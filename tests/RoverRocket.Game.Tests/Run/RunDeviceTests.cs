/*
 * Plays scripted key, stick and pointer input into a game world frame by frame and checks that
 * each device steers, starts and buys as the pointer does. A test builds a world, queues a script
 * whose line numbers are frames counted from that moment, runs frames, then reads the rocket, save
 * or HUD. The script does nothing until frames are run, so queueing comes before running. Steering
 * tests begin from HeldRun, purchase tests compare the text reports of Bought, and the rest start
 * in the waiting run. Controller is the static current run, so it must be read while the world
 * under test is the latest one loaded.
 */
using System.Numerics;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.UI;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Run;

/// <summary>The run played with the keyboard or a gamepad: steering, the start and the upgrades, as a pointer does them.</summary>
public sealed class RunDeviceTests
{
    /// <summary>A run started and held at its height (drilling mode climbs nothing), so steering alone moves the rocket.</summary>
    private static GameWorld HeldRun(int width = 576, int height = 1024)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 20));
        // The resize gets one frame before StartPlay, which aims its tap from the start button's
        // place on screen.
        world.Engine.Screen.Resize(width, height);
        world.Run(1);
        StartPlay(world);
        // Set only after StartPlay has seen play begin, so the run still starts by its normal
        // path.
        Controller.Mode = RunController.ControlMode.Drilling;
        return world;
    }

    /// <summary>
    /// Projects the rocket through the main camera into pixels and drops the depth. Y grows down
    /// the screen, which is why the W row expects a negative distance.
    /// </summary>
    private static Vector2 RocketOnScreen(GameWorld world)
    {
        var p = Camera.MainOf(world.Scene)!.WorldToScreenPoint(Controller.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    // Full tilt for 0.3 s moves the target a quarter of the play width (it crosses it in 1.2 s); half tilt an eighth.
    [InlineData("key down D", "key up D", 0.25f, 0f)]
    [InlineData("key down Right", "key up Right", 0.25f, 0f)]
    [InlineData("key down A", "key up A", -0.25f, 0f)]
    [InlineData("joy 1 0", "joy 0 0", 0.25f, 0f)]
    [InlineData("joy -0.5 0", "joy 0 0", -0.125f, 0f)]
    // Up and down move it as far on screen; up is up the screen.
    [InlineData("key down W", "key up W", 0f, -0.25f)]
    [InlineData("joy 0 -1", "joy 0 0", 0f, 0.25f)]
    // A stick inside its dead zone is at rest.
    [InlineData("joy 0.1 0.05", "joy 0 0", 0f, 0f)]
    public void KeysAndStick_MoveTheTargetWhileHeld_AndTheRocketSettlesWhereItStopped(string hold, string release, float across, float down)
    {
        var world = HeldRun();
        var start = RocketOnScreen(world);
        // Both axes are measured in widths of the steering area, so a quarter up the screen is a
        // quarter of the width, not of the height.
        float width = Controller.SteeringArea().Width;

        // At 60 frames a second 18 frames are the 0.3 s run next, so a full tilt covers 0.3 / 1.2
        // = 0.25 of the width and a half tilt 0.125.
        world.ScriptFromNow($"0 {hold}\n18 {release}");
        world.RunSeconds(0.3);
        // Read at the moment of release, while the rocket still trails its target; the four
        // seconds that follow let the easing finish.
        var released = RocketOnScreen(world);
        world.RunSeconds(4);
        var settled = RocketOnScreen(world);
        world.RunSeconds(1);

        // Eased after the target, as after the pointer: still on its way at the release, then at rest on the target.
        var expected = start + new Vector2(across, down) * width;
        // The margin is 2% of the width, small beside the shortest expected move of 12.5%. In the
        // dead zone row the expected point is the start itself.
        Assert.True(Vector2.Distance(settled, expected) < 0.02f * width, $"settled at {settled}, expected {expected}");
        Assert.True(Vector2.Distance(RocketOnScreen(world), settled) < 0.5f, "the rocket rests once the target stopped");
        // The dead zone row has no travel to compare, and a strict less-than between two near-zero
        // distances would prove nothing.
        if (across != 0f || down != 0f)
        {
            Assert.True(Vector2.Distance(released, start) < Vector2.Distance(settled, start) * 0.6f, "the rocket eases after its target");
        }
    }

    /// <summary>
    /// Measures the rocket's step on every frame while control passes between devices, so a jump
    /// shows even if the rocket later settles in the right place.
    /// </summary>
    [Fact]
    public void HandOver_BetweenPointerKeysAndStick_NeverJumpsTheRocket()
    {
        var world = HeldRun();
        float width = Controller.SteeringArea().Width;
        // The pointer stays down from frame 0 to 140, so the key at 60 and the stick at 100 both
        // take over from a held pointer. The press at 150 then lands far from the rocket, and the
        // stick follows at 210.
        world.ScriptFromNow("""
            0 pointer down 0.15 0.6
            60 key down D
            90 key up D
            100 joy 0 1
            130 joy 0 0
            140 pointer up
            150 pointer down 0.9 0.5
            200 pointer up
            210 joy -1 0
            240 joy 0 0
            """);
        var last = RocketOnScreen(world);
        float largest = 0f;
        float atKeyPress = 0f;
        // The script ends at frame 240; the other 60 frames catch a late jump while the rocket
        // eases out.
        for (int frame = 0; frame < 300; frame++)
        {
            world.Run(1);
            var now = RocketOnScreen(world);
            float step = Vector2.Distance(now, last);
            largest = MathF.Max(largest, step);
            // The loop counts from the same zero as the script, so pass 60 is the one that plays
            // the D press.
            if (frame == 60)
            {
                atKeyPress = step;
            }
            last = now;
        }

        // Taking over from the pointer, the keys start the target where the rocket is: it stops, it does not leap.
        Assert.True(atKeyPress < 1f, $"the rocket moved {atKeyPress} px on the frame the keys took over");
        // No frame moves the rocket more than easing over the whole width would (a 30th of the gap at 60 frames a second).
        Assert.True(largest <= width / 30f + 1f, $"a frame moved the rocket {largest} px");
    }

    /// <summary>
    /// Pushes right with each device, and once with key and stick together, for longer than the
    /// target needs to cross the width. The rocket must then rest at the same limit whatever moved
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "0 pointer down 0.5 0.6\n10 pointer move 0.99 0.6")]
    [InlineData(1920, 1080, "0 key down D")]
    [InlineData(1024, 768, "0 joy 1 0")]
    [InlineData(2560, 1080, "0 key down Right\n0 joy 1 0")]
    public void EveryDevice_InALandscapeWindow_StopsShortOfTheUpgradeColumn(int width, int height, string script)
    {
        var world = HeldRun(width, height);
        // The limit is taken from the column as laid out at this window size, in pixels like the
        // rocket's position.
        var column = world.Find("RunHud/UpgradeButtons").GetComponent<UiRect>()!.ScreenRect;

        world.ScriptFromNow(script);
        world.RunSeconds(4);

        float x = RocketOnScreen(world).X;
        // Shows that the rocket really left the middle before its exact stopping place is checked.
        Assert.True(x > width * 0.55f, $"the rocket went right, to {x}");
        // The margin is a share of the window's height, not its width, and the match must be
        // within one pixel.
        Assert.Equal(column.X - RunController.SteerMargin * height, x, 1f);
    }

    [Fact]
    public void WhileWaiting_KeysAndStickMoveNothing()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        // StartPlay is not called here, so the start panel is still waiting. The keys are never
        // released, and the position must stay exactly equal, with no tolerance.
        var before = Controller.Transform.Position;
        world.ScriptFromNow("0 key down D\n0 key down W\n30 joy -1 1");

        world.RunSeconds(2);

        Assert.Equal(before, Controller.Transform.Position);
        Assert.False(Controller.IsPlaying);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("PadA")]
    public void StartKey_StartsTheRunAsATapOnTheStartControlDoes(string key)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        world.ScriptFromNow($"0 key down {key}\n1 key up {key}");

        // The same 30 frames that StartPlay allows after its tap for the panel to close and play
        // to begin.
        world.Run(30);

        Assert.True(Controller.IsPlaying);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.RunCounter));
        Assert.Equal("Destroy Meteors", Controller.BannerText!.text);
        Assert.False(world.Find("RunHud/StartPanel").ActiveSelf);
    }

    [Fact]
    public void StartKey_PressedAgainWhileThePanelShrinks_CountsTheRunOnce()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        // Three different start keys go down at frames 0, 5 and 8, all before play is checked at
        // frame 30. A second start accepted in that time would raise the run counter to 2.
        world.ScriptFromNow("0 key down Enter\n1 key up Enter\n5 key down Space\n6 key up Space\n8 key down PadA\n9 key up PadA");

        world.Run(30);

        Assert.True(Controller.IsPlaying);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.RunCounter));
    }

    /// <summary>What buying health, power and impact once each left behind, however it was pressed.</summary>
    private static string Bought(string how, string[] presses, bool canPay = true)
    {
        var device = new RecordingAudioDevice();
        // The three purchases together take 25 fuel and 45 yellow gems, leaving 5 of each from 30
        // and 50. The save that cannot pay starts one short of both sums, at 24 and 44.
        var world = new GameWorld([new(SaveKeys.RocketStrength, 2), new(SaveKeys.Fuel, canPay ? 30 : 24), new(SaveKeys.YellowGems, canPay ? 50 : 44)]);
        // The recorder is in place before the scene loads, so it hears the run from its first
        // frame.
        world.Engine.SetService<IAudioDevice>(device);
        world.Engine.Scenes.Load(GameScenes.RocketRun);
        world.Run(1);
        var popups = new List<string>();
        foreach (var press in presses)
        {
            if (how == "tap")
            {
                Tap(world, world.Find("RunHud/UpgradeButtons/" + press).GetComponent<UiRect>()!);
            }
            else
            {
                // Down at 0, up at 2 and three frames run, the same timing as Tap, so reports from
                // different devices cover equal time.
                world.ScriptFromNow($"0 key down {press}\n2 key up {press}");
                world.Run(3);
            }
            for (int slot = 0; slot < PopupTexts.Capacity; slot++)
            {
                // Popups are gathered after each press, in the order first seen; one still showing
                // at a later press is listed once.
                if (UiSystem.Of(world.Engine).Popups.TryGetView(slot, out var view) && !popups.Contains(view.Text))
                {
                    popups.Add(view.Text);
                }
            }
            world.RunSeconds(0.5);
        }
        var c = Controller;
        // The invariant culture keeps the decimal point, so the report matches the literal text in
        // the tests on any machine.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"fuel {world.Save.GetInt(SaveKeys.Fuel)} yellow {world.Save.GetInt(SaveKeys.YellowGems)} spent {world.Save.GetInt(SaveKeys.SpentYellowGems)}; "
            + $"health {c.CurrentHealth} level {c.HealthLevel}; power {c.Power} impact {c.Impact:0.00} speed {c.ClimbSpeed:0.00}; "
            + $"popups {string.Join(", ", popups)}; sounds {device.CountOf("button press")} {device.CountOf("upgrade health")} {device.CountOf("upgrade power")} {device.CountOf("upgrade impact")}");
    }

    [Theory]
    [InlineData("keys", new[] { "One", "Two", "Three" })]
    [InlineData("pad", new[] { "PadX", "PadY", "PadB" })]
    public void UpgradeKeys_BuyExactlyWhatATapBuys_WithTheSamePriceSaveSoundAndPopup(string how, string[] presses)
    {
        // The tapped report is checked for real purchases first; otherwise two runs that both
        // bought nothing would compare as equal.
        string tapped = Bought("tap", ["HealthBtn", "PowerBtn", "ImpactBtn"]);
        Assert.Contains("fuel 5 yellow 5", tapped);
        Assert.Contains("Upgrade Health, Upgrade Power, Upgrade Impact", tapped);

        Assert.Equal(tapped, Bought(how, presses));
    }

    [Theory]
    [InlineData("tap", new[] { "HealthBtn", "PowerBtn" })]
    [InlineData("keys", new[] { "One", "Two" })]
    [InlineData("pad", new[] { "PadX", "PadY" })]
    public void GreyedUpgrade_StaysUnpressable_ByEveryDevice(string how, string[] presses)
    {
        // Fuel, gems and upgrades keep their starting values, no popup appears, and even the
        // button's own press sound stays silent.
        Assert.Equal("fuel 24 yellow 44 spent 0; health 115 level 1; power 2 impact 0.70 speed 6.90; popups ; sounds 0 0 0 0", Bought(how, presses, canPay: false));
    }

    [Fact]
    public void Prompts_FollowTheDeviceUsedLast_OnEveryButtonOfTheRun()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        // Sums up the prompts in one line: each upgrade button's label, or a dash when its prompt
        // is disabled, then the start text and the steering hint.
        string Shown()
        {
            var prompts = new List<string>();
            foreach (var name in new[] { "HealthBtn", "PowerBtn", "ImpactBtn" })
            {
                var prompt = world.Find("RunHud/UpgradeButtons/" + name + "/Prompt");
                prompts.Add(prompt.GetComponent<UiRect>()!.Enabled ? prompt.FindChild("Label")!.GetComponent<UiText>()!.text : "-");
            }
            string start = world.Find("RunHud/StartPanel/StartButton/TapToStart").GetComponent<UiText>()!.text;
            string howTo = world.Find("RunHud/StartPanel/HowTo").GetComponent<UiText>()!.text;
            return $"{string.Join(" ", prompts)} | {start} | {howTo}";
        }

        var seen = new List<string> { Shown() };
        // The reads fall after frames 1, 4 and 7, each just after a device was released, so the
        // prompts must stay with the last device used and not only while it is held.
        world.ScriptFromNow("0 key down Tab\n1 key up Tab\n3 joy 0.5 0\n4 joy 0 0\n6 pointer down 0.5 0.05\n7 pointer up");
        world.Run(2);
        seen.Add(Shown());
        world.Run(3);
        seen.Add(Shown());
        world.Run(3);
        seen.Add(Shown());

        Assert.Equal(
        [
            "- - - | TAP TO START | Drag to steer into meteors",
            "1 2 3 | PRESS ENTER | Steer with WASD or arrows",
            "X Y B | PRESS A | Steer with the left stick",
            "- - - | TAP TO START | Drag to steer into meteors",
        ], seen);
    }
}
