/*
 * Checks where UI rectangles land in window pixels for given window sizes, anchors, pivots and
 * scales. Layout builds a canvas in a world of the chosen size, and the build callback leaves the
 * rectangle of interest in the static field built. The tests read its ScreenRect without running a
 * frame, so the values must be right as soon as they are asked for, also after a resize or a scale
 * change. The reference canvas is 576 x 1024 units, and y grows downwards.
 */
using System.Numerics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The blend is geometric: at 1152 x 1024 the ratios are 2 and 1, and match 0.5 gives the
    /// square root of 2 x 1, about 1.414, not the average 1.5. At 288 x 2048 the ratios 0.5 and 2
    /// cancel out to 1.
    /// </summary>
    [Theory]
    [InlineData(576, 1024, 0.5f, 1f)]
    [InlineData(1152, 2048, 0.5f, 2f)]
    [InlineData(1152, 1024, 0f, 2f)]
    [InlineData(1152, 1024, 1f, 1f)]
    [InlineData(1152, 1024, 0.5f, 1.41421354f)]
    [InlineData(288, 2048, 0.5f, 1f)]
    public void Canvas_Scale_BlendsWidthAndHeightRatios(int width, int height, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFor(width, height, 576f, 1024f, match), 4);
    }

    /// <summary>
    /// Shared by the tests of this class, so each must assign it through its own build callback
    /// before reading it.
    /// </summary>
    private static UiRect? built;

    private static UiWorld Layout(int width, int height, Action<SceneObject> build) =>
        new(scene => build(Ui.Canvas(scene).Object), width: width, height: height);

    /// <summary>
    /// Left edge at the reference size: 576 - 20 - 100 = 456. At 1024 x 640 the ratios are 1.7778
    /// and 0.625, whose product has the square root 1.05409255, so the margins and the size grow by
    /// that factor.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> TopRightBox => new()
    {
        // 100 x 50 units, pivot at its top right, 20 units in from the right and 30 down.
        { 576, 1024, 456f, 30f, 100f, 50f },
        { 1152, 2048, 912f, 60f, 200f, 100f },
        { 1024, 640, 1024f - 120f * 1.05409255f, 30f * 1.05409255f, 100f * 1.05409255f, 50f * 1.05409255f },
    };

    [Theory]
    [MemberData(nameof(TopRightBox))]
    public void Rect_AnchoredTopRight_KeepsItsMarginsAtEveryWindowSize(int width, int height, float x, float y, float w, float h)
    {
        Layout(width, height, canvas => built = Ui.Rect(canvas, "Box", Anchor.TopRight, new Vector2(-20f, 30f), new Vector2(100f, 50f)));
        var r = built!.ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Theory]
    [InlineData(576, 1024)]
    [InlineData(1000, 620)]
    [InlineData(400, 1200)]
    public void Rect_Stretched_FillsTheWindowLessItsInsets(int width, int height)
    {
        // The insets run left, top, right, bottom: x is the left 10, the width loses 10 + 30 = 40
        // and the height loses 20 + 40 = 60, each times the canvas scale.
        Layout(width, height, canvas =>
        {
            built = canvas.Scene!.CreateObject("Panel", canvas).AddComponent<UiRect>(r => r.Stretch(10f, 20f, 30f, 40f));
        });
        float s = Canvas.ScaleFor(width, height, 576f, 1024f, 0.5f);
        var r = built!.ScreenRect;
        Assert.Equal(10f * s, r.X, 2);
        Assert.Equal(20f * s, r.Y, 2);
        Assert.Equal(width - 40f * s, r.Width, 2);
        Assert.Equal(height - 60f * s, r.Height, 2);
    }

    [Fact]
    public void Rect_UnderAScaledParent_ScalesAboutTheParentsPivot()
    {
        UiRect? parent = null;
        Layout(576, 1024, canvas =>
        {
            parent = Ui.Rect(canvas, "Parent", Anchor.Center, Vector2.Zero, new Vector2(200f, 100f));
            built = Ui.Rect(parent.Object, "Child", Anchor.TopLeft, Vector2.Zero, new Vector2(50f, 20f));
        });
        // The parent's corner is at (288 - 100, 512 - 50) = (188, 462), and the child sits on it.
        Assert.Equal(new Rect(188f, 462f, 50f, 20f), built!.ScreenRect);

        parent!.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // The parent now spans 400 x 200 about the window centre (288, 512); the child's corner stays on the parent's.
        Assert.Equal(new Rect(88f, 412f, 100f, 40f), built.ScreenRect);
        // LayoutRect leaves the transform's scale out, so it still gives the place and size from
        // before the scaling.
        Assert.Equal(new Rect(188f, 462f, 50f, 20f), built.LayoutRect);
        Assert.Equal(2f, built.PixelScale);
    }

    /// <summary>
    /// Pivot (0, 0) puts the box's top left corner on the window centre, so its middle lies half
    /// its size further on: 288 + 50 = 338 and 512 + 25 = 537.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 338f, 537f)]
    [InlineData(1f, 1f, 238f, 487f)]
    [InlineData(0.5f, 0.5f, 288f, 512f)]
    public void Rect_Pivot_IsThePointPlacedAtTheAnchoredPosition(float px, float py, float expectedCenterX, float expectedCenterY)
    {
        Layout(576, 1024, canvas => built = Ui.Rect(canvas, "Box", Anchor.Center, Vector2.Zero, new Vector2(100f, 50f), new Vector2(px, py)));
        var c = built!.ScreenRect.Center;
        Assert.Equal(expectedCenterX, c.X, 3);
        Assert.Equal(expectedCenterY, c.Y, 3);
    }

    [Fact]
    public void Rect_AfterAWindowResize_FollowsTheNewSize()
    {
        var world = Layout(576, 1024, canvas => built = Ui.Rect(canvas, "Box", Anchor.BottomCenter, new Vector2(0f, -10f), new Vector2(100f, 40f)));
        // The scale goes from 1 to 2. The box becomes 200 x 80, its left edge is 576 - 100 = 476
        // and its top is 2048 - 20 - 80 = 1948.
        world.Engine.Screen.Resize(1152, 2048);
        // Bottom edge 10 units (20 pixels) above the window's bottom.
        Assert.Equal(new Rect(476f, 1948f, 200f, 80f), built!.ScreenRect);
    }

    [Fact]
    public void SceneDump_ShowsUiTexts()
    {
        var world = new UiWorld(scene => Ui.Text(Ui.Canvas(scene).Object, "Count", "45", Anchor.Center, Vector2.Zero, new Vector2(100f, 40f)));
        var json = SceneDump.ToJson(world.Scene, 0);
        // Matches the exact spacing of the JSON, so a change in how the dump is formatted fails
        // here too.
        Assert.Contains("\"text\": \"45\"", json);
    }
}
