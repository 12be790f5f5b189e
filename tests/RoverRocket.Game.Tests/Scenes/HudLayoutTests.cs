/*
 * Checks that the HUD fits windows of many shapes and that its parts do not cover one another or
 * the rocket's path. Most tests build a GameWorld, force on the parts that may show together, and
 * call Check or CheckCard. Both go through Collect, which resizes the window, runs one frame and
 * walks the "Hud" and "RunHud" canvases with a Collector, so the rectangles compared are the ones
 * just laid out. Tests that play a run call StartPlay first and then use the static Controller of
 * RunDriver. The canvas scale test needs no world and checks the arithmetic alone.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Scenes;

public sealed class HudLayoutTests
{
    /// <summary>
    /// Width then height in pixels: two portrait windows, four landscape ones and two squares. Each
    /// theory that uses this list runs once per pair.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 576, 1024 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 1024, 768 }, { 800, 800 }, { 480, 480 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void BaseHud_FitsTheWindow_WithNoTwoPartsOverlapping(int width, int height)
    {
        var world = GameWorld.AtBase();
        // This frame runs before the panels are forced on. Check runs another frame afterwards, so
        // what it measures is the forced state after one more update.
        world.Run(1);
        // Show everything the base can show at once: the counters and the truck upgrade panel.
        foreach (var name in new[] { "Hud/MainPanel", "Hud/UpgradePanel" })
        {
            var part = world.Find(name);
            // Being active is not enough: Collector skips a part whose screen rectangle is empty,
            // so a panel left at zero scale would drop out of the check unnoticed.
            part.SetActive(true);
            part.Transform.LocalScale = Vector3.One;
        }

        Check(world, width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void RunHud_FitsTheWindow_WithNoTwoPartsOverlapping_BeforeAndDuringTheClimb(int width, int height)
    {
        var world = GameWorld.AtRun();
        // This first pass measures the HUD as the run scene opens. The second pass, below, uses
        // the same world with the start panel off.
        Check(world, width, height);

        // During the climb the start panel is gone and the banners may be up.
        world.Find("RunHud/StartPanel").SetActive(false);
        // The banners are brought to full scale so that they take up their real area in the
        // overlap check.
        world.Find("RunHud/RocketLevelText").Transform.LocalScale = Vector3.One;
        world.Find("RunHud/GameOverText").Transform.LocalScale = Vector3.One;
        Check(world, width, height);
    }

    /// <summary>
    /// Pairs each window with both outcomes, so the 8 windows give 16 cases.
    /// </summary>
    public static TheoryData<int, int, RunOutcome> WindowsAndOutcomes()
    {
        var data = new TheoryData<int, int, RunOutcome>();
        foreach (var row in Windows)
        {
            // Enumerating the theory data yields untyped values, so each number is cast back to
            // int.
            data.Add((int)row[0], (int)row[1], RunOutcome.Cleared);
            data.Add((int)row[0], (int)row[1], RunOutcome.Destroyed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndOutcomes))]
    public void RunResults_FitTheWindow_ClearOfLevelClearAndEveryHudPart(int width, int height, RunOutcome outcome)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.CaughtRed, 12), (SaveKeys.CaughtYellow, 10));
        StartPlay(world);
        if (outcome == RunOutcome.Cleared)
        {
            var big = world.Scene.FindFirst<BigMeteor>()!;
            // The rocket is put 600 units straight below the big meteor, so the climb ends within
            // the 300 frames allowed. The loop stops at the first ending; if none comes, the
            // outcome assertion below fails on null.
            Controller.Rig!.Position = big.Transform.Position - new Vector3(0f, 600f, 0f);
            for (int i = 0; i < 300 && Controller.Ending is null; i++)
            {
                world.Run(1);
            }
        }
        else
        {
            // With health already at zero, the damage call is what ends the run. No frame is run
            // between the two, so nothing can change the health first.
            Controller.CurrentHealth = 0f;
            Controller.AddDamage(5f);
        }
        Assert.Equal(outcome, Controller.Ending?.Outcome);
        // The extra 0.1 s lets the card finish rising, so it is measured at rest and not part of
        // the way up.
        world.RunSeconds(CardMotion.RiseSeconds + 0.1);
        // Everything that may show with it: "Level Clear", a banner, the bar, the meter and the upgrade buttons.
        Controller.GameOverText!.text = "Level Clear";
        Controller.GameOverText.Transform.LocalScale = Vector3.One;
        Controller.BannerText!.text = "Nice Drill!";
        Controller.BannerText.Transform.LocalScale = Vector3.One;

        Check(world, width, height);
        // Check compares the card's parts with the rest of the HUD; CheckCard then holds the
        // card's texts to the card's own edges.
        CheckCard(world, "RunHud/RunResults", width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void LastRunCard_FitsTheWindow_ClearOfTheCountersAndLabels(int width, int height)
    {
        var world = new GameWorld();
        // The summary has to be kept before the base scene loads, because the card that shows it
        // belongs to that scene.
        LastRun.Of(world.Engine).Keep(new RunSummary(RunOutcome.Destroyed, [12, 10, 9], [13, 10, 9], 1049.6f, 1050f));
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(1);
        foreach (var counter in world.Find("Hud/MainPanel").Children)
        {
            // Each counter is switched on, whatever the empty save left hidden, so the card is
            // tested against the fullest panel.
            counter.SetActive(true);
        }
        world.RunSeconds(CardMotion.RiseSeconds + 0.1);
        // Check alone would pass with the card hidden, so the test first makes sure that it is up.
        Assert.True(world.Find("Hud/LastRunCard").GetComponent<LastRunCard>()!.IsShowing);

        Check(world, width, height);
        CheckCard(world, "Hud/LastRunCard", width, height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void RunHud_InALandscapeWindow_LeavesTheRocketAndTheWayAheadClear(int width, int height)
    {
        var world = GameWorld.AtRun();
        world.Find("RunHud/StartPanel").SetActive(false);
        var parts = Collect(world, width, height);
        var camera = Camera.MainOf(world.Scene)!;
        var rocket = world.Find("RocketRun/RocketRig").Transform.Position + RocketRunScene.RocketMiddle;

        // Counts the sample points that land on the screen, so that the loop cannot pass by
        // skipping them all.
        int seen = 0;
        // Samples the climb one unit at a time, from 3 units below the rocket's middle to the full
        // climb height. No frame runs in between, so the camera and the HUD rectangles stay as
        // collected.
        for (float ahead = -3f; ahead <= RocketRunScene.ClimbHeight; ahead += 1f)
        {
            var p = camera.WorldToScreenPoint(rocket + new Vector3(0f, ahead, 0f));
            // A point behind the camera or outside the window cannot be covered by the HUD, so it
            // is skipped.
            if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= width || p.Y >= height)
            {
                continue;
            }
            seen++;
            foreach (var (rect, screen) in parts.Visible)
            {
                // A rectangle that spans the window, to within a pixel each way, would contain
                // each sample point, so it does not count as covering the climb.
                bool wholeWindow = screen.Width >= width - 1f && screen.Height >= height - 1f;
                Assert.False(!wholeWindow && screen.Contains(new Vector2(p.X, p.Y)), $"at {width}x{height} {Path(rect)} {screen} covers the climb {ahead} units ahead of the rocket, at {p}");
            }
        }
        // At least 11 points must have been on screen for the result to mean anything.
        Assert.True(seen > 10, "the climb ahead of the rocket is on screen");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void RunInALandscapeWindow_SteeringIntoTheUpgradeColumn_StopsTheRocketShortOfIt(int width, int height)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 20));
        // The size is set before play starts, so the column's rectangle and the scripted pointer
        // positions refer to the same window.
        world.Engine.Screen.Resize(width, height);
        world.Run(1);
        RoverRocket.Game.Tests.Run.RunDriver.StartPlay(world);
        var column = world.Find("RunHud/UpgradeButtons").GetComponent<UiRect>()!.ScreenRect;

        // A drag from the middle to the far right, over the buttons, held there.
        world.ScriptFromNow("0 pointer down 0.5 0.6\n10 pointer move 0.99 0.6");
        world.RunSeconds(3);

        var camera = Camera.MainOf(world.Scene)!;
        var rocket = camera.WorldToScreenPoint(RoverRocket.Game.Tests.Run.RunDriver.Controller.Transform.Position + RocketRunScene.RocketMiddle);
        // The two limits work together. Passing 55% of the width proves the drag moved the rocket;
        // the next line then wants a gap to the column of 5% of the height, 36 pixels at 1280x720.
        Assert.True(rocket.X > width * 0.55f, $"the rocket followed the drag right, to {rocket.X}");
        Assert.True(rocket.X < column.X - 0.05f * height, $"at {width}x{height} the rocket at x {rocket.X} is under the column from {column.X}");
    }

    [Theory]
    [InlineData(576, 1024, 1f)]
    [InlineData(1920, 1080, 1.875f)]
    [InlineData(2560, 1080, 1.875f)]
    [InlineData(800, 800, 0.78125f)]
    [InlineData(480, 1120, 0.8333f)]
    public void HudCanvas_FitsTheReferenceTurnedToTheWindow(int width, int height, float scale)
    {
        // The 576x1024 reference is turned on its side for a wide window, and the smaller ratio
        // wins. 2560x1080 gives min(2560/1024, 1080/576) = 1.875; 480x1120 stays upright and gives
        // min(480/576, 1120/1024) = 0.8333.
        Assert.Equal(scale, Canvas.FitTurnedScaleFor(width, height, 576f, 1024f), 4);
    }

    /// <summary>
    /// Uses two lists: each visible rectangle must stay inside the window, but only texts and
    /// buttons are compared for overlap, since backgrounds are meant to lie under them.
    /// </summary>
    private static void Check(GameWorld world, int width, int height)
    {
        var parts = Collect(world, width, height);
        // With nothing collected both loops below would pass without checking anything.
        Assert.NotEmpty(parts.Pieces);

        const float slack = 0.5f;
        foreach (var (rect, screen) in parts.Visible)
        {
            Assert.True(screen.X >= -slack && screen.Y >= -slack && screen.Right <= width + slack && screen.Bottom <= height + slack,
                $"{Path(rect)} at {screen} leaves the {width}x{height} window");
        }
        for (int i = 0; i < parts.Pieces.Count; i++)
        {
            // Starting at i + 1 takes each pair once and never compares a part with itself.
            for (int j = i + 1; j < parts.Pieces.Count; j++)
            {
                var (a, ra) = parts.Pieces[i];
                var (b, rb) = parts.Pieces[j];
                // Skips parent and child pairs, and parts of the same button. Two parts outside
                // any button both give null, which compares equal, so the null test keeps such
                // pairs in the check.
                if (Nested(a.Object, b.Object) || OwnButton(a.Object) == OwnButton(b.Object) && OwnButton(a.Object) is not null)
                {
                    continue;
                }
                // The shared width, negative when the two are apart: spans 0 to 100 and 90 to 200
                // share 10. Both width and height must exceed half a pixel, so parts that only
                // touch pass.
                float w = MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y);
                Assert.False(w > slack && h > slack, $"at {width}x{height} {Path(a)} {ra} overlaps {Path(b)} {rb}");
            }
        }
    }

    /// <summary>Every text on a results card lies inside the card and clear of the others, whichever shape it has.</summary>
    private static void CheckCard(GameWorld world, string path, int width, int height)
    {
        var card = world.Find(path + "/Card");
        var cardRect = card.GetComponent<UiRect>()!.ScreenRect;
        // Takes in buttons as well as texts, as long as they sit below the card in the tree.
        var texts = Collect(world, width, height).Pieces.Where(p => IsUnder(p.Rect.Object, card)).ToList();
        // Guards against a card that is still empty or hidden, for which the loops below would
        // have nothing to test.
        Assert.True(texts.Count >= 10, $"{path} shows its texts");
        const float slack = 0.5f;
        foreach (var (rect, screen) in texts)
        {
            Assert.True(screen.X >= cardRect.X - slack && screen.Y >= cardRect.Y - slack && screen.Right <= cardRect.Right + slack && screen.Bottom <= cardRect.Bottom + slack,
                $"at {width}x{height} {Path(rect)} {screen} sticks out of the card {cardRect}");
        }
        for (int i = 0; i < texts.Count; i++)
        {
            // Unlike Check, this makes no exception for nested parts or for parts of one button:
            // any two pieces on the card must be clear of each other.
            for (int j = i + 1; j < texts.Count; j++)
            {
                var (a, ra) = texts[i];
                var (b, rb) = texts[j];
                float w = MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y);
                Assert.False(w > slack && h > slack, $"at {width}x{height} on the card {Path(a)} {ra} overlaps {Path(b)} {rb}");
            }
        }
    }

    /// <summary>Turns the window to the size, runs a frame, and collects what the HUD shows.</summary>
    private static Collector Collect(GameWorld world, int width, int height)
    {
        world.Engine.Screen.Resize(width, height);
        // The frame after the resize lets the layout take up the new size before the walk reads
        // it.
        world.Run(1);
        var parts = new Collector();
        // The screen-space HUD only; panels that follow things in the world have their own placement.
        foreach (var canvas in UiSystem.Of(world.Engine).Canvases)
        {
            if (canvas.Object.Name is "Hud" or "RunHud")
            {
                UiSystem.Walk(canvas, parts);
            }
        }
        return parts;
    }

    private static bool Nested(SceneObject a, SceneObject b) => IsUnder(a, b) || IsUnder(b, a);

    /// <summary>
    /// Climbs the parent chain, starting above the child, so an object does not count as being
    /// under itself.
    /// </summary>
    private static bool IsUnder(SceneObject child, SceneObject ancestor)
    {
        for (var o = child.Parent; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The button a part belongs to (itself or the nearest above), whose own texts may share its face.</summary>
    private static SceneObject? OwnButton(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UiButton>() is not null)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>
    /// Gives the part's name with its parent's in front, to place it in a failure message.
    /// </summary>
    private static string Path(UiRect r) => r.Object.Parent is { } p ? p.Name + "/" + r.Object.Name : r.Object.Name;

    /// <summary>
    /// Everything in Pieces is also in Visible; Visible also holds panels, images and empty texts.
    /// </summary>
    private sealed class Collector : IUiVisitor
    {
        public List<(UiRect Rect, Rect Screen)> Visible { get; } = [];

        /// <summary>The visible texts and buttons.</summary>
        public List<(UiRect Rect, Rect Screen)> Pieces { get; } = [];

        public void Visit(UiRect rect, in UiNode node)
        {
            if (node.Alpha <= 0f || node.Screen.Width <= 0f || node.Screen.Height <= 0f)
            {
                return;
            }
            // A graphic with a fully transparent colour shows nothing and is left out, unless it
            // is a button: a button without a visible face still has to keep its area to itself.
            if (rect.Object.GetComponent<UiGraphic>() is { } g && g.color.W <= 0f && rect.Object.GetComponent<UiButton>() is null)
            {
                return;
            }
            Visible.Add((rect, node.Screen));
            if (rect.Object.GetComponent<UiButton>() is not null || rect.Object.GetComponent<UiText>() is { text.Length: > 0 })
            {
                Pieces.Add((rect, node.Screen));
            }
        }
    }
}
