/*
 * Checks where popups, 3D labels and canvas text stand on screen as frames pass, by asking for
 * their computed placement instead of reading drawn pixels. The usual path is to build a UiWorld,
 * which sets a 576 by 1024 window and loads the scene before its constructor returns, then act,
 * step time with Run and ask again. CameraWorld serves the camera tests: a point straight ahead
 * lands on the window's centre, (288, 512). Popups are read by index through TryGetView, which
 * returns false once that popup has ended.
 */
using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

public sealed class PopupAndLabelTests
{
    /// <summary>A main camera at the origin looking along +Z, and one object 10 units ahead.</summary>
    private static UiWorld CameraWorld(out SceneObject ahead)
    {
        // A lambda cannot capture an out parameter, so the object goes through this local. It is
        // set by the time UiWorld's constructor returns, because loading the scene runs the
        // callback.
        SceneObject? target = null;
        var world = new UiWorld(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>(c => c.isMain = true);
            target = scene.CreateObject("Ahead");
            target.Transform.Position = new Vector3(0f, 0f, 10f);
        });
        ahead = target!;
        return world;
    }

    [Fact]
    public void Popup_RisesFadesAndEnds_WithinItsLife()
    {
        var world = CameraWorld(out _);
        var popups = UiSystem.Of(world.Engine).Popups;
        popups.Show("+5", new Vector3(0f, 0f, 10f));
        Assert.True(popups.TryGetView(0, out var start));
        Assert.Equal(new Vector2(288f, 512f), start.Pixel);
        Assert.Equal(1f, start.Color.W);

        // At a 60th of a second a frame, 50 frames are about 0.83 s, when the popup must still
        // show, and 61 are about 1.02 s, when it must be gone. Its life has to end between the
        // two.
        world.Run(50);
        Assert.True(popups.TryGetView(0, out var later));
        Assert.True(later.Pixel.Y < start.Pixel.Y - 60f);
        Assert.True(later.Color.W < 0.5f);

        world.Run(11);
        Assert.False(popups.TryGetView(0, out _));
        Assert.Equal(0, popups.ActiveCount);
    }

    [Fact]
    public void Popup_FollowingATransform_MovesWithIt()
    {
        var world = CameraWorld(out var ahead);
        var popups = UiSystem.Of(world.Engine).Popups;
        popups.Show("+1", ahead.Transform);
        // The popup was shown before this move, so it must read the transform again when asked,
        // with no frame run between. At 10 units one unit is about 89 pixels, so 2 units shift it
        // about 177, well past the 50 asked for.
        ahead.Transform.Position = new Vector3(2f, 0f, 10f);
        popups.TryGetView(0, out var view);
        Assert.True(view.Pixel.X > 288f + 50f);
    }

    [Fact]
    public void Popups_ShownTogetherAtOnePoint_StandApartSideways()
    {
        var world = CameraWorld(out _);
        var popups = UiSystem.Of(world.Engine).Popups;
        for (int i = 0; i < 5; i++)
        {
            popups.Show(PopupTexts.PlusText(i), new Vector3(0f, 0f, 10f), PopupTexts.Key1Style);
        }
        // A popup that is missing becomes NaN. One NaN would still count as a distinct value, but
        // any comparison with it is false, so the neighbour check below fails. That check covers
        // popups shown one after the other; the rest need only differ.
        var xs = Enumerable.Range(0, 5).Select(i => popups.TryGetView(i, out var v) ? v.Pixel.X : float.NaN).ToList();
        Assert.Equal(5, xs.Distinct().Count());
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(MathF.Abs(pair.First - pair.Second) > 10f));
    }

    [Fact]
    public void Popups_BeyondThePool_ReuseTheOldest()
    {
        var world = CameraWorld(out _);
        var popups = UiSystem.Of(world.Engine).Popups;
        for (int i = 0; i < PopupTexts.Capacity + 5; i++)
        {
            popups.ShowOnScreen(PopupTexts.PlusText(i), new Vector2(100f, 100f));
            // One frame between shows gives each popup its own age, so which is oldest is never a
            // tie. The five extra shows push out "+0" to "+4" and leave "+5" as the oldest. This
            // needs a popup's life to be longer than Capacity frames, or the count below would
            // fall short.
            world.Run(1);
        }
        Assert.Equal(PopupTexts.Capacity, popups.ActiveCount);
        var texts = new HashSet<string>();
        for (int i = 0; i < PopupTexts.Capacity; i++)
        {
            popups.TryGetView(i, out var v);
            texts.Add(v.Text);
        }
        Assert.DoesNotContain("+4", texts);
        Assert.Contains("+5", texts);
    }

    [Fact]
    public void Popup_Styles_Key1IsLargerThanDefault_AndAnUnknownStyleNamesTheKnownOnes()
    {
        var world = CameraWorld(out _);
        var popups = UiSystem.Of(world.Engine).Popups;
        Assert.True(popups.Style(PopupTexts.Key1Style).fontSize > popups.Style(PopupTexts.DefaultStyle).fontSize);
        // An unknown style name is refused with an exception, not drawn in the default style.
        var e = Assert.Throws<ArgumentException>(() => popups.Show("x", Vector3.Zero, "Key2"));
        Assert.Contains("default", e.Message);
        Assert.Contains("Key1", e.Message);
    }

    [Fact]
    public void PlusText_IsMadeOnce_ForSmallGains()
    {
        // Same compares references, so a repeated small gain must hand back one shared string. For
        // 1234 only the wording is checked, which leaves larger gains free to build a new string.
        Assert.Same(PopupTexts.PlusText(25), PopupTexts.PlusText(25));
        Assert.Equal("+25", PopupTexts.PlusText(25));
        Assert.Equal("+1234", PopupTexts.PlusText(1234));
    }

    [Fact]
    public void Label3D_IsDrawnWhereTheCameraSeesIt_HalfAsTallAtTwiceTheDistance()
    {
        var world = CameraWorld(out var ahead);
        var label = ahead.AddComponent<TextLabel3D>(l =>
        {
            l.text = "PAD";
            l.worldHeight = 1f;
            // With no least size, the font height follows the distance alone and can be compared
            // with the perspective sum below, about 88.7 pixels.
            l.minPixels = 0f;
        });
        Assert.True(label.TryGetScreenPlacement(out var pixel, out float near));
        Assert.Equal(new Vector2(288f, 512f), pixel);
        // 1 unit at 10 units with a 60 degree view: 1024 / (2 * 10 * tan 30).
        Assert.Equal(1024f / (20f * MathF.Tan(MathF.PI / 6f)), near, 2);

        ahead.Transform.Position = new Vector3(0f, 0f, 20f);
        label.TryGetScreenPlacement(out _, out float far);
        Assert.Equal(near / 2f, far, 2);

        // Behind the camera the label has no placement, yet it stays in the system's list, so it
        // can show again when it comes back into view.
        ahead.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.False(label.TryGetScreenPlacement(out _, out _));
        Assert.Contains(label, UiSystem.Of(world.Engine).Labels);
    }

    [Theory]
    [InlineData(576, 1024)]
    [InlineData(1920, 1080)]
    public void Label3D_FarOff_KeepsItsLeastSize_WhichGrowsWithTheWindow(int width, int height)
    {
        var world = CameraWorld(out var ahead);
        world.Engine.Screen.Resize(width, height);
        var label = ahead.AddComponent<TextLabel3D>(l =>
        {
            l.text = "Collect Gems";
            l.worldHeight = 0.45f;
        });
        // As the view zooms out the letters would shrink with the distance; they stop at the least size.
        ahead.Transform.Position = new Vector3(0f, 0f, 150f);

        // At 150 units, 0.45 units of height would be under 3 pixels in either window, so the size
        // read here can only come from the least size.
        Assert.True(label.TryGetScreenPlacement(out _, out float font));

        Assert.Equal(label.minPixels * UiSystem.ReferenceScale(world.Engine.Screen), font, 3);
        Assert.True(font >= 22f);
    }

    [Fact]
    public void Popup_IsPassingWhilePoppingUpAndFadingAway_AtRestBetween_NeverSmallerThanThreeQuarters()
    {
        var world = CameraWorld(out _);
        var popups = UiSystem.Of(world.Engine).Popups;
        float full = popups.Style(PopupTexts.DefaultStyle).fontSize;
        popups.Show("+5", new Vector3(0f, 0f, 10f));
        var seen = new List<PopupView>();
        // Views are taken before each frame, so the first is the popup as it opens and the last is
        // from the final frame it is alive. The loop ends only when the popup does.
        while (popups.TryGetView(0, out var view))
        {
            seen.Add(view);
            world.Run(1);
        }

        Assert.True(seen[0].Passing);
        Assert.True(seen[^1].Passing);
        var atRest = seen.Where(v => !v.Passing).ToList();
        Assert.NotEmpty(atRest);
        // At rest means fully opaque and at the style's full size; any fading or scaling must be
        // marked as passing.
        Assert.All(atRest, v => Assert.Equal(1f, v.Color.W));
        Assert.All(atRest, v => Assert.Equal(full, v.FontPixels, 3));
        Assert.All(seen, v => Assert.True(v.FontPixels >= full * PopupTexts.OpeningScale - 0.01f, $"{v.FontPixels} px"));
    }

    [Fact]
    public void Text_SetCount_KeepsTheSameStringWhileTheValueHolds()
    {
        UiText? text = null;
        _ = new UiWorld(scene => text = Ui.Text(Ui.Canvas(scene).Object, "Count", "", Anchor.Center, Vector2.Zero, new Vector2(100f, 40f)));
        text!.SetCount(45);
        var first = text.text;
        // Setting the same count again must not build a new string, which Same proves by
        // reference.
        text.SetCount(45);
        Assert.Same(first, text.text);
        text.SetCount(50);
        Assert.Equal("50", text.text);
    }

    [Fact]
    public void MoveAnchoredTo_ReachesItsTarget_AndPopSettlesBackToFullSize()
    {
        UiRect? rect = null;
        var world = new UiWorld(scene => rect = Ui.Rect(Ui.Canvas(scene).Object, "Panel", Anchor.TopCenter, new Vector2(0f, -200f), new Vector2(200f, 100f)));
        var panel = rect!;
        panel.MoveAnchoredTo(new Vector2(0f, 20f), 0.5f);
        panel.Pop(1.3f, 0.25f);
        // 8 frames are about 0.13 s, part of the way through both the 0.25 and the 0.5 given
        // above, so the panel must be enlarged and between its two positions. The move and the pop
        // run at the same time without stopping each other.
        world.Run(8);
        Assert.True(panel.Transform.LocalScale.X > 1.1f);
        Assert.True(panel.anchoredPosition.Y > -200f && panel.anchoredPosition.Y < 20f);
        // 38 frames in all, about 0.63 s, outlast both. The position must equal the target
        // exactly, not just come close to it.
        world.Run(30);
        Assert.Equal(new Vector2(0f, 20f), panel.anchoredPosition);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
    }
}
