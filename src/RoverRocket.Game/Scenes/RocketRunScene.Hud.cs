using System.Globalization;
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Run;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

public static partial class RocketRunScene
{
    public static readonly Vector4 PanelColour = UiColor.Hex("#1B1420", 0.55f);
    public static readonly Vector4 CoverColour = UiColor.Hex("#140E18");
    public static readonly Vector4 HealthColour = UiColor.Hex("#FF5A4E");
    public static readonly Vector4 BannerColour = UiColor.Hex("#FFF3E0");
    public static readonly Vector4 ClearColour = UiColor.Hex("#FDD835");
    public static readonly Vector4 StartColour = UiColor.Hex("#43A047");
    public static readonly Vector4 HealthButtonColour = UiColor.Hex("#D84343");
    public static readonly Vector4 PowerButtonColour = UiColor.Hex("#E0A21B");
    public static readonly Vector4 ImpactButtonColour = UiColor.Hex("#2F7DE1");

    /// <summary>The impact button's price before its first tap.</summary>
    public const string ImpactStartPrice = "25";

    public sealed record HudParts(
        SceneObject YellowPanel, SceneObject FuelPanel, UiImage HealthBar, UiText Meter, UiText Banner, UiText GameOver,
        SceneObject StartPanel, UiButton StartButton, UiImage Fade, SceneObject Canvas, OrientationLayout Layout, UiRect UpgradeColumn);

    /// <summary>
    /// Where the results panel stands: in portrait just under "Level Clear" (which ends at the screen's middle), above
    /// the upgrade buttons; in landscape in the band under "Level Clear", left of the upgrade column.
    /// </summary>
    public static readonly (Vector2 Anchor, Vector2 Pivot, Vector2 Offset) ResultsPortrait = (Anchor.Center, Anchor.TopCenter, new Vector2(0f, 10f));
    public static readonly (Vector2 Anchor, Vector2 Pivot, Vector2 Offset) ResultsLandscape = (Anchor.Center, Anchor.TopCenter, new Vector2(-92f, 126f));

    /// <summary>
    /// The run's screen: gem and fuel counts in the top corners with the level between them, the health bar and the
    /// distance under it, banners in the middle, the start panel over the upper half and the upgrade buttons along the bottom.
    /// In a landscape window the level, health bar and distance stack under the gem count at the top left, and the
    /// upgrade buttons stand in a column at the right edge, so the middle, where the rocket climbs, stays clear.
    /// </summary>
    private static HudParts Hud(Scene scene, int level)
    {
        var canvasPart = Ui.Canvas(scene, "RunHud");
        canvasPart.fitTurnedReference = true;
        var canvas = canvasPart.Object;
        var layout = canvas.AddComponent<OrientationLayout>();

        var yellow = Counter(canvas, "YellowGemsPanel", Anchor.TopLeft, new Vector2(16f, 16f), p => GemLooks.Icon(p, GemLooks.Yellow, Anchor.MiddleLeft, CounterIconAt, CounterIconSize));
        var fuel = Counter(canvas, "FuelPanel", Anchor.TopRight, new Vector2(-16f, 16f), p => GemLooks.FuelIcon(p, Anchor.MiddleLeft, CounterIconAt, CounterIconSize));
        // Upgrade popups keep off the counts.
        UiSystem.Of(scene.Engine).KeepClear(yellow.GetComponent<UiRect>()!);
        UiSystem.Of(scene.Engine).KeepClear(fuel.GetComponent<UiRect>()!);

        // The centre column stays short: the big meteor, the goal, shows just under it.
        var levelLabel = Ui.Text(canvas, "LevelText", "Level " + level.ToString(CultureInfo.InvariantCulture), Anchor.TopCenter, new Vector2(0f, 12f), new Vector2(220f, 38f), 32f, bold: true);
        var track = Ui.Panel(canvas, "HealthBar", Anchor.TopCenter, new Vector2(0f, 54f), new Vector2(250f, 26f), UiColor.Hex("#000000", 0.45f), 13f);
        var bar = Ui.Panel(track.Object, "Bar", Anchor.MiddleLeft, new Vector2(3f, 0f), new Vector2(244f, 20f), HealthColour, 10f);
        bar.fillMode = FillMode.Horizontal;
        var meter = Ui.Text(canvas, "MeterText", RunController.MeterLabel(ClimbHeight), Anchor.TopCenter, new Vector2(0f, 84f), new Vector2(300f, 40f), 30f, bold: true);
        // The left band is centred on x = 166, under the gem counter.
        layout.Add(RectOf(levelLabel.Object), UiPlacement.At(Anchor.TopLeft, new Vector2(56f, 84f), new Vector2(220f, 38f)))
            .Add(RectOf(track.Object), UiPlacement.At(Anchor.TopLeft, new Vector2(41f, 130f), new Vector2(250f, 26f)))
            .Add(RectOf(meter.Object), UiPlacement.At(Anchor.TopLeft, new Vector2(16f, 162f), new Vector2(300f, 40f)));

        var banner = Ui.Text(canvas, "RocketLevelText", "", Anchor.Center, new Vector2(0f, -170f), new Vector2(540f, 70f), 44f, bold: true, color: BannerColour);
        banner.Transform.LocalScale = Vector3.Zero;
        var gameOver = Ui.Text(canvas, "GameOverText", "", Anchor.Center, new Vector2(0f, -60f), new Vector2(560f, 120f), 86f, bold: true, color: ClearColour);
        gameOver.Transform.LocalScale = Vector3.Zero;
        // Below the left band, which ends at y = 202.
        layout.Add(RectOf(banner.Object), UiPlacement.At(Anchor.Center, new Vector2(0f, -50f), new Vector2(540f, 70f)))
            .Add(RectOf(gameOver.Object), UiPlacement.At(Anchor.Center, new Vector2(0f, 60f), new Vector2(560f, 120f)));

        var (startPanel, startButton) = StartPanel(canvas);
        // In a landscape window the panel keeps left of the rocket, which the camera holds large in the middle.
        layout.Add(RectOf(startPanel), UiPlacement.At(Anchor.BottomLeft, new Vector2(16f, -16f), new Vector2(420f, 330f)));
        var upgrades = UpgradeButtons(canvas, layout);
        layout.Apply();

        var fade = Ui.Stretch(canvas, "FadeCover").Object.AddComponent<UiImage>(i =>
        {
            i.color = CoverColour;
            i.fillMode = FillMode.Horizontal;
            i.fillAmount = 1f;
        });
        return new HudParts(yellow, fuel, bar, meter, banner, gameOver, startPanel, startButton, fade, canvas, layout, upgrades);
    }

    /// <summary>
    /// When an ending starts the results panel rises over the fade cover, so it stays in view as the scene fades out;
    /// later figures of the same ending update it in place.
    /// </summary>
    private static void ResultsOnEnding(RunController controller, HudParts hud)
    {
        RunSummaryPanel? results = null;
        controller.RunEnding += summary =>
        {
            if (results is not null)
            {
                results.Show(summary);
                return;
            }
            results = RunSummaryPanel.Build(hud.Canvas, hud.Layout, summary, RunSummaryPanel.Use.RunEnding, ResultsPortrait, ResultsLandscape);
            CardMotion.Rise(results.Card);
        };
    }

    /// <summary>The start panel: a title, how to play, and the start control with its pulsing prompt.</summary>
    private static (SceneObject Panel, UiButton Start) StartPanel(SceneObject canvas)
    {
        // Over the rocket, clear of its nose even in a square window, where the rocket stands taller.
        var panel = Ui.Panel(canvas, "StartPanel", Anchor.Center, new Vector2(0f, -185f), new Vector2(460f, 330f), PanelColour, 32f).Object;
        Ui.Text(panel, "Title", "ROCKET RUN", Anchor.TopCenter, new Vector2(0f, 22f), new Vector2(420f, 64f), 52f, bold: true, color: BannerColour);
        var howTo = Ui.Text(panel, "HowTo", "Drag to steer into meteors", Anchor.TopCenter, new Vector2(0f, 96f), new Vector2(420f, 40f), 28f);
        Ui.ByDevice(howTo, "Steer with WASD or arrows", "Steer with the left stick");
        Ui.Text(panel, "HowTo2", "Reach the big meteor!", Anchor.TopCenter, new Vector2(0f, 136f), new Vector2(420f, 40f), 28f);
        var start = Ui.Button(panel, "StartButton", "", Anchor.BottomCenter, new Vector2(0f, -28f), new Vector2(320f, 100f), StartColour);
        start.keys = StartKeys;
        var prompt = Ui.Text(start.Object, "TapToStart", "TAP TO START", Anchor.Center, Vector2.Zero, new Vector2(300f, 80f), 40f, bold: true);
        Ui.ByDevice(prompt, "PRESS ENTER", "PRESS A");
        prompt.Object.AddComponent<StartPrompt>();
        return (panel, start);
    }

    /// <summary>What starts the run besides a tap on its start control.</summary>
    public static readonly InputKey[] StartKeys = [InputKey.Enter, InputKey.Space, InputKey.PadA];

    /// <summary>Health (paid in fuel), power (paid in yellow gems) and impact (free), along the bottom; usable before and during play.</summary>
    private static UiRect UpgradeButtons(SceneObject canvas, OrientationLayout layout)
    {
        var rowRect = Ui.Rect(canvas, "UpgradeButtons", Anchor.BottomCenter, new Vector2(0f, -18f), new Vector2(552f, 124f));
        layout.Add(rowRect, UiPlacement.At(Anchor.MiddleRight, new Vector2(-16f, 30f), new Vector2(172f, 396f)));
        var row = rowRect.Object;

        var health = UpgradeButton(row, "HealthBtn", "HEALTH", -184f, HealthButtonColour, b => GemLooks.FuelIcon(b, Anchor.BottomCenter, PriceIconAt, PriceIconSize), "LVL 1", "25", out var healthLevel, out var healthPrice);
        health.AddComponent<HealthButton>(b => { b.LevelText = healthLevel; b.PriceText = healthPrice; });

        var power = UpgradeButton(row, "PowerBtn", "POWER", 0f, PowerButtonColour, b => GemLooks.Icon(b, GemLooks.Yellow, Anchor.BottomCenter, PriceIconAt, PriceIconSize), "LVL 0", "45", out var powerLevel, out var powerPrice);
        power.AddComponent<PowerButton>(b => { b.LevelText = powerLevel; b.PriceText = powerPrice; });

        var impact = UpgradeButton(row, "ImpactBtn", "IMPACT", 184f, ImpactButtonColour,
            b => Ui.Image(b, "Icon", UiShape.Rectangle, UiColor.Hex("#FFFFFF", 0f), Anchor.BottomCenter, PriceIconAt, PriceIconSize), "FREE", ImpactStartPrice, out _, out var impactPrice);
        impact.AddComponent<ImpactButton>(b => { b.PriceText = impactPrice; });
        SceneObject[] buttons = [health, power, impact];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (key, pad, keyLabel, padLabel) = ChoiceKeys.Row[i];
            buttons[i].GetComponent<UiButton>()!.keys = [key, pad];
            // Left of the level line (clear of "LVL 100"), where neither the title above nor the price icon below reaches.
            Ui.Prompt(buttons[i], keyLabel, padLabel, Anchor.MiddleLeft, new Vector2(6f, 2f));
        }
        layout.Add(RectOf(health), UiPlacement.At(Anchor.Center, new Vector2(0f, -136f), new Vector2(172f, 124f)))
            .Add(RectOf(power), UiPlacement.At(Anchor.Center, Vector2.Zero, new Vector2(172f, 124f)))
            .Add(RectOf(impact), UiPlacement.At(Anchor.Center, new Vector2(0f, 136f), new Vector2(172f, 124f)));
        // The impact button has no tap animation, not even the press feedback every other button gives.
        if (impact.GetComponent<UiButton>() is { } impactButton)
        {
            impactButton.pressedScale = 1f;
        }
        return rowRect;
    }

    // Where a button's price icon sits, left of the price, and a counter's icon, left of its count.
    private static readonly Vector2 PriceIconAt = new(-40f, -14f), PriceIconSize = new(26f, 26f);
    private static readonly Vector2 CounterIconAt = new(14f, 0f), CounterIconSize = new(34f, 34f);

    /// <summary>One upgrade button: its name, a level line and a price line with the icon of what it costs.</summary>
    private static SceneObject UpgradeButton(SceneObject row, string name, string title, float x, Vector4 colour, Func<SceneObject, UiImage> priceIcon,
        string levelText, string priceText, out UiText level, out UiText price)
    {
        var button = Ui.Button(row, name, "", Anchor.Center, new Vector2(x, 0f), new Vector2(172f, 124f), colour).Object;
        Ui.Text(button, "Title", title, Anchor.TopCenter, new Vector2(0f, 8f), new Vector2(164f, 36f), 28f, bold: true);
        level = Ui.Text(button, "Level", levelText, Anchor.Center, new Vector2(0f, 2f), new Vector2(164f, 34f), 26f);
        priceIcon(button);
        price = Ui.Text(button, "Price", priceText, Anchor.BottomCenter, new Vector2(12f, -8f), new Vector2(72f, 38f), 32f, bold: true);
        return button;
    }

    private static UiRect RectOf(SceneObject obj) => obj.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{obj.Name}' has no rectangle.");

    /// <summary>A counter panel: its first child is the count text, then the icon.</summary>
    private static SceneObject Counter(SceneObject parent, string name, Vector2 anchor, Vector2 position, Func<SceneObject, UiImage> icon)
    {
        var panel = Ui.Panel(parent, name, anchor, position, new Vector2(140f, 60f), PanelColour).Object;
        Ui.Text(panel, "Count", "0", Anchor.MiddleRight, new Vector2(-16f, 0f), new Vector2(86f, 54f), 36f, bold: true, align: TextAlign.Right);
        icon(panel);
        return panel;
    }
}
