using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;
using static RoverRocket.Game.Tests.Run.RunDriver;
using Class = RoverRocket.Game.Run.Meteor.MeteorClass;

namespace RoverRocket.Game.Tests.Run;

/// <summary>What a run's ending tells the player: the results panel in the run, the card at the base, the low health pulse.</summary>
public sealed class RunResultsTests
{
    private static readonly GemColour[] Colours = [GemColour.Red, GemColour.Yellow, GemColour.Green];

    /// <summary>A run flown into meteors through the real steering until its ending starts; the catches it saw, by class.</summary>
    private sealed class Flight
    {
        public int[] Caught { get; } = new int[3];

        public long EndingFrame { get; private set; } = -1;

        /// <summary>
        /// Steers over the next meteor above the rocket that <paramref name="wanted"/> accepts, counting every meteor
        /// as it is emptied, until an ending starts or time runs out.
        /// </summary>
        public void Fly(GameWorld world, Func<Meteor, int, bool> wanted, double maxSeconds = 150)
        {
            var field = Meteors(world);
            var spent = new HashSet<Meteor>();
            Meteor? target = null;
            for (int i = 0; i < maxSeconds * 60 && Controller.Ending is null; i++)
            {
                float y = Controller.Transform.Position.Y;
                var next = field.FirstOrDefault(m => m.IsAlive() && !m.IsSpent && m.Transform.Position.Y > y + 2f && wanted(m, Caught.Sum()));
                if (next is not null && next != target)
                {
                    target = next;
                    HoldOver(world, next.Transform.Position.X, next.Transform.Position.Z);
                }
                world.Run(1);
                foreach (var m in field)
                {
                    if (m.IsAlive() && m.IsSpent && spent.Add(m))
                    {
                        Caught[(int)m.Class]++;
                    }
                }
            }
            EndingFrame = world.Engine.Clock.FrameCount;
        }
    }

    private static int[] Stored(GameWorld world) =>
        [world.Save.GetInt(SaveKeys.CaughtRed), world.Save.GetInt(SaveKeys.CaughtYellow), world.Save.GetInt(SaveKeys.CaughtGreen)];

    private static string Text(SceneObject card, string path) => card.FindChild(path)!.GetComponent<UiText>()!.text;

    private static int[] Counts(SceneObject card, string row) =>
        [.. Colours.Select(c => int.Parse(Text(card, $"{row}/{c}/Count"), System.Globalization.CultureInfo.InvariantCulture))];

    [Theory]
    // A strong rocket drilling at most three red or yellow meteors reaches the big meteor; a weak one drilling every
    // meteor it meets runs out of health.
    [InlineData(RunOutcome.Cleared, 8)]
    [InlineData(RunOutcome.Destroyed, 2)]
    public void Ending_RaisesAPanelWithWhatWasDrilled_AndTheBaseShowsTheSameOnce(RunOutcome outcome, int rocket)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, rocket), (SaveKeys.Level, 1), (SaveKeys.CaughtYellow, 3));
        Assert.Null(world.Scene.Find("RunHud/RunResults"));
        StartPlay(world);
        var flight = new Flight();
        flight.Fly(world, outcome == RunOutcome.Cleared ? (m, caught) => m.Class != Class.Green && caught < 3 : (_, _) => true);

        var summary = Controller.Ending!;
        Assert.Equal(outcome, summary.Outcome);
        Assert.True(flight.Caught.Sum() > 0, "the flight drilled something");
        Assert.Equal(flight.Caught, summary.Drilled);
        Assert.Equal(Stored(world), summary.OnTheirWay);

        // The panel rises from below over the fade cover, which it follows in the HUD so the fade never hides it.
        var panel = world.Find("RunHud/RunResults");
        var card = panel.FindChild("Card")!.GetComponent<UiRect>()!;
        var hud = world.Find("RunHud").Children.ToList();
        Assert.True(hud.IndexOf(panel) > hud.IndexOf(world.Find("RunHud/FadeCover")));
        Assert.True(card.anchoredPosition.Y > 0f && card.alpha < 1f);
        world.RunSeconds(CardMotion.RiseSeconds + 0.05);
        Assert.Equal((Vector2.Zero, 1f), (card.anchoredPosition, card.alpha));
        Assert.Equal(flight.Caught, Counts(panel, "Card/Drilled"));
        Assert.Equal(Stored(world), Counts(panel, "Card/Heading"));
        Assert.Equal(outcome == RunOutcome.Cleared ? RunSummaryPanel.ResultsTitle : RunSummaryPanel.LostTitle, Text(panel, "Card/Title"));
        Assert.Equal(outcome == RunOutcome.Cleared ? null : "Out of health from drilling and flying", panel.FindChild("Card/Cause")?.GetComponent<UiText>()!.text);

        for (int i = 0; i < 15 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
        }
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(outcome == RunOutcome.Cleared ? 2 : 1, world.Save.GetInt(SaveKeys.Level));
        var lastRun = world.Find("Hud/LastRunCard");
        Assert.Equal(RunSummaryPanel.LastRunHeader, Text(lastRun, "Card/Header"));
        Assert.Equal(outcome == RunOutcome.Cleared ? "Level Clear" : RunSummaryPanel.LostTitle, Text(lastRun, "Card/Title"));
        Assert.Equal(flight.Caught, Counts(lastRun, "Card/Drilled"));
        Assert.Equal(summary.OnTheirWay, Counts(lastRun, "Card/Heading"));
        Assert.Equal(summary.DistanceLine, Text(lastRun, "Card/Distance"));
        Assert.Null(LastRun.Of(world.Engine).Pending);
    }

    [Fact]
    public void Wreck_ShowsHowFarTheRocketGot_AndACatchDuringTheFadeJoinsThePanel()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.CaughtYellow, 4));
        StartPlay(world);
        world.RunSeconds(3);
        float climbed = RocketRunScene.ClimbHeight - Controller.DistanceLeft;
        Controller.CurrentHealth = 0f;
        Controller.AddDamage(9f);

        var panel = world.Find("RunHud/RunResults");
        Assert.Equal($"Reached {MathF.Floor(climbed):0}m of 1050m", Text(panel, "Card/Distance"));
        Assert.Equal([0, 0, 0], Counts(panel, "Card/Drilled"));

        // Play goes on during the fling and the fade: a meteor emptied now still counts, and the panel says so.
        Controller.CatchMeteor(2);
        world.Run(1);
        Assert.Equal([0, 1, 0], Counts(panel, "Card/Drilled"));
        Assert.Equal([world.Save.GetInt(SaveKeys.CaughtRed), 5, 0], Counts(panel, "Card/Heading"));
        Assert.Equal($"Reached {MathF.Floor(climbed):0}m of 1050m", Text(panel, "Card/Distance"));
        Assert.Equal(1, Controller.Ending!.Drilled[1]);
        Assert.Same(Controller.Ending, LastRun.Of(world.Engine).Pending);

        // A further hit restarts the fling, as before, but the panel is built once.
        Controller.AddDamage(3f);
        world.Run(1);
        Assert.Equal(1, world.Find("RunHud").Children.Count(c => c.Name == "RunResults"));
    }

    [Fact]
    public void Boot_ForgetsASummaryNotYetShown_SoAFreshStartShowsNoCard()
    {
        var world = GameWorld.AtRun();
        LastRun.Of(world.Engine).Keep(new RunSummary(RunOutcome.Destroyed, [1, 0, 0], [2, 0, 0], 100f, 1050f));
        world.Engine.Scenes.Load(GameScenes.Boot);
        world.Run(1);
        Assert.Null(LastRun.Of(world.Engine).Pending);
    }

    [Fact]
    public void HealthBar_PulsesInColourBelowAFifth_ItsFillStillTrue_AndCalmsWhenHealthIsBought()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 0), (SaveKeys.Fuel, 100));
        StartPlay(world);
        var bar = Controller.HealthBar!;
        var track = bar.Object.Parent!.GetComponent<UiImage>()!;
        var (calmBar, calmTrack) = (bar.color, track.color);

        Controller.CurrentHealth = 0.21f * Controller.MaxHealth;
        var seen = new HashSet<Vector4>();
        for (int i = 0; i < 30; i++)
        {
            world.Run(1);
            seen.Add(bar.color);
        }
        Assert.Equal([calmBar], seen);

        // Health drains with time, so the bar crosses a fifth on its own and starts pulsing.
        Controller.CurrentHealth = 0.2f * Controller.MaxHealth + 0.05f;
        seen.Clear();
        var trackSeen = new HashSet<Vector4>();
        for (int i = 0; i < 30; i++)
        {
            world.Run(1);
            seen.Add(bar.color);
            trackSeen.Add(track.color);
            Assert.Equal(Controller.CurrentHealth / Controller.MaxHealth, bar.fillAmount, 5);
        }
        Assert.True(seen.Count > 10 && trackSeen.Count > 10, "bar and track pulse");
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);

        Controller.UpgradeHealth();
        world.Run(1);
        Assert.Equal((calmBar, calmTrack), (bar.color, track.color));
    }
}
