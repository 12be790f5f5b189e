/*
 * Checks that one UI element moves from its portrait place to a landscape placement as the window
 * is resized, and returns to the first place afterwards. Expected rectangles are in window pixels,
 * while offsets and sizes are given in reference units.
 */
using System.Numerics;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

public sealed class OrientationLayoutTests
{
    [Fact]
    public void Layout_FollowsTheWindowAsItTurns_AndAllocatesNothingWhileItHolds()
    {
        UiRect? bar = null;
        OrientationLayout? layout = null;
        var world = new UiWorld(scene =>
        {
            var canvas = Ui.Canvas(scene);
            canvas.fitTurnedReference = true;
            layout = canvas.Object.AddComponent<OrientationLayout>();
            bar = Ui.Rect(canvas.Object, "Bar", Anchor.BottomCenter, new Vector2(0f, -18f), new Vector2(552f, 124f));
            layout.Add(bar, UiPlacement.At(Anchor.MiddleRight, new Vector2(-16f, 0f), new Vector2(172f, 396f)));
        });
        world.Run(1);
        // At one pixel a unit in a 576 by 1024 window, the left edge is (576 - 552) / 2 = 12 and
        // the top is 1024 - 18 - 124 = 882.
        Assert.Equal(new Rect(12f, 882f, 552f, 124f), bar!.ScreenRect);

        world.Engine.Screen.Resize(1920, 1080);
        world.Run(1);
        Assert.True(layout!.Landscape);
        // 1.875 pixels a unit: the column's right edge 16 units in from the window's.
        Assert.Equal(new Rect(1920f - 30f - 172f * 1.875f, 540f - 198f * 1.875f, 172f * 1.875f, 396f * 1.875f), bar.ScreenRect);

        // The turn is over by now, so these thirty frames measure steady running.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Run(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        world.Engine.Screen.Resize(576, 1024);
        world.Run(1);
        Assert.False(layout.Landscape);
        Assert.Equal(new Rect(12f, 882f, 552f, 124f), bar.ScreenRect);
    }
}
