/*
 * Checks the on-screen layout of panels that follow points in the world: shown panels must stay
 * apart, inside the screen and off the HUD. Build makes a scene with a camera, HUD rectangles
 * registered as keep-clear areas and six points carrying a WorldPanel each. The tests run frames,
 * then compare the rectangles from Shown with the screen, the HUD and the projected points. A
 * panel's alpha tells whether the layout shows it.
 */
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Effects;

public sealed class WorldPanelLayoutTests
{
    private sealed record Scenery(Engine Engine, List<UiRect> Panels, List<UiRect> Hud);

    /// <summary>
    /// A main camera at the origin looking along +Z; pad-like groups of rows and pump-like price panels over points
    /// <paramref name="spacing"/> units apart, 10 units ahead, starting <paramref name="fromX"/>; HUD counters kept clear.
    /// </summary>
    private static Scenery Build(int width, int height, float fromX, float spacing, float y)
    {
        var panels = new List<UiRect>();
        var hud = new List<UiRect>();
        var registry = new SceneRegistry();
        registry.Register(0, "Panels", scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>(c => c.isMain = true);
            var hudCanvas = Ui.Canvas(scene, "Hud").Object;
            for (int row = 0; row < 4; row++)
            {
                // The counters are 64 high and start 76 apart, at 104, 180, 256 and 332, so they
                // fill the left side down to 396 with gaps of 12, too low for any panel.
                hud.Add(Ui.Panel(hudCanvas, "Counter" + row, Anchor.TopLeft, new Vector2(20f, 104f + row * 76f), new Vector2(170f, 64f), UiColor.White).Object.GetComponent<UiRect>()!);
            }
            hud.Add(Ui.Panel(hudCanvas, "Level", Anchor.TopCenter, new Vector2(0f, 24f), new Vector2(200f, 64f), UiColor.White).Object.GetComponent<UiRect>()!);
            foreach (var r in hud)
            {
                // The layout learns of HUD areas through this call, so a rectangle added to the
                // list must also be registered for the overlap checks to hold.
                UiSystem.Of(scene.Engine).KeepClear(r);
            }
            for (int i = 0; i < 6; i++)
            {
                var point = scene.CreateObject("Point" + i);
                // Every second point sits 0.1 higher, so neighbours project close together without
                // lining up exactly.
                point.Transform.Position = new Vector3(fromX + i * spacing, y + (i % 2) * 0.1f, 10f);
                point.AddComponent<Canvas>(c => c.sortOrder = -1);
                UiRect rect;
                if (i % 2 == 0)
                {
                    // A pad's group: a label and two rows shown, two hidden.
                    rect = Ui.Rect(point, "Group", Anchor.TopLeft, Vector2.Zero, new Vector2(180f, 220f), Anchor.BottomCenter);
                    Ui.Text(rect.Object, "Level", "Level 1", Anchor.BottomCenter, Vector2.Zero, new Vector2(180f, 38f), 30f);
                    for (int row = 1; row < 5; row++)
                    {
                        var r = Ui.Panel(rect.Object, "Row" + row, Anchor.BottomCenter, new Vector2(0f, -row * 44f), new Vector2(170f, 40f), UiColor.White).Object;
                        // Rows 1 and 2 are shown, 3 and 4 hidden, so the group's own 220 high box
                        // is not the area it really covers.
                        r.SetActive(row < 3);
                    }
                }
                else
                {
                    rect = Ui.Panel(point, "Price", Anchor.TopLeft, Vector2.Zero, new Vector2(170f, 44f), UiColor.White).Object.GetComponent<UiRect>()!;
                    // The pivot is set to the bottom centre like the group's, so both kinds of
                    // panel stand on their point.
                    rect.pivot = Anchor.BottomCenter;
                }
                rect.Object.AddComponent<WorldPanel>();
                panels.Add(rect);
            }
        });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        // The size is set before the scene loads, so the first frame already lays out for the
        // screen under test.
        engine.Screen.Resize(width, height);
        engine.Scenes.Load(0);
        return new Scenery(engine, panels, hud);
    }

    /// <summary>What a panel shows on screen: its shown rows, or itself when it draws.</summary>
    private static Rect Shown(UiRect panel)
    {
        // A price panel draws its own background, so its rectangle is what the player sees. A
        // group has no graphic of its own and is measured by its children instead.
        if (panel.Object.GetComponent<UiGraphic>() is not null)
        {
            return panel.ScreenRect;
        }
        // Hidden rows are skipped, and the result is the smallest box around the rest. At least
        // one child must be active, because Min throws on an empty list; Build leaves the label
        // and two rows on.
        var rows = panel.Object.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<UiRect>()!.ScreenRect).ToList();
        float left = rows.Min(r => r.X), top = rows.Min(r => r.Y);
        return new Rect(left, top, rows.Max(r => r.Right) - left, rows.Max(r => r.Bottom) - top);
    }

    /// <summary>
    /// Six points span five spacings, so the first entry covers -0.5 to 0.5, far too little for six
    /// panels side by side. The screens range from portrait and square to very wide, and some
    /// crowds sit well off centre.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Crowds => new()
    {
        // Screen, then where the points start across, how far apart and how high.
        { 576, 1024, -0.5f, 0.2f, 0f },
        { 480, 480, -1f, 0.4f, -1f },
        { 456, 1064, -0.6f, 0.25f, 1f },
        { 1280, 720, -0.4f, 0.15f, 0f },
        { 1280, 720, -9f, 0.3f, 1.5f },
        { 1920, 1080, 3f, 0.5f, -2f },
        { 2520, 1080, -1f, 0.3f, 1.2f },
        { 3840, 2160, -0.3f, 0.12f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Panels_ProjectedCloseTogether_ComeOutApart_InsideTheScreen_AndOffTheHud(int width, int height, float fromX, float spacing, float y)
    {
        var s = Build(width, height, fromX, spacing, y);
        // The rules are checked after each of three frames, so a layout that holds at first and
        // then drifts fails too.
        for (int frame = 0; frame < 3; frame++)
        {
            s.Engine.RunFrame(1.0 / 60);
            // A panel with alpha 0 has been left out by the layout and may overlap freely. The
            // check after this keeps the test from passing because everything was hidden.
            var shown = s.Panels.Where(p => p.alpha > 0f).Select(Shown).ToList();
            Assert.NotEmpty(shown);
            for (int i = 0; i < shown.Count; i++)
            {
                var a = shown[i];
                Assert.True(a.X >= 0f && a.Y >= 0f && a.Right <= width + 0.01f && a.Bottom <= height + 0.01f, $"{a} leaves {width}x{height}");
                foreach (var h in s.Hud)
                {
                    Assert.False(ScreenPlacer.Overlaps(a, h.ScreenRect), $"{a} slides under the HUD at {h.ScreenRect}");
                }
                // Starting at i + 1 compares each pair once and no panel with itself.
                for (int j = i + 1; j < shown.Count; j++)
                {
                    Assert.False(ScreenPlacer.Overlaps(a, shown[j]), $"{a} overlaps {shown[j]}");
                }
            }
        }
    }

    [Fact]
    public void Panels_WithRoom_AllShow_AndStayOverTheirPoints()
    {
        // The points run from -1.5 to 1.5 on a wide screen, which leaves room for all six, so
        // hiding any panel here would be wrong.
        var s = Build(1920, 1080, -1.5f, 0.6f, -1f);
        s.Engine.RunFrame(1.0 / 60);
        var camera = Camera.MainOf(s.Engine.Scenes.Active)!;
        Assert.All(s.Panels, p => Assert.Equal(1f, p.alpha));
        // Nudged at most by about its own size from the point it follows.
        foreach (var p in s.Panels)
        {
            var point = camera.WorldToScreenPoint(p.Object.Parent!.Transform.Position);
            var r = Shown(p);
            // Only the horizontal distance is limited. A panel 170 wide from 100 to 270 may follow
            // a point between -155 and 525.
            Assert.InRange(point.X, r.X - 1.5f * r.Width, r.Right + 1.5f * r.Width);
        }
    }

    [Fact]
    public void Panel_AtTheScreenEdge_IsPulledIn_RatherThanCut()
    {
        // The first point is near the right edge and the next ones lie 5 units further right each,
        // so the first panel is the one that gets examined.
        var s = Build(1280, 720, 9.3f, 5f, 0f);
        s.Engine.RunFrame(1.0 / 60);
        var camera = Camera.MainOf(s.Engine.Scenes.Active)!;
        var point = camera.WorldToScreenPoint(s.Panels[0].Object.Parent!.Transform.Position);
        var r = Shown(s.Panels[0]);
        // This confirms the setup: centred over a point this far right, the panel would stick out
        // past 1280.
        Assert.True(point.X > 1280f - r.Width * 0.5f, $"the point at {point.X} should be near the right edge");
        Assert.Equal(1f, s.Panels[0].alpha);
        // The right side must end within the last 100 pixels, so the panel was moved in just far
        // enough and not sent elsewhere.
        Assert.InRange(r.Right, 1180f, 1280f);
    }
}
