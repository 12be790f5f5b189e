using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

public sealed partial class AutoplayInput
{
    private const float BaseEdge = 13.5f;
    private bool unloading;
    private readonly Dictionary<SceneObject, double> givenUp = new();
    private SceneObject? chasing;
    private int lastLoad;
    private double lastLoadChange;
    private double chasingSince;
    private double unloadedAt = -1;
    private double nextStartTap;
    private bool impactTapped;
    private double drillingSince;
    private bool wasDrilling;

    private void OnSceneChanged(Engine engine, Scene scene)
    {
        unloading = false;
        unloadedAt = -1;
        visitTruckLevel = -1;
        givenUp.Clear();
        chasing = null;
        impactTapped = false;
        nextStartTap = engine.Clock.RealSeconds + 0.5;
        Report($"scene {scene.Name} at frame {engine.Clock.FrameCount}");
    }

    // ---- the base ----

    private void PlayBase(Engine engine, Scene scene, ref InputFrame frame)
    {
        var hub = PlayerController.Init;
        if (!hub.IsAlive() || !hub!.isMove || hub.truckController is not { } truck)
        {
            Goal = "waiting";
            return;
        }
        var rover = hub.Transform.Position;
        int load = truck.stoneList.Count;
        GuardZones(scene, hub);
        if (BackingOff(scene, rover, ref frame))
        {
            return;
        }
        var loose = NearestLoosePiece(scene, rover, engine.Clock.GameSeconds);

        if (load >= hub.truckLimite || (load > 0 && loose is null))
        {
            unloading = true;
        }
        if (unloading && Tagged(scene, Tags.Factory) is [var factory, ..])
        {
            Goal = "unloading";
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
            DriveTowards(scene, rover, factory.Transform.Position, 0.8f, ref frame);
            return;
        }
        if (loose is { } piece)
        {
            Goal = "collecting";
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
            else if (now - chasingSince > 4.0 || now - lastLoadChange > 6.0)
            {
                lastLoadChange = now;
                // A piece the rover keeps missing (one it sits on is not pulled again) is left for good.
                givenUp[piece] = double.MaxValue;
                chasing = null;
            }
            // Aim a little beyond the piece so the rover drives through it rather than parking on it.
            var at = piece.Transform.Position;
            var through = Flat(at - rover);
            var beyond = through.LengthSquared() > 1e-6f ? Vector2.Normalize(through) * 0.9f : Vector2.Zero;
            DriveTowards(scene, rover, at + new Vector3(beyond.X, 0f, beyond.Y), 0.2f, ref frame);
            return;
        }
        // Asteroids still falling come first: their gems pay for more than the pads would now.
        if (load < hub.truckLimite && FallingAsteroid(scene) is { } asteroid)
        {
            Goal = "waiting for an asteroid";
            DriveTowards(scene, rover, asteroid.Transform.Position with { Y = 0f }, 3f, ref frame);
            return;
        }
        if (PlayEconomy(engine, scene, hub, rover, ref frame))
        {
            return;
        }
        Goal = "waiting for asteroids";
        DriveTowards(scene, rover, new Vector3(0f, 0f, 2f), 1.5f, ref frame);
    }

    /// <summary>The nearest stone or crystal lying loose on the base floor, not yet pulled in and not given up on.</summary>
    private SceneObject? NearestLoosePiece(Scene scene, Vector3 from, double now)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var tag in LooseTags)
        {
            foreach (var obj in Tagged(scene, tag))
            {
                if (obj.GetComponent<CollectiveObj>() is not { isOnTruck: false } || InFactory(obj))
                {
                    continue;
                }
                var p = obj.Transform.Position;
                if (p.Y > 1.2f || MathF.Abs(p.X) > BaseEdge || MathF.Abs(p.Z) > BaseEdge)
                {
                    continue;
                }
                if ((givenUp.TryGetValue(obj, out var until) && until > now) || Guarded(p))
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

    private readonly List<AsteriodTransform> asteroids = new();

    private AsteriodTransform? FallingAsteroid(Scene scene)
    {
        asteroids.Clear();
        scene.FindAll(asteroids);
        foreach (var a in asteroids)
        {
            if (a.Transform.Position.Y > 1.5f)
            {
                return a;
            }
        }
        return null;
    }

    private static readonly string[] LooseTags = [Tags.Stone, Tags.Gems];

    // ---- the rocket run ----

    private void PlayRun(Engine engine, Scene scene, ref InputFrame frame)
    {
        var run = RunHub;
        var camera = Camera.MainOf(scene);
        if (run is null || camera is null)
        {
            return;
        }
        if (!run.isGameStart)
        {
            Goal = "starting the run";
            if (engine.Clock.RealSeconds < nextStartTap || pointerDown)
            {
                return;
            }
            // A free impact upgrade first, then the start control.
            if (!impactTapped && Tap(engine, FindButton(scene, "ImpactBtn"), ref frame))
            {
                impactTapped = true;
                nextStartTap = engine.Clock.RealSeconds + 0.5;
            }
            else if (Tap(engine, FindButton(scene, "StartButton"), ref frame))
            {
                nextStartTap = engine.Clock.RealSeconds + 1.0;
            }
            return;
        }
        Goal = "flying";
        var rocket = run.Transform.Position;
        bool hurt = run.CurrentHealth < run.maxHealth * 0.5f;
        if (hurt && !pointerDown && Tap(engine, FindButton(scene, "HealthBtn"), ref frame))
        {
            return;
        }
        // Health also drains with time: drill only what the rest of the climb can spare, then fly past to the big meteor.
        var big = BigMeteor(scene);
        // The last stretch is a fast dash: only the climb up to it drains real time.
        float climbSeconds = big is { } b
            ? MathF.Max(0f, b.Y - bigAsteroid.ApproachDistance - rocket.Y) / MathF.Max(run.moveSpeed, 0.1f) + 4f
            : 0f;
        // What the rest of the climb can spare for drilling, kept above a small margin.
        float spare = run.CurrentHealth - climbSeconds - 8f;
        bool drilling = run.currentMode == GRocketController.ControlMode.IDL;
        if (TraceGoals && drilling != wasDrilling)
        {
            Console.Error.WriteLine($"autoplay {(drilling ? "drilling" : "flying")} health {run.CurrentHealth:0.0} climb {climbSeconds:0.0} s at frame {traceFrame}");
        }
        wasDrilling = drilling;
        if (!drilling)
        {
            drillingSince = engine.Clock.GameSeconds;
        }
        Vector3? aim = AffordableMeteorAhead(scene, run, rocket, spare) ?? ClearLane(scene, rocket, big);
        // Drilling that no longer pays (too hurt, or stuck on a meteor): steer off to the side to fly on.
        if (drilling && (spare < 0f || engine.Clock.GameSeconds - drillingSince > 6.0))
        {
            aim = rocket + new Vector3(rocket.X > 0f ? -8f : 8f, 0f, 0f);
        }
        aim ??= rocket;
        // The rocket follows the pointer within the plane at its own depth from the camera: point where that plane
        // passes over the meteor, so the rocket lines up with it and flies into it as it climbs.
        var cam = camera.Transform;
        var forward = cam.Forward;
        var onPlane = aim.Value;
        if (MathF.Abs(forward.Y) > 0.2f)
        {
            float depth = Vector3.Dot(rocket - cam.Position, forward);
            float y = cam.Position.Y + (depth - (onPlane.X - cam.Position.X) * forward.X - (onPlane.Z - cam.Position.Z) * forward.Z) / forward.Y;
            onPlane = new Vector3(onPlane.X, y, onPlane.Z);
        }
        var screen = camera.WorldToScreenPoint(onPlane);
        // Keep the drag off the HUD and the upgrade buttons: a press that lands on a button buys that upgrade.
        var drag = new Vector2(Math.Clamp(screen.X / engine.Screen.Width, 0.04f, 0.96f), Math.Clamp(screen.Y / engine.Screen.Height, 0.16f, 0.8f));
        Press(drag, 20, ref frame);
        frame.PointerViewport = pointerTarget;
    }

    /// <summary>The nearest meteor ahead whose drilling the health to spare pays for, by its class and pieces left.</summary>
    private Vector3? AffordableMeteorAhead(Scene scene, GRocketController run, Vector3 rocket, float spare)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var obj in Tagged(scene, Tags.Asteroid))
        {
            var p = obj.Transform.Position;
            if (p.Y < rocket.Y - 0.5f || p.Y > rocket.Y + 25f || obj.GetComponent<asteroidExplosion>() is not { } meteor)
            {
                continue;
            }
            float cost = obj.Children.Count * Stone.Strike(meteor.astroidtMode, run.powerLevel, run.impactLvl).RocketDamage;
            float d = Vector3.DistanceSquared(p, rocket);
            if (cost < spare && d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    private static readonly float[] Lanes = [-6f, -4f, -2f, 0f, 2f, 4f, 6f];

    /// <summary>A point ahead in the lane farthest from the meteors of the next stretch, leaning to the big meteor's line.</summary>
    private Vector3 ClearLane(Scene scene, Vector3 rocket, Vector3? big)
    {
        float bestLane = big?.X ?? 0f;
        float bestScore = float.MinValue;
        var meteors = Tagged(scene, Tags.Asteroid);
        foreach (float lane in Lanes)
        {
            float clearance = 12f;
            foreach (var obj in meteors)
            {
                var p = obj.Transform.Position;
                if (p.Y < rocket.Y - 2f || p.Y > rocket.Y + 30f)
                {
                    continue;
                }
                clearance = MathF.Min(clearance, new Vector2(p.X - lane, p.Z - rocket.Z).Length());
            }
            // Wide enough is wide enough; then the shorter move wins.
            float score = MathF.Min(clearance, 5f) - 0.05f * MathF.Abs(lane - rocket.X);
            if (score > bestScore)
            {
                bestScore = score;
                bestLane = lane;
            }
        }
        return rocket with { X = bestLane, Y = rocket.Y + 10f };
    }

    private Vector3? BigMeteor(Scene scene) => Tagged(scene, Tags.BigAsteroid) is [var big, ..] ? big.Transform.Position : null;

    private static UiButton? FindButton(Scene scene, string name)
    {
        var buttons = new List<UiButton>();
        scene.FindAll(buttons);
        foreach (var b in buttons)
        {
            if (b.Object.Name == name && b.IsActiveAndEnabled)
            {
                return b;
            }
        }
        return null;
    }
}
