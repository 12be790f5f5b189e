using System.Numerics;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Scenes;

public sealed class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 576, 1024 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 1024, 768 }, { 800, 800 }, { 480, 480 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void BaseHud_FitsTheWindow_WithNoTwoPartsOverlapping(int width, int height)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        // Show everything the base can show at once: the counters and the truck upgrade panel.
        foreach (var name in new[] { "Hud/MainPanel", "Hud/UpgradePanel" })
        {
            var part = world.Find(name);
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
        Check(world, width, height);

        // During the climb the start panel is gone and the banners may be up.
        world.Find("RunHud/StartPanel").SetActive(false);
        world.Find("RunHud/RocketLevelText").Transform.LocalScale = Vector3.One;
        world.Find("RunHud/GameOverText").Transform.LocalScale = Vector3.One;
        Check(world, width, height);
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

        int seen = 0;
        for (float ahead = -3f; ahead <= RocketRunScene.ClimbHeight; ahead += 1f)
        {
            var p = camera.WorldToScreenPoint(rocket + new Vector3(0f, ahead, 0f));
            if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= width || p.Y >= height)
            {
                continue;
            }
            seen++;
            foreach (var (rect, screen) in parts.Visible)
            {
                bool wholeWindow = screen.Width >= width - 1f && screen.Height >= height - 1f;
                Assert.False(!wholeWindow && screen.Contains(new Vector2(p.X, p.Y)), $"at {width}x{height} {Path(rect)} {screen} covers the climb {ahead} units ahead of the rocket, at {p}");
            }
        }
        Assert.True(seen > 10, "the climb ahead of the rocket is on screen");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void RunInALandscapeWindow_SteeringIntoTheUpgradeColumn_StopsTheRocketShortOfIt(int width, int height)
    {
        var world = GameWorld.AtRun((SaveKeys.CrtRocketHealthNumber, 20));
        world.Engine.Screen.Resize(width, height);
        world.Run(1);
        RoverRocket.Game.Tests.Run.RunDriver.StartPlay(world);
        var column = world.Find("RunHud/UpgradeButtons").GetComponent<UiRect>()!.ScreenRect;

        // A drag from the middle to the far right, over the buttons, held there.
        world.ScriptFromNow("0 pointer down 0.5 0.6\n10 pointer move 0.99 0.6");
        world.RunSeconds(3);

        var camera = Camera.MainOf(world.Scene)!;
        var rocket = camera.WorldToScreenPoint(RoverRocket.Game.Tests.Run.RunDriver.Controller.Transform.Position + RocketRunScene.RocketMiddle);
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
        Assert.Equal(scale, Canvas.FitTurnedScaleFor(width, height, 576f, 1024f), 4);
    }

    private static void Check(GameWorld world, int width, int height)
    {
        var parts = Collect(world, width, height);
        Assert.NotEmpty(parts.Pieces);

        const float slack = 0.5f;
        foreach (var (rect, screen) in parts.Visible)
        {
            Assert.True(screen.X >= -slack && screen.Y >= -slack && screen.Right <= width + slack && screen.Bottom <= height + slack,
                $"{Path(rect)} at {screen} leaves the {width}x{height} window");
        }
        for (int i = 0; i < parts.Pieces.Count; i++)
        {
            for (int j = i + 1; j < parts.Pieces.Count; j++)
            {
                var (a, ra) = parts.Pieces[i];
                var (b, rb) = parts.Pieces[j];
                if (Nested(a.Object, b.Object) || OwnButton(a.Object) == OwnButton(b.Object) && OwnButton(a.Object) is not null)
                {
                    continue;
                }
                float w = MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y);
                Assert.False(w > slack && h > slack, $"at {width}x{height} {Path(a)} {ra} overlaps {Path(b)} {rb}");
            }
        }
    }

    /// <summary>Turns the window to the size, runs a frame, and collects what the HUD shows.</summary>
    private static Collector Collect(GameWorld world, int width, int height)
    {
        world.Engine.Screen.Resize(width, height);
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

    private static string Path(UiRect r) => r.Object.Parent is { } p ? p.Name + "/" + r.Object.Name : r.Object.Name;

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
