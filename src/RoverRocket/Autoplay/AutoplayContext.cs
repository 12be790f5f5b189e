using RoverRocket.Game.Base;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Autoplay;

/// <summary>
/// What every rule of the automatic player shares within a frame: the game time, the goal it is after and since when,
/// the milestone log, and what the base meant to buy, carried into the run and back.
/// </summary>
public sealed class AutoplayContext(GameRandom random, Action<string>? milestone)
{
    // RR_AUTOPLAY_DEBUG=1 prints each change of plan, for tuning the player.
    public static readonly bool TraceGoals = Environment.GetEnvironmentVariable("RR_AUTOPLAY_DEBUG") == "1";

    private string goal = "";

    public GameRandom Random { get; } = random;

    public Action<string>? Milestone { get; } = milestone;

    /// <summary>Game seconds of this frame.</summary>
    public double Now { get; private set; }

    /// <summary>The frame being read, for the log.</summary>
    public long Frame { get; private set; }

    /// <summary>Game seconds when the current goal was taken up; a rule that starts its approach afresh moves it on.</summary>
    public double GoalSince { get; set; }

    /// <summary>What the base means to spend, remembered into the run.</summary>
    public SpendingMemory Memory { get; } = new();

    /// <summary>What it is doing now, for logs and tests.</summary>
    public string Goal
    {
        get => goal;
        set
        {
            if (value != goal && TraceGoals)
            {
                var hub = BaseHub.Current;
                string gems = hub.IsAlive() ? $" (red {hub!.RedGems} yellow {hub.YellowGems} green {hub.GreenGems})" : "";
                Console.Error.WriteLine($"autoplay goal: {value} at frame {Frame}{gems}");
            }
            if (value != goal)
            {
                GoalSince = Now;
            }
            goal = value;
        }
    }

    /// <summary>Takes up a new frame.</summary>
    public void Begin(Engine engine, long frameIndex)
    {
        Frame = frameIndex;
        Now = engine.Clock.GameSeconds;
    }

    public void Report(string line) => Milestone?.Invoke(line);
}

/// <summary>What the base means to spend, read by the run's rules, and the run's POWER count read back by the base.</summary>
public sealed class SpendingMemory
{
    /// <summary>Yellow the next visit of the base means to spend (a pump or a truck upgrade).</summary>
    public int YellowKeptForBase;

    /// <summary>The base is short of yellow: yellow meteors are worth more.</summary>
    public bool WantYellowMeteors;

    /// <summary>Too little green is held to bring in the pads' green panels: green meteors are worth more.</summary>
    public bool WantGreenMeteors;

    /// <summary>Green is kept for a truck upgrade.</summary>
    public bool KeepGreenForTruck;

    /// <summary>Runs started since the last POWER.</summary>
    public int RunsWithoutPower;
}
