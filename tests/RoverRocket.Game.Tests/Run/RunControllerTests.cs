/*
 * Covers a run from the wait at the start panel to the return to the base: starting values, sky,
 * steering, climb and drain, wreck and on-screen texts. Most tests load a run from saved values
 * and then read Controller, which RunDriver provides. StartPlay ends the waiting; before it, the
 * rocket neither moves nor loses health. Tests that need a rare moment set health, mode or
 * distance directly and then step the few frames that matter.
 */
using System.Numerics;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Run;

public sealed class RunControllerTests
{
    [Theory]
    [InlineData(0, 100f, 0f, 0f, 2f)]
    [InlineData(2, 115f, 0.7f, 2f, 6.9f)]
    public void LaunchedStrength_SetsHealthImpactPowerAndSpeed(int n, float health, float impact, float power, float speed)
    {
        // The returned world is not needed: loading the run is what sets up the Controller read
        // below.
        GameWorld.AtRun((SaveKeys.RocketStrength, n));

        Assert.Equal(health, Controller.CurrentHealth, 4);
        Assert.Equal(impact, Controller.Impact, 4);
        Assert.Equal(power, Controller.Power, 4);
        Assert.Equal(speed, Controller.ClimbSpeed, 4);
    }

    /// <summary>
    /// Levels count from 1 and skies from 0, so level 3 shows sky 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void Level_PicksItsOwnSky(int level, int sky)
    {
        var world = GameWorld.AtRun((SaveKeys.Level, level));

        Assert.Same(RunModels.Skies[sky], world.Scene.FindFirst<SkySphere>()!.material);
    }

    [Fact]
    public void LevelPastTheLastSky_PicksOneOfThemAtRandom()
    {
        var picked = new HashSet<SkyMaterial>();
        // Each seed gets a fresh world at level 9. The seeds are fixed, so the outcome repeats
        // from run to run, and more than one distinct sky among the eight shows that the choice
        // varies.
        for (ulong seed = 1; seed <= 8; seed++)
        {
            var world = new GameWorld([new(SaveKeys.Level, 9)], seed);
            world.Engine.Scenes.Load(GameScenes.RocketRun);
            picked.Add(world.Scene.FindFirst<SkySphere>()!.material);
        }

        Assert.Subset(RunModels.Skies.ToHashSet(), picked);
        Assert.True(picked.Count > 1);
    }

    [Fact]
    public void WhileWaiting_DragsMoveNothing_AndHealthHolds()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        var before = Controller.Transform.Position;
        // The script never releases the pointer, so IsDragging is still true after the 2 s. That
        // proves the drag was received and yet moved nothing.
        world.ScriptFromNow("0 pointer down 0.1 0.5\n20 pointer move 0.9 0.7");

        world.RunSeconds(2);

        Assert.True(Controller.IsDragging);
        Assert.Equal(before, Controller.Transform.Position);
        Assert.Equal(115f, Controller.CurrentHealth);
        Assert.Equal("Distance 1050m", Controller.MeterText!.text);
    }

    [Fact]
    public void StartPrompt_PulsesBetweenNinetyAndAHundredAndTenPercent_NeverShrinkingAway()
    {
        var world = GameWorld.AtRun();
        var prompt = world.Find("RunHud/StartPanel/StartButton/TapToStart").Transform;
        float smallest = float.MaxValue, largest = float.MinValue;

        for (int frame = 0; frame < 240; frame++)
        {
            world.Run(1);
            smallest = MathF.Min(smallest, prompt.LocalScale.X);
            largest = MathF.Max(largest, prompt.LocalScale.X);
        }

        // The margins are lopsided: the frames may miss the turning point of the pulse by up to
        // 0.01 on the inner side, but passing the limit is allowed only 0.001.
        Assert.InRange(smallest, StartPrompt.SmallestScale - 0.001f, StartPrompt.SmallestScale + 0.01f);
        Assert.InRange(largest, StartPrompt.LargestScale - 0.01f, StartPrompt.LargestScale + 0.001f);
    }

    [Fact]
    public void Flying_ClimbsAndDrains_Drilling_HoldsBoth()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        StartPlay(world);
        float y = Controller.Transform.Position.Y;
        float health = Controller.CurrentHealth;

        world.RunSeconds(1);
        // Strength 2 climbs 6.9 in a second, and a second of flight costs 1 health.
        Assert.Equal(y + 6.9f, Controller.Transform.Position.Y, 1);
        Assert.Equal(health - 1f, Controller.CurrentHealth, 2);

        Controller.Mode = RunController.ControlMode.Drilling;
        y = Controller.Transform.Position.Y;
        health = Controller.CurrentHealth;
        world.RunSeconds(5);
        // Compared without tolerance: drilling must not let the rocket drift at all.
        Assert.Equal(y, Controller.Transform.Position.Y);
        Assert.Equal(health, Controller.CurrentHealth);
    }

    [Fact]
    public void HealthRunningOutInFlight_ClimbsOneMoreFrame_ThenFlingsTheWreckAndReturnsWithTheLevelUnchanged()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.Level, 2));
        StartPlay(world);
        // One frame drains 1/60, about 0.017, so 0.01 falls below zero in the first frame. That
        // frame still climbs and counts as playing; the next one finds the health gone and starts
        // the wreck.
        Controller.CurrentHealth = 0.01f;
        float y = Controller.Transform.Position.Y;

        world.Run(1);
        Assert.True(Controller.CurrentHealth < 0f);
        Assert.True(Controller.IsPlaying);
        Assert.True(Controller.Transform.Position.Y > y);

        world.Run(1);
        Assert.False(Controller.IsPlaying);
        Assert.False(Controller.CameraFollow!.Enabled);
        y = Controller.Rig!.Position.Y;
        world.RunSeconds(0.4);
        Assert.InRange(Controller.Rig.Position.Y - y, 30f, 70f);

        // Leaves time for the automatic return to the base. The saved level stays at 2, since a
        // wreck does not clear it.
        world.RunSeconds(5);
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(2, world.Save.GetInt(SaveKeys.Level));
    }

    [Fact]
    public void StartControl_ClosesThePanel_CountsTheRun_AndShowsTheFirstBanner()
    {
        // The saved 40 is not counted on: after the start the counter reads 1, not 41.
        var world = GameWorld.AtRun((SaveKeys.RunCounter, 40));

        StartPlay(world);

        Assert.False(Controller.StartPanel!.ActiveSelf);
        Assert.True(Controller.Exhaust!.ActiveSelf);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.RunCounter));
        Assert.Equal("Destroy Meteors", Controller.BannerText!.text);
        Assert.Equal(Vector3.One, Controller.BannerText.Transform.LocalScale);
    }

    /// <summary>
    /// Zeros are dropped on both sides of the point: 0.5 becomes .5, 40 has no decimals, and 0
    /// leaves no digit at all before the m.
    /// </summary>
    [Theory]
    [InlineData(12.34f, "Distance 12.3m")]
    [InlineData(0.5f, "Distance .5m")]
    [InlineData(40f, "Distance 40m")]
    [InlineData(0f, "Distance m")]
    public void Meter_ShowsAtMostOneDecimalWithoutPaddingZeros(float distance, string expected)
    {
        Assert.Equal(expected, RunController.MeterLabel(distance));

        var world = GameWorld.AtRun();
        // While waiting, the rocket does not move, so the distance set here is what the next frame
        // writes out.
        Controller.DistanceLeft = distance;
        world.Run(1);
        Assert.Equal(expected, Controller.MeterText!.text);
    }

    [Fact]
    public void WaitingFrames_AllocateNothing()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.YellowGems, 50));
        // Between two steps of the start prompt's pulse, so no tween is being made.
        world.RunSeconds(1.5);

        // Counts only this thread's allocations, so tests running on others do not disturb it. A
        // label text rebuilt in a waiting frame would show up as bytes here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Run(24);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
