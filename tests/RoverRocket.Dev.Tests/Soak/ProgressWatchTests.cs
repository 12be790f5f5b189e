/*
 * Checks the watch that tells when a soak has stopped getting anywhere. The tests give
 * ProgressWatch a save, call Observe with frame numbers a game second apart, and read back the
 * stall and the last progress. The first changes one thing at minute 9 and sees whether the
 * ten-minute clock restarts; the second reads the report made from a stall; the third uses a live
 * base world in place of a made-up wallet.
 */
using RoverRocket.Dev.Soak;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Tests.Soak;

public sealed class ProgressWatchTests
{
    private const long Second = ProgressWatch.FramesPerSecond;
    private const long Minute = 60 * Second;
    /// <summary>
    /// At 60 frames a second this is frame 32,400, so a change that counts moves the stall from
    /// frame 36,000 to 68,400.
    /// </summary>
    private const long Minute9 = 9 * Minute;

    // What happens at minute 9, and the frame the stall is expected at: progress moves it ten minutes on, the rest not.
    public static TheoryData<string, long> Changes => new()
    {
        { "crtFuel", ProgressWatch.StallFrames },
        { "tutorialState", ProgressWatch.StallFrames },
        { "asteroidLvl2", ProgressWatch.StallFrames },
        { "asteroidNumber", ProgressWatch.StallFrames },
        { "hub leaves", ProgressWatch.StallFrames },
        { "crtYellowGems", Minute9 + ProgressWatch.StallFrames },
        { "currentLevelNumber", Minute9 + ProgressWatch.StallFrames },
        { "crtTruckLevel", Minute9 + ProgressWatch.StallFrames },
        { "gainedGreenGems", Minute9 + ProgressWatch.StallFrames },
        { "spentRedGems", Minute9 + ProgressWatch.StallFrames },
        { "RocketPad4", Minute9 + ProgressWatch.StallFrames },
        { "rcktUnlockLvlRocketPad2", Minute9 + ProgressWatch.StallFrames },
        { "RocketPad3crtGreenGems", Minute9 + ProgressWatch.StallFrames },
        { "OilPump5", Minute9 + ProgressWatch.StallFrames },
        { "OilPump4price", Minute9 + ProgressWatch.StallFrames },
        { "hub pays a gem", Minute9 + ProgressWatch.StallFrames },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Stall_ComesTenMinutesAfterTheLastProgress_OnlyProgressKeysAndTheWalletCount(string change, long stallFrame)
    {
        var save = new MemoryPreferences([new("crtRedGems", 12), new("currentLevelNumber", 3), new("RocketPad1", 2), new("crtFuel", 40)]);
        (int, int, int)? wallet = (12, 4, 1);
        // The reader captures the local variable, so assigning wallet in the loop changes what the
        // watch sees at its next look.
        var watch = new ProgressWatch(save, () => wallet);

        // Twenty-five minutes is 90,000 frames, past both expected stalls, and a step of one
        // second lands exactly on each.
        for (long frame = Second; frame <= 25 * Minute; frame += Second)
        {
            // Fuel and the tutorial move all the time without anyone getting anywhere.
            save.SetInt("crtFuel", (int)(frame / Second % 7));
            if (frame == Minute9)
            {
                switch (change)
                {
                    case "hub leaves":
                        wallet = null;
                        break;
                    case "hub pays a gem":
                        wallet = (11, 4, 1);
                        break;
                    default:
                        save.SetInt(change, save.GetInt(change) + 1);
                        break;
                }
            }
            watch.Observe(frame);
            // Checked at each look, so a stall that comes early, comes late or is withdrawn fails
            // at the frame where it happens.
            Assert.True(watch.Stall is null == frame < stallFrame, $"stall {watch.Stall?.Frame} at frame {frame}");
        }

        var stall = watch.Stall!;
        Assert.Equal(stallFrame, stall.Frame);
        Assert.Equal(stallFrame - ProgressWatch.StallFrames, stall.LastProgressFrame);
        // The longest stretch goes on growing after the stall is set: 90,000 frames when the
        // change did not count, 57,600 when it did.
        Assert.Equal(25 * Minute - stall.LastProgressFrame, watch.LongestStretchFrames);
    }

    // The soak prints the save as it was at the stall: every key once, sorted, whatever came after.
    [Fact]
    public void SaveLines_HoldEveryKeyOfTheSaveAtTheStall_SortedAndWrapped()
    {
        var save = new MemoryPreferences([new(SaveKeys.TutorialStage, (int)TutorialStage.UnlockOilPump), new("RocketPad1", 2), new("crtRedGems", 0), new("OilPump1price", 35)]);
        var watch = new ProgressWatch(save, () => null);
        for (long frame = Second; frame <= ProgressWatch.StallFrames; frame += Second)
        {
            watch.Observe(frame);
        }
        save.SetInt("crtRedGems", 9);
        watch.Observe(ProgressWatch.StallFrames + Second);

        var lines = watch.Stall!.SaveLines(width: 30).ToList();

        Assert.Equal("  save at the stall, frame 36,000 (minute 10.0):", lines[0]);
        // The width takes in the four-space indent: the first pair fills 20 characters and the
        // next would bring the line to 33, so it wraps.
        Assert.All(lines.Skip(1), l => Assert.True(l.StartsWith("    ", StringComparison.Ordinal) && l.Length <= 30, l));
        var pairs = lines.Skip(1).SelectMany(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        // The order is ordinal, capitals before small letters, and crtRedGems keeps the 0 it had
        // at the stall, not the later 9.
        Assert.Equal(["OilPump1price=35", "RocketPad1=2", "crtRedGems=0", "tutorialState=6"], pairs);
        Assert.Equal("no progress for 10.0 min of game time, from the last progress at frame 0 (minute 0.0) to frame 36,000 (minute 10.0)", watch.Stall.Describe());
    }

    // Base spending reaches the save only later: the live hub's wallet must count, a destroyed hub must not, and
    // coming back to the base with the same gems is no progress.
    [Fact]
    public void LiveWallet_ReadsTheBaseHub_AndNothingOnceItsSceneIsGone()
    {
        var world = GameWorld.AtBase(("crtRedGems", 30), ("crtYellowGems", 8), TutorialStageStore.Write(TutorialStage.UnlockOilPump));
        world.Run(2);
        var watch = new ProgressWatch(world.Save);
        watch.Observe(Second);
        Assert.Equal((30, 8, 0), ProgressWatch.LiveWallet());

        BaseHub.Current!.YellowGems--;
        watch.Observe(2 * Second);
        // The save still holds 8, so the progress found at this look comes from the hub's own
        // count.
        Assert.Equal(8, world.Save.GetInt("crtYellowGems"));
        Assert.Equal(2 * Second, watch.LastProgressFrame);

        world.Engine.Scenes.UnloadActive();
        Assert.Null(ProgressWatch.LiveWallet());
        watch.Observe(3 * Second);
        world.Engine.Scenes.Load(RoverRocket.Game.Scenes.GameScenes.Base);
        world.Run(2);
        Assert.Equal((30, 7, 0), ProgressWatch.LiveWallet());
        // Read back, not assumed to be the second look: crtYellowGems in the save counts as
        // progress too, so a write made as the base closed may have moved it.
        long before = watch.LastProgressFrame;
        watch.Observe(4 * Second);
        Assert.Equal(before, watch.LastProgressFrame);
        GameWorld.EndCurrent();
    }
}
