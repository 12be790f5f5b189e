using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Dev.Demo;

/// <summary>
/// A scene showing the user-interface parts: the HUD's gem counters and level label, a filled bar and a radial timer,
/// a big button that pays out gems (with a pop, popups and a sound) beside a switched-off one, the joystick with a
/// read-out, and labels fixed in the world.
/// </summary>
public static class DemoSceneUi
{
    // Designer values.
    public static readonly Vector4 Red = UiColor.Hex("#E53935");
    public static readonly Vector4 Yellow = UiColor.Hex("#FDD835");
    public static readonly Vector4 Green = UiColor.Hex("#43A047");
    public static readonly Vector4 PanelColor = new(0.08f, 0.06f, 0.1f, 0.55f);
    public static readonly Vector4 LaunchColor = UiColor.Hex("#FB8C00");
    public static readonly Vector4 UpgradeColor = UiColor.Hex("#1E88E5");
    public const int StartRed = 45;
    public const int GemsPerTap = 5;

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 7f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 2f));
        camera.AddComponent<Camera>(c => c.isMain = true);

        var pad = WorldLabel(scene, "Pad 1", new Vector3(-2.5f, 0f, 2f), "PAD 1", Yellow);
        WorldLabel(scene, "Factory", new Vector3(3f, 0f, 5f), "FACTORY", UiColor.White);

        var canvas = Ui.Canvas(scene, "HUD").Object;
        var joystick = Ui.Joystick(canvas);

        var redCount = GemCounter(canvas, "Red Gems", Red, StartRed, 0);
        GemCounter(canvas, "Yellow Gems", Yellow, 12, 1);
        GemCounter(canvas, "Green Gems", Green, 3, 2);

        Ui.Text(canvas, "Level", "LEVEL 1", Anchor.TopCenter, new Vector2(0f, 24f), new Vector2(240f, 56f), fontSize: 44f, bold: true);

        var fuelPanel = Ui.Panel(canvas, "Fuel", Anchor.TopCenter, new Vector2(0f, 240f), new Vector2(360f, 44f), PanelColor, 22f).Object;
        var fuelBar = Ui.Stretch(fuelPanel, "Bar", 6f).Object.AddComponent<UiImage>(i =>
        {
            i.color = UiColor.Hex("#FFB300");
            i.cornerRadius = 16f;
            i.fillMode = FillMode.Horizontal;
            i.fillAmount = 0.65f;
        });
        Ui.Text(fuelPanel, "Label", "FUEL", Anchor.Center, Vector2.Zero, new Vector2(360f, 44f), fontSize: 26f, bold: true);

        var timerBack = Ui.Image(canvas, "Timer", UiShape.Circle, PanelColor, Anchor.TopRight, new Vector2(-20f, 20f), new Vector2(90f, 90f));
        timerBack.Object.GetComponent<UiRect>()!.pivot = Anchor.TopRight;
        var timer = Ui.Image(timerBack.Object, "Sweep", UiShape.Circle, new Vector4(1f, 1f, 1f, 0.85f), Anchor.Center, Vector2.Zero, new Vector2(70f, 70f));
        timer.fillMode = FillMode.Radial;
        timer.fillAmount = 0.7f;

        var readout = Ui.Text(canvas, "Joystick Readout", "", Anchor.BottomCenter, new Vector2(0f, -250f), new Vector2(420f, 40f), fontSize: 26f);

        var launch = Ui.Button(canvas, "Launch", "LAUNCH", Anchor.BottomCenter, new Vector2(-120f, -90f), new Vector2(220f, 110f), LaunchColor);
        var upgrade = Ui.Button(canvas, "Upgrade", "UPGRADE", Anchor.BottomCenter, new Vector2(130f, -90f), new Vector2(220f, 110f), UpgradeColor, fontSize: 34f);
        upgrade.interactable = false;

        var sound = canvas.AddComponent<AudioSource>(a => a.volume = 0.8f);
        canvas.AddComponent<DemoUiController>(c =>
        {
            c.redCount = redCount;
            c.launch = launch;
            c.fuel = fuelBar;
            c.timer = timer;
            c.readout = readout;
            c.joystick = joystick;
            c.pad = pad.Transform;
            c.sound = sound;
        });
    }

    /// <summary>A HUD panel: a gem diamond and a bold count, stacked down the top left.</summary>
    private static UiText GemCounter(SceneObject canvas, string name, Vector4 gem, int count, int row)
    {
        var panel = Ui.Panel(canvas, name, Anchor.TopLeft, new Vector2(20f, 20f + row * 70f), new Vector2(170f, 60f), PanelColor, 30f);
        panel.Object.GetComponent<UiRect>()!.pivot = Anchor.TopLeft;
        Ui.Image(panel.Object, "Icon", UiShape.Diamond, gem, Anchor.MiddleLeft, new Vector2(38f, 0f), new Vector2(34f, 44f))
            .Object.GetComponent<UiRect>()!.pivot = Anchor.Center;
        var text = Ui.Text(panel.Object, "Count", "", Anchor.MiddleLeft, new Vector2(66f, 0f), new Vector2(96f, 50f), fontSize: 34f, bold: true, align: TextAlign.Left);
        text.Object.GetComponent<UiRect>()!.pivot = Anchor.MiddleLeft;
        text.SetCount(count);
        return text;
    }

    private static SceneObject WorldLabel(Scene scene, string name, Vector3 position, string text, Vector4 color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<TextLabel3D>(l =>
        {
            l.text = text;
            l.color = color;
            l.offset = new Vector3(0f, 1.2f, 0f);
            l.worldHeight = 0.6f;
        });
        return obj;
    }
}

/// <summary>Runs the demo: pays gems on Launch, keeps the radial timer turning and shows the joystick values.</summary>
public sealed class DemoUiController : Behaviour
{
    public UiText? redCount;
    public UiButton? launch;
    public UiImage? fuel;
    public UiImage? timer;
    public UiText? readout;
    public UiJoystick? joystick;
    public Transform? pad;
    public AudioSource? sound;

    // The demo's own blip: it shows the desktop backend without the game, so it cannot borrow the game's clips.
    private static readonly AudioClip TapSound = SoundRecipes.ButtonPress();

    private int red = DemoSceneUi.StartRed;
    private int shownH = int.MinValue;
    private int shownV = int.MinValue;

    public int Red => red;

    protected override void OnStart()
    {
        if (launch is not null)
        {
            launch.onTap = Pay;
        }
    }

    protected override void OnFrame()
    {
        if (timer is not null)
        {
            timer.fillAmount = (float)(Time.GameSeconds / 4.0 % 1.0);
        }
        var input = InputState.Of(Engine);
        // Hundredths are enough on screen; the string is rebuilt only when they change.
        int h = (int)MathF.Round(input.Horizontal * 100f);
        int v = (int)MathF.Round(input.Vertical * 100f);
        if (readout is not null && (h != shownH || v != shownV))
        {
            shownH = h;
            shownV = v;
            readout.text = $"JOYSTICK  {h / 100f:0.00}  {v / 100f:0.00}";
        }
        if (input.WasKeyPressed(InputKey.Space))
        {
            launch?.Tap();
        }
    }

    /// <summary>The Launch button: five red gems, with the counter popping and the gain shown where it came from.</summary>
    public void Pay()
    {
        red += DemoSceneUi.GemsPerTap;
        redCount?.SetCount(red);
        redCount?.Object.Parent?.GetComponent<UiRect>()?.Pop();
        var ui = UiSystem.Of(Engine);
        if (redCount is not null)
        {
            // Starts a rise below the count, so the gain flies up into it.
            var r = redCount.Object.GetComponent<UiRect>()!.ScreenRect;
            float rise = ui.Popups.Style(PopupTexts.Key1Style).riseUnits * UiSystem.ReferenceScale(Engine.Screen);
            ui.Popups.ShowOnScreen(PopupTexts.PlusText(DemoSceneUi.GemsPerTap), new System.Numerics.Vector2(r.X + 30f, r.Center.Y + rise), PopupTexts.Key1Style);
        }
        if (pad is not null)
        {
            ui.Popups.Show(PopupTexts.PlusText(DemoSceneUi.GemsPerTap), pad, new System.Numerics.Vector3(0f, 1.8f, 0f));
        }
        if (fuel is not null)
        {
            fuel.FillTo(fuel.fillAmount >= 0.95f ? 0.1f : fuel.fillAmount + 0.15f, 0.4f);
        }
        sound?.PlayOnce(TapSound);
    }
}
