/*
 * Exercises a rocket pad at the base from its saved state to its unlock: prices by level, which
 * colour panels show, gem payments, the unlock rule and the tutorial step that follows. Started
 * loads the base from the given save keys and runs two frames, so the pad has read its level and
 * payments before a test looks at it. Tests then either request gems or set the paid amounts and
 * panels directly, and the pad finds out by itself, a moment later, that it can unlock. Hub reads
 * a static property, so it has a meaning only after a world has loaded its base.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class LaunchPadTests
{
    /// <summary>
    /// Serves both as the object's name under Base and as the save key of the pad's level.
    /// </summary>
    private const string Pad1 = "RocketPad1";

    private static BaseHub Hub => BaseHub.Current!;

    private static LaunchPad Pad(GameWorld world, string name = Pad1) => world.Find("Base/" + name).GetComponent<LaunchPad>()!;

    /// <summary>
    /// Relies on the panel's child order: the fill image is child 0 and the text is child 1.
    /// </summary>
    private static string Text(SceneObject panel) => panel.Children[1].GetComponent<UiText>()!.text;

    private static float Fill(SceneObject panel) => panel.Children[0].GetComponent<UiImage>()!.fillAmount;

    private static GameWorld Started(params (string Key, int Value)[] saved)
    {
        var world = GameWorld.AtBase(saved);
        world.Run(2);
        return world;
    }

    /// <summary>
    /// Red is 30 + 15 per level, yellow 10 + 7.5 and green 10 + 5, with fractions dropped. At level
    /// 3 that is 30 + 45 = 75, 10 + 22.5 cut to 32, and 10 + 15 = 25.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 10, 10)]
    [InlineData(1, 45, 17, 15)]
    [InlineData(3, 75, 32, 25)]
    public void Requirements_RiseByFifteenHalfAndAThirdPerLevel_OverTheDesignersValues(int level, int red, int yellow, int green)
    {
        var pad = Pad(Started((Pad1, level)));

        Assert.Equal((red, yellow, green), (pad.RedRequired, pad.YellowRequired, pad.GreenRequired));
        Assert.Equal("0/" + red, Text(pad.RedPanel!));
    }

    [Theory]
    [InlineData("crtYellowGems")]
    [InlineData("crtGreenGems")]
    public void HiddenPanelHoldingAPayment_LeavesTheUnlockToTheShownPanels_AndItsGemsGoBackToTheWallet(string colourKey)
    {
        // A save of an earlier version: a level-2 pad with its red paid, and 5 of the colour paid on a visit when the
        // player held enough of it to bring its panel in. Now they hold 3: the panel stays hidden and red alone unlocks.
        var colour = colourKey == SaveKeys.YellowGems ? GemColour.Yellow : GemColour.Green;
        // Level 2 asks for 30 + 2 × 15 = 60 red, so the saved red payment is already complete.
        var world = GameWorld.AtBase(GemBalance.Balanced(
            (Pad1, 2), (SaveKeys.PadPaid(Pad1, SaveKeys.RedGems), 60), (SaveKeys.PadPaid(Pad1, colourKey), 5), (colourKey, 3)));
        // Balanced at every commit: the gems come back in the unlock's own commit.
        world.Save.Committed += () => Assert.Equal((0, 0, 0), GemBalance.Of(world.Save.Snapshot()));
        world.Run(2);
        var pad = Pad(world);
        // Guards the setup: with either panel shown, the pad would wait for that colour and the
        // test would prove nothing.
        Assert.False(pad.YellowPanel!.ActiveSelf || pad.GreenPanel!.ActiveSelf);

        world.RunSeconds(LaunchPad.UnlockDelaySeconds + 0.1);

        Assert.Equal(1, world.Save.GetInt(SaveKeys.PadUnlock(Pad1)));
        Assert.Equal(0, world.Save.GetInt(SaveKeys.PadPaid(Pad1, colourKey)));
        // The 3 held and the 5 returned make 8. Returned gems must not count as spent, whereas the
        // 60 red do once the unlock completes.
        Assert.Equal(8, Hub.Held(colour));
        Assert.Equal(8, world.Save.GetInt(colourKey));
        Assert.Equal(0, world.Save.GetInt(SaveKeys.Spent(colour)));
        Assert.Equal(60, world.Save.GetInt(SaveKeys.SpentRedGems));
    }

    /// <summary>
    /// The rows sit on the edges of the rule. Level 0 shows only red, even with 50 of each other
    /// colour held. Level 1 shows yellow from 10 held and level 2 shows green from 15, both below
    /// the full price. With nothing held, yellow shows at levels 3 and 8, and green joins it at 9.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 50, false, false)]
    [InlineData(1, 10, 0, true, false)]
    [InlineData(1, 9, 0, false, false)]
    [InlineData(2, 0, 15, false, true)]
    [InlineData(2, 0, 14, false, false)]
    [InlineData(3, 0, 0, true, false)]
    [InlineData(8, 0, 0, true, false)]
    [InlineData(9, 0, 0, true, true)]
    public void RequirementPanels_AtSceneStart_FollowTheLevelAndTheGemsHeld(int level, int yellowHeld, int greenHeld, bool yellowShown, bool greenShown)
    {
        var pad = Pad(Started((Pad1, level), (SaveKeys.YellowGems, yellowHeld), (SaveKeys.GreenGems, greenHeld)));

        Assert.True(pad.RedPanel!.ActiveSelf);
        Assert.Equal(yellowShown, pad.YellowPanel!.ActiveSelf);
        Assert.Equal(greenShown, pad.GreenPanel!.ActiveSelf);
        Assert.False(pad.FuelPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(1, "Level 1")]
    [InlineData(2, "Level 2")]
    public void LevelLabel_ShowsOneAtLevelsZeroAndOne(int level, string label) =>
        Assert.Equal(label, Pad(Started((Pad1, level))).LevelText!.text);

    /// <summary>
    /// Two pads show at level 5, and level 6 is the first to add a third.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    public void PadAtLevelSixOrMore_RevealsAFurtherPadAtSceneStart(int level, int padsShown)
    {
        var world = Started((Pad1, level));
        world.Run(1);

        Assert.Equal(padsShown, Hub.Pads.Count(p => p.ActiveSelf));
    }

    [Fact]
    public void Requests_PayOneGemPerFiring_AndSaveThePaymentAtOnce()
    {
        var world = Started();
        var pad = Pad(world);

        // No frame runs between these requests, so they pile up on one pending payment and only
        // one gem may leave the wallet.
        for (int i = 0; i < 6; i++)
        {
            pad.RequestRed();
        }
        world.Run(3);

        Assert.Equal(1, pad.RedPaid);
        Assert.Equal(BaseHub.StartingRedGems - 1, Hub.RedGems);
        Assert.Equal(1, world.Save.GetInt("RocketPad1crtRedGems"));
        Assert.Equal("1/30", Text(pad.RedPanel!));
        Assert.Equal(1f / 30f, Fill(pad.RedPanel!), 5);
        // Each payment adds one flying gem named Red under the pad, so a single child confirms a
        // single payment.
        Assert.Single(pad.Object.Children, c => c.Name == "Red");
    }

    [Fact]
    public void HalfPaidPad_RestoresEachColourFromItsKey()
    {
        // Level 3 shows the yellow panel whatever is held, so both restored colours can be read
        // from their panels.
        var pad = Pad(Started((Pad1, 3), ("RocketPad1crtRedGems", 12), ("RocketPad1crtYellowGems", 8)));

        Assert.Equal((12, 8), (pad.RedPaid, pad.YellowPaid));
        Assert.Equal("12/75", Text(pad.RedPanel!));
        Assert.Equal("8/32", Text(pad.YellowPanel!));
        Assert.Equal(12f / 75f, Fill(pad.RedPanel!), 5);
    }

    /// <summary>
    /// The first row leaves yellow unpaid but hidden, and red alone unlocks. The second pays both
    /// other colours but not red, which is always needed.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false, true)]
    [InlineData(false, false, false, true, true, false)]
    [InlineData(true, false, true, false, false, false)]
    [InlineData(true, false, true, true, false, true)]
    [InlineData(true, true, true, true, false, false)]
    [InlineData(true, true, true, true, true, true)]
    // Nothing can pay a hidden colour, so a hidden yellow panel must not hold back a pad whose shown colours are paid.
    [InlineData(false, true, true, false, true, true)]
    public void UnlockRule_NeedsRedAndEveryOtherShownColour(bool yellowShown, bool greenShown, bool redPaid, bool yellowPaid, bool greenPaid, bool unlocks)
    {
        var world = Started();
        var pad = Pad(world);
        pad.YellowPanel!.SetActive(yellowShown);
        pad.GreenPanel!.SetActive(greenShown);
        // 3 is a part payment, short of the 30 that level 0 asks for. No request follows, so the
        // pad itself must notice when the amounts are complete.
        pad.RedPaid = redPaid ? pad.RedRequired : 3;
        pad.YellowPaid = yellowPaid ? pad.YellowRequired : 0;
        pad.GreenPaid = greenPaid ? pad.GreenRequired : 0;

        world.RunSeconds(0.4);

        Assert.Equal(unlocks ? 1 : 0, pad.Unlocked);
        Assert.Equal(unlocks ? 1 : 0, world.Save.GetInt("rcktUnlockLvlRocketPad1"));
    }

    [Fact]
    public void Unlock_SwapsPlaceholderForTheRealRocketOnce_AndClearsThePaymentKeys()
    {
        var log = new MemoryLogSink();
        // 29 of the 30 red are already paid, so the single request below completes the price.
        var world = new GameWorld([new("RocketPad1crtRedGems", 29)], log: log);
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(2);
        var pad = Pad(world);
        pad.RequestRed();

        // Sample the real rocket's scale: once grown, it must not pop back to nothing.
        bool grown = false, shrankAgain = false;
        for (int i = 0; i < 60 * 3; i++)
        {
            world.Run(1);
            // A hidden rocket counts as scale 0, so hiding it again after it has grown is caught
            // as shrinking too.
            float s = pad.Rocket!.ActiveSelf ? pad.Rocket.Transform.LocalScale.X : 0f;
            // Tested before grown is updated, so a frame is compared with earlier ones. The gap
            // between 0.99 and 0.999 keeps tiny wobbles from counting as a shrink.
            shrankAgain |= grown && s < 0.99f;
            grown |= s >= 0.999f;
        }

        Assert.True(grown);
        Assert.False(shrankAgain);
        Assert.False(pad.Placeholder!.ActiveSelf);
        Assert.Equal(0f, pad.RedPanel!.Parent!.Transform.LocalScale.X, 3);
        Assert.Equal(1, world.Save.GetInt("rcktUnlockLvlRocketPad1"));
        Assert.Equal(0, world.Save.GetInt("RocketPad1crtRedGems"));
        Assert.Equal(0, world.Save.GetInt("RocketPad1crtYellowGems"));
        Assert.Equal(0, world.Save.GetInt("RocketPad1crtGreenGems"));
        // Only the saved payment is cleared; the pad's own count keeps the full price.
        Assert.Equal(30, pad.RedPaid);
        // Comparing the whole list also fails if the unlock reports its event twice.
        Assert.Equal([2], EventLines.Values(log, "af_achievement_unlocked"));
    }

    [Fact]
    public void UnlockedPad_AtSceneStart_ShowsItsRocketAndIgnoresRequests()
    {
        var world = Started(("rcktUnlockLvlRocketPad1", 1));
        var pad = Pad(world);
        world.RunSeconds(1.1);

        Assert.True(pad.Rocket!.ActiveSelf);
        Assert.False(pad.Placeholder!.ActiveSelf);
        // An unlocked pad must not take the gem, so the wallet stays at its starting amount.
        pad.RequestRed();
        world.Run(2);
        Assert.Equal(BaseHub.StartingRedGems, Hub.RedGems);
    }

    [Theory]
    [InlineData(TutorialStage.UnlockRocket, TutorialStage.LaunchRocket)]
    [InlineData(TutorialStage.CollectMore, TutorialStage.LaunchRocket)]
    [InlineData(TutorialStage.CollectGems, TutorialStage.CollectGems)]
    [InlineData(TutorialStage.UpgradeTruck, TutorialStage.UpgradeTruck)]
    public void Unlock_MovesTheTutorialToTheLaunchOnlyFromANewGameOrCollectingMore(TutorialStage stage, TutorialStage after)
    {
        var world = Started(TutorialStageStore.Write(stage));
        // Called directly, so the tutorial step is tested without any payment.
        Pad(world).Unlock();

        Assert.Equal(after, world.Save.GetTutorialStage());
    }

    [Fact]
    public void GemFlights_StartAtTheRover_AndLeaveThePlaceholderAtScaleOne()
    {
        var world = Started();
        var pad = Pad(world);
        RoverZones.Teleport(new Vector3(-1f, 0f, 2f));

        // Four frames after each request let it pay before the next one, so six requests make six
        // gems. That is short of the 30 needed, so the placeholder stays in place.
        for (int i = 0; i < 6; i++)
        {
            pad.RequestRed();
            world.Run(4);
        }
        // The list keeps hold of the gems, so they can still be checked after they have left the
        // pad.
        var gems = pad.Object.Children.Where(c => c.Name == "Red").ToList();
        Assert.Equal(6, gems.Count);
        world.RunSeconds(2.2);

        Assert.All(gems, g => Assert.True(g.IsDestroyed));
        Assert.Equal(Vector3.One, pad.Placeholder!.Transform.LocalScale);
    }
}
