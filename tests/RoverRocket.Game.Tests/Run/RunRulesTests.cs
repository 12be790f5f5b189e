/*
 * Calls the run's result keeping and its distance meter directly, without steering or playing a
 * run. The results test feeds catches and endings in a chosen order and listens to the change
 * event; the meter test shows nearby distances and compares the resulting strings.
 */
using RoverRocket.Game.Run;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Run;

/// <summary>The run controller's own rules on their own: the results of an ending and the distance meter.</summary>
public sealed class RunRulesTests
{
    [Fact]
    public void FirstEnding_NamesTheOutcome_ALaterOneChangesNothing_AndACatchMeanwhileUpdatesTheSummary()
    {
        var world = new GameWorld([new(SaveKeys.CaughtRed, 3)]);
        var results = new RunResults { ClimbUnits = 100f };
        var seen = new List<RunSummary>();
        results.Changed += seen.Add;
        results.CountDrilled(2, world.Engine, distanceLeft: 70f);
        Assert.Null(results.Ending);

        results.BeginEnding(RunOutcome.Destroyed, world.Engine, distanceLeft: 40f);
        // The big meteor hit by the wreck flying on, from higher up: still the wreck, as far as it stood.
        results.BeginEnding(RunOutcome.Cleared, world.Engine, distanceLeft: 0f);
        // Meteor kinds count from one, so kinds 2 and 1 fill places 1 and 0 of the drilled list.
        // The distance given here must not alter the climb, fixed at 100 - 40 = 60 by the first
        // ending.
        results.CountDrilled(1, world.Engine, distanceLeft: 10f);

        Assert.Equal(2, seen.Count);
        var summary = results.Ending!;
        Assert.Equal(RunOutcome.Destroyed, summary.Outcome);
        Assert.Equal(60f, summary.ClimbedUnits);
        Assert.Equal([1, 1, 0], summary.Drilled);
        Assert.Equal([3, 0, 0], summary.OnTheirWay);
        Assert.Same(summary, LastRun.Of(world.Engine).Pending);
    }

    /// <summary>
    /// Both 12.54 and 12.46 round to 12.5, so the second call must leave the very same string
    /// object, not merely an equal one; 12.44 rounds to 12.4 and does replace it.
    /// </summary>
    [Fact]
    public void Meter_RebuildsItsText_OnlyWhenTheShownDigitsChange()
    {
        var world = new GameWorld();
        var text = world.Engine.Scenes.Load(RoverRocket.Game.Scenes.GameScenes.Boot).CreateObject("Meter").AddComponent<UiText>();
        var meter = new DistanceMeter();

        meter.Show(text, 12.54f);
        string first = text.text;
        meter.Show(text, 12.46f);

        Assert.Equal("Distance 12.5m", text.text);
        Assert.Same(first, text.text);
        meter.Show(text, 12.44f);
        Assert.Equal("Distance 12.4m", text.text);
        meter.Show(text, 0f);
        Assert.Equal(DistanceMeter.Label(0f), text.text);
    }
}
