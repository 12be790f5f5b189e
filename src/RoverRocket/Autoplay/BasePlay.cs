using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

/// <summary>
/// A visit of the base: collecting every piece, unloading at the factory, waiting under falling asteroids, and leaving
/// the rest of the visit to the spending plan; the pieces the savings leave whole and the ones near a guarded zone are
/// passed by.
/// </summary>
public sealed class BasePlay(AutoplayContext context, PlayerHands hands, RouteDriver driver, ScreenLook look, BaseSpending spending, TruckSavings savings)
{
    private const float BaseEdge = 13.5f;
    private bool unloading;
    private readonly Dictionary<SceneObject, double> givenUp = new();
    private readonly HashSet<SceneObject> hoppedFor = new();
    private SceneObject? chasing;
    private int lastLoad;
    private double lastLoadChange;
    private double chasingSince;
    private double unloadedAt = -1;

    /// <summary>A scene opened: what the last visit chased and gave up on is forgotten.</summary>
    public void OnSceneChanged()
    {
        unloading = false;
        unloadedAt = -1;
        givenUp.Clear();
        hoppedFor.Clear();
        chasing = null;
    }

    public void PlayBase(Engine engine, Scene scene, ref InputFrame frame)
    {
        var hub = BaseHub.Current;
        if (!hub.IsAlive() || !hub!.CanMove || hub.Truck is not { } truck)
        {
            context.Goal = "waiting";
            return;
        }
        var rover = hub.Transform.Position;
        int load = truck.Load.Count;
        spending.PlanKeeping(scene, hub);
        savings.PlanSavings(scene, hub, spending.SavingTarget(hub), spending.RocketReady());
        if (driver.BackingOff(scene, rover, ref frame))
        {
            return;
        }
        var loose = NearestLoosePiece(scene, rover, engine.Clock.GameSeconds);

        if (load >= hub.TruckLimit || (load > 0 && loose is null))
        {
            unloading = true;
        }
        if (load >= hub.TruckLimit && loose is not null)
        {
            spending.TruckFilledBeforeTheGroundWasCleared(hub);
        }
        if (unloading && look.Tagged(scene, Tags.Factory) is [var factory, ..])
        {
            context.Goal = "unloading";
            if (load == 0)
            {
                // Stay a moment so the last pieces leave the truck, then go back to work.
                if (unloadedAt < 0)
                {
                    unloadedAt = engine.Clock.GameSeconds;
                }
                if (engine.Clock.GameSeconds - unloadedAt > 1.0)
                {
                    unloading = false;
                    unloadedAt = -1;
                }
            }
            driver.DriveTowards(scene, rover, factory.Transform.Position, 0.8f, ref frame);
            return;
        }
        if (loose is { } piece)
        {
            context.Goal = "collecting";
            spending.IncomeArrived();
            double now = engine.Clock.GameSeconds;
            if (load != lastLoad)
            {
                lastLoad = load;
                lastLoadChange = now;
            }
            if (piece != chasing)
            {
                chasing = piece;
                chasingSince = now;
            }
            else if ((now - chasingSince > 4.0 || now - lastLoadChange > 6.0) && !hoppedFor.Contains(piece))
            {
                // A piece the rover sits on is not pulled again: a hop off it and back down lets the pull begin anew.
                hoppedFor.Add(piece);
                chasingSince = now - 2.0;
                lastLoadChange = now - 4.0;
                hands.Jump();
            }
            else if (now - chasingSince > 4.0 || now - lastLoadChange > 6.0)
            {
                lastLoadChange = now;
                // A piece the rover keeps missing even so is left for good.
                givenUp[piece] = double.MaxValue;
                chasing = null;
            }
            // Aim a little beyond the piece so the rover drives through it rather than parking on it.
            var at = piece.Transform.Position;
            var through = ScreenLook.Flat(at - rover);
            var beyond = through.LengthSquared() > 1e-6f ? Vector2.Normalize(through) * 0.9f : Vector2.Zero;
            driver.DriveTowards(scene, rover, at + new Vector3(beyond.X, 0f, beyond.Y), 0.2f, ref frame);
            return;
        }
        // Asteroids still falling come first: their gems pay for more than the pads would now.
        if (load < hub.TruckLimit && FallingAsteroid(scene) is { } asteroid)
        {
            context.Goal = "waiting for an asteroid";
            spending.IncomeArrived();
            driver.DriveTowards(scene, rover, asteroid.Transform.Position with { Y = 0f }, 3f, ref frame);
            return;
        }
        if (spending.PlayEconomy(engine, scene, hub, rover, ref frame))
        {
            return;
        }
        context.Goal = "waiting for asteroids";
        spending.NothingToDo();
        driver.DriveTowards(scene, rover, new Vector3(0f, 0f, 2f), 1.5f, ref frame);
    }

    /// <summary>The nearest stone or crystal lying loose on the base floor, not yet pulled in and not given up on.</summary>
    private SceneObject? NearestLoosePiece(Scene scene, Vector3 from, double now)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var tag in LooseTags)
        {
            foreach (var obj in look.Tagged(scene, tag))
            {
                if (obj.GetComponent<Collectible>() is not { IsOnTruck: false } || InFactory(obj))
                {
                    continue;
                }
                var p = obj.Transform.Position;
                if (p.Y > 1.2f || MathF.Abs(p.X) > BaseEdge || MathF.Abs(p.Z) > BaseEdge)
                {
                    continue;
                }
                if ((givenUp.TryGetValue(obj, out var until) && until > now) || spending.Guarded(p) || savings.Saved(obj))
                {
                    continue;
                }
                float d = Vector3.DistanceSquared(p, from);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = obj;
                }
            }
        }
        return best;
    }

    /// <summary>A piece on its way through the factory to the store, not one to collect.</summary>
    private static bool InFactory(SceneObject piece)
    {
        for (var up = piece.Parent; up is not null; up = up.Parent)
        {
            if (up.GetComponent<FactoryController>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    private readonly List<ArrivingAsteroid> asteroids = new();

    private ArrivingAsteroid? FallingAsteroid(Scene scene)
    {
        asteroids.Clear();
        scene.FindAll(asteroids);
        foreach (var a in asteroids)
        {
            if (a.Transform.Position.Y > 1.5f && !savings.Saved(a))
            {
                return a;
            }
        }
        return null;
    }

    private static readonly string[] LooseTags = [Tags.Stone, Tags.Gems];
}
