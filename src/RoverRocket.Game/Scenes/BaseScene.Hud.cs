using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

public static partial class BaseScene
{
    public static readonly Vector4 PanelColour = UiColor.Hex("#1B1420", 0.55f);
    public static readonly Vector4 CoverColour = UiColor.Hex("#140E18");

    public sealed record HudParts(
        SceneObject MainPanel, SceneObject RedPanel, SceneObject YellowPanel, SceneObject GreenPanel, SceneObject FuelPanel,
        SceneObject LoadPanel, SceneObject UpgradePanel, UiText Level, UiImage Fade, SceneObject MoneyTarget, UiJoystick Joystick);

    /// <summary>
    /// The HUD: gem and fuel counters down the left, the truck load at the top right, the level at the top centre. In a
    /// landscape window the counters pair up in a short block at the top left, the truck load moves up to the top right
    /// and the truck upgrade panel sits at the bottom right, leaving the middle to the rover.
    /// </summary>
    private static HudParts Hud(Scene scene)
    {
        var canvasPart = Ui.Canvas(scene, "Hud");
        canvasPart.fitTurnedReference = true;
        var canvas = canvasPart.Object;
        var layout = canvas.AddComponent<OrientationLayout>();
        var joystick = Ui.Joystick(canvas, "Joystick");
        var main = Ui.Stretch(canvas, "MainPanel").Object;

        var red = Counter(main, "RedPanel", 0, GemLooks.Red);
        var yellow = Counter(main, "YellowPanel", 1, GemLooks.Yellow);
        var green = Counter(main, "GreenPanel", 2, GemLooks.Green);
        var fuel = Counter(main, "FuelPanel", 3, null);
        SceneObject[] counters = [red, yellow, green, fuel];
        for (int i = 0; i < counters.Length; i++)
        {
            layout.Add(RectOf(counters[i]), UiPlacement.At(Anchor.TopLeft, new Vector2(20f + i % 2 * 180f, 24f + i / 2 * 76f), new Vector2(170f, 64f)));
        }

        var stone = Ui.Panel(main, "StonePanel", Anchor.TopRight, new Vector2(-20f, 104f), new Vector2(190f, 64f), PanelColour).Object;
        Ui.Text(stone, "Count", "0", Anchor.MiddleRight, new Vector2(-16f, 0f), new Vector2(120f, 56f), 38f, bold: true, align: TextAlign.Right);
        Ui.Image(stone, "Icon", UiShape.Truck, GemLooks.TruckColour, Anchor.MiddleLeft, new Vector2(14f, 0f), new Vector2(48f, 36f));
        layout.Add(RectOf(stone), UiPlacement.At(Anchor.TopRight, new Vector2(-20f, 24f), new Vector2(190f, 64f)));

        var levelPanel = Ui.Panel(main, "LevelPanel", Anchor.TopCenter, new Vector2(0f, 24f), new Vector2(200f, 64f), PanelColour);
        var level = Ui.Text(levelPanel.Object, "LevelText", "Level 1", Anchor.Center, Vector2.Zero, new Vector2(190f, 56f), 40f, bold: true);

        // Gains and world panels keep off the counters and the labels at the top.
        var ui = UiSystem.Of(scene.Engine);
        foreach (var part in (ReadOnlySpan<SceneObject>)[red, yellow, green, fuel, stone, levelPanel.Object])
        {
            ui.KeepClear(part.GetComponent<UiRect>()!);
        }

        var moneyTarget = Ui.Rect(main, "MoneyTarget", Anchor.TopLeft, new Vector2(50f, 56f), new Vector2(10f, 10f)).Object;

        var upgrade = Ui.Panel(canvas, "UpgradePanel", Anchor.BottomCenter, new Vector2(0f, -60f), new Vector2(520f, 260f), PanelColour, 32f).Object;
        Ui.Text(upgrade, "Title", "Truck upgrade", Anchor.TopCenter, new Vector2(0f, 18f), new Vector2(480f, 56f), 40f, bold: true);
        BaseEconomy.UpgradeButtons(upgrade);
        layout.Add(RectOf(upgrade), UiPlacement.At(Anchor.BottomRight, new Vector2(-24f, -24f), new Vector2(520f, 260f)));
        if (LastRun.Of(scene.Engine).Take() is { } lastRun)
        {
            AddLastRunCard(canvas, layout, lastRun, upgrade);
        }
        layout.Apply();

        var fade = Ui.Stretch(canvas, "FadeCover").Object.AddComponent<UiImage>(i =>
        {
            i.color = CoverColour;
            i.fillMode = FillMode.Horizontal;
            i.fillAmount = 1f;
        });
        return new HudParts(main, red, yellow, green, fuel, stone, upgrade, level, fade, moneyTarget, joystick);
    }

    /// <summary>
    /// Where the "Last run" card stands: along the bottom in portrait, at the bottom left in landscape, clear of the
    /// counters; the truck upgrade panel opens over the same place, and the card makes way for it.
    /// </summary>
    public static readonly (Vector2 Anchor, Vector2 Pivot, Vector2 Offset) LastRunPortrait = (Anchor.BottomCenter, Anchor.BottomCenter, new Vector2(0f, -24f));
    public static readonly (Vector2 Anchor, Vector2 Pivot, Vector2 Offset) LastRunLandscape = (Anchor.BottomLeft, Anchor.BottomLeft, new Vector2(20f, -20f));

    /// <summary>The card that tells what the run just ended achieved; under the fade cover, so it shows as the base fades in.</summary>
    private static void AddLastRunCard(SceneObject canvas, OrientationLayout layout, RunSummary lastRun, SceneObject upgradePanel)
    {
        var panel = RunSummaryPanel.Build(canvas, layout, lastRun, RunSummaryPanel.Use.BaseCard, LastRunPortrait, LastRunLandscape);
        // A tap on the card is the card's: it closes it and never reaches the joystick under it.
        panel.Card.Object.AddComponent<UiButton>(b => b.pressedScale = 0.97f);
        panel.Root.Object.AddComponent<LastRunCard>(c =>
        {
            c.Card = panel.Card;
            c.GiveWayTo = upgradePanel;
        });
    }

    private static UiRect RectOf(SceneObject obj) => obj.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{obj.Name}' has no rectangle.");

    /// <summary>A counter panel of a gem colour, or of fuel when <paramref name="gem"/> is null: its first child is the count text, then the icon.</summary>
    private static SceneObject Counter(SceneObject parent, string name, int row, GemLook? gem)
    {
        var panel = Ui.Panel(parent, name, Anchor.TopLeft, new Vector2(20f, 104f + row * 76f), new Vector2(170f, 64f), PanelColour).Object;
        Ui.Text(panel, "Count", "0", Anchor.MiddleRight, new Vector2(-18f, 0f), new Vector2(110f, 56f), 38f, bold: true, align: TextAlign.Right);
        if (gem is null)
        {
            GemLooks.FuelIcon(panel, Anchor.MiddleLeft, new Vector2(16f, 0f), new Vector2(38f, 38f));
        }
        else
        {
            GemLooks.Icon(panel, gem, Anchor.MiddleLeft, new Vector2(16f, 0f), new Vector2(38f, 38f));
        }
        return panel;
    }
}
