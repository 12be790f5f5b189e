/*
 * Checks where popups end up when several want the same screen point or a HUD panel is in the way.
 * HudWorld builds a scene with a small HUD and registers its rectangles through KeepClear; the
 * tests then call ShowOnScreen, read the views back and compare their boxes with
 * ScreenPlacer.Overlaps. HudWorld fills the list passed to it while the scene loads, so a test
 * hands in an empty list and uses it afterwards.
 */
using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

public sealed class PopupLayoutTests
{
    // Gains of a factory delivery and of a pump payment, plus a word, all shown in one frame at one place.
    private static readonly (string Text, string Style)[] Burst =
    [
        ("+4", PopupTexts.Key1Style), ("+3", PopupTexts.Key1Style), ("+7", PopupTexts.Key1Style), ("+1", PopupTexts.DefaultStyle),
        ("+1", PopupTexts.DefaultStyle), ("+6", PopupTexts.Key1Style), ("+8", PopupTexts.Key1Style), ("Upgrade", PopupTexts.DefaultStyle),
    ];

    /// <summary>The game's counter column at the top left and a label at the top centre, kept clear.</summary>
    private static UiWorld HudWorld(int width, int height, List<UiRect> hud)
    {
        return new UiWorld(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>(c => c.isMain = true);
            var canvas = Ui.Canvas(scene, "Hud").Object;
            var ui = UiSystem.Of(scene.Engine);
            // Counters start at 104, 180, 256 and 332; a step of 76 with a height of 64 leaves
            // gaps of 12 between them.
            for (int row = 0; row < 4; row++)
            {
                var counter = Ui.Panel(canvas, "Counter" + row, Anchor.TopLeft, new Vector2(20f, 104f + row * 76f), new Vector2(170f, 64f), UiColor.White).Object;
                hud.Add(counter.GetComponent<UiRect>()!);
            }
            hud.Add(Ui.Panel(canvas, "Level", Anchor.TopCenter, new Vector2(0f, 24f), new Vector2(200f, 64f), UiColor.White).Object.GetComponent<UiRect>()!);
            // Registering comes after all the panels are made, so the loop covers the four
            // counters and the level label alike.
            foreach (var r in hud)
            {
                ui.KeepClear(r);
            }
        }, width: width, height: height);
    }

    /// <summary>
    /// Each row is a window width and height, then the point as a fraction of them. For example
    /// 0.99 of 2520 by 1080 is (2494.8, 1069.2), so close to the corner that the popups have to be
    /// moved inwards to stay on screen.
    /// </summary>
    public static TheoryData<int, int, float, float> Places => new()
    {
        { 576, 1024, 0.5f, 0.5f },
        { 576, 1024, 0.05f, 0.25f },
        { 480, 480, 0.02f, 0.3f },
        { 456, 1064, 0.98f, 0.5f },
        { 1280, 720, 0.1f, 0.35f },
        { 1920, 1080, 0.5f, 0.04f },
        { 2520, 1080, 0.99f, 0.99f },
        { 3840, 2160, 0.03f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Popups_ShownTogetherAtOnePlace_NeitherOverlapNorCoverTheHud_NorLeaveTheScreen(int width, int height, float fx, float fy)
    {
        var hud = new List<UiRect>();
        var world = HudWorld(width, height, hud);
        var popups = UiSystem.Of(world.Engine).Popups;
        var at = new Vector2(fx * width, fy * height);
        // All eight are shown before any frame runs, so they compete for the same point at the
        // same moment.
        foreach (var (text, style) in Burst)
        {
            popups.ShowOnScreen(text, at, style);
        }

        // Through the pop, the rise and the fade.
        foreach (int frames in new[] { 0, 3, 10, 30 })
        {
            // The steps add up, so the boxes are checked 0, 3, 13 and 43 frames after showing. The
            // last check, at about 0.72 s, still comes before the popups end.
            world.Run(frames);
            var boxes = new List<(string Text, Rect Box)>();
            for (int slot = 0; slot < PopupTexts.Capacity; slot++)
            {
                if (popups.TryGetView(slot, out var view))
                {
                    boxes.Add((view.Text, PopupTexts.Box(view)));
                }
            }
            // All eight must still be there, otherwise the overlap checks below would pass with
            // too few boxes. Both sides are sorted because slot order need not be the order of
            // showing, and the two "+1" texts must both be present.
            Assert.Equal(Burst.Select(b => b.Text).Order(), boxes.Select(b => b.Text).Order());
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i].Box;
                Assert.True(b.X >= 0f && b.Y >= 0f && b.Right <= width && b.Bottom <= height, $"{boxes[i].Text} at {b} leaves {width}x{height}");
                foreach (var r in hud)
                {
                    Assert.False(ScreenPlacer.Overlaps(b, r.ScreenRect), $"{boxes[i].Text} at {b} covers the HUD at {r.ScreenRect}");
                }
                // Starting at i + 1 compares each pair once and never a box with itself.
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    Assert.False(ScreenPlacer.Overlaps(b, boxes[j].Box), $"{boxes[i].Text} at {b} overlaps {boxes[j].Text} at {boxes[j].Box}");
                }
            }
        }
    }

    [Fact]
    public void Popup_Alone_StaysAtItsPoint_AndOneShownLaterAtTheSamePoint_StandsBeside()
    {
        var hud = new List<UiRect>();
        var world = HudWorld(576, 1024, hud);
        var popups = UiSystem.Of(world.Engine).Popups;
        popups.ShowOnScreen("+4", new Vector2(300f, 700f), PopupTexts.Key1Style);
        Assert.True(popups.TryGetView(0, out var alone));
        // With nothing near it, a popup must stay exactly at the point asked for.
        Assert.Equal(new Vector2(300f, 700f), alone.Pixel);

        world.Run(2);
        popups.ShowOnScreen("+3", new Vector2(300f, 700f), PopupTexts.Key1Style);
        Assert.True(popups.TryGetView(0, out var first));
        Assert.True(popups.TryGetView(1, out var second));
        // The newcomer has to give way: the first popup keeps its X although the second wants the
        // same point.
        Assert.Equal(300f, first.Pixel.X);
        Assert.False(ScreenPlacer.Overlaps(PopupTexts.Box(first), PopupTexts.Box(second)));
        // The larger offset must be horizontal, so the second stands beside the first and not
        // above or below it.
        Assert.True(MathF.Abs(second.Pixel.X - first.Pixel.X) > MathF.Abs(second.Pixel.Y - first.Pixel.Y));
    }

    [Fact]
    public void Hud_KeptClear_StopsBlockingOnceItsObjectIsHidden()
    {
        var hud = new List<UiRect>();
        var world = HudWorld(576, 1024, hud);
        var popups = UiSystem.Of(world.Engine).Popups;
        // The centre of the first counter, so a popup asked for here cannot stay as long as the
        // counter blocks.
        var over = hud[0].ScreenRect.Center;
        popups.ShowOnScreen("+1", over);
        Assert.True(popups.TryGetView(0, out var pushed));
        Assert.False(ScreenPlacer.Overlaps(PopupTexts.Box(pushed), hud[0].ScreenRect));

        // The rectangles are only hidden, not taken off the keep-clear list, so placement itself
        // has to pass over inactive objects.
        foreach (var r in hud)
        {
            r.Object.SetActive(false);
        }
        // 70 frames, about 1.17 s, outlast the first popup; otherwise it could push the second one
        // aside and hide what is tested. The count of 1 below confirms it is gone.
        world.Run(70);
        popups.ShowOnScreen("+2", over);
        Assert.Equal(1, popups.ActiveCount);
        Assert.True(popups.TryGetView(0, out var free));
        Assert.Equal(over, free.Pixel);
    }
}
