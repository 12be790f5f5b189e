using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

/// <summary>Designer values of the base economy: what each pad asks for, what each pump costs, and the panels that show it.</summary>
public static class BaseEconomy
{
    /// <summary>
    /// A pad's level-0 requirements and which requirement panels show from the start. Higher levels add to these, and the
    /// yellow and green panels come in with the level or the player's stock.
    /// </summary>
    public sealed record PadDesign(int Red, int Yellow, int Green, bool YellowShown, bool GreenShown);

    /// <summary>
    /// The first pad's first rocket costs 30 of the 45 red gems a new player starts with, so the first launch comes
    /// within a minute; the second pad wants a little more. The later pads show up only once a pad has flown six times.
    /// </summary>
    public static readonly Dictionary<string, PadDesign> PadDesigns = new()
    {
        ["RocketPad1"] = new(30, 10, 10, YellowShown: false, GreenShown: false),
        ["RocketPad2"] = new(40, 12, 10, YellowShown: false, GreenShown: false),
        ["RocketPad3"] = new(60, 20, 12, YellowShown: true, GreenShown: false),
        ["RocketPad4"] = new(80, 25, 15, YellowShown: true, GreenShown: true),
    };

    /// <summary>
    /// Yellow price of each pump site before its level (its place in the list) adds 37 per level: 20, 57, 95, 132, 170.
    /// An asteroid of yellow crystals brings 13, so the first site is paid after two loads.
    /// </summary>
    public static readonly Dictionary<string, int> PumpPrices = new()
    {
        ["OilPump1"] = 20,
        ["OilPump2"] = 20,
        ["OilPump3"] = 20,
        ["OilPump4"] = 20,
        ["OilPump5"] = 20,
    };

    /// <summary>The fuel a pad shows as required; nothing pays it, so its panel stays hidden.</summary>
    public const int PadFuelShown = 10;

    /// <summary>
    /// The real rocket's group stands at its launch button, in front of the pad on the side facing the rover's start and
    /// outside the pad's own volume, low enough that the button rests just above the ground. The group grows in about
    /// this point, so the button appears where it stays instead of sweeping out from the pad (through a waiting rover).
    /// </summary>
    public static readonly Vector3 RocketGroupAt = new(0f, 0.93f, -4.4f);

    /// <summary>Where the placeholder and the real rocket's body stand on the pad.</summary>
    public static readonly Vector3 RocketBodyAt = new(0f, 1.3f, 0f);

    /// <summary>The launch button in its group, raised.</summary>
    public static readonly Vector3 LaunchButtonAt = new(0f, RoverZoneRules.LaunchButtonUpY, 0f);

    /// <summary>Heights of a pad's requirement panels and a pump's price panel above the ground, in units.</summary>
    public const float PadPanelHeight = 3.4f, PumpPanelHeight = 2.4f;

    /// <summary>Canvas units from one panel row to the next.</summary>
    private const float RowPitch = 44f;

    private static readonly Material ButtonRed = Material.Lit(Rgba.Hex("#E53935"), "launch button");
    private static readonly Material Marker = Material.Glow(Rgba.Hex("#FFE082", 0.9f), "rocket marker");

    /// <summary>
    /// A pad's economy: its launcher, the volume it is paid from, the real rocket's body, effects and launch button, and
    /// the requirement panels in a group over the placeholder.
    /// </summary>
    internal static void PadEconomy(SceneObject pad, SceneObject placeholder, SceneObject rocket)
    {
        if (!PadDesigns.TryGetValue(pad.Name, out var design))
        {
            throw new InvalidOperationException(
                $"Launch pad '{pad.Name}' has no design: add an entry for it to {nameof(BaseEconomy)}.{nameof(PadDesigns)}.");
        }
        pad.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.size = BaseScene.PadVolume; b.center = new Vector3(0f, BaseScene.PadVolume.Y * 0.5f, 0f); });

        var canvas = Parts.Empty(pad, "Panels", new Vector3(0f, PadPanelHeight, 0f));
        canvas.AddComponent<Canvas>(c => c.sortOrder = -1);
        // Rows from the bottom: the level label, then red, yellow, green and fuel.
        var group = Ui.Rect(canvas, "PanelGroup", Anchor.TopLeft, Vector2.Zero, new Vector2(180f, 5 * RowPitch), Anchor.BottomCenter).Object;
        group.AddComponent<WorldPanel>();
        var level = Ui.Text(group, "Level", "Level 1", Anchor.BottomCenter, Vector2.Zero, new Vector2(180f, 38f), 30f, bold: true);
        var red = Requirement(group, "RedPanel", 1, GemLooks.Red);
        var yellow = Requirement(group, "YellowPanel", 2, GemLooks.Yellow);
        var green = Requirement(group, "GreenPanel", 3, GemLooks.Green);
        var fuel = Requirement(group, "FuelPanel", 4, null);
        yellow.SetActive(design.YellowShown);
        green.SetActive(design.GreenShown);
        fuel.SetActive(false);

        var body = rocket.Children[0];
        var hud = Parts.Shape(body, "Marker", MeshKind.Cone, Marker, new Vector3(0f, 2.55f, 0f), new Vector3(0.45f, 0.5f, 0.45f));
        hud.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        hud.AddComponent<Spinner>(s => s.DegreesPerSecond = new Vector3(0f, 90f, 0f));
        var flame = Parts.Effect(body, "FlightFlame", new Vector3(0f, -1.1f, 0f), EmitterLooks.Flame);
        // Billows out over the deck instead of down into it.
        var fire = Parts.Effect(body, "IgnitionFire", new Vector3(0f, -0.85f, 0f), e =>
        {
            EmitterLooks.Flame(e);
            e.maxParticles = 160;
            e.emissionRate = 170f;
            e.lifetimeMinSeconds = 0.5f;
            e.lifetimeMaxSeconds = 0.9f;
            e.startVelocity = new Vector3(0f, 0.5f, 0f);
            e.velocitySpread = 2.8f;
            e.spawnRadius = 0.5f;
            e.startSize = 1.3f;
            e.endSize = 0.4f;
        });
        var sounds = SoundBank.Of(pad.Scene!.Engine);
        body.AddComponent<AudioSource>();

        var button = Parts.Empty(rocket, "LaunchBtn", LaunchButtonAt);
        button.Tag = Tags.LaunchButton;
        Parts.Shape(button, "Cap", MeshKind.Cylinder, ButtonRed, Vector3.Zero, new Vector3(1.1f, 0.16f, 1.1f));
        button.AddComponent<AudioSource>(a => a.clip = sounds.ButtonPress);
        // A kinematic body lets the trigger sink and rise with the button without restarting the rover's contact.
        button.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        button.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.size = new Vector3(1.2f, 1f, 1.2f); });
        Parts.Shape(rocket, "ButtonBase", MeshKind.Cylinder, Parts.Dark, LaunchButtonAt + new Vector3(0f, -0.06f, 0f), new Vector3(1.5f, 0.08f, 1.5f));

        var launcher = pad.AddComponent<LaunchPad>(l =>
        {
            l.Placeholder = placeholder;
            l.Rocket = rocket;
            l.RedPanel = red;
            l.YellowPanel = yellow;
            l.GreenPanel = green;
            l.FuelPanel = fuel;
            l.RedRequired = design.Red;
            l.YellowRequired = design.Yellow;
            l.GreenRequired = design.Green;
            l.FuelRequired = PadFuelShown;
            l.LevelText = level;
        });
        body.AddComponent<RocketLaunch>(c =>
        {
            c.Marker = hud;
            c.Flame = flame;
            c.IgnitionFire = fire;
            c.Pad = launcher;
        });
    }

    /// <summary>What a pump site's price panel says it buys, over the price.</summary>
    public const string PumpPanelTitle = "Oil pump";

    /// <summary>
    /// A pump site's economy: the volume it is paid from and its price panel (the site's child at index 1), titled with
    /// what it buys, so the price is not taken for another.
    /// </summary>
    internal static SceneObject PumpPricePanel(SceneObject site)
    {
        site.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.size = BaseScene.PumpVolume; b.center = new Vector3(0f, BaseScene.PumpVolume.Y * 0.5f, 0f); });
        var canvas = Parts.Empty(site, "PricePanel", new Vector3(0f, PumpPanelHeight, 0f));
        canvas.AddComponent<Canvas>(c => c.sortOrder = -1);
        var panel = Ui.Panel(canvas, "Price", Anchor.TopLeft, Vector2.Zero, new Vector2(170f, 44f), BaseScene.PanelColour, 14f).Object;
        panel.GetComponent<UiRect>()!.pivot = Anchor.BottomCenter;
        panel.AddComponent<WorldPanel>();
        PanelInside(panel, GemLooks.Yellow);
        var title = Ui.Text(panel, "Title", PumpPanelTitle, Anchor.TopCenter, new Vector2(0f, -2f), new Vector2(170f, 34f), 28f, bold: true);
        title.Object.GetComponent<UiRect>()!.pivot = Anchor.BottomCenter;
        return panel;
    }

    internal static void PumpEconomy(SceneObject site, SceneObject floor, SceneObject pump, SceneObject pricePanel)
    {
        if (!PumpPrices.TryGetValue(site.Name, out int price))
        {
            throw new InvalidOperationException(
                $"Oil pump site '{site.Name}' has no price: add an entry for it to {nameof(BaseEconomy)}.{nameof(PumpPrices)}.");
        }
        site.AddComponent<OilPumpController>(p =>
        {
            p.Pump = pump;
            p.FloorMarker = floor;
            p.PricePanel = pricePanel;
            p.Price = price;
        });
    }

    /// <summary>One requirement row of a pad's panel group, counted from the bottom, of a gem colour or (null) of fuel.</summary>
    private static SceneObject Requirement(SceneObject group, string name, int row, GemLook? gem)
    {
        var panel = Ui.Panel(group, name, Anchor.BottomCenter, new Vector2(0f, -row * RowPitch), new Vector2(170f, 40f), BaseScene.PanelColour, 14f).Object;
        PanelInside(panel, gem);
        return panel;
    }

    /// <summary>A bar filling with the payment (child 0), the "paid/required" text (child 1) and the icon of the gem colour or (null) of fuel.</summary>
    private static void PanelInside(SceneObject panel, GemLook? gem)
    {
        var size = panel.GetComponent<UiRect>()!.size;
        var colour = gem?.Colour ?? GemLooks.FuelColour;
        var fill = Ui.Image(panel, "Fill", UiShape.Rectangle, colour.WithAlpha(0.55f), Anchor.MiddleLeft, new Vector2(4f, 0f), new Vector2(size.X - 8f, size.Y - 8f));
        fill.fillMode = FillMode.Horizontal;
        fill.fillAmount = 0f;
        fill.cornerRadius = 8f;
        Ui.Text(panel, "Text", "0/0", Anchor.MiddleRight, new Vector2(-10f, 0f), new Vector2(size.X - 40f, size.Y), size.Y * 0.7f, bold: true, align: TextAlign.Right);
        var iconSize = new Vector2(size.Y * 0.7f, size.Y * 0.7f);
        if (gem is null)
        {
            GemLooks.FuelIcon(panel, Anchor.MiddleLeft, new Vector2(8f, 0f), iconSize);
        }
        else
        {
            GemLooks.Icon(panel, gem, Anchor.MiddleLeft, new Vector2(8f, 0f), iconSize);
        }
    }

    /// <summary>The truck upgrade panel's three buttons, one per colour, each tagged with it: price over the icon, level below.</summary>
    internal static void UpgradeButtons(SceneObject panel)
    {
        (string Tag, GemLook Gem)[] buttons = [(Tags.Red, GemLooks.Red), (Tags.Yellow, GemLooks.Yellow), (Tags.Green, GemLooks.Green)];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (tag, gem) = buttons[i];
            var button = Ui.Button(panel, tag + "Upgrade", "", Anchor.BottomCenter, new Vector2((i - 1) * 165f, -22f), new Vector2(150f, 160f),
                gem.Colour.Shade(0.55f).WithAlpha(0.95f)).Object;
            button.Tag = tag;
            GemLooks.Icon(button, gem, Anchor.TopCenter, new Vector2(0f, 14f), new Vector2(44f, 44f));
            var price = Ui.Text(button, "Price", "0", Anchor.Center, new Vector2(0f, 8f), new Vector2(140f, 52f), 44f, bold: true);
            var level = Ui.Text(button, "Level", "LEVEL 0", Anchor.BottomCenter, new Vector2(0f, -12f), new Vector2(140f, 30f), 26f, bold: true);
            button.AddComponent<TruckUpgradeButton>(b =>
            {
                b.LevelText = level;
                b.PriceText = price;
            });
            var (key, pad, keyLabel, padLabel) = ChoiceKeys.Row[i];
            button.GetComponent<UiButton>()!.keys = [key, pad];
            // Inside the rounded corner, clear of the icon at the top middle.
            Ui.Prompt(button, keyLabel, padLabel, Anchor.TopLeft, new Vector2(14f, 14f));
        }
    }
}
