using System.Numerics;
using RoverRocket.Game.Shell;

namespace RoverRocket.Game.Base;

// The spare asteroid: the dead-end watch says when the base has had no next step for long enough, and the hub drops it.
public sealed partial class BaseHub
{
    /// <summary>Watches for a base with no next step (made at creation).</summary>
    public DeadEndWatch DeadEnds { get; private set; } = null!;

    // Runs every frame after the HUD.
    private void WatchForDeadEnd()
    {
        switch (DeadEnds.Look(Engine.Clock.DeltaSeconds))
        {
            case DeadEndWatch.Change.Arm:
                Schedule(nameof(DropSpareAsteroid), DeadEndWatch.SpareSeconds);
                break;
            case DeadEndWatch.Change.Disarm:
                CancelScheduled(nameof(DropSpareAsteroid));
                break;
        }
    }

    /// <summary>Drops an asteroid of a colour the visible pads and pumps are short of, if the base still has no next step.</summary>
    public void DropSpareAsteroid()
    {
        CancelScheduled(nameof(DropSpareAsteroid));
        DeadEnds.CountdownEnded();
        var registry = GameManager.Current;
        if (DeadEnds.HasNextStep() || registry is null || registry.AsteroidStarts.Count == 0)
        {
            return;
        }
        var colour = DeadEnds.SpareColour(Random);
        var template = colour switch
        {
            GemColour.Yellow => registry.YellowAsteroid,
            GemColour.Green => registry.GreenAsteroid,
            _ => registry.RedAsteroid,
        };
        if (template is null)
        {
            return;
        }
        var start = registry.AsteroidStarts[Random.Range(0, registry.AsteroidStarts.Count)];
        Spawn(template, start.Position, Quaternion.Identity);
        Engine.Log.Info($"No next step in the base for {DeadEndWatch.SpareSeconds} s: a spare asteroid of {colour} crystals drops.");
    }
}
