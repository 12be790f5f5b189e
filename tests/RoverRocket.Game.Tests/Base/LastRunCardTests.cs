/*
 * Checks the card that tells how the last run ended: its texts, what closes it, and that it leaves
 * driving alone. BaseAfterARun keeps a lost run's summary on the engine before it loads the base,
 * and the card is looked up one frame later. Closing shows up in two steps: IsShowing turns false
 * first, then RunUntilGone lets the sinking motion finish and expects the object to have left the
 * scene. Input comes from small scripts whose leading numbers are frames, so the frames a test
 * runs decide which events have happened when it asserts.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class LastRunCardTests
{
    /// <summary>
    /// The arrays are the drilled and the heading counts, each in the order red, yellow, green. The
    /// fraction in 412.7 matters: the card must print 412m, while rounding would give 413m.
    /// </summary>
    private static readonly RunSummary Lost = new(RunOutcome.Destroyed, [2, 1, 0], [3, 1, 0], 412.7f, 1050f);

    /// <summary>The base as a run's ending leaves it: the summary waiting, no asteroid to watch fall, the first frame run.</summary>
    private static (GameWorld World, LastRunCard Card) BaseAfterARun()
    {
        var world = new GameWorld();
        // Must come before the load, since the card takes its summary while the base starts.
        LastRun.Of(world.Engine).Keep(Lost);
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(1);
        return (world, world.Find("Hud/LastRunCard").GetComponent<LastRunCard>()!);
    }

    private static UiRect CardRect(GameWorld world) => world.Find("Hud/LastRunCard/Card").GetComponent<UiRect>()!;

    private static void RunUntilGone(GameWorld world, LastRunCard card)
    {
        // The extra 0.05 seconds puts the check just past the end of the motion.
        world.RunSeconds(CardMotion.SinkSeconds + 0.05);
        Assert.False(card.IsAlive());
        Assert.Null(world.Scene.Find("Hud/LastRunCard"));
    }

    [Fact]
    public void Card_TellsTheLastRun_OnceOnly_NotAfterAReload_NorInANewGame()
    {
        var (world, _) = BaseAfterARun();
        var card = world.Find("Hud/LastRunCard/Card");
        Assert.Equal(["Last run", "Rocket destroyed", "Out of health from drilling and flying", "Reached 412m of 1050m", "Tap to close"],
            new[] { "Header", "Title", "Cause", "Distance", "Hint" }.Select(p => card.FindChild(p)!.GetComponent<UiText>()!.text));
        Assert.Equal(["2", "1", "0", "3", "1", "0"],
            new[] { "Drilled/Red", "Drilled/Yellow", "Drilled/Green", "Heading/Red", "Heading/Yellow", "Heading/Green" }
                .Select(p => card.FindChild(p + "/Count")!.GetComponent<UiText>()!.text));

        // R reloads the base in the same engine, so a summary that was not used up by the first
        // card would bring a second one.
        world.ScriptFromNow("0 key down R\n1 key up R");
        world.Run(3);
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Null(world.Scene.Find("Hud/LastRunCard"));

        // The summary lives in memory only: a game started again has nothing to tell.
        var restarted = GameWorld.AtBase();
        restarted.Run(1);
        Assert.Null(restarted.Scene.Find("Hud/LastRunCard"));
    }

    [Fact]
    public void Tap_OnTheCard_ClosesIt_AndNeverReachesTheJoystickOrTheRover()
    {
        var (world, card) = BaseAfterARun();
        world.RunSeconds(1);
        var rover = BaseHub.Current!.Transform;
        var before = rover.Position;
        string at = GameWorld.At(world.ViewportOf(CardRect(world)));

        // The release is at frame 40: after 10 frames the pointer is still down, and the 32 frames
        // run later reach 42, past the release.
        world.ScriptFromNow($"0 pointer down {at}\n20 pointer move {at}\n40 pointer up {at}");
        world.Run(10);
        var ui = UiSystem.Of(world.Engine);
        Assert.Null(ui.ActiveJoystick);
        Assert.True(card.IsShowing, "a press alone does not close it");
        world.Run(32);

        Assert.False(card.IsShowing);
        Assert.Null(ui.ActiveJoystick);
        Assert.True(RoverDriver.FlatDistance(before, rover.Position) < 0.01f, $"the rover moved to {rover.Position}");
        RunUntilGone(world, card);
    }

    [Theory]
    [InlineData(null, LastRunCard.ShowSeconds)]
    [InlineData("Enter", 1.0)]
    [InlineData("Space", 1.0)]
    [InlineData("Escape", 1.0)]
    [InlineData("PadA", 1.0)]
    public void Card_ClosesOnAKey_OrAfterSixSeconds(string? key, double closesAfter)
    {
        var (world, card) = BaseAfterARun();
        // The card must still show 0.1 seconds before the limit and be closed 0.05 seconds after
        // it. With a key, the press comes at 0.9 seconds, long before the card would close by
        // itself.
        world.RunSeconds(closesAfter - 0.1);
        Assert.True(card.IsShowing);
        if (key is not null)
        {
            world.ScriptFromNow($"0 key down {key}\n1 key up {key}");
        }
        world.RunSeconds(0.15);
        Assert.False(card.IsShowing);
        RunUntilGone(world, card);
    }

    [Fact]
    public void WhileTheCardShows_TheRoverDrives_ByKeysAndByTouchBesideIt_AndDrivingKeysLeaveItUp()
    {
        var (world, card) = BaseAfterARun();
        world.RunSeconds(0.5);
        var rover = BaseHub.Current!.Transform;

        var start = rover.Position;
        world.ScriptFromNow("0 key down W\n60 key up W");
        world.RunSeconds(1.1);
        Assert.True(RoverDriver.FlatDistance(start, rover.Position) > 0.5f, "keys drive the rover");
        Assert.True(card.IsShowing);

        // A press above the card starts the joystick there; dragging up drives on.
        start = rover.Position;
        // Viewport y grows downwards, so subtracting 0.08 drags up. The joystick is checked at
        // frame 10, between the move at 5 and the release at 65.
        var from = new Vector2(0.5f, 0.3f);
        world.ScriptFromNow($"0 pointer down {GameWorld.At(from)}\n5 pointer move {GameWorld.At(from - new Vector2(0f, 0.08f))}\n65 pointer up");
        world.Run(10);
        Assert.NotNull(UiSystem.Of(world.Engine).ActiveJoystick);
        world.Run(60);
        Assert.True(RoverDriver.FlatDistance(start, rover.Position) > 0.5f, "the joystick drives the rover");
        Assert.True(card.IsShowing);
    }

    [Fact]
    public void Card_MakesWayForTheTruckUpgradePanel()
    {
        var (world, card) = BaseAfterARun();
        world.RunSeconds(0.5);
        // No input is sent here: the panel becoming active is enough to close the card within a
        // frame.
        world.Find("Hud/UpgradePanel").SetActive(true);
        world.Run(1);
        Assert.False(card.IsShowing);
        RunUntilGone(world, card);
    }
}
