/*
 * Checks that the base's world panels stay readable on many window shapes: inside the screen,
 * apart from each other and clear of the HUD counters. The tests build a base, resize the window,
 * place the rover and let frames run so that camera and panels settle. They then compare screen
 * rectangles: Shown gives the area a panel really covers, Hud the active counters, and
 * ScreenPlacer.Overlaps decides whether two collide. Positions are in pixels with Y growing
 * downward.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Scenes;

public sealed class BasePanelPlacementTests
{
    /// <summary>
    /// Only these children of MainPanel count as HUD in the overlap checks, so a counter under
    /// another name is not compared.
    /// </summary>
    private static readonly string[] HudParts = ["RedPanel", "YellowPanel", "GreenPanel", "FuelPanel", "StonePanel", "LevelPanel"];

    /// <summary>What a world panel shows on screen: its shown rows, or itself when it draws.</summary>
    private static Rect Shown(UiRect panel)
    {
        if (panel.Object.GetComponent<UiGraphic>() is not null)
        {
            return panel.ScreenRect;
        }
        // A panel that draws nothing itself covers the union of its active rows: rows from X 10 to
        // 50 and from 20 to 70 give left 10 and width 60. With no active row Min throws, so
        // callers pass panels that show something.
        var rows = panel.Object.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<UiRect>()!.ScreenRect).ToList();
        float left = rows.Min(r => r.X), top = rows.Min(r => r.Y);
        return new Rect(left, top, rows.Max(r => r.Right) - left, rows.Max(r => r.Bottom) - top);
    }

    [Theory]
    [InlineData(480, 480)]
    [InlineData(576, 1024)]
    [InlineData(456, 1064)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    [InlineData(3840, 2160)]
    public void BaseWithEveryPadOut_ShowsItsPanelsApart_InsideTheScreen_AndOffTheCounters(int width, int height)
    {
        var world = GameWorld.AtBase(TutorialStageStore.Write(TutorialStage.CollectGems), ("playState", 1), ("currentLevelNumber", 8), ("RocketPad1", 6), ("RocketPad2", 3),
            ("crtRedGems", 200), ("crtYellowGems", 120), ("crtGreenGems", 60));
        // The resize comes before the first frames, so the layout is worked out for this size from
        // the start.
        world.Engine.Screen.Resize(width, height);
        world.Run(2);
        // The follow camera looks at the rover: bring it among the pads, where their panels crowd.
        var pads = new List<RoverRocket.Game.Base.LaunchPad>();
        world.Scene.FindAll(pads);
        // The mean of the pad positions. The rover is put there, slightly raised and 2 units along
        // Z, and the 30 frames after it give the following camera time to arrive.
        var middle = pads.Aggregate(System.Numerics.Vector3.Zero, (sum, p) => sum + p.Transform.Position) / pads.Count;
        world.Scene.FindFirst<RoverRocket.Game.Base.BaseHub>()!.Transform.Position = middle + new System.Numerics.Vector3(0f, 0.5f, 2f);
        world.Run(30);

        var rects = new List<UiRect>();
        world.Scene.FindAll(rects);
        var hud = rects.Where(r => r.Object.Parent?.Name == "MainPanel" && HudParts.Contains(r.Object.Name) && r.Object.ActiveInHierarchy)
            .Select(r => r.ScreenRect).ToList();
        // Assert.All passes on an empty list, so without this a missing HUD would make the overlap
        // checks below meaningless.
        Assert.NotEmpty(hud);
        var panels = new List<WorldPanel>();
        world.Scene.FindAll(panels);
        Assert.True(panels.Count >= 6, $"{panels.Count} world panels");
        // Inactive and fully transparent panels cover nothing for the player and are left out.
        var shown = panels.Select(p => p.GetComponent<UiRect>()!).Where(r => r.Object.ActiveInHierarchy && r.alpha > 0f).Select(Shown).ToList();
        // The message lists each panel's activity, alpha and position, which tells why none was
        // shown.
        Assert.True(shown.Count > 0, string.Join("; ", panels.Select(p => $"{p.Object.Name} {p.Object.ActiveInHierarchy} {p.GetComponent<UiRect>()!.alpha} {p.GetComponent<UiRect>()!.anchoredPosition}")));
        for (int i = 0; i < shown.Count; i++)
        {
            var a = shown[i];
            Assert.True(a.X >= 0f && a.Y >= 0f && a.Right <= width + 0.01f && a.Bottom <= height + 0.01f, $"{a} leaves {width}x{height}");
            Assert.All(hud, h => Assert.False(ScreenPlacer.Overlaps(a, h), $"{a} slides under the HUD at {h}"));
            // Starting at i + 1 compares each pair once and never a panel with itself.
            for (int j = i + 1; j < shown.Count; j++)
            {
                Assert.False(ScreenPlacer.Overlaps(a, shown[j]), $"{a} overlaps {shown[j]}");
            }
        }
    }

    [Fact]
    public void FreshBase_InAPortraitWindow_ShowsTheFirstPadsPrice_AtFullStrength_ClearOfTheCounters()
    {
        var world = GameWorld.AtBase();
        world.Engine.Screen.Resize(576, 1024);
        world.Run(90);

        var group = world.Find("Base/RocketPad1/Panels/PanelGroup").GetComponent<UiRect>()!;

        // Exactly 1, so a panel still fading in after the 90 frames fails.
        Assert.Equal(1f, group.alpha);
        var shown = Shown(group);
        Assert.All(Hud(world), h => Assert.False(ScreenPlacer.Overlaps(shown, h), $"{shown} under the HUD at {h}"));
    }

    [Theory]
    [InlineData(576, 1024)]
    [InlineData(800, 800)]
    [InlineData(1920, 1080)]
    public void WorldPanels_AsTheRoverDrivesRoundTheBase_ShowAtFullStrengthOrNotAtAll_NeverUnderTheHud(int width, int height)
    {
        var world = GameWorld.AtBase(("crtYellowGems", 30));
        world.Engine.Screen.Resize(width, height);
        world.Run(70);
        var rover = world.Scene.FindFirst<RoverRocket.Game.Base.BaseHub>()!;
        var panels = new List<WorldPanel>();
        world.Scene.FindAll(panels);
        int shownAtAll = 0;

        // Round the middle of the base, far enough out that pads and pumps rise to the top of the view and sink below it.
        for (int step = 0; step < 48; step++)
        {
            // 48 steps of 7.5 degrees on a circle of radius 7. Step 12, for example, is a quarter
            // turn and puts the rover at (0, 0.5, 7).
            float a = step * MathF.Tau / 48f;
            rover.Transform.Position = new System.Numerics.Vector3(7f * MathF.Cos(a), 0.5f, 7f * MathF.Sin(a));
            world.Run(2);
            // Read again at each stop, because the active counters and their places may change
            // while frames run.
            var hud = Hud(world);
            foreach (var panel in panels.Select(p => p.GetComponent<UiRect>()!).Where(r => r.Object.ActiveInHierarchy))
            {
                // Two frames after each jump a panel must be wholly on or wholly off; any value
                // between means a fade or a dimmed panel.
                Assert.True(panel.alpha is 0f or 1f, $"{panel.Object.Name} at alpha {panel.alpha}");
                if (panel.alpha > 0f)
                {
                    shownAtAll++;
                    var shown = Shown(panel);
                    Assert.All(hud, h => Assert.False(ScreenPlacer.Overlaps(shown, h), $"{panel.Object.Parent!.Parent!.Name}'s panel {shown} under the HUD at {h}"));
                }
            }
        }
        // Guards against passing because everything stayed hidden: on average more than one panel
        // must show at each stop.
        Assert.True(shownAtAll > 48, $"panels showed {shownAtAll} times in 48 places");
    }

    [Fact]
    public void PumpPricePanel_SaysWhatItBuys_OverThePrice()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        var pump = world.Find("Base/OilPump1").GetComponent<RoverRocket.Game.Base.OilPumpController>()!;
        var price = pump.PricePanel!;

        var title = price.FindChild("Title")!.GetComponent<UiText>()!;

        Assert.Equal("Oil pump", title.text);
        // The title's lower edge may reach at most half a pixel below the top of the price panel.
        Assert.True(title.Object.GetComponent<UiRect>()!.ScreenRect.Bottom <= price.GetComponent<UiRect>()!.ScreenRect.Y + 0.5f, "the title stands over the price");
        // What the pump itself fills in keeps its place: the bar first, then the price text.
        Assert.Equal("0/20", price.Children[1].GetComponent<UiText>()!.text);
    }

    private static List<Rect> Hud(GameWorld world)
    {
        var rects = new List<UiRect>();
        world.Scene.FindAll(rects);
        return rects.Where(r => r.Object.Parent?.Name == "MainPanel" && HudParts.Contains(r.Object.Name) && r.Object.ActiveInHierarchy)
            .Select(r => r.ScreenRect).ToList();
    }
}
